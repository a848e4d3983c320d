using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Collects never-moving geometry per material and turns it into a few merged static renderers, so the city
/// costs a handful of draws however many buildings it has.
/// </summary>
internal sealed class StaticBatch
{
    private readonly List<(Surface Surface, MeshBuilder Builder)> _parts = [];

    /// <summary>The builder for one surface (created on first use, in first-use order), set to its colour.</summary>
    public MeshBuilder For(Surface surface)
    {
        foreach (var (s, b) in _parts)
        {
            if (s == surface)
            {
                b.Color = s.Color;
                return b;
            }
        }
        var builder = new MeshBuilder(surface.Material.Name) { UvPerUnit = surface.UvPerUnit, Color = surface.Color };
        _parts.Add((surface, builder));
        return builder;
    }

    /// <summary>Creates one static renderer per finished mesh under <paramref name="parent"/>; returns how many.</summary>
    public int Emit(Scene scene, Transform parent)
    {
        int count = 0;
        foreach (var (surface, builder) in _parts)
        {
            var material = surface.Material;
            foreach (var mesh in builder.ToMeshes())
            {
                var go = scene.Create(mesh.Name, parent);
                go.Layer = WorldLayers.City;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.IsStatic = true;
                count++;
            }
        }
        _parts.Clear();
        return count;
    }
}
