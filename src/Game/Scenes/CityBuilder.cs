/*
 * Lays the city out twice from the same plan numbers: as drawn geometry gathered by surface in one
 * batch, and as colliders kept under a separate child of the root. A caller builds ground, blocks
 * and structures, lets props append to the batch, and calls Finish last, because that is when the
 * gathered geometry is emitted under Root. BuildBlocks fills Parks, so props for the parks come
 * after it. The builders the batch hands out are shared state: a method that gives one a transform
 * sets it back to identity before anything else is appended.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Builds the drowned city of <see cref="CityPlan"/>: the slab with its road grid, the towers of each block,
/// the landmarks, the ramps and the flyover, and the trench round the edge. What never moves goes into one
/// <see cref="StaticBatch"/>; every solid part gets a static box on the city layer.
/// </summary>
internal sealed class CityBuilder
{
    /// <summary>
    /// Centre height of a dash 0.02 thick, so its top lies at 0.055, over the road tops at 0.04 and
    /// 0.042. Below about 0.032 the roads would hide the dashes.
    /// </summary>
    private const float MarkingY = 0.045f;

    private readonly Scene _scene;
    private readonly CityArt _art;
    private readonly StaticBatch _batch = new();
    /// <summary>
    /// The fixed seed gives the same city on each build. Blocks and towers draw from it in turn, so
    /// one draw added or removed changes each block built after it.
    /// </summary>
    private readonly Random _rng = new(20240611);
    /// <summary>
    /// Running number passed as the variant of each block tower; the dome's pavilion uses a fixed
    /// variant and does not advance it.
    /// </summary>
    private int _towers;

    public CityBuilder(Scene scene, CityArt art)
    {
        _scene = scene;
        _art = art;
        Root = scene.Create("City").Transform;
        Root.GameObject.Layer = WorldLayers.City;
        Solids = scene.Create("City colliders", Root).Transform;
        Solids.GameObject.Layer = WorldLayers.City;
    }

    /// <summary>
    /// Parent of the emitted meshes, the colliders, the trench water and the outer wall.
    /// CityBackdrop also hands it to CityLife, which hangs bubbles and fish on it.
    /// </summary>
    public Transform Root { get; }

    /// <summary>The static geometry collected so far; props may add to it before <see cref="Finish"/>.</summary>
    public StaticBatch Batch => _batch;

    /// <summary>
    /// Upright boxes are all components of this one object; tilted boxes and the dome's sphere are
    /// children of it.
    /// </summary>
    private Transform Solids { get; }

    /// <summary>Block centres where parks grow (coral, kelp, bubbles) instead of towers.</summary>
    public List<Vector3> Parks { get; } = [];

    public void BuildGround()
    {
        float half = CityPlan.HalfSize;
        _batch.For(_art.Ground).Plane(new Vector3(0, 0, 0), half * 2, half * 2, 8, 8);
        // The box is 2 thick and centred at -1, so its top is at y 0. Roads, dashes and plazas are
        // drawn a few hundredths above it and have no colliders of their own.
        AddSolid(new Vector3(0, -1, 0), new Vector3(half * 2, 2, half * 2));

        var road = _batch.For(_art.Road);
        var marks = _batch.For(_art.Marking);
        foreach (float r in CityPlan.Roads)
        {
            road.Box(new Vector3(0, 0.02f, r), new Vector3(half * 2, 0.04f, CityPlan.RoadWidth));
            // Roads along Z are 0.002 higher than those along X, so the two tops do not coincide
            // and flicker where they cross.
            road.Box(new Vector3(r, 0.021f, 0), new Vector3(CityPlan.RoadWidth, 0.042f, half * 2));
            // Dashes are 3.2 long and start every 8, which leaves gaps of 4.8. One s serves both
            // directions, so a dash that falls on a crossing is left out of both.
            for (float s = -half + 4; s < half - 2; s += 8)
            {
                if (NearAnyRoad(s))
                {
                    continue;
                }
                marks.Box(new Vector3(s, MarkingY, r), new Vector3(3.2f, 0.02f, 0.22f));
                marks.Box(new Vector3(r, MarkingY, s), new Vector3(0.22f, 0.02f, 3.2f));
            }
        }

        var plaza = _batch.For(_art.Plaza);
        float block = CityPlan.BlockSize;
        foreach (float bx in CityPlan.BlockCentres())
        {
            foreach (float bz in CityPlan.BlockCentres())
            {
                plaza.Box(new Vector3(bx, 0.03f, bz), new Vector3(block, 0.06f, block));
            }
        }
        BuildTrench();
    }

    /// <summary>
    /// The two landmarks are tested before the random draw, so they keep their places whatever the
    /// seed and use up no draw. Of the other blocks about 14 in 100 become parks and the rest get
    /// towers.
    /// </summary>
    public void BuildBlocks()
    {
        foreach (float bx in CityPlan.BlockCentres())
        {
            foreach (float bz in CityPlan.BlockCentres())
            {
                var c = new Vector3(bx, 0, bz);
                if (Near(c, CityPlan.DomeCentre))
                {
                    BuildDome(c);
                }
                else if (Near(c, CityPlan.RoofCentre))
                {
                    BuildHall(c);
                }
                else if (_rng.NextDouble() < 0.14)
                {
                    Parks.Add(c);
                    BuildPark(c);
                }
                else
                {
                    BuildTowers(c);
                }
            }
        }
    }

    public void BuildStructures()
    {
        foreach (var ramp in CityPlan.Ramps)
        {
            BuildRamp(ramp);
        }
        BuildFlyover();
    }

    /// <summary>Turns the collected geometry into static renderers.</summary>
    public int Finish() => _batch.Emit(_scene, Root);

    /// <summary>
    /// Compares X and Z only, with a tolerance of 1. A landmark is built only if its planned centre
    /// lies that close to a block centre on both axes.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Z - b.Z) < 1;

    private static bool NearAnyRoad(float s)
    {
        foreach (float r in CityPlan.Roads)
        {
            // The extra 1.5 covers nearly all of a dash's half length of 1.6, so dashes end about
            // where the crossing road begins.
            if (MathF.Abs(s - r) < CityPlan.RoadWidth * 0.5f + 1.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Splits the block, less its plaza margin, into two by two cells with at most one tower each.
    /// An empty cell costs one draw and a filled one five, so a change to the chance of skipping
    /// reshuffles the blocks that follow.
    /// </summary>
    private void BuildTowers(Vector3 centre)
    {
        float inner = CityPlan.BlockSize - 2 * CityPlan.PlazaMargin;
        float cell = inner / 2;
        // Taller towers near the middle of the city: a skyline that rises towards the centre.
        float central = 1f - MathX.Clamp01(new Vector2(centre.X, centre.Z).Length() / 260f);
        for (int ix = 0; ix < 2; ix++)
        {
            for (int iz = 0; iz < 2; iz++)
            {
                if (_rng.NextDouble() < 0.22)
                {
                    continue;
                }
                var cc = centre + new Vector3((ix - 0.5f) * cell, 0, (iz - 0.5f) * cell);
                // Width and depth run from 9 to just under cell - 2, which keeps neighbouring
                // towers at least 2 apart. This needs a cell larger than 11.
                float w = 9f + (float)_rng.NextDouble() * (cell - 11f);
                float d = 9f + (float)_rng.NextDouble() * (cell - 11f);
                // At the city's middle central is 1 and heights run from 12 to 82; from 260
                // outwards it is 0 and they stop at 34.
                float h = 12f + (float)_rng.NextDouble() * (22f + 48f * central);
                // Draws 0 to 3, so a style with a higher value would not appear until this bound
                // is raised.
                var style = (Meshes.TowerStyle)_rng.Next(4);
                if (style == Meshes.TowerStyle.Round)
                {
                    w = d = MathF.Min(w, d);
                }
                AddTower(cc, w, d, h, style);
            }
        }
    }

    private void AddTower(Vector3 foot, float w, float d, float h, Meshes.TowerStyle style)
    {
        Meshes.AddTower(_batch.For(_art.Glass), _batch.For(_art.Steel), foot, w, d, h, style, variant: _towers++);
        var middle = foot + new Vector3(0, h * 0.5f, 0);
        AddSolid(middle, new Vector3(w, h, d));
        if (style == Meshes.TowerStyle.Round)
        {
            // A square and a square turned 45° make an octagon round the drum, so nothing drives or looks into its glass.
            AddTiltedSolid("Round tower", middle, MathX.Euler(0, 45, 0), new Vector3(w, h, d), null);
        }
    }

    private void BuildDome(Vector3 centre)
    {
        float r = CityPlan.DomeRadius;
        // Treats the shared dome meshes as having a radius of 10: a planned radius of 15 scales
        // them by 1.5, which keeps the drawn glass in step with the collider's radius.
        float scale = r / 10f;
        var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);
        _batch.For(_art.Dome).Append(Meshes.Dome, place);
        _batch.For(_art.Steel).Append(Meshes.DomeFrame, place);
        // A pavilion inside the glass keeps the dome from reading as an empty bubble.
        Meshes.AddTower(_batch.For(_art.Glass), _batch.For(_art.Steel), centre, 9, 9, 7, Meshes.TowerStyle.Round, variant: 3);
        var go = _scene.Create("Dome", Solids);
        go.Layer = WorldLayers.City;
        go.Transform.Position = centre;
        // The sphere is centred at ground level, so its upper half matches the glass. The pavilion
        // lies inside it and needs no box.
        go.AddComponent<SphereCollider>().Radius = r;
        // Listing the dome as a park makes CityLife plant coral, kelp and rocks and start bubbles
        // here too.
        Parks.Add(centre);
    }

    private void BuildHall(Vector3 centre)
    {
        float h = CityPlan.RoofHeight;
        var size = new Vector3(32, h, 32);
        _batch.For(_art.Glass).Box(centre + new Vector3(0, h * 0.5f, 0), size);
        var steel = _batch.For(_art.Steel);
        // The slab's top is exactly at h, level with the top of the collider, so whatever lands
        // stands on the drawn roof. The pad markings sit 0.02 higher to stay visible.
        steel.Box(centre + new Vector3(0, h - 0.2f, 0), new Vector3(33, 0.4f, 33));
        // The landing pad: a ring of light on the roof.
        _batch.For(_art.Trim).Ring(centre + new Vector3(0, h + 0.02f, 0), 5.5f, 6.2f, 24);
        _batch.For(_art.Marking).Box(centre + new Vector3(0, h + 0.02f, 0), new Vector3(1.2f, 0.02f, 6));
        AddSolid(centre + new Vector3(0, h * 0.5f, 0), size);
    }

    /// <summary>
    /// Draws a plinth of radius 6 with a glowing ring and a tapering post, without colliders.
    /// CityLife keeps its plants 7.5 from the centre, which leaves the plinth clear.
    /// </summary>
    private void BuildPark(Vector3 centre)
    {
        var plaza = _batch.For(_art.Concrete);
        plaza.Cylinder(centre, 6f, 6f, 0.6f, 20);
        _batch.For(_art.Trim).Torus(centre + new Vector3(0, 0.6f, 0), 5.6f, 0.15f, 24, 4);
        var steel = _batch.For(_art.Steel);
        steel.Cylinder(centre + new Vector3(0, 0.6f, 0), 1.2f, 0.6f, 3.5f, 10);
    }

    private void BuildRamp(Ramp ramp)
    {
        var rot = MathX.Euler(0, ramp.Yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // The slab is the sloping side of a right triangle: a length of 12 and a height of 5 give
        // a slab 13 long, tilted by about 22.6 degrees.
        float slope = MathF.Atan2(ramp.Height, ramp.Length);
        float len = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
        const float thick = 0.6f;
        // The right-hand rotation applies first: the slab is pitched about its own X axis, where a
        // negative angle lifts the front end, and then turned to the ramp's yaw.
        var tilt = rot * MathX.Euler(-slope * MathX.Rad2Deg, 0, 0);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Starts from the middle of the slope and moves half a thickness against the slab's
        // normal, so that its top face, not its core, runs from the foot to the full height.
        var centre = ramp.Foot + fwd * (ramp.Length * 0.5f) + new Vector3(0, ramp.Height * 0.5f, 0) - up * (thick * 0.5f);
        var size = new Vector3(ramp.Width, thick, len);
        AddTiltedSolid("Ramp", centre, tilt, size, _art.Hazard);

        // The wedge under the slope, in concrete, so the ramp reads as solid: the side profile (along, up) is
        // extruded across the lane, then turned so the outline's axes become forward and up.
        var wedge = _batch.For(_art.Concrete);
        // Vectors are rows here, so each row says where an axis goes: X to Z, Y to X, Z to Y. A
        // point (5, 1, 2) becomes (1, 2, 5). The axes are cycled, not mirrored, so faces keep
        // their winding.
        var profileToWorld = new Matrix4x4(0, 0, 1, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1);
        wedge.Transform = profileToWorld * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(ramp.Foot);
        // Slightly narrower than the slab, as the outline is 0.1 lower at the high end, so the
        // wedge's faces do not coincide with the slab's.
        float hw = ramp.Width * 0.5f - 0.05f;
        ReadOnlySpan<Vector2> outline = [new(0, 0), new(ramp.Length, 0), new(ramp.Length, ramp.Height - 0.1f)];
        wedge.Extrude(outline, -hw, hw);
        wedge.Transform = Matrix4x4.Identity;
        // An upright wall 0.6 thick, set back by half of that so its outer face is level with the
        // ramp's high end. It is a collider only, since the wedge already draws this face.
        var endCentre = ramp.Foot + fwd * (ramp.Length - 0.3f) + new Vector3(0, ramp.Height * 0.5f, 0);
        AddTiltedSolid("Ramp end", endCentre, rot, new Vector3(ramp.Width, ramp.Height, 0.6f), null);
    }

    private void BuildFlyover()
    {
        float h = CityPlan.FlyoverHeight;
        float z = CityPlan.FlyoverZ;
        float deck = CityPlan.FlyoverDeckHalf;
        float run = CityPlan.FlyoverRampLength;
        float w = CityPlan.RoadWidth;
        const float thick = 0.8f;
        var road = _batch.For(_art.Road);
        var steel = _batch.For(_art.Steel);
        var trim = _batch.For(_art.Trim);

        // Deck over the crossing.
        var deckCentre = new Vector3(0, h - thick * 0.5f, z);
        road.Box(deckCentre, new Vector3(deck * 2, thick, w));
        AddSolid(deckCentre, new Vector3(deck * 2, thick, w));
        // Side is used in two ways: across the deck (Z) for the rails and posts, and along it (X)
        // for the ramps at either end.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            steel.Box(new Vector3(0, h + 0.45f, z + side * (w * 0.5f - 0.2f)), new Vector3(deck * 2, 0.9f, 0.3f));
            trim.Box(new Vector3(0, h + 0.95f, z + side * (w * 0.5f - 0.2f)), new Vector3(deck * 2, 0.1f, 0.34f));
            // The step is the whole distance between the end posts, so the loop runs twice: a half
            // deck of 10 gives posts at -9 and 9. The half deck must be more than 1 for the step
            // to be positive.
            for (float px = -deck + 1; px <= deck - 1; px += deck * 2 - 2)
            {
                steel.Box(new Vector3(px, (h - thick) * 0.5f, z + side * (w * 0.5f - 1.2f)), new Vector3(1.4f, h - thick, 1.4f));
                AddSolid(new Vector3(px, (h - thick) * 0.5f, z + side * (w * 0.5f - 1.2f)), new Vector3(1.4f, h - thick, 1.4f));
            }

            // Ramps down to the road either side of the deck.
            float slope = MathF.Atan2(h, run);
            float len = MathF.Sqrt(run * run + h * h);
            // A yaw of -90 points the +X ramp's front towards -X, that is, to the deck, and the
            // pitch then raises that end. The other ramp mirrors this with +90.
            var tilt = MathX.Euler(0, side > 0 ? -90 : 90, 0) * MathX.Euler(-slope * MathX.Rad2Deg, 0, 0);
            var up = Vector3.Transform(Vector3.UnitY, tilt);
            var centre = new Vector3(side * (deck + run * 0.5f), h * 0.5f, z) - up * (thick * 0.5f);
            road.Transform = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(centre);
            road.Box(Vector3.Zero, new Vector3(w, thick, len));
            road.Transform = Matrix4x4.Identity;
            AddTiltedSolid("Flyover ramp", centre, tilt, new Vector3(w, thick, len), null);
        }
        var marks = _batch.For(_art.Marking);
        marks.Box(new Vector3(0, h + 0.01f, z), new Vector3(deck * 2 - 2, 0.02f, 0.25f));
    }

    private void BuildTrench()
    {
        float half = CityPlan.HalfSize;
        float depth = CityPlan.TrenchDepth;
        float outer = half + CityPlan.TrenchWidth;
        var abyss = _batch.For(_art.Abyss);
        var trim = _batch.For(_art.Trim);
        for (int side = 0; side < 4; side++)
        {
            // Each quarter turn carries the +Z side to the next one: +Z, +X, -Z, -X. Everything
            // below is therefore laid out once, for the +Z edge.
            var rot = Matrix4x4.CreateRotationY(side * MathF.PI / 2);
            // The slab's edge wall, the far rim and the trench floor, all in the dark of the deep.
            abyss.Transform = rot;
            abyss.Box(new Vector3(0, -depth * 0.5f, half + 0.5f), new Vector3(half * 2 + 2, depth, 1));
            // Reaches from the trench floor up to RimTop: with a depth of 20 and a rim of 4 it is
            // centred at -8 and 24 high. The extra 40 of length closes the corners.
            abyss.Box(new Vector3(0, (CityPlan.RimTop - depth) * 0.5f, outer + 10), new Vector3(outer * 2 + 40, CityPlan.RimTop + depth, 20));
            abyss.Plane(new Vector3(0, -depth, (half + outer) * 0.5f), outer * 2 + 40, CityPlan.TrenchWidth);
            abyss.Transform = Matrix4x4.Identity;
            trim.Transform = rot;
            // Warning lights along the edge, so the drop reads from a distance.
            for (float s = -half + 8; s < half; s += 16)
            {
                trim.Box(new Vector3(s, 0.15f, half - 0.6f), new Vector3(2.5f, 0.3f, 0.5f));
            }
            trim.Transform = Matrix4x4.Identity;
        }

        AddSolid(new Vector3(0, -depth - 1, 0), new Vector3(outer * 2 + 80, 2, outer * 2 + 80));
        // The ridge boxes cannot be turned like the drawn ones, as they share one unrotated
        // object, so X and Z are swapped by hand. Side numbers match the drawing loop above.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side % 2 == 0;
            float sign = side < 2 ? 1 : -1;
            float rimY = (CityPlan.RimTop - depth) * 0.5f;
            float rimHeight = CityPlan.RimTop + depth;
            var ridgeCentre = alongX ? new Vector3(0, rimY, sign * (outer + 10)) : new Vector3(sign * (outer + 10), rimY, 0);
            var ridgeSize = alongX ? new Vector3(outer * 2 + 40, rimHeight, 20) : new Vector3(20, rimHeight, outer * 2 + 40);
            AddSolid(ridgeCentre, ridgeSize);

            var water = _scene.Create("Trench water", Root);
            water.Tag = Tags.Water;
            // The water reaches past the far rim, so nothing that falls off the city lands dry.
            float waterWidth = CityPlan.TrenchWidth + 100f;
            float mid = half + waterWidth * 0.5f;
            // The water is as high as the trench is deep but lies 1 lower, so its surface is 1
            // below the streets. It starts at the slab's edge, and neighbouring boxes overlap at
            // the corners.
            water.Transform.Position = alongX ? new Vector3(0, -depth * 0.5f - 1, sign * mid) : new Vector3(sign * mid, -depth * 0.5f - 1, 0);
            var box = water.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            float span = (half + waterWidth) * 2;
            box.Size = alongX ? new Vector3(span, depth, waterWidth) : new Vector3(waterWidth, depth, span);
        }

        // An unseen wall over the far rim, up past any flyer's reach: flying off the city ends at the trench, not in
        // the void beyond. Off the city layer, so the chase camera looks through it.
        var edge = _scene.Create("Edge of the world", Root);
        edge.Layer = WorldLayers.Default;
        const float top = 300f;
        float wallY = (CityPlan.RimTop + top) * 0.5f;
        float wallHeight = top - CityPlan.RimTop;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side % 2 == 0;
            float sign = side < 2 ? 1 : -1;
            var wall = edge.AddComponent<BoxCollider>();
            // Stands directly behind the ridge, which ends at outer + 20; the length of outer * 2
            // + 44 makes the four walls meet at the corners.
            wall.Center = alongX ? new Vector3(0, wallY, sign * (outer + 21)) : new Vector3(sign * (outer + 21), wallY, 0);
            wall.Size = alongX ? new Vector3(outer * 2 + 44, wallHeight, 2) : new Vector3(2, wallHeight, outer * 2 + 44);
        }
    }

    /// <summary>
    /// Stores world coordinates as the collider's local centre, so Root and Solids must stay
    /// unmoved and unrotated. Only for boxes in line with the axes.
    /// </summary>
    private void AddSolid(Vector3 centre, Vector3 size)
    {
        var box = Solids.GameObject.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>
    /// Gives the box an object of its own, since the rotation comes from the transform. With a look
    /// it also draws the box and its stripes; with null the caller has drawn the part or wants only
    /// the collider.
    /// </summary>
    private void AddTiltedSolid(string name, Vector3 centre, Quaternion rotation, Vector3 size, Surface? look)
    {
        var go = _scene.Create(name, Solids);
        go.Layer = WorldLayers.City;
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
        if (look is not null)
        {
            var b = _batch.For(look);
            b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            b.Box(Vector3.Zero, size);
            // Dark stripes across the hazard yellow.
            var stripes = _batch.For(_art.Road);
            stripes.Transform = b.Transform;
            // Stripes lie in the slab's own frame, from 1.5 past its low end and then every 3: a
            // slab 13 long gets four, at -5, -2, 1 and 4.
            for (float s = -size.Z * 0.5f + 1.5f; s < size.Z * 0.5f; s += 3f)
            {
                stripes.Box(new Vector3(0, size.Y * 0.5f + 0.01f, s), new Vector3(size.X * 0.9f, 0.02f, 0.7f));
            }
            stripes.Transform = Matrix4x4.Identity;
            b.Transform = Matrix4x4.Identity;
        }
    }
}
