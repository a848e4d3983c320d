using System.Runtime.CompilerServices;

namespace Glimvector.Game.Content;

/// <summary>Seeded, tileable value noise for the generated textures.</summary>
internal sealed class ContentNoise
{
    private readonly float[] _lattice;
    private readonly int _size;
    private readonly int _mask;

    /// <param name="cells">Lattice cells across one repeat, a power of two; the noise wraps every <paramref name="cells"/> units.</param>
    public ContentNoise(int seed, int cells)
    {
        if (cells <= 0 || (cells & (cells - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cells), "The lattice must be a power of two across.");
        }
        _size = cells;
        _mask = cells - 1;
        _lattice = new float[cells * cells];
        var rng = new Random(seed);
        for (int i = 0; i < _lattice.Length; i++)
        {
            _lattice[i] = rng.NextSingle();
        }
    }

    /// <summary>Smoothly interpolated value in 0..1 at (x, y) in lattice units; wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sample(float x, float y)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0);
        float fy = Smooth(y - y0);
        float a = At(x0, y0);
        float b = At(x0 + 1, y0);
        float c = At(x0, y0 + 1);
        float d = At(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Sample"/> at doubling frequency and halving weight; still tiles, still 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0;
        float weight = 0.5f;
        float total = 0;
        float scale = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x * scale, y * scale) * weight;
            total += weight;
            weight *= 0.5f;
            scale *= 2;
        }
        return sum / total;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float At(int x, int y) => _lattice[(y & _mask) * _size + (x & _mask)];

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
