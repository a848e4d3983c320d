using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Simpler versions of the static set's things for drawing them far away: each thing's corners are gathered
/// on a grid and every cell's corners become one, at their mean, dropping the triangles that vanish or turn
/// over. No corner moves more than a cell's diagonal, the level's <see cref="ErrorOf"/>; a level is drawn only
/// where that error, seen through the fog, stays under a pixel (<see cref="ViewMath.DetailDistance"/>). Level 0
/// is the thing in full.
/// </summary>
internal static class PartDetail
{
    /// <summary>The simpler levels beyond the full one.</summary>
    public const int LevelCount = 3;

    /// <summary>A level is kept only when it has at most this share of the triangles of the last one kept.</summary>
    private const float MinSaving = 0.8f;

    /// <summary>Things with fewer triangles than this are drawn in full at every distance.</summary>
    private const int MinTriangles = 8;

    /// <summary>Things thinner than this (up and down) are drawn in full at every distance.</summary>
    private const float MinThickness = 0.1f;

    private static readonly float[] Errors = [0.1f, 0.25f, 0.6f];

    /// <summary>The farthest any corner of <paramref name="level"/> (1 to <see cref="LevelCount"/>) lies from where it was, in metres.</summary>
    public static float ErrorOf(int level) => Errors[level - 1];

    /// <summary>
    /// The level of detail for what lies <paramref name="distance"/> or farther away, where level k is drawn
    /// from <paramref name="from"/>[k] on (index 0 unused: the full level is drawn from anywhere).
    /// </summary>
    public static int LevelAt(ReadOnlySpan<float> from, float distance)
    {
        int level = 0;
        while (level + 1 < from.Length && from[level + 1] <= distance)
        {
            level++;
        }
        return level;
    }

