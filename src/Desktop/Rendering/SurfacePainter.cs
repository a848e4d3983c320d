using System.Numerics;
using Raylib_cs;
using EngineColor = Glimvector.Engine.Color;
using EngineMaterial = Glimvector.Engine.Rendering.Material;
using EngineTexture = Glimvector.Engine.Rendering.Texture2D;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Draws one mesh with one engine material: picks the lit shader's form, sets the surface uniforms, binds the
/// textures and the face culling, and issues the draw. Plain draws go straight to rlgl and keep the program,
/// textures and culling bound between draws: raylib's DrawMesh unbinds everything after each draw, and
/// software GL then revalidates its whole state on the next one, which costs more than the draw itself.
/// Instanced draws go through raylib, which builds the per-instance buffer.
/// </summary>
internal sealed class SurfacePainter : IDisposable
{
    /// <summary>The texture unit of the emission mask in the plain forms (raylib's DrawMeshInstanced uses its own).</summary>
    public const int EmissionUnit = 1;

    private readonly LitShader _shader;
    private readonly TextureCache _textures;
    private Material _material;
    private readonly Matrix4x4[] _formWorld = new Matrix4x4[LitShaderSource.FormCount];
    private readonly bool[] _formHasWorld = new bool[LitShaderSource.FormCount];
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private uint _boundShader;
    private uint _boundArray;
    private uint _boundAlbedo;
    private uint _boundEmission;
    private bool _cullingOff;
    private bool _disposed;

    public SurfacePainter(LitShader shader, TextureCache textures)
    {
        _shader = shader;
        _textures = textures;
        WindowGuard.Require("drawing");
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draw calls issued since <see cref="BeginPass"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Triangles sent since <see cref="BeginPass"/> (instances times their mesh).</summary>
    public int Triangles { get; private set; }

    /// <summary>How strong the scene's caustics are at full material strength this frame (0: off).</summary>
    public float CausticsIntensity { get; set; }

    /// <summary>Starts a frame's 3D drawing with the camera's view × projection (System.Numerics layout).</summary>
    public void BeginPass(in Matrix4x4 viewProjectionMatrix)
    {
        _viewProjection = viewProjectionMatrix;
        Array.Clear(_formHasWorld);
        Draws = 0;
        Triangles = 0;
        Forget();
    }

    /// <summary>Unbinds what the plain draws left bound, so raylib's own drawing starts clean.</summary>
    public void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(EmissionUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        SetCulling(doubleSided: false);
        Forget();
    }

    /// <summary>The form of the lit shader a material needs.</summary>
    public LitFeatures FeaturesFor(EngineMaterial m, ChunkFacing facing, bool flat, bool instanced)
    {
        var f = flat ? LitFeatures.FlatNormals : LitFeatures.None;
        if (m.Texture is not null)
        {
            f |= LitFeatures.Textured;
        }
        if (m.EmissionTexture is not null && m.IsEmissive)
        {
            f |= LitFeatures.EmissionMap;
        }
        if (m.Unlit)
        {
            f |= LitFeatures.Unlit;
        }
        else if (facing != ChunkFacing.Side && CausticsIntensity > 0f && StaticMerger.TakesCaustics(m))
        {
            f |= LitFeatures.Caustics;
        }
        if (instanced)
        {
            f |= LitFeatures.Instanced;
        }
        return LitShaderSource.Normalize(f);
    }

    /// <param name="world">The mesh's world matrix, System.Numerics layout.</param>
    /// <param name="flat">The mesh is welded flat-shaded geometry without normals.</param>
    public void Draw(Mesh mesh, EngineMaterial m, in Matrix4x4 world, ChunkFacing facing, bool flat) =>
        Draw(mesh, m, world, facing, flat, 0, mesh.TriangleCount * 3);

    /// <summary>Draws the indices [<paramref name="indexStart"/>, + <paramref name="indexCount"/>) of the mesh.</summary>
    public unsafe void Draw(Mesh mesh, EngineMaterial m, in Matrix4x4 world, ChunkFacing facing, bool flat, int indexStart, int indexCount)
    {
        var features = FeaturesFor(m, facing, flat, instanced: false);
        if (world.IsIdentity)
        {
            features |= LitFeatures.WorldSpace;
        }
        var s = _shader.Get(features);
        if (s.Id != _boundShader)
        {
            Rlgl.EnableShader(s.Id);
            _boundShader = s.Id;
        }
        _shader.SetSurface(features, SurfaceOf(m));
        SetWorld(s, features, world);
        BindTexture(0, ref _boundAlbedo, m.Texture is null ? TextureCache.White.Id : _textures.Get(m.Texture).Id);
        if ((features & LitFeatures.EmissionMap) != 0)
        {
            BindTexture(EmissionUnit, ref _boundEmission, _textures.Get(m.EmissionTexture!).Id);
        }
        SetCulling(m.DoubleSided);
        if (mesh.VaoId != _boundArray)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            _boundArray = mesh.VaoId;
        }
        Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        Draws++;
        Triangles += indexCount / 3;
    }

