/*
 * Tests how keyboard and gamepad move the focus through a FocusGroup and press its buttons, and
 * how a button finds a handler by name. Panel builds a canvas with one group and turns a string of
 * key names into reported input and frames. Its tests then read the clicked names and the visible
 * focus marks. The remaining tests build their own stages, for two stacked groups and for bound
 * handlers.
 */
using System.Numerics;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>A panel of buttons A, B (main), C (disabled) and slider S in that order, each with a focus mark.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// The callback runs inside the UiStage constructor, before Stage is assigned, so it must
        /// work through s. Clicks and Marks are ready by then because property initialisers run
        /// before the constructor body.
        /// </summary>
        public Panel()
        {
            Stage = new UiStage(s =>
            {
                var canvas = UiStage.Canvas(s, "c");
                Group = canvas.GameObject.AddComponent<FocusGroup>();
                var a = UiStage.Button(s, "A", canvas, new Vector2(100, 40), Clicks, new Vector2(0, -100));
                var b = UiStage.Button(s, "B", canvas, new Vector2(100, 40), Clicks, new Vector2(0, -50));
                var c = UiStage.Button(s, "C", canvas, new Vector2(100, 40), Clicks, new Vector2(0, 0));
                // Sits between B and the slider so that moving the focus has an unusable item to
                // skip.
                c.Interactable = false;
                Slider = UiStage.Element(s, "S", canvas, UiAnchor.Center, new Vector2(0, 50), new Vector2(100, 20)).GameObject.AddComponent<Slider>();
                foreach (var item in new Component[] { a, b, c, Slider })
                {
                    // The name's last letter identifies the item, and Shown relies on it.
                    var mark = s.Create("Mark " + item.GameObject.Name, item.Transform);
                    Marks.Add(mark);
                    // The array is typed as Component, so the item is cast back to its own type to
                    // reach a matching Add.
                    if (item is Button button)
                    {
                        Group.Add(button, mark);
                    }
                    else
                    {
                        Group.Add((Slider)item, mark);
                    }
                }
                Group.Main = b;
            });
        }

        public UiStage Stage { get; }

        public FocusGroup Group { get; private set; } = null!;

        public Slider Slider { get; private set; } = null!;

        public List<string> Clicks { get; } = [];

        public List<GameObject> Marks { get; } = [];

        /// <summary>
        /// Empty when nothing is focused. Two marks left on together would show as two letters and
        /// fail the comparison.
        /// </summary>
        public string Shown => string.Concat(Marks.Where(m => m.ActiveSelf).Select(m => m.Name[^1..]));

        /// <summary>
        /// Takes names separated by single spaces and plays them one after another, with a frame
        /// after the press and another after the release. A leading + holds Shift.
        /// </summary>
        public void Press(string keys)
        {
            var input = Stage.Runtime.Input;
            foreach (string k in keys.Split(' '))
            {
                switch (k)
                {
                    case "stick-down":
                    case "stick-up":
                        // The stick is held for two frames and then centred, so a held stick that
                        // moved the focus on every frame would overshoot: "stick-down stick-down"
                        // must end on S, two steps in all.
                        input.ReportGamepad(new Vector2(0, k == "stick-up" ? 1 : -1), 0, 0);
                        Stage.Host.Frame();
                        Stage.Host.Frame();
                        input.ReportGamepad(Vector2.Zero, 0, 0);
                        Stage.Host.Frame();
                        break;
                    case "pad-a":
                    case "dpad-down":
                    case "dpad-up":
                        var pad = k switch { "pad-a" => PadButton.A, "dpad-down" => PadButton.DPadDown, _ => PadButton.DPadUp };
                        input.ReportPadButton(pad, true);
                        Stage.Host.Frame();
                        input.ReportPadButton(pad, false);
                        Stage.Host.Frame();
                        break;
                    default:
                        bool shift = k.StartsWith('+');
                        // Enum.Parse throws on an unknown name, so a misspelt key fails the test
                        // instead of being passed over.
                        var key = Enum.Parse<Key>(shift ? k[1..] : k);
                        // Shift goes down before the key and comes up after it, so the frame that
                        // sees the key also sees Shift.
                        input.ReportKey(Key.LeftShift, shift);
                        input.ReportKey(key, true);
                        Stage.Host.Frame();
                        input.ReportKey(key, false);
                        input.ReportKey(Key.LeftShift, false);
                        Stage.Host.Frame();
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The first move lands on the main button B in either direction. After that the order is A, B,
    /// S with C skipped, and it wraps: three Tabs go B, S, A. Enter without a focus presses B and
    /// shows no mark.
    /// </summary>
    [Theory]
    [InlineData("Return", "B", "")]
    [InlineData("pad-a", "B", "")]
    [InlineData("Tab", "", "B")]
    [InlineData("Tab Tab", "", "S")]
    [InlineData("Tab Tab Tab", "", "A")]
    [InlineData("Tab +Tab", "", "A")]
    [InlineData("DownArrow DownArrow DownArrow Return", "A", "A")]
    [InlineData("UpArrow UpArrow KeypadEnter", "A", "A")]
    [InlineData("stick-down stick-down", "", "S")]
    [InlineData("stick-up pad-a", "B", "B")]
    [InlineData("dpad-down dpad-down dpad-up pad-a", "B", "B")]
    public void The_keys_move_the_focus_over_usable_items_and_press_the_focused_or_main_button(string keys, string clicked, string focused)
    {
        var p = new Panel();
        p.Press(keys);
        Assert.Equal(clicked, string.Concat(p.Clicks));
        Assert.Equal(focused, p.Shown);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_move_between_buttons_otherwise()
    {
        var p = new Panel();
        p.Press("RightArrow");
        Assert.Equal("B", p.Shown);
        p.Press("RightArrow");
        Assert.Equal("S", p.Shown);
        // Three steps up and one down leave two, expected to add up to 0.2. The focus must stay on
        // the slider meanwhile.
        p.Press("RightArrow RightArrow RightArrow LeftArrow");
        Assert.Equal(0.2f, p.Slider.Value, 4);
        Assert.Equal("S", p.Shown);
        // Enter on a slider confirms the panel: its main button.
        p.Press("Return");
        Assert.Equal(["B"], p.Clicks);
    }

    [Fact]
    public void Enter_presses_the_first_main_button_that_can_be_pressed_when_two_share_a_place()
    {
        var p = new Panel();
        var a = (Button)p.Group.Items[0];
        // B stays the Main and A ranks behind it, so Enter still presses B as long as B is usable.
        p.Group.AddMain(a);
        p.Press("Return");
        Assert.Equal(["B"], p.Clicks);
        // B hidden, A stands in; the first key then shows the focus on A.
        p.Group.Main!.GameObject.SetActive(false);
        p.Press("Return");
        Assert.Equal(["B", "A"], p.Clicks);
        p.Press("Tab");
        Assert.Equal("A", p.Shown);
    }

    [Fact]
    public void Only_the_topmost_open_group_listens_and_a_closed_group_forgets_its_focus()
    {
        var clicks = new List<string>();
        GameObject top = null!;
        FocusGroup low = null!;
        var stage = new UiStage(s =>
        {
            var under = UiStage.Canvas(s, "under", 0);
            low = under.GameObject.AddComponent<FocusGroup>();
            var below = UiStage.Button(s, "Below", under, new Vector2(100, 40), clicks);
            low.Add(below, s.Create("mark", below.Transform));
            var over = UiStage.Canvas(s, "over", 5);
            top = over.GameObject;
            // A backdrop that covers the screen, as a popup's does, with its button on it.
            var backdrop = UiStage.Panel(s, "Backdrop", over, new Vector2(1280, 720));
            top.AddComponent<FocusGroup>().Add(UiStage.Button(s, "Above", backdrop, new Vector2(100, 40), clicks));
        });
        var input = stage.Runtime.Input;
        // Press and release get a frame each, so two taps of one key count as two presses.
        void Tap(Key key)
        {
            input.ReportKey(key, true);
            stage.Host.Frame();
            input.ReportKey(key, false);
            stage.Host.Frame();
        }

        // Both groups are open and neither has a Main set; Enter must reach the button of the
        // upper group, whose canvas has the higher order.
        Tap(Key.Return);
        Assert.Same(top.GetComponent<FocusGroup>(), stage.Ui.TopFocusGroup);
        // Closing the upper group hands the keys to the lower one: Tab focuses its first item and
        // Enter then presses "Below".
        top.SetActive(false);
        Tap(Key.Tab);
        Assert.Equal(0, low.FocusIndex);
        Tap(Key.Return);
        Assert.Equal(["Above", "Below"], clicks);

        // Hiding and showing again must clear both the focus index and the mark, or the group
        // would reopen with an old focus.
        low.GameObject.SetActive(false);
        low.GameObject.SetActive(true);
        Assert.Equal(-1, low.FocusIndex);
        Assert.False(low.Items[0].Transform.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gives Bind a method to find by name and counts the calls that arrive.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public int Calls { get; private set; }

        public void Go() => Calls++;
    }

    [Fact]
    public void A_button_bound_by_name_calls_its_handler_and_an_unknown_name_binds_nothing_with_a_log_line()
    {
        Button good = null!;
        Button bad = null!;
        Target target = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            target = canvas.GameObject.AddComponent<Target>();
            // Built on a plain panel, not with the Button helper, so no click recorder is attached
            // and Bind alone decides the listener count.
            good = UiStage.Panel(s, "Good", canvas, new Vector2(100, 40), new Vector2(0, -100)).GameObject.AddComponent<Button>();
            good.Bind(target, nameof(Target.Go));
            bad = UiStage.Panel(s, "Bad", canvas, new Vector2(100, 40), new Vector2(0, 100)).GameObject.AddComponent<Button>();
            // No method has this name. Bind must not throw: it leaves the button without a
            // listener and logs the button's path and the missing name.
            bad.Bind(target, "Gone");
        });
        // Clicks through the UI directly, without a pointer position or key.
        Assert.True(stage.Ui.Click(good));
        Assert.Equal(1, target.Calls);
        Assert.True(good.HasHandler);
        Assert.Same(target, good.HandlerTarget);
        Assert.Equal("Go", good.HandlerName);
        Assert.False(bad.HasHandler);
        Assert.Equal(0, bad.OnClick.ListenerCount);
        Assert.Contains("Button T/c/Bad: Target has no handler Gone()", stage.Host.LogLines);
    }
}
