/*
 * Tests how components enter and leave the runtime's rendering registry, and what a camera's view
 * volume contains. Load builds a scene in a headless host, and the callbacks hand components out
 * through captured locals. The tests then change those components and read the registry's lists
 * again, running a frame where a change waits for one. The view volume test needs only the camera
 * and checks points, boxes and spheres against it.
 */
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

public class RegistryTests
{
    /// <summary>
    /// Shared by the tests, so they swap a renderer's mesh or material for another instead of
    /// altering these two.
    /// </summary>
    private static readonly Mesh Cube = new MeshBuilder("cube").Box(Vector3.Zero, Vector3.One).ToMesh();
    private static readonly Material Grey = new("grey", Color.Grey);

    /// <summary>
    /// The build callback has run by the time this returns, so captured components can be used at
    /// once. "Other" holds one bare object, which makes loading it a way to empty the registry.
    /// </summary>
    private static HeadlessHost Load(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Register("R", build);
        host.Register("Other", s => s.Create("empty"));
        host.Load("R");
        return host;
    }

    /// <summary>
    /// The flags are set after the component is added, so the registry has to file the renderer by
    /// its later values, not by those it had on joining.
    /// </summary>
    private static MeshRenderer AddRenderer(GameObject go, bool isStatic = false, bool instanced = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = Grey;
        r.IsStatic = isStatic;
        r.Instanced = instanced;
        return r;
    }

    [Fact]
    public void Renderers_join_when_effective_and_leave_on_hide_disable_destroy_and_scene_change()
    {
        MeshRenderer? a = null;
        MeshRenderer? b = null;
        MeshRenderer? hiddenChild = null;
        var host = Load(s =>
        {
            a = AddRenderer(s.Create("a"));
            var parent = s.Create("parent");
            b = AddRenderer(s.Create("b", parent.Transform));
            hiddenChild = AddRenderer(s.Create("hidden", parent.Transform, active: false));
        });
        var reg = host.Runtime.Rendering;
        // The hidden child is missing because it was created inactive, although its parent is
        // active.
        Assert.Equal([a!, b!], reg.DynamicRenderers.ToArray());

        b!.GameObject.Transform.Parent!.GameObject.SetActive(false);
        Assert.Equal([a!], reg.DynamicRenderers.ToArray());
        // Showing the parent brings b back but not the hidden child, whose own flag must be set as
        // well; then all three are listed.
        b.GameObject.Transform.Parent.GameObject.SetActive(true);
        hiddenChild!.GameObject.SetActive(true);
        Assert.Equal(3, reg.DynamicRenderers.Length);

        a!.Enabled = false;
        Assert.DoesNotContain(a, reg.DynamicRenderers.ToArray());
        a.Enabled = true;
        Assert.Contains(a, reg.DynamicRenderers.ToArray());

        // Destruction waits for the frame: the list still has three entries right after the call
        // and two once a frame has run.
        host.Runtime.Destroy(b.GameObject);
        Assert.Equal(3, reg.DynamicRenderers.Length);
        host.Frame();
        Assert.Equal(2, reg.DynamicRenderers.Length);
        Assert.DoesNotContain(b, reg.DynamicRenderers.ToArray());
        Assert.Contains(hiddenChild, reg.DynamicRenderers.ToArray());

        host.Runtime.Scenes.LoadScene("Other");
        host.Frame();
        Assert.Equal(0, reg.DynamicRenderers.Length);
    }

    [Fact]
    public void The_static_set_counts_every_change_the_renderer_must_merge_again()
    {
        MeshRenderer? s1 = null;
        MeshRenderer? s2 = null;
        var host = Load(s =>
        {
            s1 = AddRenderer(s.Create("s1"), isStatic: true);
            s2 = AddRenderer(s.Create("s2"), isStatic: true);
            // An instanced renderer goes into a set of its own and does not count as dynamic.
            AddRenderer(s.Create("lamp"), instanced: true);
        });
        var reg = host.Runtime.Rendering;
        Assert.Equal(2, reg.StaticRenderers.Length);
        Assert.Equal(1, reg.InstancedRenderers.Length);
        Assert.Equal(0, reg.DynamicRenderers.Length);

        // Idle frames must not raise the version, or the merged static geometry would be rebuilt
        // for nothing.
        int seen = reg.StaticVersion;
        host.RunFrames(3);
        Assert.Equal(seen, reg.StaticVersion);

        // The order matters: "show" undoes "hide", and the last step moves s2 to the dynamic set,
        // which the checks after the loop rely on.
        var changes = new (string What, Action Change)[]
        {
            ("hide", () => s1!.GameObject.SetActive(false)),
            ("show", () => s1!.GameObject.SetActive(true)),
            ("mesh", () => s1!.Mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One * 2).ToMesh()),
            ("material", () => s2!.Material = Grey.Clone()),
            ("no longer static", () => s2!.IsStatic = false),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // Asks for a higher version, not exactly one more, so a change may count more than
            // once. The step's name is the failure message.
            Assert.True(reg.StaticVersion > seen, what);
            seen = reg.StaticVersion;
        }
        Assert.Equal([s1!], reg.StaticRenderers.ToArray());
        Assert.Equal([s2!], reg.DynamicRenderers.ToArray());

