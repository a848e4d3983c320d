using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>Light from far away (the sun through the water), shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component, IRenderRegistered
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    private protected override void OnBecameEffective() => Runtime.Rendering.Add(this);

    private protected override void OnBecameIneffective() => Runtime.Rendering.Remove(this);
}
