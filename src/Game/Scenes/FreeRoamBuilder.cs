/*
 * Turns the level scene into free roam by creating objects in code and wiring them to the level
 * and free-roam controllers. BuildWorld comes first: it makes the vehicles in gm.Player enterable,
 * then puts the divers in that list, then adds the bike and its route. BuildHud has to follow,
 * since it expects a JoystickEvent on each entry of gm.Player and reads roam.Cars. Cars and bike
 * share one pattern: a VehicleSeat holds the drive, the body, an enter trigger, an arrow and an
 * inactive Ride object that carries the lights.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Anim = Glimvector.Game.Content.FigureModel;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The free-roam set-up of the level scene: no level contents; instead the diver of each vehicle (the level
/// controller's <c>Player</c> list), the selected car parked by the road with a door to get in by, a bike with
/// its riders, and a short bike route up the middle road to a finish arch. The HUD gets the on-foot controls.
/// </summary>
internal static partial class FreeRoamBuilder
{
    /// <summary>The trail object under each diver, shown during a fast run.</summary>
    public const string TrailName = "Trail";

    /// <summary>The walk begins on the middle road, south of the first crossing, facing north.</summary>
    public static readonly Vector3 StartPosition = new(0, 0.05f, -154);

    /// <summary>
    /// To the right of the walker and 8 m up the road from the start (Z -146 against -154).
    /// </summary>
    public static readonly Vector3 CarSpot = new(4.6f, LevelLayouts.SpawnHeight, -146);
    /// <summary>
    /// BuildRoute counts its buoy rows from this Z, so moving the bike along the road also changes
    /// how many rows fit before the arch.
    /// </summary>
    public static readonly Vector3 BikeSpot = new(-3.2f, 0.08f, -142);

    /// <summary>The finish arch across the middle road, 40 m up the road from the bike.</summary>
    public static readonly Vector3 ArchPosition = new(0, 0, -102);

    /// <summary>
    /// Glows per diver, not in total: each diver gets a trail with its own set.
    /// </summary>
    private const int TrailGlows = 14;

    /// <summary>
    /// Expects gm.Player to hold the built vehicles in the order of VehicleModels.All, and leaves
    /// it holding the divers. A second call on the same manager would take the divers for cars.
    /// </summary>
    public static void BuildWorld(Scene scene, GameManager gm, FreeRoam roam)
    {
        var root = scene.Create("Free roam").Transform;
        var start = scene.Create("Start", root);
        start.Transform.Position = StartPosition;
        roam.StartPoint = start.Transform;
        // One spawn point, no level contents: the controller's lists stay whole.
        gm.PlayerPos = [start];
        gm.Levels = [];

        var spot = scene.Create("Car spot", root);
        spot.Transform.Position = CarSpot;
        roam.CarSpot = spot.Transform;
        roam.Cars = new VehicleSeat[gm.Player.Length];
        // Has to finish before gm.Player is replaced below, because the cars are reached only
        // through that list. Index i pairs a car with its model, so the list may not be longer
        // than VehicleModels.All.
        for (int i = 0; i < gm.Player.Length; i++)
        {
            roam.Cars[i] = CarSeat(scene, gm.Player[i], VehicleModels.All[i]);
        }

        var divers = scene.Create("Divers", root).Transform;
        // From here on the controller's list means walkers. Its length comes from the figures, and
        // BuildDiver reads VehicleModels.All at the same index, so each figure needs a vehicle
        // model at its place.
        gm.Player = new GameObject[FigureModel.All.Count];
        for (int i = 0; i < gm.Player.Length; i++)
        {
            gm.Player[i] = BuildDiver(scene, divers, i);
        }

        roam.Bike = BuildBike(scene, root);
        BuildRoute(scene, root);
    }

    /// <summary>A built car made enterable: a door trigger on its left, a marker over it, head-light glows while driven.</summary>
    private static VehicleSeat CarSeat(Scene scene, GameObject car, VehicleModel model)
    {
        // Only the bike finishes the bike route.
        car.Tag = GameObject.Untagged;
        // Door, lamps, arrow and exit are all measured from the model's collider, so they fit a
        // car of any size. With a collider 2 wide, halfWidth is 1, the exit reach 1.75, and the
        // door's centre lies 1.7 to the left.
        float halfWidth = model.ColliderSize.X * 0.5f;
        float front = model.ColliderCenter.Z + model.ColliderSize.Z * 0.5f;
        var seat = car.AddComponent<VehicleSeat>();
        seat.Drive = car.GetComponent<DriveController>();
        seat.Body = car.GetComponent<Rigidbody>();
        // The third entry of VehicleModels.All gets the bus distance and the others 8, so
        // reordering that list would hand the wide view to another car.
        seat.CameraDistance = model == VehicleModels.All[2] ? GameManager.BusCameraDistance : 8f;
        seat.CameraHeight = 2.5f;
        seat.ExitReach = halfWidth + 0.75f;

        // Created inactive, so the lamps stay dark until Ride is switched on. CarController sits
        // on this same object and is given its arrow and door below while it is still off.
        var ride = scene.Create("Ride", car.Transform, active: false);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each lamp sits at 62 % of the half width and 0.15 ahead of the collider's front
            // face, so the glow is not buried in the body.
            Glow(scene, ride.Transform, new Vector3(side * halfWidth * 0.62f, 0.62f, front + 0.15f), Palette.Headlight.WithAlpha(0.55f), 1.1f);
        }
        seat.Ride = ride;

        var door = scene.Create("Collider", car.Transform);
        door.Tag = Tags.CarDoor;
        door.Layer = WorldLayers.Mission;
        // The trigger is 1.5 wide around a centre 0.7 outside the car's side, so it reaches from
        // 0.05 inside that side to 1.45 beyond it. A walker standing next to the car is therefore
        // already in it.
        door.Transform.LocalPosition = new Vector3(-(halfWidth + 0.7f), 0, model.ColliderCenter.Z + 0.3f);
        Trigger(door, new Vector3(1.5f, 2f, 2.4f), new Vector3(0, 1f, 0));
        seat.Door = door;
        seat.Arrow = Marker(scene, car.Transform, new Vector3(-(halfWidth + 0.1f), model.ColliderCenter.Y + model.ColliderSize.Y * 0.5f + 1.2f, 0.3f));
        var prepare = ride.AddComponent<CarController>();
        prepare.Arrow = seat.Arrow;
        prepare.Collider = door;
        return seat;
    }

    /// <summary>The diver of vehicle <paramref name="index"/>: figure, character mover, animator, the fast run's trail.</summary>
    private static GameObject BuildDiver(Scene scene, Transform parent, int index)
    {
        var model = FigureModel.All[index];
        var root = scene.Create($"Diver_{VehicleModels.All[index].Name}", parent);
        root.Layer = WorldLayers.Vehicles;
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.32f;
        mover.Height = FigureModel.Height;
        // Half the height up puts the mover's lower end at the root's origin, so the diver's
        // position is where the feet stand.
        mover.Center = new Vector3(0, FigureModel.Height * 0.5f, 0);
        mover.StepOffset = 0.35f;
        mover.SlopeLimit = 46f;
        mover.CollisionMask = WorldLayers.WalkMask;
        Figure(scene, root.Transform, model);

        var animator = root.AddComponent<Animator>();
        // Gaits refers to these parameters and states by name, so they are all added before it is
        // called, and a renamed parameter has to change there too.
        animator.AddBool("run");
        animator.AddFloat("Vertical");
        animator.AddFloat("Horizontal");
        animator.AddState(Anim.Idle, FigureModel.IdleClip());
        animator.AddState(Anim.Walk, FigureModel.WalkClip());
        animator.AddState(Anim.Run, FigureModel.RunClip());
        animator.AddState(Anim.Sprint, FigureModel.SprintClip());
        Gaits(animator);

        root.AddComponent<JoystickEvent>();
        root.AddComponent<WaterContact>();
        // C looks at the diver from the side, then from ahead, then back to the chase.
        var views = root.AddComponent<camswitch>();
        // Both extra views aim at this point, 1.2 above the feet. They are made under the diver's
        // root, so they follow it as it walks and turns.
        var chest = new Vector3(0, 1.2f, 0);
        views.cameraSwitchView =
        [
            VehicleFactory.View(scene, root.Transform, "View 1", new Vector3(3.2f, 1.5f, 1.2f), chest),
            VehicleFactory.View(scene, root.Transform, "View 2", new Vector3(-1.2f, 1.7f, 3.6f), chest),
        ];

        var trail = scene.Create(TrailName, root.Transform, active: false);
        trail.Transform.LocalPosition = new Vector3(0, 1.05f, -0.25f);
        var glows = new Billboard[TrailGlows];
        for (int i = 0; i < glows.Length; i++)
        {
            // The glows all start at the trail's origin and differ only by their index in the
            // array passed to UseGlows.
            glows[i] = Glow(scene, trail.Transform, Vector3.Zero, Palette.BeaconCyan.WithAlpha(0.45f), 0.75f);
        }
        trail.AddComponent<TrailEffect>().UseGlows(glows);
        // At a car door or the bike it offers the way in; the fast run shows and hides its trail.
        root.AddComponent<carenter>().Trail = trail;
        return root;
    }

    /// <summary>
    /// Idle while not moving; moving, the forward speed ("Vertical", joystick units) picks the gait: under 10 a
    /// walk (also backing and turning on the spot), to 22 a run, above that the fast run.
    /// </summary>
    private static void Gaits(Animator animator)
    {
        // Conditions chained on one transition hold together, so an either-or needs separate
        // transitions: turning on the spot takes two, one for each sign of Horizontal. The ranges
        // do not overlap, so one gait fits at a time: Vertical 15 gives only the run, Vertical 0
        // with Horizontal 0.5 only the walk.
        const float blend = 0.18f;
        animator.AddAnyStateTransition(Anim.Idle, blend).WhenFalse("run");
        // With "run" set but both axes close to zero the diver still counts as standing; otherwise
        // a barely touched stick would leave the last gait playing on the spot.
        animator.AddAnyStateTransition(Anim.Idle, blend).WhenTrue("run")
            .WhenLess("Vertical", 1f).WhenGreater("Vertical", -1f).WhenLess("Horizontal", 0.1f).WhenGreater("Horizontal", -0.1f);
        animator.AddAnyStateTransition(Anim.Sprint, blend).WhenTrue("run").WhenGreater("Vertical", 22f);
        animator.AddAnyStateTransition(Anim.Run, blend).WhenTrue("run").WhenGreater("Vertical", 10f).WhenLess("Vertical", 22f);
        animator.AddAnyStateTransition(Anim.Walk, blend).WhenTrue("run").WhenGreater("Vertical", 1f).WhenLess("Vertical", 10f);
        // Backing has no lower limit: whatever the speed, it uses the walk clip.
        animator.AddAnyStateTransition(Anim.Walk, blend).WhenTrue("run").WhenLess("Vertical", -1f);
        animator.AddAnyStateTransition(Anim.Walk, blend).WhenTrue("run").WhenLess("Vertical", 1f).WhenGreater("Vertical", -1f).WhenGreater("Horizontal", 0.1f);
        animator.AddAnyStateTransition(Anim.Walk, blend).WhenTrue("run").WhenLess("Vertical", 1f).WhenGreater("Vertical", -1f).WhenLess("Horizontal", -0.1f);
    }

    /// <summary>The figure's joints and parts under <paramref name="parent"/>; returns the hips.</summary>
    private static Transform Figure(Scene scene, Transform parent, FigureModel model)
    {
        var joints = new Dictionary<string, Transform>(StringComparer.Ordinal);
        // A parent has to come before its children in Joints(), or the lookup of its path throws.
        // For a path "a/b/c" the last slash is at 3, so the part is named "c" and hangs on
        // joints["a/b"]; a path without a slash hangs directly on the given parent.
        foreach (var (path, at, mesh) in model.Joints())
        {
            int slash = path.LastIndexOf('/');
            var above = slash < 0 ? parent : joints[path[..slash]];
            var part = VehicleFactory.Part(scene, above, slash < 0 ? path : path[(slash + 1)..], mesh, Materials.VehicleBody, at);
            joints[path] = part.Transform;
        }
        return joints[Anim.Joint.Hips];
    }

    /// <summary>
    /// The bike: a ray-cast two-wheeler on an upright body, its look leaning into turns; the riders, one per
    /// vehicle, sit on it hidden until the player gets on. Its trigger (tag "Bike") offers it to a walker.
    /// </summary>
    private static VehicleSeat BuildBike(Scene scene, Transform parent)
    {
        var bike = scene.Create("Bike", parent);
        bike.Tag = Tags.Bike;
        bike.Layer = WorldLayers.Vehicles;
        bike.Transform.Position = BikeSpot;
        var body = bike.AddComponent<Rigidbody>();
        body.Mass = 220f;
        body.Drag = 0.05f;
        body.AngularDrag = 2f;
        // Upright: only the look leans.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var box = bike.AddComponent<BoxCollider>();
        box.Size = BikeModel.ColliderSize;
        box.Center = BikeModel.ColliderCenter;
        body.CenterOfMass = new Vector3(0, 0.45f, 0);

        var look = scene.Create("Model", bike.Transform);
        look.Layer = WorldLayers.Vehicles;
        VehicleFactory.Part(scene, look.Transform, "Body", BikeModel.Body, Materials.VehicleBody, Vector3.Zero);
        VehicleFactory.Part(scene, look.Transform, "Lights", BikeModel.Lights, Materials.Lights, Vector3.Zero);

        const float travel = 0.26f;
        // Raises the anchors above the model's wheel positions by a share of the travel that grows
        // with RestSpringRatio: a ratio of 2 would give 0.13, half of 0.26, and a ratio of 1
        // nothing. Using the controller's own constant keeps the two in step.
        float anchorLift = travel * (1f - 1f / DriveController.RestSpringRatio);
        var wheels = new DriveWheel[2];
        for (int i = 0; i < wheels.Length; i++)
        {
            string name = i == 0 ? "Front" : "Rear";
            var at = BikeModel.WheelPositions[i];
            // The anchor hangs on the bike and the drawn wheel on the look, so leaning tilts what
            // is seen while the suspension points stay with the upright body.
            var anchor = scene.Create($"Wheel anchor {name}", bike.Transform);
            anchor.Layer = WorldLayers.Vehicles;
            anchor.Transform.LocalPosition = at + new Vector3(0, anchorLift, 0);
            var visual = VehicleFactory.Part(scene, look.Transform, $"Wheel {name}", BikeModel.Wheel, Materials.Wheel, at);
            // Index 0 is the front wheel, which steers, and index 1 the rear, which drives, so
            // BikeModel.WheelPositions has to list them in that order.
            wheels[i] = new DriveWheel
            {
                Anchor = anchor.Transform,
                Visual = visual.Transform,
                Radius = BikeModel.WheelRadius,
                Travel = travel,
                Steers = i == 0,
                Driven = i == 1,
            };
        }

        var engine = bike.AddComponent<AudioSource>();
        engine.Clip = Sounds.EngineLoop;
        engine.Loop = true;
        engine.Volume = 0.3f;
        var drive = bike.AddComponent<DriveController>();
        drive.Body = body;
        drive.Wheels = wheels;
        drive.EngineSounds = [engine];
        drive.MaxSpeed = 22f;
        drive.MaxReverseSpeed = 5f;
        drive.Acceleration = 9f;
        drive.MaxSteerAngle = 34f;
        drive.Grip = 1.7f;
        drive.IdlePitch = 1.1f;
        drive.TopPitch = 2.5f;

        // Gathers what BikeLean tilts: the look now, and each rider's figure in the loop below.
        // The rider roots are left out, so the colliders on them stay upright.
        var leaning = new List<Transform> { look.Transform };
        // One array serves both the seat and Bikecontroller. Its order is that of the figures, the
        // same as the divers in gm.Player, so one index means the same person on foot and on the
        // bike.
        var riders = new GameObject[FigureModel.All.Count];
        for (int i = 0; i < riders.Length; i++)
        {
            var rider = scene.Create($"Rider_{VehicleModels.All[i].Name}", bike.Transform, active: false);
            // The rider is the player on the bike: a finish line counts the rider, a hazard the bike.
            rider.Tag = Tags.Player;
            rider.Layer = WorldLayers.Vehicles;
            rider.Transform.LocalPosition = BikeModel.RiderPosition;
            // Reaches from 0.85 to 1.65 above the rider's origin, and sits on the rider, so it is
            // inactive together with a hidden one.
            var sitting = rider.AddComponent<BoxCollider>();
            sitting.Size = new Vector3(0.5f, 0.8f, 0.5f);
            sitting.Center = new Vector3(0, 1.25f, 0);
            var figure = scene.Create("Figure", rider.Transform);
            figure.Layer = WorldLayers.Vehicles;
            var hips = Figure(scene, figure.Transform, FigureModel.All[i]);
            // The figure is built first and then bent into the saddle: each entry replaces the
            // joint's local rotation with a turn about X alone.
            foreach (var (path, degrees) in FigureModel.SeatedPose())
            {
                var joint = path == Anim.Joint.Hips ? hips : FindJoint(figure.Transform, path);
                joint.LocalRotation = MathX.Euler(degrees, 0, 0);
            }
            leaning.Add(figure.Transform);
            riders[i] = rider;
        }
        var lean = bike.AddComponent<BikeLean>();
        lean.Drive = drive;
        lean.Leaning = [.. leaning];
        bike.AddComponent<WaterContact>();

        var ride = scene.Create("Ride", bike.Transform, active: false);
        Glow(scene, ride.Transform, BikeModel.HeadlightPosition + new Vector3(0, -0.06f, 0.1f), Palette.Headlight.WithAlpha(0.6f), 1.2f);
        Glow(scene, ride.Transform, BikeModel.TailLightPosition + new Vector3(0, 0, -0.05f), Palette.TailLight.WithAlpha(0.5f), 0.6f);

        // Unlike a car's one-sided door, this zone is centred on the bike, 2.6 wide and 3 long, so
        // the bike can be reached from either side. It is a child of its own because its layer
        // differs from that of the solid body.
        var door = scene.Create("Collider", bike.Transform);
        door.Tag = Tags.Bike;
        door.Layer = WorldLayers.Mission;
        Trigger(door, new Vector3(2.6f, 2f, 3f), new Vector3(0, 1f, 0));

        var seat = bike.AddComponent<VehicleSeat>();
        seat.Drive = drive;
        seat.Body = body;
        seat.Ride = ride;
        seat.Riders = riders;
        seat.Door = door;
        seat.Arrow = Marker(scene, bike.Transform, new Vector3(0, 2.2f, 0));
        var prepare = ride.AddComponent<Bikecontroller>();
        prepare.Rider = riders;
        prepare.Arrow = seat.Arrow;
        prepare.Collider = door;
        seat.CameraDistance = 5.4f;
        seat.CameraHeight = 2.1f;
        seat.ExitReach = 1.1f;
        return seat;
    }

    /// <summary>
    /// Goes down one child per path segment, which works because Figure names each part after the
    /// last segment of its path. A pose that names a joint the figure lacks stops the build with an
    /// exception.
    /// </summary>
    private static Transform FindJoint(Transform figure, string path)
    {
        var t = figure;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name) ?? throw new InvalidOperationException($"The figure has no joint {path}.");
        }
        return t;
    }

    /// <summary>Buoys either side of the lane from the bike up to the finish arch, and the arch itself.</summary>
    private static void BuildRoute(Scene scene, Transform parent)
    {
        var route = scene.Create("Bike route", parent);
        route.Layer = WorldLayers.Mission;
        // Rows stand at Z -136, -130, -124, -118, -112 and -106; the next, -100, is past the limit
        // of -105. That makes six rows, twelve buoys, and leaves 4 m free before the arch.
        for (float z = BikeSpot.Z + 6f; z < ArchPosition.Z - 3f; z += 6f)
        {
            foreach (float x in (ReadOnlySpan<float>)[-6.2f, 6.2f])
            {
                var cone = VehicleFactory.Part(scene, route.Transform, "Buoy", Meshes.HazardCone, Materials.Hazard, new Vector3(x, 0, z));
                cone.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1.2f, 0.7f);
                // Half of the 1.2 height, so the box stands on the ground instead of being sunk
                // halfway into it.
                cone.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.6f, 0);
            }
        }

        var arch = scene.Create("Bike finish", parent);
        arch.Layer = WorldLayers.Mission;
        arch.Transform.Position = ArchPosition;
        // Stretch factor that makes the arch 2 m narrower than the road. On a road 12 wide it
        // would span 10, with the legs 5 to either side and a trigger 9 wide.
        float span = (CityPlan.RoadWidth - 2f) / Meshes.FinishArchSpan;
        var look = VehicleFactory.Part(scene, arch.Transform, "Arch", Meshes.FinishArch, Materials.FinishArch, Vector3.Zero);
        // Only the mesh is scaled. The trigger and the legs hang on the unscaled arch object, so
        // their sizes are true metres and the leg positions below have to multiply by span
        // themselves.
        look.Transform.LocalScale = new Vector3(span, 1f, 1f);
        // Ends 0.05 short of each leg's inner face, so the opening between the legs is covered
        // almost completely.
        Trigger(arch, new Vector3(CityPlan.RoadWidth - 3f, 5f, 1.5f), new Vector3(0, 2.5f, 0));
        arch.AddComponent<FinishBike>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var leg = scene.Create("Arch leg", arch.Transform);
            // The legs are solid boxes in the City layer, while the arch object itself only
            // carries the trigger in the Mission layer.
            leg.Layer = WorldLayers.City;
            leg.Transform.LocalPosition = new Vector3(side * Meshes.FinishArchSpan * 0.5f * span, 2.25f, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 4.5f, 0.9f);
        }
    }

    /// <summary>A bobbing down-pointing arrow: "get in here".</summary>
    private static GameObject Marker(Scene scene, Transform parent, Vector3 at)
    {
        // Three nested objects keep the movements apart: the outer one bobs, the middle one spins,
        // and the mesh keeps its fixed quarter turn and scale. On a single object they would
        // overwrite each other.
        var marker = scene.Create("Arrow", parent);
        marker.Layer = WorldLayers.Vehicles;
        marker.Transform.LocalPosition = at;
        var bob = marker.AddComponent<Pointer>();
        // The bob's ends are given in the parent's space, like the local position above, so the
        // arrow moves along with its vehicle.
        bob.initPosition = at;
        bob.finalPosition = at + new Vector3(0, 0.45f, 0);
        var spin = scene.Create("Spin", marker.Transform);
        spin.Layer = WorldLayers.Vehicles;
        var turn = spin.AddComponent<rotate>();
        turn.y = 1;
        turn.rotatespeed = 120f;
        var arrow = VehicleFactory.Part(scene, spin.Transform, "Arrow mesh", Meshes.DirectionArrow, Materials.DirectionArrow, Vector3.Zero);
        arrow.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        arrow.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        return marker;
    }

    /// <summary>
    /// Additive blending only brightens what lies behind it, which suits lamps and trails. The one
    /// size serves both sides; the billboard is returned for BuildDiver, which collects its glows,
    /// while the lamps ignore it.
    /// </summary>
    private static Billboard Glow(Scene scene, Transform parent, Vector3 at, Color color, float size)
    {
        var go = scene.Create("Glow", parent);
        go.Transform.LocalPosition = at;
        var glow = go.AddComponent<Billboard>();
        glow.Texture = Textures.Glow;
        glow.Blend = BlendMode.Additive;
        glow.Color = color;
        glow.Size = new Vector2(size, size);
        return glow;
    }

    /// <summary>
    /// Size and centre are in the object's own space. A trigger reports contact without blocking,
    /// which lets a walker stand in a door zone and the bike ride through the arch.
    /// </summary>
    private static void Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
    }
}
