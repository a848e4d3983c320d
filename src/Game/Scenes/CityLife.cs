/*
 * Scatters props over a city that is already laid out, in two ways. Lamps, plants, rocks and light
 * shafts are appended to the caller's batch, so they must be added before the city builder's
 * Finish. Bubbles and fish become objects under the given root and do not depend on the batch,
 * which is why CityBackdrop can add its schools afterwards. Positions, sizes and turns come from
 * the caller's random generator, so the same seed gives the same props only while the calls and
 * their draws keep their order.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>
/// What makes the city feel drowned and alive: street lamps along the roads, coral, kelp and boulders in the
/// parks and on the trench rim, shafts of light from above, rising bubbles and circling schools of fish. All but
/// the fish and bubbles never move and join the static batch; each school turns as a whole, one behaviour a school.
/// </summary>
internal sealed class CityLife(Scene scene, Transform root, CityArt art, Random rng)
{
    public void AddLamps(StaticBatch batch)
    {
        var pole = batch.For(art.Steel);
        var lamp = batch.For(art.Lamp);
        // Puts the foot of each lamp 0.6 outside the road's edge.
        float offset = CityPlan.RoadWidth * 0.5f + 0.6f;
        foreach (float r in CityPlan.Roads)
        {
            for (float s = -CityPlan.HalfSize + 16; s < CityPlan.HalfSize; s += 32)
            {
                // One test serves all four lamps at this s, with the other coordinate held at
                // 1000: where s falls on a crossing road, both directions lose their pair.
                if (CityPlan.IsOnRoad(s, 1000f))
                {
                    continue;
                }
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Each lamp leans its arm out over the road.
                    Place(pole, lamp, new Vector3(s, 0, r + side * offset), side > 0 ? 180 : 0);
                    Place(pole, lamp, new Vector3(r + side * offset, 0, s), side > 0 ? -90 : 90);
                }
            }
        }
    }

    public void AddParks(StaticBatch batch, IReadOnlyList<Vector3> parks)
    {
        var coral = batch.For(art.Coral);
        var kelp = batch.For(art.Kelp);
        var rock = batch.For(art.Rock);
        float reach = CityPlan.BlockSize * 0.5f - 3f;
        foreach (var park in parks)
        {
            // These are tries, not plants: whatever lands within 7.5 of the centre is dropped. By
            // i the 22 tries divide into 12 corals, 5 kelps and 5 rocks at most.
            for (int i = 0; i < 22; i++)
            {
                var at = park + new Vector3(Spread(reach), 0, Spread(reach));
                if (new Vector2(at.X - park.X, at.Z - park.Z).Length() < 7.5f)
                {
                    continue;
                }
                // Scale comes first, then turn, then move; with the move earlier, the plant would
                // be scaled and swung about the world's origin instead of its own foot.
                var m = Matrix4x4.CreateScale(0.8f + (float)rng.NextDouble() * 1.4f) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(at);
                switch (i % 4)
                {
                    case 0:
                    case 1:
                        coral.Append(Meshes.Corals[rng.Next(Meshes.Corals.Count)], m);
                        break;
                    case 2:
                        kelp.Append(Meshes.Kelp[rng.Next(Meshes.Kelp.Count)], m);
                        break;
                    default:
                        rock.Append(Meshes.Rock, m);
                        break;
                }
            }
            AddBubbles(park + new Vector3(0, 4f, 0), new Vector3(1.2f, 0, 1.2f), 8f);
        }
    }

    /// <summary>Kelp and boulders along the far rim of the trench, half lost in the fog.</summary>
    public void AddRim(StaticBatch batch)
    {
        var kelp = batch.For(art.Kelp);
        var rock = batch.For(art.Rock);
        // Starts 2 beyond the inner face of the far ridge; the random depth of up to 8 keeps the
        // props on the ridge's top, which is 20 wide.
        float rim = CityPlan.HalfSize + CityPlan.TrenchWidth + 2f;
        float top = CityPlan.RimTop;
        for (float s = -rim; s < rim; s += 9f)
        {
            for (int side = 0; side < 4; side++)
            {
                // Placed as if on the +Z side and then turned by quarters. The draws are made anew
                // for each side, so the four rims are not copies of one another.
                var at = Vector3.Transform(new Vector3(s + Spread(3), top, rim + (float)rng.NextDouble() * 8f), Matrix4x4.CreateRotationY(side * MathF.PI / 2));
                var m = Matrix4x4.CreateScale(1f + (float)rng.NextDouble() * 2.5f) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(at);
                if (rng.NextDouble() < 0.5)
                {
                    rock.Append(Meshes.Rock, m);
                }
                else
                {
                    kelp.Append(Meshes.Kelp[rng.Next(Meshes.Kelp.Count)], m);
                }
            }
        }
    }

    /// <summary>Tall shafts of light falling through the water onto the streets.</summary>
    public void AddLightShafts(StaticBatch batch, int count)
    {
        var shafts = batch.For(art.LightShaft);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(Spread(CityPlan.HalfSize - 20), 0, Spread(CityPlan.HalfSize - 20));
            float tilt = 8f + (float)rng.NextDouble() * 6f;
            // Each shaft leans by its own 8 to 14 degrees, but all are then turned by the same
            // -35, so they slant the same way as if lit by one sun.
            var m = Matrix4x4.CreateScale(1f + (float)rng.NextDouble()) * Matrix4x4.CreateRotationX(tilt * MathX.Deg2Rad) *
                    Matrix4x4.CreateRotationY(-35f * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(at);
            shafts.Append(Meshes.LightShaft, m);
        }
    }

    /// <summary>Bubbles seeping from the trench edge at intervals.</summary>
    public void AddTrenchBubbles()
    {
        float edge = CityPlan.HalfSize + 6f;
        for (float s = -CityPlan.HalfSize + 40; s < CityPlan.HalfSize; s += 80)
        {
            // Bubbles rise along two edges only, +Z here and -X in the next line. They start 6 out
            // from the slab and 6 below the streets, with the long side of the area along the
            // edge.
            AddBubbles(new Vector3(s, -6f, edge), new Vector3(6f, 0, 2f), 10f);
            AddBubbles(new Vector3(-edge, -6f, s), new Vector3(2f, 0, 6f), 10f);
        }
    }

    /// <summary>Schools of fish circling above the streets; each root is one of the level's fish models.</summary>
    public List<GameObject> AddFishSchools(int count)
    {
        var schools = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var school = scene.Create("Fish school", root);
            school.AddComponent<GenerateFishes>();
            school.Transform.Position = new Vector3(Spread(170), 6f + (float)rng.NextDouble() * 14f, Spread(170));
            var spin = school.AddComponent<rotate>();
            spin.y = 1;
            // Even schools turn one way and odd ones the other, at 10 to 20; the sign also decides
            // which way the fish face.
            spin.rotatespeed = (i % 2 == 0 ? 1 : -1) * (10f + (float)rng.NextDouble() * 10f);
            float radius = 4f + (float)rng.NextDouble() * 5f;
            int fish = 12 + rng.Next(10);
            var mesh = Meshes.Fish[i % Meshes.Fish.Count];
            for (int f = 0; f < fish; f++)
            {
                // Spaces the 12 to 21 fish evenly round the circle and then shifts each by up to
                // 0.3 radians, so the ring looks loose. With 12 fish the places are about 0.52
                // apart.
                float a = f * MathF.Tau / fish + (float)rng.NextDouble() * 0.3f;
                float r = radius + Spread(1.2f);
                var one = scene.Create("Fish", school.Transform);
                one.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, Spread(1.5f), MathF.Sin(a) * r);
                // Nose along the way the school turns.
                float heading = -a * MathX.Rad2Deg + (spin.rotatespeed > 0 ? 180f : 0f);
                // A positive turn about Y carries a fish at angle 0, on the +X side, towards -Z,
                // so it must face 180; with a negative turn it faces 0. Without this half the
                // schools would swim backwards.
                one.Transform.LocalRotation = MathX.Euler(0, heading, 0);
                float size = 1.4f + (float)rng.NextDouble() * 1.2f;
                one.Transform.LocalScale = new Vector3(size, size, size);
                var renderer = one.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = Materials.Fish;
                renderer.Instanced = true;
            }
            schools.Add(school);
        }
        return schools;
    }

    /// <summary>
    /// An even spread from -half to just under half, for one draw: 0.75 with a half of 170 gives
    /// 85.
    /// </summary>
    private float Spread(float half) => ((float)rng.NextDouble() * 2f - 1f) * half;

    /// <summary>
    /// Pole and lamp are separate meshes because their materials differ; the shared matrix keeps
    /// them together. At yaw 0 the arm points to +Z.
    /// </summary>
    private static void Place(MeshBuilder pole, MeshBuilder lamp, Vector3 foot, float yaw)
    {
        var m = Matrix4x4.CreateRotationY(yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(foot);
        pole.Append(Meshes.StreetLightPole, m);
        lamp.Append(Meshes.StreetLightLamp, m);
    }

    /// <summary>
    /// Lifetime and rise speed together allow a climb of about 9.6, so bubbles from the trench at
    /// -6 end a little above street level.
    /// </summary>
    private void AddBubbles(Vector3 at, Vector3 area, float rate)
    {
        var go = scene.Create("Bubbles", root);
        go.Transform.Position = at;
        var e = go.AddComponent<BubbleEmitter>();
        e.Area = area;
        e.Rate = rate;
        e.Lifetime = 6f;
        e.RiseSpeed = 1.6f;
        e.Size = 0.16f;
        e.Texture = Textures.BubbleSprite;
        e.Color = Palette.Bubble;
        e.Prewarm = true;
    }
}
