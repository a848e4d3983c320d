using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's world pose while it is effective. The renderer treats
/// renderers three ways: <see cref="IsStatic"/> ones never move and are merged per material; <see cref="Instanced"/>
/// ones (repeated props) are drawn in batches per mesh and material; the rest one by one with their world matrix.
/// </summary>
public sealed class MeshRenderer : Component, IRenderRegistered
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _isStatic;
    private bool _instanced;
    private Bounds _worldBounds;
    private (int Transform, int MeshId, int MeshVersion) _boundsKey = (-1, -1, -1);

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh != value)
            {
                _mesh = value;
                if (IsEffective)
                {
                    Runtime.Rendering.OnRendererChanged(this);
                }
            }
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (_material != value)
            {
                _material = value;
                if (IsEffective)
                {
                    Runtime.Rendering.OnRendererChanged(this);
                }
            }
        }
    }

    /// <summary>Never moves, is never shown or hidden in play: merged with the rest of the static set.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic != value)
            {
                bool listed = IsEffective;
                if (listed)
                {
                    Runtime.Rendering.Remove(this);
                }
                _isStatic = value;
                if (listed)
                {
                    Runtime.Rendering.Add(this);
                }
            }
        }
    }

    /// <summary>One of many copies of the same mesh and material (lamps, kelp, fish): drawn in batches.</summary>
    public bool Instanced
    {
        get => _instanced;
        set
        {
            if (_instanced != value)
            {
                bool listed = IsEffective;
                if (listed)
                {
                    Runtime.Rendering.Remove(this);
                }
                _instanced = value;
                if (listed)
                {
                    Runtime.Rendering.Add(this);
                }
            }
        }
    }

    /// <summary>Kept for the game's settings; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh); recomputed only when the object or mesh changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var key = (Transform.Version, _mesh?.Id ?? 0, _mesh?.Version ?? 0);
            if (key != _boundsKey)
            {
                _boundsKey = key;
                var world = Transform.LocalToWorld;
                _worldBounds = _mesh is null ? new Bounds(world.Translation, world.Translation) : _mesh.Bounds.Transform(world);
            }
            return _worldBounds;
        }
    }

    /// <summary>Which of the registry's lists the renderer belongs in.</summary>
    internal RenderGroup Group => _instanced ? RenderGroup.Instanced : _isStatic ? RenderGroup.Static : RenderGroup.Dynamic;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    private protected override void OnBecameEffective() => Runtime.Rendering.Add(this);

    private protected override void OnBecameIneffective() => Runtime.Rendering.Remove(this);
}

internal enum RenderGroup
{
    Static,
    Instanced,
    Dynamic,
}