    /// <param name="raylibWorlds">World matrices in raylib's layout.</param>
    public unsafe void DrawInstanced(Mesh mesh, EngineMaterial m, Matrix4x4[] raylibWorlds, int count, bool flat)
    {
        var features = FeaturesFor(m, ChunkFacing.Mixed, flat, instanced: true);
        _shader.SetSurface(features, SurfaceOf(m));
        var albedo = m.Texture is null ? TextureCache.White : _textures.Get(m.Texture);
        var emission = (features & LitFeatures.EmissionMap) != 0 ? _textures.Get(m.EmissionTexture!) : default;
        SetMaps(_shader.Get(features), albedo, m.Color, emission);
        SetCulling(m.DoubleSided);
        fixed (Matrix4x4* p = raylibWorlds)
        {
            Raylib.DrawMeshInstanced(mesh, _material, p, count);
        }
        // raylib unbound its program, buffers and textures.
        Forget();
        Draws++;
        Triangles += mesh.TriangleCount * count;
    }

    /// <summary>Camera-facing quads: vertex colours, one texture, no light, both sides.</summary>
    public void DrawQuads(Mesh mesh, EngineTexture? texture, Texture2D fallback, bool additive)
    {
        var features = LitShaderSource.Normalize(LitFeatures.Unlit | LitFeatures.Textured | LitFeatures.WorldSpace);
        var s = _shader.Get(features);
        if (s.Id != _boundShader)
        {
            Rlgl.EnableShader(s.Id);
            _boundShader = s.Id;
        }
        _shader.SetSurface(features, new LitSurface(Vector4.One, Vector3.Zero, 0f, Vector2.One, additive ? 0f : 1f));
        SetWorld(s, features, Matrix4x4.Identity);
        BindTexture(0, ref _boundAlbedo, texture is null ? fallback.Id : _textures.Get(texture).Id);
        SetCulling(doubleSided: true);
        if (mesh.VaoId != _boundArray)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            _boundArray = mesh.VaoId;
        }
        unsafe
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        Draws++;
        Triangles += mesh.TriangleCount;
    }

    public unsafe void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Only the map array is ours: the shader and textures belong to their caches.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }

    private LitSurface SurfaceOf(EngineMaterial m)
    {
        EngineColor e = m.IsEmissive ? m.EmissionColor * m.EmissionStrength : EngineColor.Black;
        EngineColor c = m.Color;
        return new LitSurface(
            new Vector4(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f)),
            new Vector3(e.R, e.G, e.B),
            CausticsIntensity * m.CausticsStrength,
            m.Texture is null ? Vector2.One : m.TextureScale,
            m.Blend == Engine.Rendering.BlendMode.Additive ? 0f : 1f);
    }

    /// <summary>Sets a form's matrices for a world matrix, unless that form already has them (merged chunks share the identity).</summary>
    private unsafe void SetWorld(Shader s, LitFeatures features, in Matrix4x4 world)
    {
        int form = (int)features;
        if (_formHasWorld[form] && _formWorld[form] == world)
        {
            return;
        }
        _formHasWorld[form] = true;
        _formWorld[form] = world;
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixMvp], ViewMath.ForRaylib(world * _viewProjection));
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixModel], ViewMath.ForRaylib(world));
        // The normal matrix is the inverse transpose in column form: the plain inverse in ours.
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    private void Forget()
    {
        _boundShader = 0;
        _boundArray = 0;
        _boundAlbedo = 0;
        _boundEmission = 0;
    }

    private static void BindTexture(int unit, ref uint bound, uint id)
    {
        if (bound == id)
        {
            return;
        }
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        if (unit != 0)
        {
            Rlgl.ActiveTextureSlot(0);
        }
        bound = id;
    }

    private void SetCulling(bool doubleSided)
    {
        if (doubleSided == _cullingOff)
        {
            return;
        }
        _cullingOff = doubleSided;
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private unsafe void SetMaps(Shader s, Texture2D albedo, EngineColor tint, Texture2D emission)
    {
        _material.Shader = s;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(tint.A));
        // A zero id leaves the slot unbound.
        _material.Maps[(int)MaterialMapIndex.Emission].Texture = emission;
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
