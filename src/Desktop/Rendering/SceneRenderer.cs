using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Raylib_cs;
using EngineColor = Glimvector.Engine.Color;
using EngineTexture = Glimvector.Engine.Rendering.Texture2D;
using Material = Glimvector.Engine.Rendering.Material;
using Mesh = Glimvector.Engine.Rendering.Mesh;
using BlendMode = Glimvector.Engine.Rendering.BlendMode;
using Camera = Glimvector.Engine.Rendering.Camera;
using RlBlend = Raylib_cs.BlendMode;
using TextureWrap = Glimvector.Engine.Rendering.TextureWrap;
using RlColor = Raylib_cs.Color;

namespace Glimvector.Desktop.Rendering;

/// <summary>Counts from the last frame drawn, for the benchmark and the log.</summary>
internal readonly record struct RenderStats(int Draws, int Triangles, int Chunks, int VisibleChunks, int Instances, int Dynamic, int Quads);

/// <summary>
/// Draws the runtime's 3D scene from its main camera with the lit shader. The static set is merged into chunks
/// per look and ground cell (<see cref="StaticSet"/>), and chunks in view side by side are drawn as one run;
/// repeated props are drawn instanced per mesh and material; everything else one by one with its world matrix.
/// Skipped: what lies outside the view, what is too small to make out at its distance through the fog, and what
/// stands wholly behind the towers (<see cref="OcclusionBuffer"/>). Opaque surfaces go near to far with the
/// floor last and blending off; transparent ones after them far to near with depth writes off; then billboards
/// and bubbles as camera-facing quads. Nothing is allocated per frame once the scene's lists have grown.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Radians of phase the caustic pattern drifts per second of its own time (see the shader).</summary>
    private const float PatternPhasePerSecond = 0.5f;

    /// <summary>World units one repeat of the pattern spans at a scale of one cell per unit.</summary>
    private const float PatternPeriod = MathF.PI;

    /// <summary>What a thing must still amount to on screen (pixels of size times what the fog leaves) to be drawn.</summary>
    private const float DetailPixels = 1f;

    /// <summary>
    /// Software GL starts shading a frame's triangles only when the commands are flushed; flushing after this
    /// many draws or triangles lets its raster threads work while the rest of the frame is still being sent.
    /// </summary>
    private const int FlushDraws = 64;

    private const int FlushTriangles = 12000;

    /// <summary>Walls farther than this hide too little of what is left to draw to be worth drawing into the occlusion buffer.</summary>
    private const float OccluderRange = 200f;

    /// <summary>Hidden triangles a run may take in to join the next one: sending them costs less than one more draw.</summary>
    private const int GapTriangles = 32;

    private readonly Runtime _runtime;
    private readonly LitShader _shader;
    private readonly GpuMeshes _meshes = new();
    private readonly TextureCache _textures;
    private readonly SurfacePainter _painter;
    private readonly StaticSet _staticSet;
    private readonly InstanceGroups _instanceGroups = new();
    private readonly Dictionary<(int Texture, BlendMode Blend), QuadBatch> _quadBatches = [];
    private readonly List<(EngineTexture? Texture, BlendMode Blend, QuadBatch Batch)> _quadOrder = [];
    private readonly EngineTexture _softDisc = SoftDisc(32);
    private readonly float[] _detailDistance = new float[(int)SizeClass.Large + 1];
    private readonly OcclusionBuffer _occlusion = new();
    private readonly float[] _lodDistance = new float[PartDetail.LevelCount + 1];
    private readonly List<int> _inView = [];
    private readonly List<int> _spare = [];
    private readonly List<IndexRun> _runs = [];
    private ulong[] _opaqueKeys = new ulong[256];
    private DrawRef[] _opaqueItems = new DrawRef[256];
    private ulong[] _clearKeys = new ulong[64];
    private DrawRef[] _clearItems = new DrawRef[64];
    private ChunkState[] _chunkState = [];
    private int _opaqueCount;
    private int _clearCount;
    private Camera? _prepared;
    private Vector3 _eye;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private int _visibleChunks;
    private int _instances;
    private int _dynamic;
    private int _quads;
    private bool _staticMerged;
    private int _mergedGeneration;
    private bool _disposed;

    /// <param name="cache">Where the merged static set is kept between runs; null to merge it every time.</param>
    public SceneRenderer(Runtime runtime, LitShader shader, Action<string> log, StaticCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shader);
        ArgumentNullException.ThrowIfNull(log);
        _runtime = runtime;
        _shader = shader;
        _textures = new TextureCache(TexturePolicy.Scene, log);
        _painter = new SurfacePainter(shader, _textures);
        _staticSet = new StaticSet(log, cache);
    }

    /// <summary>What a static chunk is this frame.</summary>
    private enum ChunkState : byte
    {
        /// <summary>Not of the level of detail drawn where it lies: never drawn.</summary>
        Skipped,

        /// <summary>Of that level, but out of view: drawn only to join two runs.</summary>
        Spare,

        Shown,
    }

    private enum DrawKind : byte
    {
        Run,
        StaticRenderer,
        Single,
        Group,
        Dynamic,
    }

    /// <summary>The camera the scene is drawn from: the main camera, else the first effective one.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            var reg = _runtime.Rendering;
            if (reg.MainCamera is { } main)
            {
                return main;
            }
            var all = reg.Cameras;
            return all.Length > 0 ? all[0] : null;
        }
    }

    public RenderStats Stats { get; private set; }

    /// <summary>When set, the water's moving light stands still at this time: the benchmark's fixed views then repeat exactly.</summary>
    public double? PatternSeconds { get; set; }

    /// <summary>Starts the work the first frame needs that can go on beside other start-up work.</summary>
    public void Prepare() => _staticSet.Prepare(_runtime.Rendering);

    /// <summary>
    /// Works out what the next <see cref="Render"/> draws into a target of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels: the camera's view, and what of the scene is in it, in the order it is
    /// drawn. It sends nothing to be drawn, so it may run while the last frame is still being shaded.
    /// </summary>
    public void Prepare(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var reg = _runtime.Rendering;
        var settings = reg.Settings;
        var camera = ActiveCamera;
        _opaqueCount = 0;
        _clearCount = 0;
        _prepared = camera;
        if (camera is null)
        {
            return;
        }

        _staticMerged = _staticSet.Update(reg);
        if (_staticSet.Generation != _mergedGeneration)
        {
            // What was drawn one by one while the merge ran is in the chunks now.
            _mergedGeneration = _staticSet.Generation;
            foreach (var (mesh, _) in _staticSet.MergedMeshes)
            {
                _meshes.Forget(mesh);
            }
        }
        _instanceGroups.Update(reg);

        var t = camera.Transform;
        Vector3 eye = t.Position;
        float aspect = width / (float)Math.Max(height, 1);
        float far = ViewMath.VisibleDistance(camera.FarClip, settings.FogDensity);
        var view = ViewMath.View(eye, t.Forward, t.Up);
        var projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.NearClip, far);
        var frustum = Frustum.FromViewProjection(view * ViewMath.CullingProjection(camera.FieldOfView, aspect, camera.NearClip, far));
        _eye = eye;
        _view = view;
        _projection = projection;

        float pixelsPerRadian = ViewMath.PixelsPerRadian(camera.FieldOfView, height);
        for (int i = 0; i < _detailDistance.Length; i++)
        {
            _detailDistance[i] = ViewMath.DetailDistance(StaticMerger.Radius((SizeClass)i), pixelsPerRadian, settings.FogDensity, DetailPixels, far);
        }
        // Each simpler level from where its error, seen through the fog, is under the same pixel.
        for (int level = 1; level < _lodDistance.Length; level++)
        {
            _lodDistance[level] = ViewMath.DetailDistance(PartDetail.ErrorOf(level), pixelsPerRadian, settings.FogDensity, DetailPixels, float.PositiveInfinity);
        }

        _occlusion.Begin(view, projection.M11, projection.M22, camera.NearClip);
        _visibleChunks = CollectStatic(reg, frustum, eye);
        _instances = CollectGroups(frustum, eye);
        _dynamic = CollectDynamic(reg, frustum, eye);
        _quads = CollectQuads(reg, frustum, t.Right, t.Up);
        Array.Sort(_opaqueKeys, _opaqueItems, 0, _opaqueCount);
        Array.Sort(_clearKeys, _clearItems, 0, _clearCount);
    }

    /// <summary>
    /// Clears the current target (the window or a render texture) and draws what <see cref="Prepare"/> chose.
    /// Call inside BeginDrawing (or a texture mode).
    /// </summary>
    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var reg = _runtime.Rendering;
        var settings = reg.Settings;
        if (_prepared is not { } camera)
        {
            Raylib.ClearBackground(ToRaylib(settings.FogColor));
            Stats = default;
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        SetEnvironment(reg, settings, _eye);

        // raylib's 3D mode for its state (depth test, matrix stack); the matrices are then our own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(_view));
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(_projection));
        _painter.BeginPass(_view * _projection);

        // Opaque surfaces overwrite what is behind them: blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        int flushedDraws = 0;
        int flushedTriangles = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            Draw(reg, _opaqueItems[i]);
            if (_painter.Draws - flushedDraws >= FlushDraws || _painter.Triangles - flushedTriangles >= FlushTriangles)
            {
                GlFlush.Now();
                flushedDraws = _painter.Draws;
                flushedTriangles = _painter.Triangles;
            }
        }
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        for (int i = 0; i < _clearCount; i++)
        {
            var item = _clearItems[i];
            Rlgl.SetBlendMode(MaterialOf(reg, item).Blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
            Draw(reg, item);
        }
        DrawQuads();
        _painter.EndPass();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        Stats = new RenderStats(_painter.Draws, _painter.Triangles, _staticSet.Chunks.Count, _visibleChunks, _instances, _dynamic, _quads);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var q in _quadBatches.Values)
        {
            q.Dispose();
        }
        _quadBatches.Clear();
        _staticSet.Dispose();
        _painter.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    private void SetEnvironment(RenderRegistry reg, RenderSettings settings, Vector3 eye)
    {
        var light = reg.MainLight;
        var fallback = LitEnvironment.Underwater;
        Vector3 lightDir = light?.Direction ?? fallback.LightDirection;
        Vector3 lightColor = light is null ? fallback.LightColor : Rgb(light.Color) * MathF.Max(light.Intensity, 0f);
        bool caustics = settings.CausticsEnabled && settings.CausticsIntensity > 0f && settings.CausticsScale > 0f;
        _painter.CausticsIntensity = caustics ? settings.CausticsIntensity : 0f;
        var env = new LitEnvironment(
            lightDir,
            lightColor,
            Rgb(settings.AmbientColor),
            Rgb(settings.FogColor),
            settings.FogDensity,
            Rgb(settings.CausticsColor),
            caustics ? PatternPeriod / settings.CausticsScale : 0f,
            fallback.WaterLevel,
            fallback.CausticDepthFade);
        // The pattern's own clock runs so that it drifts the set number of repeats per second.
        float drift = settings.CausticsSpeed * MathF.Tau / PatternPhasePerSecond;
        // On the game's clock, so a paused game's water stands still with the rest of it.
        double seconds = PatternSeconds ?? _runtime.Time.GameTime;
        _shader.SetEnvironment(env, eye, (float)(seconds * drift % 3600.0));
    }

    private int CollectStatic(RenderRegistry reg, in Frustum frustum, Vector3 eye)
    {
        int visible = 0;
        if (_staticMerged)
        {
            var chunks = _staticSet.Chunks;
            var occluders = _staticSet.Occluders;
            _inView.Clear();
            _spare.Clear();
            if (_chunkState.Length < chunks.Count)
            {
                _chunkState = new ChunkState[chunks.Count];
            }
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (!c.Serves(PartDetail.LevelAt(_lodDistance, c.Cell.GroundDistance(eye))))
                {
                    continue;
                }
                // Of the level drawn here: may fill a gap in a run even when it is not to be seen.
                _chunkState[i] = ChunkState.Spare;
                _spare.Add(i);
                float nearest = ViewMath.DistanceToBox(eye, c.Bounds.Min, c.Bounds.Max);
                if (nearest > _detailDistance[(int)c.Size] || c.Cone.FacesAway(eye, c.Bounds) || !frustum.Intersects(c.Bounds))
                {
                    continue;
                }
                _inView.Add(i);
                if (nearest > OccluderRange)
                {
                    continue;
                }
                int end = c.OccluderStart + c.OccluderCount;
                for (int k = c.OccluderStart; k < end; k++)
                {
                    var q = occluders[k];
                    if (q.Faces(eye))
                    {
                        _occlusion.AddOccluder(q.A, q.B, q.C, q.D);
                    }
                }
            }
            foreach (int i in _inView)
            {
                if (_occlusion.IsVisible(chunks[i].Bounds))
                {
                    _chunkState[i] = ChunkState.Shown;
                    visible++;
                }
            }
            CollectRuns(eye);
            foreach (int i in _spare)
            {
                _chunkState[i] = ChunkState.Skipped;
            }
            var singles = _staticSet.Singles;
            for (int i = 0; i < singles.Count; i++)
            {
                PushRenderer(DrawKind.Single, i, singles[i], frustum, eye);
            }
        }
        else
        {
            var all = reg.StaticRenderers;
            for (int i = 0; i < all.Length; i++)
            {
                PushRenderer(DrawKind.StaticRenderer, i, all[i], frustum, eye);
            }
        }
        return visible;
    }

    /// <summary>
    /// Turns the chunks shown into draws: chunks side by side in a page are one run of indices, and so are two
    /// runs with only a few hidden triangles of the same level between them, which cost less than another draw.
    /// </summary>
    private void CollectRuns(Vector3 eye)
    {
        _runs.Clear();
        var chunks = _staticSet.Chunks;
        var pages = _staticSet.Pages;
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            int start = -1;
            int end = 0;
            int gapEnd = 0;
            float nearest = float.MaxValue;
            float centre = 0f;
            foreach (int i in page.Chunks)
            {
                var c = chunks[i];
                var state = _chunkState[i];
                bool joins = start >= 0 && c.Place.IndexStart == gapEnd && state != ChunkState.Skipped;
                if (joins && state == ChunkState.Spare && gapEnd + c.Place.IndexCount - end <= GapTriangles * 3)
                {
                    gapEnd += c.Place.IndexCount;
                    continue;
                }
                if (joins && state == ChunkState.Shown)
                {
                    end = gapEnd + c.Place.IndexCount;
                    gapEnd = end;
                    nearest = MathF.Min(nearest, ViewMath.DistanceToBox(eye, c.Bounds.Min, c.Bounds.Max));
                    centre = MathF.Max(centre, Vector3.Distance(eye, c.Bounds.Center));
                    continue;
                }
                if (start >= 0)
                {
                    AddRun(p, start, end, nearest, centre);
                    start = -1;
                }
                if (state == ChunkState.Shown)
                {
                    start = c.Place.IndexStart;
                    end = start + c.Place.IndexCount;
                    gapEnd = end;
                    nearest = ViewMath.DistanceToBox(eye, c.Bounds.Min, c.Bounds.Max);
                    centre = Vector3.Distance(eye, c.Bounds.Center);
                }
            }
            if (start >= 0)
            {
                AddRun(p, start, end, nearest, centre);
            }
        }
    }

    private void AddRun(int page, int start, int end, float nearest, float centre)
    {
        var p = _staticSet.Pages[page];
        _runs.Add(new IndexRun(page, start, end - start));
        Push(DrawKind.Run, _runs.Count - 1, p.Material, p.IsGround, nearest, centre);
    }

    private int CollectGroups(in Frustum frustum, Vector3 eye)
    {
        int instances = 0;
        var groups = _instanceGroups.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Gather(frustum, _occlusion, eye, _detailDistance))
            {
                instances += g.VisibleCount;
                Push(DrawKind.Group, i, g.Material, false, g.Nearest, g.Farthest);
            }
        }
        return instances;
    }

    private int CollectDynamic(RenderRegistry reg, in Frustum frustum, Vector3 eye)
    {
        int before = _opaqueCount + _clearCount;
        var all = reg.DynamicRenderers;
        for (int i = 0; i < all.Length; i++)
        {
            PushRenderer(DrawKind.Dynamic, i, all[i], frustum, eye);
        }
        return _opaqueCount + _clearCount - before;
    }

    private void PushRenderer(DrawKind kind, int index, MeshRenderer r, in Frustum frustum, Vector3 eye)
    {
        if (r.Mesh is null || r.Material is not { } material)
        {
            return;
        }
        var box = r.WorldBounds;
        float nearest = ViewMath.DistanceToBox(eye, box.Min, box.Max);
        if (nearest > DetailDistance(box) || !frustum.Intersects(box) || !_occlusion.IsVisible(box))
        {
            return;
        }
        bool ground = kind != DrawKind.Dynamic && box.Size.Y <= StaticMerger.GroundThickness;
        Push(kind, index, material, ground, nearest, Vector3.Distance(eye, box.Center));
    }

    private float DetailDistance(in Bounds box) => _detailDistance[(int)StaticMerger.ClassOf(box.Extents.Length())];

    private void Push(DrawKind kind, int index, Material material, bool ground, float nearest, float centre)
    {
        var item = new DrawRef(kind, index);
        if (material.IsTransparent)
        {
            Grow(ref _clearKeys, ref _clearItems, _clearCount);
            _clearKeys[_clearCount] = DrawOrder.Transparent(material.RenderQueue, centre);
            _clearItems[_clearCount++] = item;
        }
        else
        {
            Grow(ref _opaqueKeys, ref _opaqueItems, _opaqueCount);
            _opaqueKeys[_opaqueCount] = DrawOrder.Opaque(material.RenderQueue, ground, nearest, material.Id);
            _opaqueItems[_opaqueCount++] = item;
        }
    }

    private static void Grow(ref ulong[] keys, ref DrawRef[] items, int count)
    {
        if (count < keys.Length)
        {
            return;
        }
        Array.Resize(ref keys, keys.Length * 2);
        Array.Resize(ref items, items.Length * 2);
    }

    private Material MaterialOf(RenderRegistry reg, DrawRef item) => item.Kind switch
    {
        DrawKind.Run => _staticSet.Pages[_runs[item.Index].Page].Material,
        DrawKind.StaticRenderer => reg.StaticRenderers[item.Index].Material!,
        DrawKind.Single => _staticSet.Singles[item.Index].Material!,
        DrawKind.Group => _instanceGroups.Groups[item.Index].Material,
        _ => reg.DynamicRenderers[item.Index].Material!,
    };

    private void Draw(RenderRegistry reg, DrawRef item)
    {
        switch (item.Kind)
        {
            case DrawKind.Run:
            {
                var run = _runs[item.Index];
                var page = _staticSet.Pages[run.Page];
                _painter.Draw(page.Mesh, page.Material, Matrix4x4.Identity, page.Facing, page.IsFlat, run.IndexStart, run.IndexCount);
                break;
            }
            case DrawKind.Group:
                DrawGroup(_instanceGroups.Groups[item.Index]);
                break;
            case DrawKind.StaticRenderer:
                DrawRenderer(reg.StaticRenderers[item.Index]);
                break;
            case DrawKind.Single:
                DrawRenderer(_staticSet.Singles[item.Index]);
                break;
            default:
                DrawRenderer(reg.DynamicRenderers[item.Index]);
                break;
        }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        if (_meshes.TryGet(r.Mesh!, out var gpu, out bool flat))
        {
            _painter.Draw(gpu, r.Material!, r.LocalToWorld, ChunkFacing.Mixed, flat);
        }
    }

    private void DrawGroup(InstanceGroup g)
    {
        if (!_meshes.TryGet(g.Mesh, out var gpu, out bool flat))
        {
            return;
        }
        if (_shader.SupportsInstancing)
        {
            _painter.DrawInstanced(gpu, g.Material, g.Matrices, g.VisibleCount, flat);
            return;
        }
        for (int i = 0; i < g.VisibleCount; i++)
        {
            _painter.Draw(gpu, g.Material, Matrix4x4.Transpose(g.Matrices[i]), ChunkFacing.Mixed, flat);
        }
    }

    private int CollectQuads(RenderRegistry reg, in Frustum frustum, Vector3 right, Vector3 up)
    {
        foreach (var q in _quadOrder)
        {
            q.Batch.Clear();
        }
        Vector3 flatRight = new Vector3(right.X, 0f, right.Z);
        flatRight = flatRight.LengthSquared() > 1e-8f ? Vector3.Normalize(flatRight) : Vector3.UnitX;
        int total = 0;
        foreach (var b in reg.Billboards)
        {
            Vector3 at = b.Transform.Position;
            Vector2 half = b.Size * 0.5f;
            if (!frustum.Intersects(new BoundingSphere(at, MathF.Max(half.X, half.Y))))
            {
                continue;
            }
            var batch = BatchFor(b.Texture, b.Blend);
            Vector3 r = b.Upright ? flatRight : right;
            Vector3 u = b.Upright ? Vector3.UnitY : up;
            if (batch.Add(at, r * half.X, u * half.Y, Color32.FromColor(b.Color)))
            {
                total++;
            }
        }
        foreach (var e in reg.BubbleEmitters)
        {
            var particles = e.Particles;
            if (particles.Length == 0)
            {
                continue;
            }
            var batch = BatchFor(e.Texture, BlendMode.Alpha);
            EngineColor c = e.Color;
            foreach (ref readonly var p in particles)
            {
                float half = p.Size * 0.5f;
                if (!frustum.Intersects(new BoundingSphere(p.Position, half)))
                {
                    continue;
                }
                if (batch.Add(p.Position, right * half, up * half, Color32.FromColor(c.WithAlpha(c.A * p.Fade))))
                {
                    total++;
                }
            }
        }
        return total;
    }

    private QuadBatch BatchFor(EngineTexture? texture, BlendMode blend)
    {
        var key = (texture?.Id ?? 0, blend);
        if (!_quadBatches.TryGetValue(key, out var batch))
        {
            batch = new QuadBatch();
            _quadBatches.Add(key, batch);
            // Opaque quads first, then blended, then added light.
            int at = _quadOrder.Count;
            while (at > 0 && _quadOrder[at - 1].Blend > blend)
            {
                at--;
            }
            _quadOrder.Insert(at, (texture, blend, batch));
        }
        return batch;
    }

    private void DrawQuads()
    {
        var fallback = _textures.Get(_softDisc);
        foreach (var (texture, blend, batch) in _quadOrder)
        {
            if (batch.Count == 0)
            {
                continue;
            }
            var mesh = batch.Upload();
            if (blend == BlendMode.Opaque)
            {
                Rlgl.EnableDepthMask();
            }
            Rlgl.SetBlendMode(blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
            _painter.DrawQuads(mesh, texture, fallback, blend == BlendMode.Additive);
            Rlgl.DisableDepthMask();
        }
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRaylib(EngineColor c)
    {
        var b = Color32.FromColor(c);
        return new RlColor(b.R, b.G, b.B, (byte)255);
    }

    /// <summary>A round soft-edged spot, white, for quads without a texture of their own.</summary>
    private static EngineTexture SoftDisc(int size)
    {
        var t = new EngineTexture(size, size, "soft-disc") { Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                float a = MathX.Clamp01(1f - d);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * a * (3f - 2f * a) * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    private readonly record struct DrawRef(DrawKind Kind, int Index);

    /// <summary>Indices [start, start + count) of a page, drawn at once.</summary>
    private readonly record struct IndexRun(int Page, int IndexStart, int IndexCount);
}
