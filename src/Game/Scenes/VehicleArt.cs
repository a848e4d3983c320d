using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>Looks the vehicles need beyond the shared materials.</summary>
internal static class VehicleArt
{
    /// <summary>The level controller's destroy material: scorched metal, still glowing, for blown-off parts.</summary>
    public static Material NewWreck() => new("wreck", new Color(0.2f, 0.18f, 0.17f))
    {
        EmissionColor = new Color(1f, 0.4f, 0.1f),
        EmissionStrength = 0.16f,
        CausticsStrength = 0f,
    };

    /// <summary>The vehicle body material tinted, for mission cars that must not look like the player's.</summary>
    public static Material Tinted(string name, Color tint)
    {
        var m = Materials.VehicleBody.Clone(name);
        m.Color = tint;
        return m;
    }
}
