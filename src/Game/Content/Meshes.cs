using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// The world's meshes, built once from fixed seeds. Sizes are in metres, +Z forward, standing on y = 0 unless
/// noted; each names the material it is made for. Vehicles are in <see cref="VehicleModels"/>. City blocks are
/// merged by the scene builder with <see cref="AddTower"/> and the builder's own primitives.
/// </summary>
public static class Meshes
{
    /// <summary>Texture repeats per metre for facades: one window bay per 3.2 m.</summary>
    public const float FacadeUvPerUnit = 1f / (Textures.WindowColumns * 3.2f);

    /// <summary>Texture repeats per metre for roads (the asphalt repeats every 8 m).</summary>
    public const float RoadUvPerUnit = 1f / 8f;

    /// <summary>Texture repeats per metre for the sea floor.</summary>
    public const float SandUvPerUnit = 1f / 12f;

    /// <summary>Texture repeats per metre for striped hazard parts.</summary>
    public const float HazardUvPerUnit = 1f;

    // Mission objects.

    /// <summary>A ring standing up to be driven or flown through along Z: radius 3, tube 0.32 (<see cref="Materials.GoldRing"/>).</summary>
    public static readonly Mesh Ring = Build("ring", b =>
    {
        b.Transform = Shapes.TurnX(90) * Shapes.Move(0, RingRadius, 0);
        b.Torus(Vector3.Zero, RingRadius, 0.32f, 40, 10);
    });

    /// <summary>Centre height of <see cref="Ring"/> above its base (its radius).</summary>
    public const float RingRadius = 3f;

    /// <summary>A five-pointed star standing up, centred on its origin, 1.3 to its points (<see cref="Materials.Star"/>).</summary>
    public static readonly Mesh Star = Build("star", b => b.StarPrism(Vector3.Zero, 1.3f, 0.55f, 0.36f, 5, 0.22f));

    /// <summary>The plinth of a rescue beacon (<see cref="Materials.Steel"/>).</summary>
    public static readonly Mesh BeaconBase = Build("beacon-base", b =>
    {
        b.Color = Palette.DarkSteel;
        b.Cylinder(Vector3.Zero, 1.2f, 1.0f, 0.35f, 16, smooth: false);
        b.Color = Palette.Steel;
        b.Cylinder(new Vector3(0, 0.35f, 0), 0.55f, 0.45f, 0.3f, 12, smooth: false);
        b.Color = Palette.HazardYellow;
        b.Ring(new Vector3(0, 0.352f, 0), 0.75f, 1.0f, 16);
    });

    /// <summary>The glowing pillar of a rescue beacon, 5.6 tall (<see cref="Materials.Beacon"/>).</summary>
    public static readonly Mesh BeaconPillar = Build("beacon-pillar", b =>
    {
        b.Cylinder(new Vector3(0, 0.6f, 0), 0.28f, 0.22f, 4.4f, 10);
        b.Icosphere(new Vector3(0, 5.2f, 0), 0.5f, 1, smooth: false);
        b.Torus(new Vector3(0, 2.5f, 0), 0.5f, 0.07f, 16, 6);
        b.Torus(new Vector3(0, 4.0f, 0), 0.45f, 0.07f, 16, 6);
    });

    /// <summary>The column of light over a beacon, 40 tall, fading upwards (<see cref="Materials.BeaconBeam"/>).</summary>
    public static readonly Mesh BeaconBeam = Build("beacon-beam", b =>
    {
        b.Color = Color.White;
        b.TopColor = Color.White.WithAlpha(0f);
        b.Cylinder(Vector3.Zero, 1.1f, 1.6f, 40f, 16, capBottom: false, capTop: false);
    });

    /// <summary>A faceted score orb, radius 1, centred on its origin (<see cref="Materials.ScoreOrb"/>).</summary>
    public static readonly Mesh ScoreOrb = Build("score-orb", b => b.Icosphere(Vector3.Zero, 1f, 1, smooth: false));

    /// <summary>Size of <see cref="ParkingPlate"/>: 4.5 wide, 0.12 thick, 6.5 long.</summary>
    public static readonly Vector3 ParkingPlateSize = new(4.5f, 0.12f, 6.5f);

