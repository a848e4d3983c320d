/*
 * Tests scripted play and the JSON trace of a run. A play script is parsed and given to the host's
 * frame driver, which clicks buttons and presses keys at set times, while a TraceWriter records
 * state lines and events into a memory stream. The helpers parse that stream back, one JSON object
 * a line, so tests can check what was clicked, missed or changed. Board provides a ready stage of
 * buttons for the click tests. Frames last 1/60 s, and the expected frame counts and times rest on
 * that.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.Tests.UI;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.Hosting;

public class PlayAndTraceTests
{
    /// <summary>
    /// Buttons of every kind a click can meet: shown, hidden, not interactable, covered by a panel in front, and
    /// two sharing a name of which only one is shown.
    /// </summary>
    private sealed class Board
    {
        public Board()
        {
            // Clicks already exists here, because property initialisers run before the constructor
            // body. The buttons share that list, and a pressed button adds its name to it.
            Stage = new UiStage(s =>
            {
                var back = UiStage.Canvas(s, "Back");
                UiStage.Button(s, "Go", back, new Vector2(100, 50), Clicks, new Vector2(-400, 0));
                UiStage.Button(s, "Hidden", back, new Vector2(100, 50), Clicks, new Vector2(-200, 0)).GameObject.SetActive(false);
                UiStage.Button(s, "Off", back, new Vector2(100, 50), Clicks, new Vector2(0, 0)).Interactable = false;
                UiStage.Button(s, "Covered", back, new Vector2(100, 50), Clicks, new Vector2(200, 0));
                UiStage.Button(s, "Home", back, new Vector2(100, 50), Clicks, new Vector2(0, 200)).GameObject.SetActive(false);
                UiStage.Button(s, "Home", back, new Vector2(100, 50), Clicks, new Vector2(0, -200));
                var front = UiStage.Canvas(s, "Front", sortOrder: 5);
                // Centred on Covered and 200 units wide, the panel spans x from 100 to 300. It
                // hides that button entirely but stops short of Off, whose right edge is at 50, so
                // Off is reported as disabled and not as covered.
                var cover = UiStage.Panel(s, "Cover", front, new Vector2(200, 200), new Vector2(200, 0));
                cover.GameObject.AddComponent<Panel>();
            });
        }

        public List<string> Clicks { get; } = [];

        public UiStage Stage { get; }

        public HeadlessHost Host => Stage.Host;
    }

    /// <summary>
    /// The name given here comes back in the log as the script's file name, and the line numbers in
    /// trace events count from 1 within this text.
    /// </summary>
    private static PlayScript Script(string text) => PlayScript.Parse("t.play", text).Script!;

    /// <summary>
    /// The writer is both attached to the runtime and set as the driver's trace. Call this before
    /// loading a scene if the trace is to include that scene's loading event.
    /// </summary>
    private static (TraceWriter Writer, MemoryStream Stream) TraceOn(HeadlessHost host)
    {
        var stream = new MemoryStream();
        var writer = new TraceWriter(stream);
        writer.Attach(host.Runtime);
        host.Driver.Trace = writer;
        return (writer, stream);
    }

    private static List<JsonElement> Lines(MemoryStream stream)
    {
        string text = Encoding.UTF8.GetString(stream.ToArray());
        // A missing final newline would mean the last line was cut short. The newline is then
        // trimmed so that splitting does not leave an empty entry, which would not parse as JSON.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // Clone detaches each element from its document, so the elements can be kept after the
        // documents are dropped.
        return [.. text.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// State lines carry no event property, so TryGetProperty is needed to pass over them without
    /// throwing.
    /// </summary>
    private static List<JsonElement> Events(MemoryStream stream, string name) =>
        [.. Lines(stream).Where(l => l.TryGetProperty("event", out var e) && e.GetString() == name)];

    [Fact]
    public void A_click_goes_through_the_hit_test_and_a_hidden_disabled_or_covered_button_is_missed()
    {
        var board = new Board();
        var (_, stream) = TraceOn(board.Host);
        board.Host.Driver.Script = new PlayScriptPlayer(Script("""
            0.0 click Go
            0.5 click Hidden
            0.6 click Off
            0.7 click Covered
            0.8 click Nowhere
            1.0 click Home
            """), board.Host.Runtime);
        // Runs half a second past the last action. The stream is read below without disposing the
        // writer, so the events must have reached it already.
        board.Host.RunSeconds(1.5f);

        // Only the shown buttons were pressed; the shown one of the two named Home won.
        Assert.Equal(["Go", "Home"], board.Clicks);
        // Each miss is paired with its script line, so a right reason given for the wrong button
        // would still fail the test.
        var missed = Events(stream, "script_missed").Select(e => (e.GetProperty("line").GetInt32(), e.GetProperty("why").GetString())).ToList();
        Assert.Equal([(2, "hidden"), (3, "disabled"), (4, "covered by 'Cover'"), (5, "no button of that name")], missed);
        Assert.Equal([1, 6], Events(stream, "script_done").Select(e => e.GetProperty("line").GetInt32()));
        // A miss is also written to the log, with the script name, the line and the command, so it
        // can be noticed without a trace.
        Assert.Contains(board.Host.LogLines, l => l == "play: t.play:4 missed (click Covered): covered by 'Cover'");
    }

    [Fact]
    public void Keys_are_held_for_their_time_and_input_reported_by_others_stands()
    {
        var board = new Board();
        var input = board.Host.Runtime.Input;
        board.Host.Driver.Script = new PlayScriptPlayer(Script("""
            0   tap W
            0   hold Space 0.5
            0   axis Vertical -0.25
            0   pad A down
            """), board.Host.Runtime);
        // Each counter adds up the frames in which the condition held, which turns the length of a
        // key press into a number that can be checked exactly.
        int w = 0, space = 0, wentDown = 0;
        for (int i = 0; i < 60; i++)
        {
            board.Host.Frame();
            w += input.GetKey(Key.W) ? 1 : 0;
            space += input.GetKey(Key.Space) ? 1 : 0;
            wentDown += input.GetKeyDown(Key.Space) ? 1 : 0;
        }
        // 0.1 s and 0.5 s of 1/60 s frames; one press, not one a frame.
        Assert.Equal((6, 30, 1), (w, space, wentDown));
        // Nothing in the script resets the axis or releases the pad button, so both still hold
        // their values after all 60 frames.
        Assert.Equal(-0.25f, input.GetAxis("Vertical"));
        Assert.True(input.GetPadButton(PadButton.A));

        // A key the test holds itself is not released by the driver, which reports only what changes.
        input.ReportKey(Key.D, true);
        board.Host.RunFrames(3);
        Assert.True(input.GetKey(Key.D));
    }

    [Fact]
    public void A_quitting_script_ends_the_run_on_its_frame()
    {
        var host = new HeadlessHost();
        host.Register("T", _ => { });
        host.Load("T");
        host.Driver.Script = new PlayScriptPlayer(Script("1 quit"), host.Runtime);
        // Run keeps going until something ends it, here the script's quit, and returns 0 as the
        // exit code.
        int code = host.Driver.Run(FrameClock.Fixed());
        Assert.Equal(0, code);
        // Frames at t = 0, 1/60, ... 1: the quit is played in the 61st.
        Assert.Equal(61, host.Driver.Frames);
        Assert.True(host.Driver.Script.Finished);
    }

    /// <summary>
    /// A panel counts as shown only while its own object is active, its canvas is enabled and the
    /// canvas's object is active. A change is announced only when that combined result flips, not
    /// each time one of the parts changes.
    /// </summary>
    [Fact]
    public void A_panel_under_a_canvas_shows_and_hides_with_the_canvas_as_well_as_with_its_object()
    {
        var host = new HeadlessHost();
        Canvas canvas = null!;
        GameObject popup = null!;
        host.Register("T", s =>
        {
            canvas = UiStage.Canvas(s, "BuyCanvas");
            canvas.Enabled = false;
            popup = UiStage.Panel(s, "buycar", canvas, new Vector2(10, 10)).GameObject;
            popup.AddComponent<Panel>();
        });
        var seen = new List<string>();
        // Subscribed before the load, so a notice wrongly sent for the panel under the disabled
        // canvas would be caught too.
        host.Runtime.Ui.PanelChanged += (panel, shown) => seen.Add((shown ? "+" : "-") + panel.Name);
        host.Load("T");
        Assert.Empty(host.Runtime.Ui.ShownPanels);
        canvas.Enabled = true;
        popup.SetActive(false);
        popup.SetActive(true);
        canvas.Enabled = false;
        // The panel is already hidden by the disabled canvas, so this announces nothing. Enabling
        // the canvas next is silent as well, because its object is still inactive; only the last
        // line shows the panel again. Seven changes therefore give five entries.
        canvas.GameObject.SetActive(false);
        canvas.Enabled = true;
        canvas.GameObject.SetActive(true);
        Assert.Equal(["+buycar", "-buycar", "+buycar", "-buycar", "+buycar"], seen);
        Assert.Equal(["buycar"], host.Runtime.Ui.ShownPanels.Select(p => p.Name));
    }

    [Fact]
    public async Task The_trace_writes_state_lines_every_half_second_and_events_at_once()
    {
        var host = new HeadlessHost();
        GameObject? popup = null;
        host.Register("T", s =>
        {
            var canvas = UiStage.Canvas(s, "Canvas");
            popup = UiStage.Panel(s, "Pause_PopUp", canvas, new Vector2(10, 10)).GameObject;
            popup.AddComponent<Panel>();
            popup.SetActive(false);
        });
        host.Register("Other", _ => { });
        // Tracing starts before the load so that the first event is the loading of scene T.
        var (writer, stream) = TraceOn(host);
        host.Load("T");
        host.RunFrames(20);
        // From here to the next RunFrames everything happens between frames 20 and 21, so the
        // order of these calls is the order of the expected events.
        host.Runtime.Store.SetInt("Level", 3);
        host.Runtime.Store.SetString("Name", "sea");
        popup!.SetActive(true);
        host.Runtime.Ads.ShowInterstitial("Admob");
        host.Runtime.App.OpenAddress("https://example.org/x");
        host.Log.Warn("something odd");
        // Sets the answer in advance, so the request below completes without a network and without
        // running a frame.
        host.Web.SetText("https://example.org/feed", "{}");
        Assert.Equal("{}", (await host.Runtime.Services.Web.GetTextAsync("https://example.org/feed", default)).Text);
        host.Runtime.Services.Share.StartActivity(new AndroidIntent().SetAction(AndroidIntent.ACTION_SEND)
            .PutExtra(AndroidIntent.EXTRA_SUBJECT, "Glimvector").PutExtra(AndroidIntent.EXTRA_TEXT, "Play it"));
        host.RunFrames(20);
        host.Runtime.Time.TimeScale = 0.5f;
        popup.SetActive(false);
        // The load is carried out during the next frame, so its unload and load events come after
        // the panel_hidden event caused just above.
        host.Runtime.Scenes.LoadScene("Other");
        // 20 + 20 + 21 = 61 frames, just enough to reach the third state line.
        host.RunFrames(21);
        writer.Dispose();

        var lines = Lines(stream);
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        // Frame n starts at (n - 1) / 60 s, so frames 1, 31 and 61 fall on 0, 0.5 and 1. The
        // halved time scale after frame 40 does not delay the last one: trace time is not scaled.
        Assert.Equal([0, 0.5, 1], states.Select(s => s.GetProperty("t").GetDouble()));
        Assert.Equal([1L, 31L, 61L], states.Select(s => s.GetProperty("frame").GetInt64()));
        Assert.Equal("T", states[0].GetProperty("scene").GetString());
        // The popup is shown after frame 20 and hidden after frame 40, so of the three state lines
        // only the one at frame 31 falls in between.
        Assert.Equal(["Pause_PopUp"], states[1].GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(0.5, states[2].GetProperty("timescale").GetDouble());
        Assert.Equal("Other", states[2].GetProperty("scene").GetString());
        Assert.Equal(["Other"], states[2].GetProperty("scenes").EnumerateArray().Select(p => p.GetString()));

        // Leaves out the time and frame so that the list compares only content and order. The
        // other properties keep the order in which they were written, so the expected strings
        // depend on that order too.
        string Said(JsonElement e) => string.Join(" ", e.EnumerateObject().Where(p => p.Name is not ("t" or "frame")).Select(p => $"{p.Name}={p.Value}"));
        var events = lines.Where(l => l.TryGetProperty("event", out _)).Select(Said).ToList();
        Assert.Equal(
        [
            "event=scene_loaded scene=T",
            "event=store key=Level value=3",
            "event=store key=Name value=sea",
            "event=panel_shown panel=Pause_PopUp",
            "event=ad request=interstitial network=Admob",
            "event=open_address address=https://example.org/x",
            "event=warning line=something odd",
            "event=web_request url=https://example.org/feed kind=text",
            "event=web_result url=https://example.org/feed status=200 outcome=ok",
            "event=share action=android.intent.action.SEND subject=Glimvector text=Play it",
            "event=panel_hidden panel=Pause_PopUp",
            "event=scene_unloaded scene=T",
            "event=scene_loaded scene=Other",
        ], events);
        // Events carry the time of the frame they happened in (after 20 frames: 20/60 s).
        Assert.Equal(0.333, Events(stream, "store")[0].GetProperty("t").GetDouble());
    }

    /// <summary>
    /// Each Run builds its own board, host and stream, so nothing carries over from the first to
    /// the second. The whole text is compared, so a wall-clock time, a random id or an unstable
    /// order in any trace line would break it.
    /// </summary>
    [Fact]
    public void The_same_script_gives_the_same_trace()
    {
        string Run()
        {
            var board = new Board();
            var (writer, stream) = TraceOn(board.Host);
            // One click lands and one is blocked, so the compared trace holds both outcomes; the
            // quit at 1 s is what ends the run.
            board.Host.Driver.Script = new PlayScriptPlayer(Script("0.2 click Go\n0.4 click Covered\n1 quit"), board.Host.Runtime);
            board.Host.Driver.Run(FrameClock.Fixed());
            writer.Dispose();
            return Encoding.UTF8.GetString(stream.ToArray());
        }
        string first = Run();
        // Guards against two traces that match only because the script was not played.
        Assert.Contains("script_missed", first, StringComparison.Ordinal);
        Assert.Equal(first, Run());
    }
}
