using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>Instanced renderers sharing one mesh and material, with this frame's visible matrices.</summary>
internal sealed class InstanceGroup(Mesh mesh, Material material)
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];

    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public List<MeshRenderer> Members { get; } = [];

    /// <summary>World matrices of the members in view this frame, in raylib's layout.</summary>
    public Matrix4x4[] Matrices => _matrices;

    public int VisibleCount { get; private set; }

    /// <summary>Distance from the eye to the nearest visible member's box.</summary>
    public float Nearest { get; private set; }

    /// <summary>Distance from the eye to the farthest visible member's box centre (for the transparent pass).</summary>
    public float Farthest { get; private set; }

    /// <summary>Collects the members in view; false when none is.</summary>
    /// <param name="detailDistance">How far each <see cref="SizeClass"/> is drawn.</param>
    public bool Gather(in Frustum frustum, OcclusionBuffer occlusion, Vector3 eye, float[] detailDistance)
    {
        VisibleCount = 0;
        Nearest = float.MaxValue;
        Farthest = 0f;
        if (_matrices.Length < Members.Count)
        {
            _matrices = new Matrix4x4[Math.Max(Members.Count, _matrices.Length * 2)];
        }
        foreach (var r in Members)
        {
            var box = r.WorldBounds;
            float nearest = ViewMath.DistanceToBox(eye, box.Min, box.Max);
            if (nearest > detailDistance[(int)StaticMerger.ClassOf(box.Extents.Length())] || !frustum.Intersects(box) || !occlusion.IsVisible(box))
            {
                continue;
            }
            _matrices[VisibleCount++] = ViewMath.ForRaylib(r.LocalToWorld);
            Nearest = MathF.Min(Nearest, nearest);
            Farthest = MathF.Max(Farthest, Vector3.Distance(eye, box.Center));
        }
        return VisibleCount > 0;
    }
}

/// <summary>The registry's instanced renderers grouped by mesh and material, regrouped when its instanced version moves.</summary>
internal sealed class InstanceGroups
{
    private readonly Dictionary<(int Mesh, int Material), InstanceGroup> _byKey = [];
    private readonly List<InstanceGroup> _groups = [];
    private int _builtVersion = -1;

    public IReadOnlyList<InstanceGroup> Groups => _groups;

    public void Update(RenderRegistry registry)
    {
        if (registry.InstancedVersion == _builtVersion)
        {
            return;
        }
        _builtVersion = registry.InstancedVersion;
        foreach (var g in _groups)
        {
            g.Members.Clear();
        }
        foreach (var r in registry.InstancedRenderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material)
            {
                continue;
            }
            var key = (mesh.Id, material.Id);
            if (!_byKey.TryGetValue(key, out var g))
            {
                g = new InstanceGroup(mesh, material);
                _byKey.Add(key, g);
                _groups.Add(g);
            }
            g.Members.Add(r);
        }
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            if (_groups[i].Members.Count == 0)
            {
                _byKey.Remove((_groups[i].Mesh.Id, _groups[i].Material.Id));
                _groups.RemoveAt(i);
            }
        }
    }
}
