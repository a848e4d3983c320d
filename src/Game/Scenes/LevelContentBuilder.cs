/*
 * Builds a level in two passes over the layout's items, which refer to one another by id. The
 * first pass creates an object per item through a switch on its kind; the second, once each id can
 * be looked up, sets parents, hides items and adds chain links. The kind-specific builders compose
 * a few small helpers: Look hangs a mesh on a child object, while Trigger puts a collider on the
 * object it is given. Cars go through CarParts and, when they move, Drive, which share a fixed
 * order of parts. Repainted car bodies are cached in the builder, so reusing one instance across
 * levels shares those meshes.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into scene objects under the level's root: each mission object with its tag,
/// look, trigger and mission behaviour, the <see cref="rescueobj"/> links of the chains, and the mission cars on
/// their paths. Every kind has a form of its own, so none is told from another by colour alone.
/// </summary>
/// <param name="controller">The object that carries the level controller, which the race cars report to.</param>
internal sealed class LevelContentBuilder(Scene scene, GameObject controller)
{
    /// <summary>
    /// Covers the plate's footprint, 3 high. Create centres it at y 1.5, so it spans 0 to 3 above
    /// the plate; change the two together.
    /// </summary>
    private static readonly Vector3 ParkingTrigger = new(Meshes.ParkingPlateSize.X, 3f, Meshes.ParkingPlateSize.Z);

    /// <summary>Wanted cars wear violet under their red reticle; the rivals of the race blue and white.</summary>
    private static readonly Color ChasePaint = new(0.42f, 0.16f, 0.72f);

    /// <summary>
    /// Picked by car slot, counted from FirstRaceCarSlot and wrapped round: the first race slot is
    /// blue, the next white, the one after blue again. The name becomes the car object's name.
    /// </summary>
    private static readonly (Color Paint, string Name)[] Rivals = [(new(0.12f, 0.36f, 0.95f), "The blue racer"), (new(0.92f, 0.93f, 0.96f), "The white racer")];

    private readonly Material _parkedPaint = VehicleArt.Tinted("parked-paint", new Color(0.6f, 1f, 0.9f));
    /// <summary>
    /// Entries are never removed, and Repaint relies on that: it puts the current count in the new
    /// mesh's name, which keeps the names of one builder's repaints distinct.
    /// </summary>
    private readonly Dictionary<(VehicleModel, Color), Mesh> _repaints = [];

    /// <summary>Builds one level's contents under a new hidden root and returns the root; mission cars also go into their slots.</summary>
    public GameObject Build(LevelLayout layout, Transform parent, GameObject?[] missionVehicles)
    {
        // The root starts inactive and stays so on return; the caller decides when the level
        // appears.
        var root = scene.Create($"Level {layout.Index}", parent, active: false);
        // Ids are compared exactly, case included, and must be unique within a layout: a repeated
        // id would replace the earlier object here, and the second pass would then reach only the
        // later one.
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var item in layout.Items)
        {
            // Objects are created before any are linked, because an item may name a parent,
            // successor or race car that comes later in the list.
            var go = Create(item);
            byId[item.Id] = go;
            // A negative slot means the item is not a mission car. The caller's array must be long
            // enough for the highest slot in the layout.
            if (item.CarSlot >= 0)
            {
                missionVehicles[item.CarSlot] = go;
            }
        }
        foreach (var item in layout.Items)
        {
            var go = byId[item.Id];
            // Without a parent id the item hangs directly on the level root. An id that matches no
            // item throws here, as it does for the links below.
            var owner = item.Parent is { } p ? byId[p].Transform : root.Transform;
            // Layout positions are world positions, also for items with a parent. Attaching with
            // keepWorld false would reinterpret them as local, so the world pose is saved and put
            // back. An item at (10, 0, 5) under an unrotated, unscaled parent at (4, 0, 0) stays
            // at (10, 0, 5) and gets the local position (6, 0, 5).
            var pos = go.Transform.Position;
            var rot = go.Transform.Rotation;
            go.Transform.SetParent(owner, keepWorld: false);
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            if (item.Hidden)
            {
                go.SetActive(false);
            }
            // Either reference alone is enough for a link, so code reading it must expect the
            // other to be null.
            if (item.Next is not null || item.RacingCar is not null)
            {
                var link = go.AddComponent<rescueobj>();
                link.nextobj = item.Next is { } n ? byId[n] : null;
                link.RacingCar = item.RacingCar is { } r ? byId[r] : null;
            }
        }
        return root;
    }

    /// <summary>
    /// Sets what the kinds have in common, then adds the parts of one kind. The object has no
    /// parent yet, so the pose is written in world space, and yaw is the only rotation an item can
    /// have. A kind with no case gives a bare object.
    /// </summary>
    private GameObject Create(MissionItem item)
    {
        var go = scene.Create($"{item.Kind} {item.Id}");
        go.Tag = item.Tag;
        go.Layer = WorldLayers.Mission;
        go.Transform.Position = item.Position;
        go.Transform.Rotation = MathX.Euler(0, item.Yaw, 0);
        switch (item.Kind)
        {
            case MissionKind.Ring:
                // The mesh is lowered by the ring's radius while the trigger stays centred on the
                // item, so the item's position marks the middle of the hoop.
                Look(go, Meshes.Ring, Materials.GoldRing, new Vector3(0, -Meshes.RingRadius, 0));
                Trigger(go, new Vector3(5.2f, 5.2f, 1.6f), Vector3.Zero);
                go.AddComponent<BoxDetect>();
                break;
            case MissionKind.Star:
                // Scale and spin go on the look's child object, not on the item, so the trigger
                // box keeps its size and does not turn with the star.
                var star = Look(go, Meshes.Star, Materials.Star, Vector3.Zero);
                star.Transform.LocalScale = new Vector3(1.4f);
                Spin(star, 90f);
                // A soft glow round it, so a star reads down a dark street.
                Halo(go, Palette.StarYellow, 6f);
                Trigger(go, new Vector3(3f, 3f, 3f), Vector3.Zero);
                go.AddComponent<BoxDetect>();
                break;
            // Gets a trigger but no detecting component here, like the instruction point and the
            // bike; the item's tag and layer are what identify it.
            case MissionKind.Rescue:
                BuildBeacon(go);
                Trigger(go, new Vector3(5f, 6f, 5f), new Vector3(0, 3f, 0));
                break;
            case MissionKind.InstructionPoint:
                Look(go, MissionArt.Kiosk, Materials.VehicleBody, Vector3.Zero);
                Glow(go, 4.6f);
                Trigger(go, new Vector3(5f, 5f, 5f), new Vector3(0, 2.5f, 0));
                break;
            case MissionKind.ScoreSphere:
                var orb = Look(go, Meshes.ScoreOrb, Materials.ScoreOrb, Vector3.Zero);
                orb.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
                Spin(orb, 40f);
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 2f;
                sphere.IsTrigger = true;
                go.AddComponent<SphereDetect>();
                break;
            case MissionKind.Parking:
                BuildParking(go);
                Trigger(go, ParkingTrigger, new Vector3(0, 1.5f, 0));
                go.AddComponent<BoxDetect>();
                break;
            case MissionKind.FinishLine:
                var arch = Look(go, Meshes.FinishArch, Materials.FinishArch, Vector3.Zero);
                // Stretches the arch sideways to the item's width; a width of twice the mesh's
                // span gives a scale of 2. Height and depth of the arch do not follow the item's
                // size, though the trigger below does.
                float span = item.Size.X / Meshes.FinishArchSpan;
                arch.Transform.LocalScale = new Vector3(span, 1f, 1f);
                // Raising the box by half its height rests it on the item's origin: a height of 6
                // gives a centre at 3 and a reach from 0 to 6. The bike finish and the failure
                // zone do the same.
                Trigger(go, item.Size, new Vector3(0, item.Size.Y * 0.5f, 0));
                go.AddComponent<FinishLine>();
                break;
            case MissionKind.BikeFinishLine:
                Trigger(go, item.Size, new Vector3(0, item.Size.Y * 0.5f, 0));
                go.AddComponent<FinishBike>();
                break;
            case MissionKind.FailureZone:
                BuildHazard(go, item.Size);
                Trigger(go, item.Size, new Vector3(0, item.Size.Y * 0.5f, 0));
                go.AddComponent<Failurecollider>();
                break;
            case MissionKind.ChaseCar:
                BuildChaseCar(go, item);
                break;
            case MissionKind.RaceCar:
                BuildRaceCar(go, item);
                break;
            case MissionKind.RaceStart:
                // Race starts are placed SpawnHeight above the road, so the painted grid is
                // dropped by that much.
                Look(go, MissionArt.StartGrid, Materials.VehicleBody, new Vector3(0, -LevelLayouts.SpawnHeight, 0));
                break;
            case MissionKind.CarDoor:
                BuildParkedCar(go);
                break;
            case MissionKind.Bike:
                BuildBike(go);
                Trigger(go, new Vector3(2f, 2f, 2.6f), new Vector3(0, 1f, 0));
                break;
            // A bare node that other items can name as their parent.
            case MissionKind.Group:
                break;
        }
        return go;
    }

    private static void BuildBeacon(GameObject go)
    {
        Look(go, Meshes.BeaconBase, Materials.Steel, Vector3.Zero);
        Look(go, Meshes.BeaconPillar, Materials.Beacon, Vector3.Zero);
        Look(go, Meshes.BeaconBeam, Materials.BeaconBeam, Vector3.Zero);
        // A down-pointing arrow bobbing over the pillar, so the beacon reads as "come here".
        var marker = Look(go, Meshes.DirectionArrow, Materials.Beacon, new Vector3(0, 7f, 0));
        marker.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        var bob = marker.AddComponent<Pointer>();
        // Repeats the arrow's own local position, so the bob starts where the arrow was placed;
        // move both together.
        bob.initPosition = new Vector3(0, 7f, 0);
        bob.finalPosition = new Vector3(0, 7.8f, 0);
        var bubbles = go.AddComponent<BubbleEmitter>();
        bubbles.Rate = 5f;
        bubbles.Area = new Vector3(1f, 0f, 1f);
        bubbles.Lifetime = 5f;
        bubbles.Color = Palette.Bubble;
        bubbles.Texture = Textures.BubbleSprite;
    }

    private static void BuildParking(GameObject go)
    {
        Look(go, Meshes.ParkingPlate, Materials.ParkingPlate, Vector3.Zero);
        // A "P" sign on a post at the plate's far end, so the spot reads from down the road.
        var head = new Vector3(0, 0, Meshes.ParkingPlateSize.Z * 0.5f + 0.4f);
        // The post stands 0.4 beyond the plate's edge, which also keeps it outside the parking
        // trigger.
        Look(go, MissionArt.ParkingPost, Materials.Steel, head);
        Look(go, MissionArt.ParkingPanel, Materials.ParkingPlate, head + new Vector3(0, MissionArt.ParkingSignHeight, 0));
    }

    private static void BuildHazard(GameObject go, Vector3 size)
    {
        // A striped floor over the whole zone, barriers along both long sides, cones across the ends and a red
        // lamp at each corner: the zone reads as closed off from down the road.
        var floor = new MeshBuilder($"hazard-floor-{size.X:0}x{size.Z:0}") { UvPerUnit = 0.5f };
        // The slab is 0.04 thick and centred at 0.02, so its underside lies at the zone's origin.
        floor.Box(new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.04f, size.Z));
        Look(go, floor.ToMesh(), Materials.Hazard, Vector3.Zero);
        foreach (float cx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float cz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Look(go, MissionArt.HazardLamp, Materials.Lights, new Vector3(cx * (size.X * 0.5f - 0.3f), 0, cz * (size.Z * 0.5f - 0.3f)));
            }
        }
        // Barriers line the longer sides and cones close the shorter ones, whichever axis is
        // longer. A square zone counts as running along X.
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float width = alongX ? size.Z : size.X;
        var turn = alongX ? Quaternion.Identity : MathX.Euler(0, 90, 0);
        // Barriers start 1.5 in from one end and step by 3.2. A length of 12 gives -4.5, -1.3 and
        // 1.9, so three on each side, with the spare room left at the far end. A zone shorter than
        // 3 gets none.
        for (float s = -length * 0.5f + 1.5f; s <= length * 0.5f - 1.5f; s += 3.2f)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = alongX ? new Vector3(s, 0, side * (width * 0.5f - 0.4f)) : new Vector3(side * (width * 0.5f - 0.4f), 0, s);
                Look(go, Meshes.HazardBarrier, Materials.Hazard, at).Transform.LocalRotation = turn;
            }
        }
        // Cones step by 1.6 across the width, from 1 inside the edge: a width of 6 gives -2, -0.4
        // and 1.2, three at each end. Below a width of 2 there are none.
        for (float c = -width * 0.5f + 1f; c <= width * 0.5f - 1f; c += 1.6f)
        {
            foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = alongX ? new Vector3(end * (length * 0.5f - 0.5f), 0, c) : new Vector3(c, 0, end * (length * 0.5f - 0.5f));
                Look(go, Meshes.HazardCone, Materials.Hazard, at);
            }
        }
    }

    private void BuildChaseCar(GameObject go, MissionItem item)
    {
        // The item's id, matched exactly, decides the model; any id but "boss" gives a coupe.
        var model = item.Id == "boss" ? VehicleModels.Racer : VehicleModels.Coupe;
        var parts = CarParts(go, model, Repaint(model, ChasePaint), Materials.VehicleBody);
        Trigger(go, new Vector3(2.4f, 1.8f, 4.8f), new Vector3(0, 0.9f, 0));
        Drive(go, item, parts);
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        // The reticle over the car is blown off with the rest of it.
        var marker = Look(go, MissionArt.ChaseMarker, Materials.ChaseMarker, new Vector3(0, MissionArt.ChaseMarkerHeight, 0));
        Spin(marker, 75f);
        go.AddComponent<BoxDetect>();
        var blast = go.AddComponent<CarBlast>();
        // Seven objects: the six car parts and the reticle. They are separate children of the car,
        // which is what allows them to fly apart singly.
        blast.DetachableObjects = [.. parts, marker];
        blast.BlastSound = Sounds.Blast;
        blast.BlastEffect = BuildBlastEffect(go);
        // Fully wired but switched off, so the car drives whole until other code enables the
        // component.
        blast.Enabled = false;
    }

    private GameObject BuildBlastEffect(GameObject car)
    {
        // Created inactive under the car, so it travels along unseen until it is activated.
        var effect = scene.Create("Blast", car.Transform, active: false);
        // Over the roof, so the flare shows above a wreck the player has driven into.
        effect.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        var glow = effect.AddComponent<Billboard>();
        glow.Texture = Textures.Glow;
        glow.Blend = BlendMode.Additive;
        var bubbles = effect.AddComponent<BubbleEmitter>();
        bubbles.Rate = 160f;
        bubbles.Lifetime = 2.4f;
        bubbles.RiseSpeed = 2.6f;
        bubbles.Size = 0.18f;
        bubbles.Area = new Vector3(1.4f, 0.6f, 2f);
        bubbles.Color = Palette.Bubble;
        bubbles.Texture = Textures.BubbleSprite;
        var flash = effect.AddComponent<BlastFlash>();
        flash.Glow = glow;
        flash.Bubbles = bubbles;
        return effect;
    }

    private void BuildRaceCar(GameObject go, MissionItem item)
    {
        var model = VehicleModels.Racer;
        // Named as the failure panel says who parked first.
        var (paint, name) = Rivals[(item.CarSlot - MainSceneBuilder.FirstRaceCarSlot) % Rivals.Length];
        // Replaces the kind-and-id name given in Create.
        go.Name = name;
        var parts = CarParts(go, model, Repaint(model, paint), Materials.VehicleBody);
        // A solid box, not a trigger as on the chase car, so the racer can be bumped into. It
        // spans 0.1 to 1.4 in height.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.3f, 4.3f);
        box.Center = new Vector3(0, 0.75f, 0);
        // Kinematic, so the trigger of the parking plate notices it arriving; the path moves it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        Drive(go, item, parts);
        go.AddComponent<RaceCar>().gm = controller;
    }

    /// <summary>The model's body in another paint, made once per model and colour.</summary>
    private Mesh Repaint(VehicleModel model, Color paint)
    {
        if (!_repaints.TryGetValue((model, paint), out var mesh))
        {
            // The colour to be replaced must be the one the body was modelled in. Any model other
            // than the racer is taken to be coupe red, so a further model needs its own case here.
            var own = model == VehicleModels.Racer ? Palette.RacerOrange : Palette.CoupeRed;
            mesh = MissionArt.Repainted(model.Body, $"{model.Body.Name}-{_repaints.Count}", own, paint);
            _repaints[(model, paint)] = mesh;
        }
        return mesh;
    }

    private void BuildParkedCar(GameObject go)
    {
        // Create has already given this object the item's tag. It is cleared because the door
        // child below carries the car door tag instead, so touching the car's body does not count
        // as reaching the door.
        go.Tag = GameObject.Untagged;
        go.Name = "Parked car";
        CarParts(go, VehicleModels.Coupe, VehicleModels.Coupe.Body, _parkedPaint);
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.9f, 1.3f, 4.3f);
        solid.Center = new Vector3(0, 0.75f, 0);
        var door = scene.Create("Car door", go.Transform);
        door.Tag = Tags.CarDoor;
        door.Layer = WorldLayers.Mission;
        door.Transform.LocalPosition = new Vector3(1.8f, 0, 0);
        // With the door 1.8 to the side, this box covers x from 1.0 to 2.6. The solid body ends at
        // 0.95, so the player can enter the trigger without being stopped by the car.
        Trigger(door, new Vector3(1.6f, 2f, 2.4f), new Vector3(0, 1f, 0));
    }

    private static void BuildBike(GameObject go)
    {
        var b = new MeshBuilder("bike");
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Color = Palette.Tyre;
        foreach (float z in (ReadOnlySpan<float>)[-0.7f, 0.7f])
        {
            // Rotation comes first, laying the cylinder on its side, then the shift; in the other
            // order the shift would be rotated too. The height equals the wheel's radius, 0.34, so
            // the tyre touches the ground, and 0.06 is half its width.
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.06f, 0.34f, z);
            b.Cylinder(Vector3.Zero, 0.34f, 0.34f, 0.12f, 14);
        }
        // The builder keeps its transform between shapes, so without this reset the frame and
        // handlebar would be laid over like the rear or front wheel.
        b.Transform = Matrix4x4.Identity;
        b.Color = Palette.RacerOrange;
        b.BevelledBox(new Vector3(0, 0.7f, 0), new Vector3(0.3f, 0.35f, 1.2f), 0.06f);
        b.Color = Palette.DarkSteel;
        b.Box(new Vector3(0, 1f, 0.55f), new Vector3(0.7f, 0.06f, 0.06f));
        Look(go, b.ToMesh(), Materials.VehicleBody, Vector3.Zero);
    }

    /// <summary>A car of separate parts (body, lights, wheels), so a blast can throw each one; returns the parts, wheels last.</summary>
    private static GameObject[] CarParts(GameObject go, VehicleModel model, Mesh body, Material paint)
    {
        // The order is a contract: body at 0, lights at 1, wheels at 2 to 5. Drive picks the
        // wheels by these indices, and the model must supply at least four wheel positions.
        var parts = new GameObject[6];
        parts[0] = Look(go, body, paint, Vector3.Zero);
        parts[1] = Look(go, model.Lights, Materials.Lights, Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            parts[2 + i] = Look(go, model.Wheel, Materials.Wheel, model.WheelPositions[i]);
        }
        return parts;
    }

    private static void Drive(GameObject go, MissionItem item, GameObject[] parts)
    {
        var driver = go.AddComponent<PathDriver>();
        driver.Speed = item.Speed;
        driver.Loop = item.Loop;
        driver.Wheels = [parts[2].Transform, parts[3].Transform, parts[4].Transform, parts[5].Transform];
        driver.SetPath(item.Path);
    }

    /// <summary>
    /// Returns the new child, so callers can scale, turn or spin the look without touching the
    /// owner or its collider.
    /// </summary>
    private static GameObject Look(GameObject owner, Mesh mesh, Material material, Vector3 at) =>
        VehicleFactory.Part(owner.Scene, owner.Transform, mesh.Name, mesh, material, at);

    private static void Glow(GameObject go, float height)
    {
        var glint = Look(go, Meshes.ScoreOrb, Materials.Beacon, new Vector3(0, height, 0));
        glint.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        Spin(glint, 30f);
    }

    private static void Halo(GameObject go, Color tint, float size)
    {
        // Sits on the item itself rather than on the spinning child; additive blending at half
        // alpha brightens what lies behind instead of covering it.
        var halo = go.AddComponent<Billboard>();
        halo.Texture = Textures.Glow;
        halo.Blend = BlendMode.Additive;
        halo.Color = tint.WithAlpha(0.5f);
        halo.Size = new Vector2(size, size);
    }

    private static void Spin(GameObject go, float degreesPerSecond)
    {
        var r = go.AddComponent<rotate>();
        r.y = 1;
        r.rotatespeed = degreesPerSecond;
    }

    private static void Trigger(GameObject go, Vector3 size, Vector3 centre)
    {
        // Size and centre are in the object's own space, so the box turns with the item's yaw.
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = true;
    }
}
