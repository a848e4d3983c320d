using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>A shared material with the vertex colour and texture scale the city builds it with.</summary>
internal sealed record Surface(Material Material, Color Color, float UvPerUnit = 0f);

/// <summary>The city's surfaces, over the game's shared materials.</summary>
internal sealed class CityArt
{
    /// <summary>The glowing trim of towers, the edge lights and the landing pads: one material of the city's own.</summary>
    private static readonly Material TrimMaterial = new("city-trim", Color.White)
    {
        EmissionColor = Palette.WingGlow,
        EmissionStrength = 0.9f,
        CausticsStrength = 0f,
    };

    public Surface Ground { get; } = new(Materials.Sand, Color.White, Meshes.SandUvPerUnit);

    public Surface Plaza { get; } = new(Materials.Concrete, Palette.Concrete);

    public Surface Road { get; } = new(Materials.Road, Color.White, Meshes.RoadUvPerUnit);

    public Surface Marking { get; } = new(Materials.LaneMarking, Color.White);

    public Surface Glass { get; } = new(Materials.Glass, Color.White, Meshes.FacadeUvPerUnit);

    public Surface Steel { get; } = new(Materials.Steel, Palette.Steel);

    public Surface Trim { get; } = new(TrimMaterial, Palette.WingGlow);

    public Surface Dome { get; } = new(Materials.DomeGlass, Color.White);

    public Surface Rock { get; } = new(Materials.Rock, Palette.Rock);

    public Surface Abyss { get; } = new(Materials.Trench, Color.White);

    public Surface Concrete { get; } = new(Materials.Concrete, Palette.Concrete);

    public Surface Hazard { get; } = new(Materials.Hazard, Color.White, Meshes.HazardUvPerUnit);

    public Surface LightShaft { get; } = new(Materials.LightShaft, Color.White);

    public Surface Lamp { get; } = new(Materials.StreetLamp, Color.White);

    public Surface Coral { get; } = new(Materials.Coral, Color.White);

    public Surface Kelp { get; } = new(Materials.Kelp, Color.White);
}
