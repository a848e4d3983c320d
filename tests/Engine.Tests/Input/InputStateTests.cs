/*
 * Checks how InputState turns reports from keys, pointer, pad, on-screen controls and window focus
 * into what a game reads in a frame. Reports gather until BeginFrame, which settles what is held,
 * went down and went up, so the usual order in a test is report, begin, read. Run drives that
 * cycle from short scripts, and further tests cover actions and their bindings, named axes,
 * releasing everything and codes out of range. Two tests go through HeadlessHost instead, where
 * KeyReader reads input as game code does and FocusWindow supplies the focus.
 */
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Runs a script of frames separated by '|': within a frame "d" reports the key down and "u" up, before the
    /// frame begins. Returns per frame what the game sees: 'h' held, 'd' went down, 'u' went up, '-' for each that is not.
    /// </summary>
    private static string Run(Action<bool> report, Func<(bool Held, bool Down, bool Up)> read, Action beginFrame, string script)
    {
        var seen = new List<string>();
        // An empty piece is a frame without reports, so "d||u|" makes four frames: press, nothing,
        // release, nothing. A '|' at the end therefore adds one idle frame.
        foreach (var frame in script.Split('|'))
        {
            foreach (char e in frame)
            {
                // Any character other than 'd' is reported as a release.
                report(e == 'd');
            }
            // Must come after the frame's reports and before the read, or the read would still
            // show the frame before.
            beginFrame();
            var (held, down, up) = read();
            seen.Add($"{(held ? 'h' : '-')}{(down ? 'd' : '-')}{(up ? 'u' : '-')}");
        }
        return string.Join("|", seen);
    }

    [Theory]
    // Press, hold, release, idle.
    [InlineData("d||u|", "hd-|h--|--u|---")]
    // A tap within one frame is seen once: held, down and up together, then gone.
    [InlineData("du|", "hdu|---")]
    // Released and pressed again within a frame while held: up and down both, still held.
    [InlineData("d|ud|", "hd-|hdu|h--")]
    // Reporting the state the key is already in changes nothing.
    [InlineData("dd||uu|", "hd-|h--|--u|---")]
    public void Keys_report_held_went_down_and_went_up_across_frames(string script, string expected)
    {
        var input = new InputState();
        string seen = Run(
            down => input.ReportKey(Key.G, down),
            () => (input.GetKey(Key.G), input.GetKeyDown(Key.G), input.GetKeyUp(Key.G)),
            input.BeginFrame,
            script);
        Assert.Equal(expected, seen);
        // A key that was never reported stays up whatever happens to its neighbour.
        Assert.False(input.GetKey(Key.H));
    }

    [Theory]
    [InlineData("d||u|", "hd-|h--|--u|---")]
    // A tap inside a frame: the back key goes down with it and up in the next.
    [InlineData("du|", "hd-|--u")]
    public void Escape_is_also_the_back_key(string script, string expected)
    {
        var input = new InputState();
        // Reports go to Escape and reads to Back, so the result shows the link between them. For
        // "du" a plain key gives "hdu" and then "---", while Back is still held at the end of the
        // first frame and reports its release in the second.
        string seen = Run(
            down => input.ReportKey(Key.Escape, down),
            () => (input.GetKey(Key.Back), input.GetKeyDown(Key.Back), input.GetKeyUp(Key.Back)),
            input.BeginFrame,
            script);
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData("d||u|", "hd-|h--|--u|---")]
    [InlineData("du|", "hdu|---")]
    [InlineData("d|ud|", "hd-|hdu|h--")]
    public void Virtual_keys_report_held_went_down_and_went_up_across_frames(string script, string expected)
    {
        var input = new InputState();
        string seen = Run(
            down => input.SetVirtualKey("SpeedUp", down),
            () => (input.GetVirtualKey("SpeedUp"), input.GetVirtualKeyDown("SpeedUp"), input.GetVirtualKeyUp("SpeedUp")),
            input.BeginFrame,
            script);
        Assert.Equal(expected, seen);
        // This name was never set, and asking for it answers false instead of failing.
        Assert.False(input.GetVirtualKey("SpeedDown"));
        Assert.False(input.GetVirtualKeyDown("SpeedDown"));
    }

    [Theory]
    [InlineData("d||u|", "hd-|h--|--u|---")]
    [InlineData("du|", "hdu|---")]
    public void The_pointer_reports_held_went_down_and_went_up_across_frames(string script, string expected)
    {
        var input = new InputState();
        // The position is the same in each report, so only the press changes, and the last frame
        // must still know where the pointer was.
        string seen = Run(
            down => input.ReportPointer(new Vector2(10, 20), down),
            () => (input.PointerHeld, input.PointerWentDown, input.PointerWentUp),
            input.BeginFrame,
            script);
        Assert.Equal(expected, seen);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
    }

    [Fact]
    public void A_key_reported_between_frames_is_read_in_the_next_frames_first_step()
    {
        var host = new HeadlessHost();
        var seen = new List<(bool Down, bool Held)>();
        // The reader adds to the test's own list, one entry for each Update.
        host.Register("T", s => s.Create("reader").AddComponent<KeyReader>().Seen = seen);
        host.Load("T");
        // This frame runs before any report and gives the first (false, false).
        host.Frame();
        host.Runtime.Input.ReportKey(Key.G, true);
        host.Runtime.Input.ReportKey(Key.G, false);
        // Press and release both arrived before these two frames. The first must show the key down
        // and held although it is already up again, and the second must show nothing, so a quick
        // tap is neither lost nor seen twice.
        host.RunFrames(2);
        Assert.Equal([(false, false), (true, true), (false, false)], seen);
    }

    /// <summary>
    /// The first argument also names the on-screen control for the action, which is why setting the
    /// virtual key "right" presses Right in a test below.
    /// </summary>
    private static readonly InputAction Right = new("right", "Right", Key.D, Key.RightArrow);
    private static readonly InputAction Left = new("left", "Left", Key.A, pad: PadButton.X);

    [Theory]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.RightArrow }, 1f)]
    [InlineData(new[] { Key.D, Key.RightArrow }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new[] { Key.W }, 0f)]
    public void An_action_is_held_by_either_of_its_keys_and_a_pair_makes_an_axis(Key[] held, float expected)
    {
        var input = new InputState();
        foreach (var k in held)
        {
            input.ReportKey(k, true);
        }
        input.BeginFrame();
        // The first action counts +1 and the second -1. Two keys of the same action still give 1,
        // not 2, and A with D cancels to 0.
        Assert.Equal(expected, input.GetAxis(Right, Left));
        // With A and D together both actions are held while expected is 0, so the check on Left is
        // needed for the two sides to agree.
        Assert.Equal(expected > 0, input.GetAction(Right) && !input.GetAction(Left));
    }

    [Fact]
    public void Actions_go_down_and_up_with_their_keys_pad_button_and_on_screen_control()
    {
        var input = new InputState();
        input.ReportPadButton(PadButton.X, true);
        input.BeginFrame();
        Assert.True(input.GetActionDown(Left) && input.GetAction(Left));
        // The pad button already holds the action, so a second source joining it is not a new
        // press.
        input.ReportKey(Key.A, true);
        input.BeginFrame();
        Assert.False(input.GetActionDown(Left));
        input.ReportPadButton(PadButton.X, false);
        input.BeginFrame();
        // Still held by its key: not let go.
        Assert.False(input.GetActionUp(Left));
        // The key is the last source still holding the action, so only now does the action go up.
        input.ReportKey(Key.A, false);
        input.BeginFrame();
        Assert.True(input.GetActionUp(Left) && !input.GetAction(Left));

        input.SetVirtualKey("right", true);
        input.BeginFrame();
        Assert.True(input.GetActionDown(Right) && input.GetAction(Right));
    }

    [Fact]
    public void A_rebound_action_follows_its_new_key_and_not_the_old_one()
    {
        var input = new InputState();
        // Slot 0 changes from D to L, so D no longer moves the action, while slot 1 still has the
        // right arrow.
        input.Bindings.Bind(Right, 0, Key.L);
        input.ReportKey(Key.D, true);
        input.BeginFrame();
        Assert.False(input.GetAction(Right));
        input.ReportKey(Key.L, true);
        input.BeginFrame();
        Assert.True(input.GetActionDown(Right));
        // The other slot keeps its key; one key is never bound twice in one action.
        input.Bindings.Bind(Right, 1, Key.L);
        // L was in slot 0, so putting it in slot 1 leaves Key.None behind in slot 0.
        Assert.Equal([Key.None, Key.L], input.Bindings.KeysOf(Right).ToArray());
        input.Bindings.Restore(Right);
        Assert.Equal([Key.D, Key.RightArrow], input.Bindings.KeysOf(Right).ToArray());
        // Restoring the action's own keys also takes it off the list of rebound ones.
        Assert.Empty(input.Bindings.Rebound);
    }

    [Fact]
    public void A_rebound_back_action_is_what_the_back_key_reports()
    {
        var input = new InputState();
        // Key.Back follows the bindings of the Back action, so once slot 0 is Backspace, Escape no
        // longer reaches it.
        input.Bindings.Bind(StandardActions.Back, 0, Key.Backspace);
        input.ReportKey(Key.Escape, true);
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Back));
        input.ReportKey(Key.Backspace, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Back));
        input.ReportKey(Key.Backspace, false);
        // The key goes up and the pad button goes down before the same BeginFrame. Back passes
        // from one source to the other, so it stays held and reports no release.
        input.ReportPadButton(PadButton.B, true);
        input.BeginFrame();
        Assert.True(input.GetKey(Key.Back) && !input.GetKeyUp(Key.Back));
    }

    [Theory]
    // An on-screen control alone.
    [InlineData("up", 0.3f, 0.3f)]
    [InlineData("Horizontal", -0.5f, -0.5f)]
    // A control's value is clamped when set.
    [InlineData("Vertical", -3f, -1f)]
    [InlineData("Mouse X", 0.25f, 0.25f)]
    public void Named_axes_are_their_on_screen_controls_and_keys_do_not_reach_them(string axis, float virtualValue, float expected)
    {
        var input = new InputState();
        // These keys are held so that any path from the keyboard to a named axis would show as a
        // value other than 0.
        input.ReportKey(Key.D, true);
        input.ReportKey(Key.W, true);
        input.ReportKey(Key.Space, true);
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis(axis));

        input.SetVirtualAxis(axis, virtualValue);
        // The value is readable at once, with no BeginFrame after setting it.
        Assert.Equal(expected, input.GetAxis(axis), 5);
        Assert.Equal(Math.Clamp(virtualValue, -1f, 1f), input.GetVirtualAxis(axis));
        // An on-screen axis keeps its value until it is set again, so it has to be put back to 0.
        input.SetVirtualAxis(axis, 0f);
        Assert.Equal(0f, input.GetAxis(axis));
    }

    [Theory]
    [InlineData(0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(2f, -3f, 1f, -1f)]
    public void The_gamepad_left_stick_feeds_horizontal_and_vertical(float x, float y, float horizontal, float vertical)
    {
        var input = new InputState();
        input.ReportGamepad(new Vector2(x, y), leftTrigger: 1.5f, rightTrigger: -1f);
        input.SetVirtualAxis("Horizontal", 0.25f);
        input.BeginFrame();
        // Stick and on-screen control are added and the sum is clamped: 0.5 + 0.25 gives 0.75,
        // while a stick at 2 counts as 1 and 1.25 is cut to 1.
        Assert.Equal(Math.Clamp(horizontal + 0.25f, -1f, 1f), input.GetAxis("Horizontal"), 5);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 5);
        // Triggers run from 0 to 1, unlike the axes, so 1.5 becomes 1 and -1 becomes 0.
        Assert.Equal(1f, input.LeftTrigger);
        Assert.Equal(0f, input.RightTrigger);
        Assert.Equal(0f, input.GetAxis("up"));
    }

    [Fact]
    public void Pad_buttons_go_down_on_the_first_frame_they_are_held()
    {
        var input = new InputState();
        input.ReportPadButton(PadButton.Start, true);
        input.BeginFrame();
        Assert.True(input.GetPadButtonDown(PadButton.Start));
        Assert.True(input.GetPadButton(PadButton.Start));
        // No new report comes before this frame. The button stays held until a release is
        // reported, and only the went-down answer lasts a single frame.
        input.BeginFrame();
        Assert.False(input.GetPadButtonDown(PadButton.Start));
        Assert.True(input.GetPadButton(PadButton.Start));
        input.ReportPadButton(PadButton.Start, false);
        input.BeginFrame();
        Assert.False(input.GetPadButton(PadButton.Start));
        Assert.False(input.GetPadButton(PadButton.A));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_keys_back_buttons_stick_and_pointer()
    {
        var input = new InputState();
        input.ReportKey(Key.W, true);
        input.ReportKey(Key.Escape, true);
        input.ReportPadButton(PadButton.A, true);
        input.ReportGamepad(new Vector2(1, 1), 1, 1);
        input.ReportPointer(new Vector2(5, 5), true);
        input.BeginFrame();

        // The release shows up at the next BeginFrame like any other, so game code waiting for a
        // key, Back or the pointer to go up still sees it happen.
        input.ReleaseAll();
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.W));
        Assert.True(input.GetKeyUp(Key.Back));
        Assert.True(input.PointerWentUp);
        Assert.False(input.GetKey(Key.W) || input.GetKey(Key.Escape) || input.GetKey(Key.Back) || input.PointerHeld);
        Assert.False(input.GetPadButton(PadButton.A));
        // The stick was at (1, 1), so this would read 1 if the release had left it alone.
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.RightTrigger);
    }

    [Fact]
    public void Codes_outside_the_key_map_are_ignored()
    {
        var input = new InputState();
        // The codes lie past the end, on Count itself and below zero. Reports of them must be
        // dropped and reads must answer false, without an exception in either case.
        input.ReportKey((Key)999, true);
        input.ReportKey(Key.Count, true);
        input.ReportPadButton((PadButton)99, true);
        input.BeginFrame();
        Assert.False(input.GetKey((Key)999));
        Assert.False(input.GetKeyDown(Key.Count));
        Assert.False(input.GetKeyUp((Key)(-1)));
        Assert.False(input.GetPadButton((PadButton)99));
        Assert.False(input.GetPadButtonDown((PadButton)(-1)));
    }

    private sealed class KeyReader : Behaviour
    {
        /// <summary>
        /// The test replaces this list with its own before the first frame.
        /// </summary>
        public List<(bool Down, bool Held)> Seen { get; set; } = [];

        protected override void Update() => Seen.Add((Input.GetKeyDown(Key.G), Input.GetKey(Key.G)));
    }

    /// <summary>A window whose focus the test sets; it draws nothing.</summary>
    private sealed class FocusWindow : IFrameHost
    {
        public bool Focused { get; set; } = true;

        public bool CloseRequested => false;

        /// <summary>
        /// Passes the flag on at each read, so a change made between two frames is noticed in the
        /// next one.
        /// </summary>
        public void ReadDevices(DeviceFrame devices) => devices.Focused = Focused;

        public void Draw()
        {
        }

        public int Capture(string path) => 0;

        public void Present()
        {
        }
    }

    [Fact]
    public void The_window_losing_its_focus_is_seen_once_and_the_focus_coming_back_is_not_a_loss()
    {
        var host = new HeadlessHost();
        var window = new FocusWindow();
        host.Driver.Host = window;
        var input = host.Runtime.Input;
        var seen = new List<string>();
        // Focus is lost in the second and sixth frames, the only ones that follow a focused frame
        // without having the focus, so 'l' appears just there. The third frame is still unfocused
        // but is no new loss, and the fourth only brings 'f' back.
        foreach (bool focused in new[] { true, false, false, true, true, false })
        {
            window.Focused = focused;
            host.Frame();
            seen.Add($"{(input.HasFocus ? 'f' : '-')}{(input.FocusLost ? 'l' : '-')}");
        }
        Assert.Equal("f-|-l|--|f-|f-|-l", string.Join("|", seen));

        // Without a window the game always has the focus.
        host.Driver.Host = null;
        // The loop ended without the focus, so this frame has to restore it with no window to
        // report it.
        host.Frame();
        Assert.True(input.HasFocus);
    }
}
