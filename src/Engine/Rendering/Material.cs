namespace Glimvector.Engine.Rendering;

public enum BlendMode
{
    Opaque,

    /// <summary>Blended by alpha, drawn after the opaque pass, far to near.</summary>
    Alpha,

    /// <summary>Added to what is behind (glows, light shafts); drawn after the opaque pass.</summary>
    Additive,
}

/// <summary>
/// How a surface looks. Shared by many renderers: the renderer reads it every frame, so a change shows at
/// once everywhere it is used; <see cref="Clone"/> first to change one object alone.
/// Lit colour = <see cref="Color"/> × texture × vertex colour, shaded by the scene's light, ambient and fog;
/// then <see cref="EmissionColor"/> × <see cref="EmissionStrength"/> (× <see cref="EmissionTexture"/>) is added.
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private static int _nextId;

    private int? _renderQueue;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Texture repeats across the mesh's texture coordinates (1 = as built).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    public Color EmissionColor { get; set; } = Color.Black;

    public float EmissionStrength { get; set; }

    /// <summary>Where the surface glows (e.g. the lit windows of a facade); everywhere when null.</summary>
    public Texture2D? EmissionTexture { get; set; }

    /// <summary>Colour as it is, no light and no shading (fog still applies).</summary>
    public bool Unlit { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>Both sides drawn (no back-face culling): thin plates, fins, light shafts.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>How much of the moving caustic pattern falls on up-facing parts: 1 outdoors, 0 indoors and on vehicles.</summary>
    public float CausticsStrength { get; set; } = 1f;

    /// <summary>Draw order: lower first. Defaults to <see cref="OpaqueQueue"/> or, when transparent, <see cref="TransparentQueue"/>.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (IsTransparent ? TransparentQueue : OpaqueQueue);
        set => _renderQueue = value;
    }

    public bool IsEmissive => EmissionStrength > 0f && (EmissionColor.R > 0f || EmissionColor.G > 0f || EmissionColor.B > 0f);

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture,
        TextureScale = TextureScale,
        EmissionColor = EmissionColor,
        EmissionStrength = EmissionStrength,
        EmissionTexture = EmissionTexture,
        Unlit = Unlit,
        Blend = Blend,
        DoubleSided = DoubleSided,
        CausticsStrength = CausticsStrength,
        _renderQueue = _renderQueue,
    };

    public override string ToString() => $"{Name} (#{Id})";
}
