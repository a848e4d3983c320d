using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>A quad at its object's position that always faces the camera (glows, light shafts, markers).</summary>
public sealed class Billboard : Component, IRenderRegistered
{
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Turns about the world Y axis only (light shafts, kelp cards) instead of facing the camera fully.</summary>
    public bool Upright { get; set; }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    private protected override void OnBecameEffective() => Runtime.Rendering.Add(this);

    private protected override void OnBecameIneffective() => Runtime.Rendering.Remove(this);
}
