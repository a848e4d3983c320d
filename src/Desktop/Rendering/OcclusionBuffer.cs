using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// A small depth picture of the big solid surfaces in view (the towers), drawn on the CPU each frame, against
/// which boxes are tested before anything is sent to the GPU: in the streets most of the city stands behind
/// the first row of buildings. Both sides err towards drawing: an occluder fills only the cells it covers
/// wholly, at the farthest depth it has in them, and a box counts as hidden only when every cell it touches
/// holds something strictly nearer than the box's nearest corner.
/// Depth is kept as 1 / view distance (0 = nothing there), which is linear across the screen.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 160;
    public const int Height = 90;

    /// <summary>Margin on "strictly nearer", so a box is never hidden by its own front face.</summary>
    private const float Strictness = 1.0005f;

    private readonly float[] _inverseDepth = new float[Width * Height];
    /// <summary>A quad clipped by one plane has at most five corners.</summary>
    private const int MaxCorners = 5;

    private readonly Vector3[] _clipped = new Vector3[MaxCorners];
    private Matrix4x4 _view = Matrix4x4.Identity;
    private float _scaleX = 1f;
    private float _scaleY = 1f;
    private float _near = 0.3f;

    /// <summary>Cells filled by the occluders so far this frame.</summary>
    public int FilledCells { get; private set; }

    /// <summary>Clears the picture for a camera: its view matrix, the projection's x and y scales and near distance.</summary>
    public void Begin(in Matrix4x4 viewMatrix, float projectionScaleX, float projectionScaleY, float nearDistance)
    {
        _view = viewMatrix;
        _scaleX = projectionScaleX;
        _scaleY = projectionScaleY;
        _near = MathF.Max(nearDistance, 1e-3f);
        Array.Clear(_inverseDepth);
        FilledCells = 0;
    }

    /// <summary>
    /// Draws one solid convex quad (world space, corners counter-clockwise as seen from its front; a triangle
    /// repeats its last corner). Back faces are skipped. Quads rather than triangles: a cell on the diagonal
    /// of a wall is covered by neither of its two triangles wholly, which would leave cracks to see through.
    /// </summary>
    public void AddOccluder(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int n = ClipNear(Vector3.Transform(a, _view), Vector3.Transform(b, _view), Vector3.Transform(c, _view), Vector3.Transform(d, _view));
        if (n >= 3)
        {
            Fill(n);
        }
    }

    /// <summary>False only when the box lies wholly behind what has been drawn.</summary>
    public bool IsVisible(in Bounds box)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            Vector3 v = Vector3.Transform(corner, _view);
            if (v.Z < _near)
            {
                // Reaches the eye: never hidden.
                return true;
            }
            nearest = MathF.Min(nearest, v.Z);
            float x = ToPixelX(v);
            float y = ToPixelY(v);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        int x0 = Math.Max((int)MathF.Floor(minX), 0);
        int x1 = Math.Min((int)MathF.Floor(maxX), Width - 1);
        int y0 = Math.Max((int)MathF.Floor(minY), 0);
        int y1 = Math.Min((int)MathF.Floor(maxY), Height - 1);
        if (x0 > x1 || y0 > y1)
        {
            // Off the picture: the frustum test decides.
            return true;
        }
        float boxInverse = 1f / nearest * Strictness;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                if (_inverseDepth[row + x] <= boxInverse)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private float ToPixelX(Vector3 v) => (v.X / v.Z * _scaleX * 0.5f + 0.5f) * Width;

    private float ToPixelY(Vector3 v) => (v.Y / v.Z * _scaleY * 0.5f + 0.5f) * Height;

    /// <summary>Keeps the part of the quad at or beyond the near distance, as a convex polygon in <see cref="_clipped"/>.</summary>
    private int ClipNear(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int n = 0;
        Span<Vector3> input = [a, b, c, d];
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = input[i];
            Vector3 q = input[(i + 1) % 4];
            bool pIn = p.Z >= _near;
            bool qIn = q.Z >= _near;
            if (pIn && (n == 0 || _clipped[n - 1] != p))
            {
                _clipped[n++] = p;
            }
            if (pIn != qIn)
            {
                float t = (_near - p.Z) / (q.Z - p.Z);
                _clipped[n++] = p + (q - p) * t;
            }
        }
        if (n > 1 && _clipped[n - 1] == _clipped[0])
        {
            n--;
        }
        return n;
    }

    private void Fill(int n)
    {
        Span<Vector2> p = stackalloc Vector2[MaxCorners];
        Span<Edge> edges = stackalloc Edge[MaxCorners];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            p[i] = new Vector2(ToPixelX(_clipped[i]), ToPixelY(_clipped[i]));
            minX = MathF.Min(minX, p[i].X);
            maxX = MathF.Max(maxX, p[i].X);
            minY = MathF.Min(minY, p[i].Y);
            maxY = MathF.Max(maxY, p[i].Y);
        }
        // The largest corner triangle fixes the facing and the depth plane (all corners share one plane).
        int best = 1;
        float area = 0f;
        for (int i = 1; i + 1 < n; i++)
        {
            float a = Cross(p[i] - p[0], p[i + 1] - p[0]);
            if (MathF.Abs(a) > MathF.Abs(area))
            {
                area = a;
                best = i;
            }
        }
        if (!(area > 1e-6f))
        {
            // A back face, or edge on.
            return;
        }
        int x0 = Math.Max((int)MathF.Floor(minX), 0);
        int x1 = Math.Min((int)MathF.Ceiling(maxX) - 1, Width - 1);
        int y0 = Math.Max((int)MathF.Floor(minY), 0);
        int y1 = Math.Min((int)MathF.Ceiling(maxY) - 1, Height - 1);
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        // Edge functions E(x, y) = A x + B y + C, non-negative inside; each cell is tested at its corner where E is least.
        for (int i = 0; i < n; i++)
        {
            edges[i] = Edge.Of(p[i], p[(i + 1) % n]);
        }
        // Inverse depth across the screen, from three corners.
        Vector2 pa = p[0], pb = p[best], pc = p[best + 1];
        float qa = 1f / _clipped[0].Z, qb = 1f / _clipped[best].Z, qc = 1f / _clipped[best + 1].Z;
        float dqdx = ((qb - qa) * (pc.Y - pa.Y) - (qc - qa) * (pb.Y - pa.Y)) / area;
        float dqdy = ((qc - qa) * (pb.X - pa.X) - (qb - qa) * (pc.X - pa.X)) / area;
        float qOrigin = qa - dqdx * pa.X - dqdy * pa.Y;
        // The cell corner where the surface is farthest (least inverse depth).
        float qdx = dqdx < 0 ? 1f : 0f;
        float qdy = dqdy < 0 ? 1f : 0f;

        for (int y = y0; y <= y1; y++)
        {
            // The run of cells this row covers wholly: each edge bounds it on one side.
            float from = x0;
            float to = x1;
            for (int i = 0; i < n && from <= to; i++)
            {
                edges[i].Limit(y, ref from, ref to);
            }
            if (from > to)
            {
                continue;
            }
            int xs = (int)MathF.Ceiling(from);
            int xe = (int)MathF.Floor(to);
            int row = y * Width;
            float rowQ = qOrigin + dqdy * (y + qdy) + dqdx * qdx;
            for (int x = xs; x <= xe; x++)
            {
                float q = rowQ + dqdx * x;
                ref float cell = ref _inverseDepth[row + x];
                if (q > cell)
                {
                    if (cell == 0f)
                    {
                        FilledCells++;
                    }
                    cell = q;
                }
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private readonly record struct Edge(float A, float B, float C, float CornerX, float CornerY)
    {
        public static Edge Of(Vector2 from, Vector2 to)
        {
            float a = -(to.Y - from.Y);
            float b = to.X - from.X;
            float c = -(a * from.X + b * from.Y);
            return new Edge(a, b, c, a < 0 ? 1f : 0f, b < 0 ? 1f : 0f);
        }

        /// <summary>Whether the whole cell (x..x+1, y..y+1) lies on the inner side.</summary>
        public bool CoversCell(int x, int y) => A * (x + CornerX) + B * (y + CornerY) + C >= 0f;

        /// <summary>Narrows [from, to] to the cells x of row y that <see cref="CoversCell"/> accepts.</summary>
        public void Limit(int y, ref float from, ref float to)
        {
            // A (x + CornerX) + rest >= 0.
            float rest = B * (y + CornerY) + C;
            if (A > 0f)
            {
                from = MathF.Max(from, -rest / A - CornerX);
            }
            else if (A < 0f)
            {
                to = MathF.Min(to, -rest / A - CornerX);
            }
            else if (rest < 0f)
            {
                to = float.MinValue;
            }
        }
    }
}