    /// <summary>
    /// Adds the simpler levels of every thing (the triangles sharing a <paramref name="partOf"/>) to
    /// <paramref name="into"/>, their new corners appended to the vertex lists.
    /// </summary>
    /// <param name="triangles">Corner indices, three a triangle, front faces as drawn.</param>
    public static void Simplify(
        List<int> triangles, Func<int, int> partOf, List<Vector3> world, List<Vector3> normals, List<Color32> colors,
        List<Vector2> uvs, Levels into)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(partOf);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(into);
        var byPart = new Dictionary<int, List<int>>();
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int part = partOf(triangles[t]);
            if (!byPart.TryGetValue(part, out var list))
            {
                list = [];
                byPart.Add(part, list);
            }
            list.Add(t);
        }
        var work = new Cluster();
        foreach (var (part, list) in byPart)
        {
            if (list.Count < MinTriangles)
            {
                continue;
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool flat = true;
            foreach (int t in list)
            {
                for (int k = 0; k < 3; k++)
                {
                    min = Vector3.Min(min, world[triangles[t + k]]);
                    max = Vector3.Max(max, world[triangles[t + k]]);
                }
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                flat &= FlatShading.IsFlat(world[a], world[b], world[c], normals[a], normals[b], normals[c]);
            }
            // Something as thin as a marking on a road, flattened onto its middle, would sink into what it lies on.
            if (max.Y - min.Y < MinThickness)
            {
                continue;
            }
            int kept = list.Count;
            int lastRange = -1;
            for (int level = 1; level <= LevelCount; level++)
            {
                float cell = ErrorOf(level) / MathF.Sqrt(3f);
                work.Run(triangles, list, world, normals, colors, cell);
                if (work.Triangles.Count / 3 > kept * MinSaving)
                {
                    continue;
                }
                // Taken: the level before it ends here.
                if (lastRange < 0)
                {
                    into.EndFull(part, level - 1, flat);
                }
                else
                {
                    into.EndRange(lastRange, level - 1);
                }
                lastRange = into.AddLevel(triangles[list[0]], level, work, world, normals, colors, uvs);
                kept = work.Triangles.Count / 3;
                if (kept == 0)
                {
                    break;
                }
            }
        }
    }

    /// <summary>What <see cref="Simplify"/> made of one piece: the simpler triangles and which levels each serves.</summary>
    internal sealed class Levels
    {
        private readonly List<int> _rangeOf = [];
        private readonly List<(int From, int To)> _ranges = [];
        private readonly Dictionary<int, int> _fullTo = [];
        private readonly HashSet<int> _flatParts = [];

        /// <summary>Corner indices of the simpler triangles, three a triangle.</summary>
        public List<int> Triangles { get; } = [];

        /// <summary>For each simpler triangle, a corner of the thing it came from (in the piece's own vertices).</summary>
        public List<int> Sources { get; } = [];

        /// <summary>The levels the simpler triangle <paramref name="triangle"/> is drawn at.</summary>
        public (int From, int To) Range(int triangle) => _ranges[_rangeOf[triangle]];

        /// <summary>The levels a thing's own triangles are drawn at: all of them unless a simpler version takes over.</summary>
        public (int From, int To) FullRange(int part) => (0, _fullTo.TryGetValue(part, out int to) ? to : LevelCount);

        /// <summary>Whether the simpler versions of a thing are flat-shaded (as the thing was).</summary>
        public bool IsFlat(int part) => _flatParts.Contains(part);

        public void Clear()
        {
            _rangeOf.Clear();
            _ranges.Clear();
            _fullTo.Clear();
            _flatParts.Clear();
            Triangles.Clear();
            Sources.Clear();
        }

        internal void EndFull(int part, int to, bool flat)
        {
            _fullTo[part] = to;
            if (flat)
            {
                _flatParts.Add(part);
            }
        }

        internal void EndRange(int range, int to) => _ranges[range] = (_ranges[range].From, to);

        internal int AddLevel(
            int source, int level, Cluster work, List<Vector3> world, List<Vector3> normals, List<Color32> colors, List<Vector2> uvs)
        {
            int range = _ranges.Count;
            _ranges.Add((level, LevelCount));
            int baseVertex = world.Count;
            for (int i = 0; i < work.Positions.Count; i++)
            {
                world.Add(work.Positions[i]);
                normals.Add(work.Normals[i]);
                colors.Add(work.Colors[i]);
                uvs.Add(default);
            }
            foreach (int v in work.Triangles)
            {
                Triangles.Add(baseVertex + v);
            }
            for (int t = 0; t < work.Triangles.Count; t += 3)
            {
                Sources.Add(source);
                _rangeOf.Add(range);
            }
            return range;
        }
    }

    /// <summary>One thing's corners gathered on one grid; reused from thing to thing.</summary>
    internal sealed class Cluster
    {
        private readonly Dictionary<(int, int, int), int> _cellIndex = [];
        // Which cell each of the piece's corners went to (−1: not yet), reset for the corners touched.
        private int[] _corner = [];
        private readonly List<int> _touched = [];
        private readonly List<Vector3> _sumPosition = [];
        private readonly List<Vector3> _sumNormal = [];
        private readonly List<Vector4> _sumColor = [];
        private readonly List<int> _count = [];
        private readonly HashSet<(int, int, int)> _seen = [];

        public List<Vector3> Positions { get; } = [];

        public List<Vector3> Normals { get; } = [];

        public List<Color32> Colors { get; } = [];

        /// <summary>Indices into <see cref="Positions"/>, three a triangle.</summary>
        public List<int> Triangles { get; } = [];

        public void Run(List<int> triangles, List<int> starts, List<Vector3> world, List<Vector3> normals, List<Color32> colors, float cell)
        {
            _cellIndex.Clear();
            foreach (int v in _touched)
            {
                _corner[v] = -1;
            }
            _touched.Clear();
            if (_corner.Length < world.Count)
            {
                int old = _corner.Length;
                Array.Resize(ref _corner, Math.Max(world.Count, old * 2));
                Array.Fill(_corner, -1, old, _corner.Length - old);
            }
            _sumPosition.Clear();
            _sumNormal.Clear();
            _sumColor.Clear();
            _count.Clear();
            _seen.Clear();
            Positions.Clear();
            Normals.Clear();
            Colors.Clear();
            Triangles.Clear();
            foreach (int t in starts)
            {
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (_corner[v] >= 0)
                    {
                        continue;
                    }
                    var p = world[v];
                    var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
                    if (!_cellIndex.TryGetValue(key, out int at))
                    {
                        at = _count.Count;
                        _cellIndex.Add(key, at);
                        _sumPosition.Add(Vector3.Zero);
                        _sumNormal.Add(Vector3.Zero);
                        _sumColor.Add(Vector4.Zero);
                        _count.Add(0);
                    }
                    _corner[v] = at;
                    _touched.Add(v);
                    _sumPosition[at] += p;
                    _sumNormal[at] += normals[v];
                    var c = colors[v];
                    _sumColor[at] += new Vector4(c.R, c.G, c.B, c.A);
                    _count[at]++;
                }
            }
            for (int i = 0; i < _count.Count; i++)
            {
                Positions.Add(_sumPosition[i] / _count[i]);
                var n = _sumNormal[i];
                Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                var c = _sumColor[i] / _count[i];
                Colors.Add(new Color32((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W)));
            }
            foreach (int t in starts)
            {
                int a = _corner[triangles[t]], b = _corner[triangles[t + 1]], c = _corner[triangles[t + 2]];
                if (a == b || b == c || a == c)
                {
                    continue;
                }
                Vector3 before = Vector3.Cross(world[triangles[t + 2]] - world[triangles[t]], world[triangles[t + 1]] - world[triangles[t]]);
                Vector3 after = Vector3.Cross(Positions[c] - Positions[a], Positions[b] - Positions[a]);
                // Gone to a sliver, or turned over: either way not a face of the thing any more.
                if (!(after.LengthSquared() > 1e-12f) || Vector3.Dot(before, after) <= 0f)
                {
                    continue;
                }
                // The same triangle made twice (the same corners in the same turn) is drawn once.
                var canonical = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
                if (_seen.Add(canonical))
                {
                    Triangles.Add(a);
                    Triangles.Add(b);
                    Triangles.Add(c);
                }
            }
        }
    }
}
