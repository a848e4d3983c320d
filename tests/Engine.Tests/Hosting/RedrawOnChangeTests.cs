/*
 * Checks when the frame driver draws a new picture and when it lets the last one stand, with
 * DrawsOnlyChanges on. PausedStage builds a small scene with time stopped and puts a
 * CountingWindow in the driver's place for a window, so the tests read drawn, skipped and captured
 * frames from its counters. One test runs through ChangeList, making one change at a time and
 * counting the frames drawn after it. The other compares running time with paused time, then asks
 * for a screenshot.
 */
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.Tests.UI;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.Hosting;

public class RedrawOnChangeTests
{
    /// <summary>
    /// The point has to lie on the resume button, as both pointer rows that use it expect a redraw,
    /// while the row at (20, 700) has to miss it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360);

    /// <summary>A window that counts what it is asked to do; its own overlays move when the test says so.</summary>
    private sealed class CountingWindow : IFrameHost
    {
        public int Drawn { get; private set; }

        public int Skipped { get; private set; }

        public int Captured { get; private set; }

        /// <summary>
        /// Stays set until the test clears it, and PictureChanged passes it on to the driver.
        /// </summary>
        public bool OwnPartMoved { get; set; }

        public bool CloseRequested => false;

        public bool PictureChanged => OwnPartMoved;

        /// <summary>
        /// Reports the focus on each read, so that losing it plays no part in the draw counts.
        /// </summary>
        public void ReadDevices(DeviceFrame devices) => devices.Focused = true;

        public void Draw() => Drawn++;

        public int Capture(string path)
        {
            Captured++;
            return 0;
        }

        public void Present()
        {
        }

        public void Skip() => Skipped++;
    }

    /// <summary>A paused level in miniature: a camera, a box, a caption and a button, the window counting.</summary>
    private sealed class PausedStage
    {
        public PausedStage()
        {
            // The callback fills in Camera, Box, Caption and Button, which is why those start as
            // null!. Window has its own initializer, which runs before this constructor body, so
            // it is ready to be attached below.
            Stage = new UiStage(s =>
            {
                var cam = s.Create("cam");
                cam.Tag = Camera.MainCameraTag;
                Camera = cam.AddComponent<Camera>();
                var box = s.Create("box");
                Box = box.AddComponent<MeshRenderer>();
                Box.Mesh = new MeshBuilder("cube").Box(Vector3.Zero, Vector3.One).ToMesh();
                Box.Material = new Material("grey", Color.Grey);
                box.Transform.Position = new Vector3(0, 0, 5);
                var canvas = UiStage.Canvas(s, "hud");
                Caption = UiStage.Element(s, "caption", canvas, UiAnchor.TopLeft, new Vector2(100, -40), new Vector2(160, 40)).GameObject.AddComponent<Label>();
                Caption.Text = "PAUSED";
                Button = UiStage.Button(s, "resume", canvas, new Vector2(200, 80), []);
            });
            Stage.Host.Driver.Host = Window;
            Stage.Host.Driver.DrawsOnlyChanges = true;
            // Stopped time is what lets frames go undrawn; at a scale of 1 each frame is drawn
            // even with DrawsOnlyChanges on.
            Stage.Runtime.Time.TimeScale = 0f;
        }

        public UiStage Stage { get; }

        public CountingWindow Window { get; } = new();

        public Camera Camera { get; private set; } = null!;

        public MeshRenderer Box { get; private set; } = null!;

        public Label Caption { get; private set; } = null!;

        public Button Button { get; private set; } = null!;

        /// <summary>Frames drawn of <paramref name="frames"/> more.</summary>
        public int Draws(int frames)
        {
            // Counts by difference, so frames drawn before the call do not matter.
            int before = Window.Drawn;
            Stage.Host.RunFrames(frames);
            return Window.Drawn - before;
        }
    }