    /// <summary>The parking spot, its "P" readable from −Z (<see cref="Materials.ParkingPlate"/>).</summary>
    public static readonly Mesh ParkingPlate = Build("parking-plate", b => b.Box(new Vector3(0, ParkingPlateSize.Y / 2, 0), ParkingPlateSize));

    public const float FinishArchSpan = 10f;

    /// <summary>A chequered finish arch over the road, legs 10 apart along X, 10.2 high (<see cref="Materials.FinishArch"/>).</summary>
    public static readonly Mesh FinishArch = Build("finish-arch", b => b.Arch(Vector3.Zero, FinishArchSpan, 4.5f, 0.9f, 0.9f, 16));

    /// <summary>A striped barrier, 3 wide and 1.3 high (<see cref="Materials.Hazard"/>).</summary>
    public static readonly Mesh HazardBarrier = Build("hazard-barrier", b =>
    {
        b.UvPerUnit = HazardUvPerUnit;
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(3f, 0.7f, 0.2f));
        b.Box(new Vector3(-1.2f, 0.3f, 0), new Vector3(0.2f, 0.6f, 0.5f));
        b.Box(new Vector3(1.2f, 0.3f, 0), new Vector3(0.2f, 0.6f, 0.5f));
    });

    /// <summary>A striped cone 1.2 high (<see cref="Materials.Hazard"/>).</summary>
    public static readonly Mesh HazardCone = Build("hazard-cone", b =>
    {
        b.UvPerUnit = HazardUvPerUnit * 2f;
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.8f, 0.08f, 0.8f));
        b.Cylinder(new Vector3(0, 0.08f, 0), 0.33f, 0.06f, 1.12f, 12);
    });

    /// <summary>The arrow that floats over the vehicle, pointing along +Z, 1.6 long (<see cref="Materials.DirectionArrow"/>).</summary>
    public static readonly Mesh DirectionArrow = Build("direction-arrow", b =>
        b.Extrude([new(-0.18f, -0.8f), new(0.18f, -0.8f), new(0.18f, 0.1f), new(0.46f, 0.1f), new(0, 0.8f), new(-0.46f, 0.1f), new(-0.18f, 0.1f)], -0.12f, 0.12f));

    // The city.

    /// <summary>A street lamp's pole, arm and housing, 6.2 high, reaching out along +Z (<see cref="Materials.Steel"/>).</summary>
    public static readonly Mesh StreetLightPole = Build("street-light-pole", b =>
    {
        b.Color = Palette.DarkSteel;
        b.Cylinder(Vector3.Zero, 0.2f, 0.16f, 0.45f, 8, smooth: false);
        b.Cylinder(new Vector3(0, 0.45f, 0), 0.09f, 0.07f, 5.6f, 8);
        Shapes.Strut(b, Palette.DarkSteel, new(0, 5.8f, 0), new(0, 6.0f, 1.3f), 0.05f, 0.04f);
        b.Color = Palette.DarkSteel;
        b.BevelledBox(new Vector3(0, 6.02f, 1.35f), new Vector3(0.5f, 0.14f, 0.7f), 0.04f);
    });

    /// <summary>The glowing lens under the street lamp's housing (<see cref="Materials.StreetLamp"/>).</summary>
    public static readonly Mesh StreetLightLamp = Build("street-light-lamp", b => b.Box(new Vector3(0, 5.93f, 1.35f), new Vector3(0.4f, 0.05f, 0.56f)));

    /// <summary>Where the lamp's light sits relative to the pole's base, for a halo billboard.</summary>
    public static readonly Vector3 StreetLightGlowPoint = new(0, 5.85f, 1.35f);

    /// <summary>A glass dome, radius 10 (<see cref="Materials.DomeGlass"/>).</summary>
    public static readonly Mesh Dome = Build("dome", b => b.Dome(Vector3.Zero, 10f, 32, 10));

    /// <summary>The steel ribs and foot ring of <see cref="Dome"/> (<see cref="Materials.Steel"/>).</summary>
    public static readonly Mesh DomeFrame = Build("dome-frame", b =>
    {
        b.Color = Palette.Steel;
        for (int k = 0; k < 4; k++)
        {
            Shapes.With(b, Shapes.TurnY(45 * k), x => x.Arch(Vector3.Zero, 20.2f, 0f, 0.35f, 0.35f, 24, smooth: true));
        }
        b.Color = Palette.DarkSteel;
        b.Cylinder(Vector3.Zero, 10.6f, 10.4f, 0.6f, 32, smooth: false);
        b.Color = Palette.WindowCool;
        b.Ring(new Vector3(0, 0.61f, 0), 10.1f, 10.4f, 32);
    });

    /// <summary>Size of <see cref="Ramp"/>: 6 wide, rising 2.4 over 8 along +Z from z = −4 to 4, then a sheer drop.</summary>
    public static readonly Vector3 RampSize = new(6f, 2.4f, 8f);

    /// <summary>A stunt ramp climbing along +Z with striped rails (<see cref="Materials.Concrete"/>).</summary>
    public static readonly Mesh Ramp = Build("ramp", b =>
    {
        float h = RampSize.Y;
        float half = RampSize.Z / 2;
        Shapes.SideProfile(b, Palette.Concrete, [new(-half, 0), new(half, 0), new(half, h)], RampSize.X);
        foreach (float x in (ReadOnlySpan<float>)[-RampSize.X / 2 - 0.12f, RampSize.X / 2 + 0.12f])
        {
            Shapes.SideProfile(b, Palette.HazardYellow, [new(-half, 0), new(half, 0), new(half, h + 0.25f), new(-half, 0.25f)], 0.24f, x);
        }
        b.Color = Palette.HazardYellow;
        b.Box(new Vector3(0, h - 0.05f, half - 0.05f), new Vector3(RampSize.X, 0.12f, 0.12f));
    });

    /// <summary>Size of <see cref="BridgeDeck"/>: 8 wide, 0.8 deep below its road surface at y = 0, 12 long.</summary>
    public static readonly Vector3 BridgeDeckSize = new(8f, 0.8f, 12f);

    /// <summary>A bridge section: deck, kerbs and railings; its road surface is at y = 0 (<see cref="Materials.Concrete"/>).</summary>
    public static readonly Mesh BridgeDeck = Build("bridge-deck", b =>
    {
        var s = BridgeDeckSize;
        b.Color = Palette.Concrete;
        b.Box(new Vector3(0, -s.Y / 2, 0), s);
        b.Color = Palette.Asphalt;
        b.Box(new Vector3(0, 0.01f, 0), new Vector3(s.X - 1.2f, 0.02f, s.Z));
        b.Color = Palette.LaneMarking;
        b.Box(new Vector3(0, 0.025f, 0), new Vector3(0.15f, 0.01f, s.Z * 0.5f));
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            float x = side * (s.X / 2 - 0.3f);
            b.Color = Palette.Concrete;
            b.Box(new Vector3(x, 0.15f, 0), new Vector3(0.6f, 0.3f, s.Z));
            b.Color = Palette.DarkSteel;
            b.Box(new Vector3(x, 1.1f, 0), new Vector3(0.08f, 0.08f, s.Z));
            for (int k = 0; k < 4; k++)
            {
                b.Box(new Vector3(x, 0.7f, -s.Z / 2 + 1.5f + k * 3f), new Vector3(0.1f, 0.8f, 0.1f));
            }
        }
    });

    public const float BridgePillarHeight = 10f;

    /// <summary>A pillar from y = 0 up to <see cref="BridgePillarHeight"/>, with a cap to carry a deck (<see cref="Materials.Concrete"/>).</summary>
    public static readonly Mesh BridgePillar = Build("bridge-pillar", b =>
    {
        b.Color = Palette.Concrete;
        b.BevelledBox(new Vector3(0, BridgePillarHeight / 2 - 0.4f, 0), new Vector3(1.4f, BridgePillarHeight - 0.8f, 1.4f), 0.15f);
        b.BevelledBox(new Vector3(0, BridgePillarHeight - 0.4f, 0), new Vector3(6.5f, 0.8f, 1.8f), 0.12f);
        b.Color = Palette.Rust;
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.6f, 1.8f));
    });

    /// <summary>A boulder about 2.5 across (<see cref="Materials.Rock"/>).</summary>
    public static readonly Mesh Rock = Build("rock", b =>
    {
        b.Color = Palette.Rock;
        Shapes.With(b, Matrix4x4.CreateScale(1.3f, 0.75f, 1.0f) * Shapes.TurnY(20), x => x.Icosphere(new Vector3(0, 0.5f, 0), 1f, 1, smooth: false));
        b.Color = Palette.Rock * 0.85f;
        Shapes.With(b, Matrix4x4.CreateScale(0.8f, 0.6f, 0.7f) * Shapes.TurnY(-35) * Shapes.Move(0.9f, 0.1f, 0.5f), x => x.Icosphere(new Vector3(0, 0.5f, 0), 1f, 1, smooth: false));
    });

    /// <summary>A shaft of light from the surface, 45 tall and widening downwards, faint at its foot (<see cref="Materials.LightShaft"/>).</summary>
    public static readonly Mesh LightShaft = Build("light-shaft", b =>
    {
        b.Color = Color.White.WithAlpha(0f);
        b.TopColor = Color.White;
        b.Cylinder(Vector3.Zero, 4.5f, 2.2f, 45f, 14, capBottom: false, capTop: false);
    });

    // Life.

    /// <summary>Coral of four kinds: branching, brain, fan and tubes, each about 1.5 across (<see cref="Materials.Coral"/>).</summary>
    public static readonly IReadOnlyList<Mesh> Corals = [BranchCoral(seed: 11), BrainCoral(seed: 12), FanCoral(seed: 13), TubeCoral(seed: 14)];

    /// <summary>Kelp strands 6 and 9 tall, swaying a little from their foot (<see cref="Materials.Kelp"/>).</summary>
    public static readonly IReadOnlyList<Mesh> Kelp = [KelpStrand(seed: 21, height: 6f), KelpStrand(seed: 22, height: 9f)];

    /// <summary>Small fish of three colours, 0.5 long, facing +Z, centred on their origin (<see cref="Materials.Fish"/>).</summary>
    public static readonly IReadOnlyList<Mesh> Fish = [FishMesh("fish-silver", Palette.FishSilver, Palette.FishBlue), FishMesh("fish-yellow", Palette.FishYellow, Palette.FishYellow), FishMesh("fish-orange", Palette.FishOrange, new Color(0.95f, 0.95f, 0.95f))];

    public static IEnumerable<Mesh> All =>
        new[]
        {
            Ring, Star, BeaconBase, BeaconPillar, BeaconBeam, ScoreOrb, ParkingPlate, FinishArch, HazardBarrier, HazardCone,
            DirectionArrow, StreetLightPole, StreetLightLamp, Dome, DomeFrame, Ramp, BridgeDeck, BridgePillar, Rock, LightShaft,
        }.Concat(Corals).Concat(Kelp).Concat(Fish);

    /// <summary>Tower shapes for <see cref="AddTower"/>.</summary>
    public enum TowerStyle
    {
        /// <summary>A plain glass slab with steel corner fins.</summary>
        Slab,

        /// <summary>A slab with a narrower upper part and an antenna.</summary>
        Setback,

        /// <summary>A round glass tower with a steel crown.</summary>
        Round,

        /// <summary>A slab striped by steel fins, with a frame on the roof.</summary>
        Finned,
    }

    /// <summary>
    /// Adds a tower standing on <paramref name="foot"/>: glass into <paramref name="glass"/> (for
    /// <see cref="Materials.Glass"/>) and steel into <paramref name="steel"/> (for <see cref="Materials.Steel"/>).
    /// <paramref name="variant"/> shifts the window pattern; <paramref name="leanDegrees"/> tips the tower about its
    /// foot, as if the sea floor had settled under it.
    /// </summary>
    public static void AddTower(MeshBuilder glass, MeshBuilder steel, Vector3 foot, float width, float depth, float height,
        TowerStyle style, int variant = 0, float leanDegrees = 0f, float leanHeading = 0f)
    {
        var lean = Matrix4x4.CreateRotationX(leanDegrees * MathX.Deg2Rad) * Matrix4x4.CreateRotationY(leanHeading * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(foot);
        var keepGlass = (glass.Transform, glass.UvPerUnit, glass.UvOffset, glass.Color, glass.TopColor);
        var keepSteel = (steel.Transform, steel.Color, steel.TopColor);
        glass.Transform = lean * keepGlass.Transform;
        steel.Transform = lean * keepSteel.Transform;
        glass.UvPerUnit = FacadeUvPerUnit;
        glass.UvOffset = new Vector2((variant * 3 % Textures.WindowColumns) / (float)Textures.WindowColumns, (variant * 5 % Textures.WindowRows) / (float)Textures.WindowRows);
        glass.Color = Color.White;
        glass.TopColor = null;
        steel.TopColor = null;

        float plinth = 1.2f;
        steel.Color = Palette.DarkSteel;
        steel.BevelledBox(new Vector3(0, plinth / 2, 0), new Vector3(width + 0.8f, plinth, depth + 0.8f), 0.15f);
        switch (style)
        {
            case TowerStyle.Slab:
                glass.Box(new Vector3(0, plinth + (height - plinth) / 2, 0), new Vector3(width, height - plinth, depth));
                Roof(steel, width, depth, height);
                CornerFins(steel, width, depth, plinth, height);
                break;
            case TowerStyle.Setback:
            {
                float lower = plinth + (height - plinth) * 0.62f;
                glass.Box(new Vector3(0, (plinth + lower) / 2, 0), new Vector3(width, lower - plinth, depth));
                glass.Box(new Vector3(0, (lower + height) / 2, 0), new Vector3(width * 0.68f, height - lower, depth * 0.68f));
                Roof(steel, width, depth, lower);
                Roof(steel, width * 0.68f, depth * 0.68f, height);
                steel.Color = Palette.Steel;
                steel.Cylinder(new Vector3(0, height + 0.5f, 0), 0.12f, 0.05f, MathF.Min(10f, height * 0.15f), 6);
                break;
            }
            case TowerStyle.Round:
            {
                float r = MathF.Min(width, depth) / 2;
                glass.Cylinder(new Vector3(0, plinth, 0), r, r, height - plinth, 20, capBottom: false, capTop: false);
                steel.Color = Palette.Steel;
                steel.Cylinder(new Vector3(0, height, 0), r + 0.3f, r + 0.3f, 0.6f, 20);
                steel.Dome(new Vector3(0, height + 0.6f, 0), r * 0.7f, 16, 5);
                for (float y = plinth + 12f; y < height - 4f; y += 12f)
                {
                    steel.Cylinder(new Vector3(0, y, 0), r + 0.15f, r + 0.15f, 0.35f, 20);
                }
                break;
            }
            default:
            {
                glass.Box(new Vector3(0, plinth + (height - plinth) / 2, 0), new Vector3(width, height - plinth, depth));
                Roof(steel, width, depth, height);
                steel.Color = Palette.Steel;
                for (float x = -width / 2 + width / 4; x < width / 2 - 0.1f; x += width / 4)
                {
                    steel.Box(new Vector3(x, plinth + (height - plinth) / 2, depth / 2 + 0.15f), new Vector3(0.3f, height - plinth, 0.3f));
                    steel.Box(new Vector3(x, plinth + (height - plinth) / 2, -depth / 2 - 0.15f), new Vector3(0.3f, height - plinth, 0.3f));
                }
                steel.Box(new Vector3(0, height + 2.2f, depth / 2 - 0.2f), new Vector3(width, 0.4f, 0.4f));
                steel.Box(new Vector3(0, height + 2.2f, -depth / 2 + 0.2f), new Vector3(width, 0.4f, 0.4f));
                steel.Box(new Vector3(-width / 2 + 0.2f, height + 1.1f, 0), new Vector3(0.4f, 2.2f, depth));
                steel.Box(new Vector3(width / 2 - 0.2f, height + 1.1f, 0), new Vector3(0.4f, 2.2f, depth));
                break;
            }
        }

        (glass.Transform, glass.UvPerUnit, glass.UvOffset, glass.Color, glass.TopColor) = keepGlass;
        (steel.Transform, steel.Color, steel.TopColor) = keepSteel;
    }

    private static void Roof(MeshBuilder steel, float width, float depth, float top)
    {
        steel.Color = Palette.Steel;
        steel.BevelledBox(new Vector3(0, top + 0.3f, 0), new Vector3(width + 0.5f, 0.6f, depth + 0.5f), 0.12f);
        steel.Color = Palette.DarkSteel;
        steel.Box(new Vector3(width * 0.15f, top + 1.2f, -depth * 0.1f), new Vector3(width * 0.3f, 1.2f, depth * 0.3f));
    }

    private static void CornerFins(MeshBuilder steel, float width, float depth, float bottom, float top)
    {
        steel.Color = Palette.Steel;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                steel.Box(new Vector3(sx * width / 2, (bottom + top) / 2, sz * depth / 2), new Vector3(0.45f, top - bottom, 0.45f));
            }
        }
    }

    private static Mesh BranchCoral(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder("coral-branch");
        void Branch(Vector3 from, Vector3 dir, float length, float radius, int depth)
        {
            Vector3 to = from + dir * length;
            var color = Color.Lerp(Palette.CoralOrange, Palette.CoralPink, depth / 3f);
            Shapes.Strut(b, color, from, to, radius, radius * 0.72f, 6, caps: false);
            if (depth == 0)
            {
                b.Color = Palette.CoralPink;
                b.Icosphere(to, radius * 0.9f, 0, smooth: false);
                return;
            }
            b.Color = color;
            b.Icosphere(to, radius * 0.72f, 0, smooth: false);
            int children = 2 + rng.Next(2);
            float start = rng.NextSingle() * 2 * MathF.PI;
            for (int i = 0; i < children; i++)
            {
                // Spread round the parent, tipping outwards, always still reaching up.
                float yaw = start + 2 * MathF.PI * (i + 0.3f * rng.NextSingle()) / children;
                float tilt = 0.45f + rng.NextSingle() * 0.4f;
                var side = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw));
                var next = Vector3.Normalize(Vector3.Normalize(dir + Vector3.UnitY) * MathF.Cos(tilt) + side * MathF.Sin(tilt));
                Branch(to, next, length * (0.7f + rng.NextSingle() * 0.2f), radius * 0.74f, depth - 1);
            }
        }
        b.Color = Palette.CoralOrange;
        b.Icosphere(new Vector3(0, 0.05f, 0), 0.22f, 0, smooth: false);
        Branch(Vector3.Zero, Vector3.UnitY, 0.45f, 0.13f, 3);
        return b.ToMesh();
    }

    private static Mesh BrainCoral(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder("coral-brain");
        b.Color = Palette.CoralYellow;
        Shapes.With(b, Matrix4x4.CreateScale(1f, 0.62f, 1f), x => x.Icosphere(new Vector3(0, 0.2f, 0), 0.8f, 2, smooth: true));
        for (int i = 0; i < 6; i++)
        {
            float a = rng.NextSingle() * 2 * MathF.PI;
            float d = 0.3f + rng.NextSingle() * 0.45f;
            b.Color = Color.Lerp(Palette.CoralYellow, Palette.CoralOrange, rng.NextSingle() * 0.5f);
            b.Icosphere(new Vector3(MathF.Cos(a) * d, 0.35f + (0.75f - d) * 0.5f, MathF.Sin(a) * d), 0.18f + rng.NextSingle() * 0.12f, 1, smooth: true);
        }
        return b.ToMesh();
    }

    private static Mesh FanCoral(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder("coral-fan");
        var stem = new Vector3(0, 0.35f, 0);
        Shapes.Strut(b, Palette.CoralPurple * 0.8f, Vector3.Zero, stem, 0.07f, 0.06f, 6);
        // A lattice of thin branches spread in the XY plane.
        const int ribs = 9;
        for (int i = 0; i < ribs; i++)
        {
            float a = MathF.PI * (0.12f + 0.76f * i / (ribs - 1));
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            float length = 1.0f + rng.NextSingle() * 0.35f;
            var mid = stem + dir * length * 0.55f + new Vector3(0, 0, (rng.NextSingle() - 0.5f) * 0.08f);
            var tip = stem + dir * length;
            var color = Color.Lerp(Palette.CoralPurple, Palette.CoralPink, i / (float)ribs * 0.6f);
            Shapes.Strut(b, color, stem, mid, 0.04f, 0.03f, 5, caps: false);
            Shapes.Strut(b, color, mid, tip, 0.03f, 0.015f, 5);
        }
        for (float r = 0.45f; r < 1.2f; r += 0.35f)
        {
            for (int i = 0; i < ribs - 1; i++)
            {
                float a0 = MathF.PI * (0.12f + 0.76f * i / (ribs - 1));
                float a1 = MathF.PI * (0.12f + 0.76f * (i + 1) / (ribs - 1));
                Shapes.Strut(b, Palette.CoralPurple, stem + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * r,
                    stem + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * r, 0.018f, 0.018f, 4);
            }
        }
        return b.ToMesh();
    }

    private static Mesh TubeCoral(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder("coral-tubes");
        for (int i = 0; i < 7; i++)
        {
            float a = i * 2.4f;
            float d = i == 0 ? 0 : 0.25f + rng.NextSingle() * 0.35f;
            float r = 0.09f + rng.NextSingle() * 0.07f;
            float h = 0.4f + rng.NextSingle() * 0.8f;
            b.Color = Color.Lerp(Palette.CoralPink, Palette.CoralPurple, rng.NextSingle());
            // A cup: up the outside, over the lip and down the inside to a floor.
            var foot = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            b.Lathe([new(0, 0), new(r, 0), new(r * 1.15f, h), new(r * 0.8f, h), new(r * 0.7f, h * 0.3f), new(0, h * 0.3f)], 10, smooth: true, baseCenter: foot);
        }
        return b.ToMesh();
    }

    private static Mesh KelpStrand(int seed, float height)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder($"kelp-{height:0}");
        const int segments = 8;
        float phase = rng.NextSingle() * MathF.PI * 2;
        Vector3 Point(int i)
        {
            float t = i / (float)segments;
            float bend = t * t * 0.9f;
            return new Vector3(MathF.Sin(t * 4f + phase) * bend, t * height, MathF.Cos(t * 3f + phase) * bend * 0.6f);
        }
        for (int i = 0; i < segments; i++)
        {
            float t = i / (float)segments;
            var color = Color.Lerp(Palette.KelpDark, Palette.KelpLight, t);
            Vector3 a = Point(i);
            Vector3 c = Point(i + 1);
            Shapes.Strut(b, color, a, c, 0.07f * (1 - t * 0.5f), 0.07f * (1 - (t + 1f / segments) * 0.5f), 5, caps: false);
            // Two blades leaving the stalk on opposite sides, turning as the strand climbs.
            float length = 0.9f + 0.6f * MathF.Sin(t * MathF.PI);
            for (int side = -1; side <= 1; side += 2)
            {
                float yaw = i * 2.2f + phase;
                var blade = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * (0.7f + 0.2f * rng.NextSingle()));
                var along = Vector3.Transform(Vector3.UnitY, blade);
                Shapes.TurnedBox(b, Color.Lerp(color, Palette.KelpLight, 0.25f + 0.2f * rng.NextSingle()), (a + c) / 2 + along * length * 0.5f, new Vector3(0.42f, length, 0.025f), blade);
            }
        }
        return b.ToMesh();
    }

    private static Mesh FishMesh(string name, Color body, Color fins)
    {
        var b = new MeshBuilder(name);
        b.Color = body;
        Shapes.With(b, Matrix4x4.CreateScale(0.1f, 0.17f, 0.27f), x => x.Icosphere(Vector3.Zero, 1f, 1, smooth: false));
        // Tail, dorsal fin and the two side fins.
        Shapes.SideProfile(b, fins, [new(-0.22f, 0), new(-0.42f, 0.15f), new(-0.37f, 0), new(-0.42f, -0.15f)], 0.02f);
        Shapes.SideProfile(b, fins, [new(-0.08f, 0.12f), new(0.08f, 0.14f), new(-0.12f, 0.24f)], 0.015f);
        b.Color = fins;
        b.Extrude([new(0.06f, 0.02f), new(0.2f, -0.08f), new(0.06f, -0.06f)], -0.035f, -0.02f);
        b.Extrude([new(-0.06f, 0.02f), new(-0.06f, -0.06f), new(-0.2f, -0.08f)], -0.035f, -0.02f);
        return b.ToMesh();
    }

    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder(name);
        add(b);
        return b.ToMesh();
    }
}
