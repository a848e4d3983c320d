using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// The shared materials. Renderers share these instances (the renderer keys its batches on them); a behaviour
/// that must change one object's look clones the material first. Most carry white so the meshes' vertex
/// colours show (build with the <see cref="Palette"/> colour as the vertex colour); vehicles take no caustics.
/// </summary>
public static class Materials
{
    // The city.
    /// <summary>Asphalt; build roads with <see cref="Meshes.RoadUvPerUnit"/>.</summary>
    public static readonly Material Road = new("road", Color.White) { Texture = Textures.Asphalt };

    /// <summary>Lane markings glow faintly so the roads read through the fog.</summary>
    public static readonly Material LaneMarking = new("lane-marking", Palette.LaneMarking) { EmissionColor = Palette.LaneMarking, EmissionStrength = 0.25f };

    /// <summary>Tower glass with its window grid; lit windows glow. Build facades with world-scaled texture coordinates (see <see cref="Meshes.FacadeUvPerUnit"/>).</summary>
    public static readonly Material Glass = new("glass", Color.White)
    {
        Texture = Textures.Facade,
        EmissionTexture = Textures.FacadeGlow,
        EmissionColor = Color.White,
        EmissionStrength = 1.1f,
        CausticsStrength = 0.5f,
    };

    public static readonly Material Steel = new("steel", Color.White);

    public static readonly Material Concrete = new("concrete", Color.White);

    /// <summary>The sea floor; build it with <see cref="Meshes.SandUvPerUnit"/>.</summary>
    public static readonly Material Sand = new("sand", Color.White) { Texture = Textures.Sand };

    public static readonly Material Rock = new("rock", Color.White);

    /// <summary>The edges of the world: near black, no caustics, so they read as depth.</summary>
    public static readonly Material Trench = new("trench", Palette.Trench) { Unlit = true, CausticsStrength = 0f };

    /// <summary>See-through dome glass.</summary>
    public static readonly Material DomeGlass = new("dome-glass", new Color(0.45f, 0.8f, 0.9f, 0.35f)) { Blend = BlendMode.Alpha, CausticsStrength = 0.6f };

    // Life.
    public static readonly Material Coral = new("coral", Color.White);

    public static readonly Material Kelp = new("kelp", Color.White) { DoubleSided = true };

    public static readonly Material Fish = new("fish", Color.White) { CausticsStrength = 0.3f };

    // Light.
    public static readonly Material StreetLamp = new("street-lamp", Palette.StreetLamp) { Unlit = true, EmissionColor = Palette.StreetLamp, EmissionStrength = 1f };

    /// <summary>Glowing windows on their own meshes (lit panels, shop fronts).</summary>
    public static readonly Material WindowGlow = new("window-glow", Palette.WindowWarm) { Unlit = true, EmissionColor = Palette.WindowWarm, EmissionStrength = 1f };

    /// <summary>Shafts of light from the surface: added to what is behind, both sides drawn, fading by vertex alpha.</summary>
    public static readonly Material LightShaft = new("light-shaft", Palette.Shaft) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true, CausticsStrength = 0f };

    /// <summary>Lamp heads and warning lights: the vertex colour as it is.</summary>
    public static readonly Material Lights = new("lights", Color.White) { Unlit = true, CausticsStrength = 0f };

    // Mission objects.
    public static readonly Material GoldRing = new("gold-ring", Palette.RingGold) { EmissionColor = Palette.RingGold, EmissionStrength = 0.55f, CausticsStrength = 0f };

    public static readonly Material Star = new("star", Palette.StarYellow) { EmissionColor = Palette.StarYellow, EmissionStrength = 0.7f, CausticsStrength = 0f };

    public static readonly Material Beacon = new("beacon", Palette.BeaconCyan) { EmissionColor = Palette.BeaconCyan, EmissionStrength = 0.9f, CausticsStrength = 0f };

    /// <summary>The column of light above a rescue beacon.</summary>
    public static readonly Material BeaconBeam = new("beacon-beam", Palette.BeaconCyan.WithAlpha(0.22f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true, CausticsStrength = 0f };

    /// <summary>The reticle over a car to catch: a hot red that glows through the murk.</summary>
    public static readonly Material ChaseMarker = new("chase-marker", Palette.WarningRed) { Unlit = true, EmissionColor = Palette.WarningRed, EmissionStrength = 1f, CausticsStrength = 0f, DoubleSided = true };

    public static readonly Material ScoreOrb = new("score-orb", Palette.OrbMagenta) { EmissionColor = Palette.OrbMagenta, EmissionStrength = 0.85f, CausticsStrength = 0f };

    /// <summary>A halo billboard around glowing things (use with <see cref="Textures.Glow"/>).</summary>
    public static readonly Material Halo = new("halo", Color.White) { Texture = Textures.Glow, Blend = BlendMode.Additive, Unlit = true, CausticsStrength = 0f };

    public static readonly Material ParkingPlate = new("parking-plate", Color.White)
    {
        Texture = Textures.ParkingMark,
        EmissionColor = Palette.ParkingBlue,
        EmissionStrength = 0.35f,
        CausticsStrength = 0.3f,
    };

    /// <summary>Two rows of squares along the arch (<see cref="Meshes.FinishArch"/>).</summary>
    public static readonly Material FinishArch = new("finish-arch", Color.White) { Texture = Textures.Checker, TextureScale = new Vector2(7f, 0.25f) };

    public static readonly Material Hazard = new("hazard", Color.White) { Texture = Textures.HazardStripes };

    public static readonly Material DirectionArrow = new("direction-arrow", Palette.ArrowGreen) { Unlit = true, EmissionColor = Palette.ArrowGreen, EmissionStrength = 1f, CausticsStrength = 0f };

    // Vehicles: painted by vertex colour; no caustics on them.
    public static readonly Material VehicleBody = new("vehicle-body", Color.White) { CausticsStrength = 0f };

    public static readonly Material VehicleGlass = new("vehicle-glass", Palette.CabinGlass) { CausticsStrength = 0f };

    public static readonly Material Wheel = new("wheel", Color.White) { CausticsStrength = 0f };

    /// <summary>Wings with glowing edges (the edges are vertex-coloured cyan; the glow lifts the whole wing slightly).</summary>
    public static readonly Material Wing = new("wing", Color.White) { EmissionColor = Palette.WingGlow, EmissionStrength = 0.08f, CausticsStrength = 0f };

    /// <summary>Thin rotor and propeller blades: both sides drawn.</summary>
    public static readonly Material Rotor = new("rotor", Color.White) { DoubleSided = true, CausticsStrength = 0f };

    public static readonly Material Bubble = new("bubble", Palette.Bubble) { Texture = Textures.BubbleSprite, Blend = BlendMode.Alpha, Unlit = true, CausticsStrength = 0f };

    public static IReadOnlyList<Material> All { get; } =
    [
        Road, LaneMarking, Glass, Steel, Concrete, Sand, Rock, Trench, DomeGlass, Coral, Kelp, Fish,
        StreetLamp, WindowGlow, LightShaft, Lights, GoldRing, Star, Beacon, BeaconBeam, ChaseMarker, ScoreOrb, Halo, ParkingPlate,
        FinishArch, Hazard, DirectionArrow, VehicleBody, VehicleGlass, Wheel, Wing, Rotor, Bubble,
    ];
}