        // Moving objects' changes leave the static set alone.
        s2!.Material = Grey;
        s2.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(seen, reg.StaticVersion);
        // The cube is built around the origin, so its world centre equals the object's position.
        Assert.Equal(new Vector3(4, 0, 0), s2.WorldBounds.Center);
    }

    [Fact]
    public void Main_camera_light_settings_billboards_and_emitters_are_found_through_the_runtime()
    {
        Camera? overlay = null;
        Camera? main = null;
        RenderSettings? later = null;
        var host = Load(s =>
        {
            overlay = s.Create("overlay").AddComponent<Camera>();
            overlay.Depth = -1;
            var cam = s.Create("cam");
            cam.Tag = Camera.MainCameraTag;
            main = cam.AddComponent<Camera>();
            main.Depth = 1;
            s.Create("sun").AddComponent<DirectionalLight>().Intensity = 0.8f;
            s.Create("look").AddComponent<RenderSettings>().FogDensity = 0.02f;
            // With two settings components enabled, the later one wins (0.05); disabling it brings
            // back the earlier 0.02.
            later = s.Create("look2").AddComponent<RenderSettings>();
            later.FogDensity = 0.05f;
            s.Create("glow").AddComponent<Billboard>();
            s.Create("bubbles").AddComponent<BubbleEmitter>();
        });
        var reg = host.Runtime.Rendering;

        Assert.Same(main, Camera.Main(host.Runtime));
        Assert.Equal([overlay!, main!], reg.Cameras.ToArray());
        // Cameras are listed by rising depth, so going from 1 to -5 puts main ahead of overlay at
        // -1.
        main!.Depth = -5;
        Assert.Equal([main, overlay!], reg.Cameras.ToArray());
        Assert.Equal(0.8f, reg.MainLight!.Intensity);
        Assert.Equal(0.05f, reg.Settings.FogDensity);
        Assert.Equal(1, reg.Billboards.Length);
        Assert.Equal(1, reg.BubbleEmitters.Length);

        main.GameObject.SetActive(false);
        later!.Enabled = false;
        reg.BubbleEmitters[0].Enabled = false;
        // The overlay camera is still active but lacks the tag, so it does not stand in as the
        // main camera.
        Assert.Null(Camera.Main(host.Runtime));
        Assert.Equal(0.02f, reg.Settings.FogDensity);
        Assert.Equal(0, reg.BubbleEmitters.Length);

        host.Runtime.Scenes.LoadScene("Other");
        host.Frame();
        Assert.Equal(0, reg.Cameras.Length);
        Assert.Null(reg.MainLight);
        // Without a settings component in the scene, the registry answers with default values, not
        // null.
        Assert.Equal(new RenderSettings().FogDensity, reg.Settings.FogDensity);
    }

    [Fact]
    public void The_view_volume_keeps_what_is_ahead_and_drops_what_is_behind_or_aside()
    {
        Camera? cam = null;
        Load(s =>
        {
            cam = s.Create("cam").AddComponent<Camera>();
            cam.FieldOfView = 60;
            cam.FarClip = 100;
            cam.Transform.Position = new Vector3(0, 2, 0);
        });
        var f = cam!.GetFrustum(16f / 9f);

        Assert.True(f.Contains(new Vector3(0, 2, 10)));
        Assert.False(f.Contains(new Vector3(0, 2, -10)));
        Assert.False(f.Contains(new Vector3(0, 2, 150)));
        // Ten units ahead, the view reaches at most 10 * tan 30° * 16/9, about 10.3, from its
        // axis. This point is 28 above it, and the small box further down starts 39.5 to the side.
        Assert.False(f.Contains(new Vector3(0, 30, 10)));
        Assert.True(f.Intersects(Bounds.FromCenterSize(new Vector3(0, 2, 0), Vector3.One)));
        Assert.False(f.Intersects(Bounds.FromCenterSize(new Vector3(40, 2, 10), Vector3.One)));
        // The same centre with a width of 80 spans X from 0 to 80 and so touches the view axis:
        // the box counts although its centre is outside.
        Assert.True(f.Intersects(Bounds.FromCenterSize(new Vector3(40, 2, 10), new Vector3(80, 1, 1))));
        // The centre lies past the far plane at 100, but a radius of 2 reaches back to 99. The
        // next sphere ends at Z = -1, still behind the camera.
        Assert.True(f.Intersects(new BoundingSphere(new Vector3(0, 2, 101), 2)));
        Assert.False(f.Intersects(new BoundingSphere(new Vector3(0, 2, -3), 2)));

        // Turned to face +X, the camera sees what lies to its right.
        cam.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.True(cam.GetFrustum(1f).Contains(new Vector3(10, 2, 0)));
        Assert.False(cam.GetFrustum(1f).Contains(new Vector3(0, 2, 10)));
    }
}
