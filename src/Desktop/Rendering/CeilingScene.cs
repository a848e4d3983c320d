using System.Numerics;
using Raylib_cs;
using EngineColor32 = Glimvector.Engine.Rendering.Color32;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// What this machine draws at best in the game's window: one merged mesh of <see cref="Triangles"/> triangles
/// (a field of blocks around a long street, the ground under them), a shader that only passes the vertex colour
/// on, one draw, and a camera driven down the street at street height. The benchmark sets the game's frame rate
/// against it, so its figures mean the same on a fast machine and a slow one. Needs the window.
/// </summary>
internal sealed class CeilingScene : IDisposable
{
    public const int Triangles = 50_000;

    /// <summary>Metres the camera travels a second, a brisk drive.</summary>
    public const float Speed = 14f;

    private const int BoxTriangles = 10;
    private const int GroundCells = 10;
    private const int Boxes = (Triangles - GroundCells * 2) / BoxTriangles;
    private const float HalfWidth = 150f;
    private const float HalfLength = 200f;
    private const float Cell = 5f;
    private const float StreetHalf = 6f;
    private const float EyeHeight = 2.5f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private bool _disposed;

    public CeilingScene()
    {
        WindowGuard.Require("the ceiling scene");
        var positions = new List<Vector3>(Boxes * 8 + (GroundCells + 1) * 2);
        var colors = new List<EngineColor32>(positions.Capacity);
        var indices = new List<ushort>(Triangles * 3);
        AddGround(positions, colors, indices);
        int made = 0;
        for (float z = -HalfLength; z < HalfLength && made < Boxes; z += Cell)
        {
            for (float x = -HalfWidth; x < HalfWidth && made < Boxes; x += Cell)
            {
                if (MathF.Abs(x + Cell * 0.5f) < StreetHalf)
                {
                    continue;
                }
                AddBox(positions, colors, indices, x, z, made++);
            }
        }
        _mesh = GpuMeshes.Upload(positions.ToArray(), [], colors.ToArray(), new Vector2[positions.Count], indices.ToArray(), dynamic: false);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>Triangles the mesh holds (the count is its point: the scene must be of the game's size).</summary>
    public int TriangleCount => _mesh.TriangleCount;

    /// <summary>Draws one frame <paramref name="seconds"/> into the drive, clearing first; call inside BeginDrawing.</summary>
    public void Draw(float seconds, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float z = -HalfLength + 10f + (seconds * Speed % (HalfLength * 2f - 40f));
        var eye = new Vector3(0, EyeHeight, z);
        var view = ViewMath.View(eye, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(60f, width / (float)Math.Max(height, 1), 0.3f, 1000f);
        Raylib.ClearBackground(new Color(14, 82, 97, 255));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(projection));
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadShader(_material.Shader);
        GpuMeshes.Release(_mesh);
    }

    private static void AddGround(List<Vector3> positions, List<EngineColor32> colors, List<ushort> indices)
    {
        float step = HalfLength * 2f / GroundCells;
        for (int i = 0; i <= GroundCells; i++)
        {
            float z = -HalfLength + i * step;
            byte shade = (byte)(i % 2 == 0 ? 96 : 104);
            positions.Add(new Vector3(-HalfWidth, 0, z));
            positions.Add(new Vector3(HalfWidth, 0, z));
            colors.Add(new EngineColor32(shade, shade, (byte)(shade + 8), 255));
            colors.Add(new EngineColor32(shade, shade, (byte)(shade + 8), 255));
        }
        for (int i = 0; i < GroundCells; i++)
        {
            ushort a = (ushort)(i * 2);
            // Facing up: clockwise seen from above in the world's left-handed frame.
            indices.AddRange([a, (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 3), (ushort)(a + 2)]);
        }
    }

    /// <summary>A block on the ground: four walls and a roof (10 triangles), shaded darker at its foot.</summary>
    private static void AddBox(List<Vector3> positions, List<EngineColor32> colors, List<ushort> indices, float x, float z, int n)
    {
        uint hash = (uint)n * 2654435761u;
        float height = 3f + (hash >> 24) / 255f * 27f;
        float inset = 0.6f;
        float x0 = x + inset, x1 = x + Cell - inset, z0 = z + inset, z1 = z + Cell - inset;
        var foot = new EngineColor32((byte)(40 + (hash >> 8 & 31)), (byte)(60 + (hash >> 16 & 31)), 70, 255);
        var top = new EngineColor32((byte)(150 + (hash >> 8 & 63)), (byte)(160 + (hash >> 16 & 63)), 170, 255);
        int b = positions.Count;
        positions.AddRange([new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1)]);
        positions.AddRange([new(x0, height, z0), new(x1, height, z0), new(x1, height, z1), new(x0, height, z1)]);
        colors.AddRange([foot, foot, foot, foot, top, top, top, top]);
        // Outward faces, clockwise seen from outside (the world is left-handed): -z, +x, +z, -x walls, then the roof.
        ReadOnlySpan<int> quads = [0, 1, 5, 4, 1, 2, 6, 5, 2, 3, 7, 6, 3, 0, 4, 7, 4, 5, 6, 7];
        for (int q = 0; q < quads.Length; q += 4)
        {
            ushort i0 = (ushort)(b + quads[q]), i1 = (ushort)(b + quads[q + 1]), i2 = (ushort)(b + quads[q + 2]), i3 = (ushort)(b + quads[q + 3]);
            indices.AddRange([i0, i1, i2, i0, i2, i3]);
        }
    }
}
