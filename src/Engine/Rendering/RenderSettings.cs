namespace Glimvector.Engine.Rendering;

/// <summary>
/// A scene's look: ambient light, underwater fog and caustics. Put one on an object in the scene; the most
/// recently effective one applies, and the defaults here while there is none.
/// </summary>
public sealed class RenderSettings : Component
{
    public Color AmbientColor { get; set; } = new(0.2f, 0.32f, 0.36f);

    public Color FogColor { get; set; } = new(0.03f, 0.2f, 0.24f);

    /// <summary>Exponential fog: what survives of a colour over distance d is exp(−density × d).</summary>
    public float FogDensity { get; set; } = 0.012f;

    public bool CausticsEnabled { get; set; } = true;

    /// <summary>World units one repeat of the caustic pattern spans.</summary>
    public float CausticsScale { get; set; } = 9f;

    /// <summary>How fast the pattern drifts, in repeats per second.</summary>
    public float CausticsSpeed { get; set; } = 0.06f;

    /// <summary>Brightness the pattern adds at full strength.</summary>
    public float CausticsIntensity { get; set; } = 0.35f;

    public Color CausticsColor { get; set; } = new(0.75f, 1f, 0.95f);

    private protected override void OnBecameEffective() => Runtime.Rendering.Add(this);

    private protected override void OnBecameIneffective() => Runtime.Rendering.Remove(this);
}
