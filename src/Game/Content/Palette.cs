/*
 * Holds the game's named colours as independent constants, grouped by where they appear in the
 * scene and interface. There is no logic: each field is built once from literal float components
 * and cannot be reassigned afterwards. No entry is computed from another, so related shades such
 * as a light and dark pair must be retuned by hand together.
 */
using Glimvector.Engine;

namespace Glimvector.Game.Content;

/// <summary>
/// The art direction in colours: a drowned glass-and-steel city on the sea floor at dusk. Deep teal water
/// swallows the distance; the low sun comes through warm; windows, street lights and mission objects glow
/// against it, and coral and kelp bring the only soft, living colours.
/// </summary>
public static class Palette
{
    // Water and light.
    public static readonly Color Fog = new(0.035f, 0.2f, 0.235f);
    public static readonly Color DeepWater = new(0.02f, 0.1f, 0.14f);
    /// <summary>
    /// Blue is the strongest channel here and red the weakest, the reverse of Sun below, so the two
    /// lights pull surfaces towards opposite tints.
    /// </summary>
    public static readonly Color Ambient = new(0.24f, 0.36f, 0.4f);
    public static readonly Color Sun = new(1f, 0.84f, 0.66f);
    public static readonly Color Caustics = new(0.78f, 1f, 0.94f);
    /// <summary>
    /// The fourth component is given explicitly at 0.16, far lower than Bubble's 0.55; colours
    /// written with three arguments leave it to the constructor.
    /// </summary>
    public static readonly Color Shaft = new(0.62f, 0.92f, 1f, 0.16f);
    public static readonly Color Bubble = new(0.82f, 0.96f, 1f, 0.55f);

    // The city.
    public static readonly Color Glass = new(0.09f, 0.2f, 0.27f);
    public static readonly Color GlassReflection = new(0.2f, 0.38f, 0.46f);
    public static readonly Color Mullion = new(0.12f, 0.15f, 0.18f);
    /// <summary>
    /// Exactly 0.05 above Mullion in each channel (0.12 to 0.17, 0.15 to 0.2, 0.18 to 0.23), so the
    /// two differ in brightness with hardly any change of tint.
    /// </summary>
    public static readonly Color Spandrel = new(0.17f, 0.2f, 0.23f);
    public static readonly Color Steel = new(0.5f, 0.55f, 0.6f);
    public static readonly Color DarkSteel = new(0.2f, 0.23f, 0.27f);
    public static readonly Color Concrete = new(0.48f, 0.5f, 0.49f);
    public static readonly Color Rust = new(0.55f, 0.3f, 0.18f);
    public static readonly Color Asphalt = new(0.13f, 0.14f, 0.16f);
    public static readonly Color LaneMarking = new(0.95f, 0.9f, 0.72f);
    public static readonly Color Sand = new(0.62f, 0.56f, 0.42f);
    /// <summary>
    /// Roughly three quarters of Sand per channel, for example 0.62 to 0.46 in red; a change to
    /// Sand does not carry over.
    /// </summary>
    public static readonly Color SandShadow = new(0.46f, 0.42f, 0.33f);
    public static readonly Color Rock = new(0.3f, 0.32f, 0.33f);
    /// <summary>
    /// Darker than DeepWater in every channel, with red halved from 0.02 to 0.01.
    /// </summary>
    public static readonly Color Trench = new(0.01f, 0.035f, 0.05f);

    // Light sources.
    public static readonly Color WindowWarm = new(1f, 0.78f, 0.45f);
    public static readonly Color WindowCool = new(0.6f, 0.92f, 1f);
    public static readonly Color StreetLamp = new(1f, 0.86f, 0.58f);
    public static readonly Color Headlight = new(1f, 0.97f, 0.88f);
    public static readonly Color TailLight = new(1f, 0.12f, 0.1f);
    /// <summary>
    /// Differs from TailLight only in green, 0.15 against 0.12, yet stays a separate entry so
    /// either can change alone.
    /// </summary>
    public static readonly Color WarningRed = new(1f, 0.15f, 0.1f);

    // Life.
    public static readonly Color CoralPink = new(0.95f, 0.42f, 0.48f);
    public static readonly Color CoralOrange = new(1f, 0.56f, 0.26f);
    public static readonly Color CoralPurple = new(0.6f, 0.36f, 0.82f);
    public static readonly Color CoralYellow = new(0.95f, 0.8f, 0.32f);
    public static readonly Color KelpDark = new(0.12f, 0.3f, 0.12f);
    public static readonly Color KelpLight = new(0.45f, 0.62f, 0.2f);
    public static readonly Color FishSilver = new(0.7f, 0.8f, 0.86f);
    public static readonly Color FishYellow = new(1f, 0.82f, 0.2f);
    public static readonly Color FishOrange = new(1f, 0.48f, 0.15f);
    public static readonly Color FishBlue = new(0.2f, 0.45f, 0.9f);

    // Mission objects: each its own hue so a glance tells them apart.
    public static readonly Color RingGold = new(1f, 0.76f, 0.2f);
    /// <summary>
    /// Shares full red with RingGold, so the higher green (0.93 against 0.76) does most of the work
    /// of separating them; lowering it moves the star towards gold.
    /// </summary>
    public static readonly Color StarYellow = new(1f, 0.93f, 0.3f);
    public static readonly Color BeaconCyan = new(0.2f, 0.95f, 1f);
    public static readonly Color OrbMagenta = new(1f, 0.38f, 0.88f);
    public static readonly Color ParkingBlue = new(0.16f, 0.42f, 1f);
    public static readonly Color HazardYellow = new(1f, 0.78f, 0.08f);
    public static readonly Color HazardBlack = new(0.07f, 0.07f, 0.08f);
    public static readonly Color ArrowGreen = new(0.3f, 1f, 0.45f);

    // Vehicles.
    public static readonly Color CoupeRed = new(0.86f, 0.1f, 0.09f);
    public static readonly Color RacerOrange = new(1f, 0.5f, 0.08f);
    public static readonly Color RacerGreen = new(0.2f, 0.55f, 0.25f);
    public static readonly Color BusYellow = new(1f, 0.78f, 0.12f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Hub = new(0.72f, 0.74f, 0.78f);
    public static readonly Color CabinGlass = new(0.08f, 0.14f, 0.2f);
    public static readonly Color Trim = new(0.1f, 0.1f, 0.12f);
    public static readonly Color WingWhite = new(0.9f, 0.93f, 0.96f);
    /// <summary>
    /// Only red separates this from BeaconCyan, 0.25 against 0.2.
    /// </summary>
    public static readonly Color WingGlow = new(0.25f, 0.95f, 1f);

    // Interface.
    public static readonly Color PanelFill = new(0.04f, 0.16f, 0.2f, 0.88f);
    public static readonly Color PanelEdge = new(0.35f, 0.9f, 0.95f);
    public static readonly Color Text = new(0.92f, 0.98f, 1f);
}