    /// <summary>
    /// Draws tells whether the change must show on screen. The false rows set a value to what it
    /// already is, move the pointer where nothing reacts, or do nothing. Names must be unique,
    /// because the test finds its row with Single.
    /// </summary>
    private static readonly List<(string Name, Action<PausedStage> Make, bool Draws)> ChangeList =
    [
        ("nothing", _ => { }, false),
        ("the caption set to what it says", p => p.Caption.Text = "PAUSED", false),
        ("the caption's text", p => p.Caption.Text = "PAUSED 2", true),
        ("the caption's colour", p => p.Caption.Color = Color.Red, true),
        ("the caption hidden", p => p.Caption.GameObject.SetActive(false), true),
        ("the pointer over the button", p => p.Stage.Runtime.Input.ReportPointer(OnButton, false), true),
        ("the pointer pressed on the button", p => p.Stage.Runtime.Input.ReportPointer(OnButton, true), true),
        ("the pointer moved over nothing", p => p.Stage.Runtime.Input.ReportPointer(new Vector2(20, 700), false), false),
        ("the button made inactive", p => p.Button.Interactable = false, true),
        ("the box put where it stands", p => p.Box.Transform.Position = new Vector3(0, 0, 5), false),
        ("the box moved", p => p.Box.Transform.Position = new Vector3(0, 1, 5), true),
        ("the box's material colour", p => p.Box.Material!.Color = Color.Red, true),
        ("the camera turned", p => p.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0), true),
        ("the camera's field of view", p => p.Camera.FieldOfView = 50f, true),
        ("the fog", p => p.Stage.Runtime.Rendering.Settings.FogDensity = 0.02f, true),
        ("the window's own overlay", p => p.Window.OwnPartMoved = true, true),
    ];

    /// <summary>
    /// Only the names go to the test runner, since the delegates are no use as printable test data;
    /// the test looks the row up again by name.
    /// </summary>
    public static TheoryData<string> Changes => [.. ChangeList.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_paused_game_draws_once_then_only_the_frame_after_a_change_on_screen(string change)
    {
        var (_, make, draws) = ChangeList.Single(c => c.Name == change);
        var p = new PausedStage();
        // The first frame is drawn because there is no picture yet, and the other four leave it
        // standing.
        Assert.Equal(1, p.Draws(5));
        make(p);
        p.Stage.Host.Frame();
        // Cleared after the one frame that should see it; left set, the overlay would have the
        // five frames below drawn as well.
        p.Window.OwnPartMoved = false;
        // One frame was drawn before the change, so a total of 2 means it caused a draw and 1
        // means it did not. Comparing that with draws covers both kinds of row.
        Assert.True((p.Window.Drawn == 2) == draws, $"{change}: {p.Window.Drawn - 1} frames drawn after it");
        // Once drawn, the new picture stands until the next change.
        Assert.Equal(0, p.Draws(5));
    }

    [Fact]
    public void Play_draws_every_frame_and_an_undrawn_paused_frame_waits_out_the_rest_of_a_sixtieth_of_a_second()
    {
        var p = new PausedStage();
        var waits = new List<TimeSpan>();
        // Recording the waits in place of sleeping keeps the test quick and lets their lengths be
        // checked.
        p.Stage.Host.Driver.IdleWait = waits.Add;
        p.Stage.Runtime.Time.TimeScale = 1f;
        Assert.Equal(4, p.Draws(4));
        Assert.Empty(waits);

        p.Stage.Runtime.Time.TimeScale = 0f;
        // Of four paused frames the first is drawn and three are skipped, and each skipped one
        // asks for one wait.
        Assert.Equal(1, p.Draws(4));
        Assert.Equal(3, p.Window.Skipped);
        Assert.Equal(3, p.Stage.Host.Driver.FramesUndrawn);
        Assert.Equal(3, waits.Count);
        Assert.All(waits, w => Assert.InRange(w.TotalSeconds, 0, FrameDriver.StillFrameSeconds));

        // A screenshot is always of a frame drawn for it.
        int drawn = p.Window.Drawn;
        // The scene is still paused and unchanged, so it is the request for a picture that must
        // raise both counters by one.
        p.Stage.Host.Driver.Step(FrameClock.Default, "shot.png", last: true);
        Assert.Equal(drawn + 1, p.Window.Drawn);
        Assert.Equal(1, p.Window.Captured);
    }
}
