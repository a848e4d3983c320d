/*
 * Drives buttons with reported pointer positions and checks hover, press and click, then checks
 * the order and colour of the draw list. Pointer reports take effect when a frame runs, so the
 * pointer tests alternate reports and frames and read the button state afterwards. The click
 * listeners write button names to a shared list, which shows both which button fired and how
 * often. The draw list tests need no frame: they collect straight from the scene.
 */
using System.Numerics;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class PointerAndDrawTests
{
    /// <summary>
    /// Window points at the centres of the two buttons: the canvas centre is (640, 360) and the
    /// buttons sit 200 to either side. Each is 200 wide, so A covers x from 340 to 540 and B from
    /// 740 to 940. They rely on a window scale of 1.
    /// </summary>
    private static readonly Vector2 OnA = new(440, 360);
    private static readonly Vector2 OnB = new(840, 360);
    private static readonly Vector2 OnNothing = new(20, 20);

    private sealed class TwoButtons
    {
        public TwoButtons()
        {
            // The build action runs inside the UiStage constructor, so the canvas and both buttons
            // are set when this statement ends. Clicks already exists by then, because property
            // initialisers run before the constructor body.
            Stage = new UiStage(s =>
            {
                Canvas = UiStage.Canvas(s, "c");
                A = UiStage.Button(s, "A", Canvas, new Vector2(200, 100), Clicks, new Vector2(-200, 0));
                B = UiStage.Button(s, "B", Canvas, new Vector2(200, 100), Clicks, new Vector2(200, 0));
            });
        }

        public UiStage Stage { get; }

        public Canvas Canvas { get; private set; } = null!;

        public Button A { get; private set; } = null!;

        public Button B { get; private set; } = null!;

        public List<string> Clicks { get; } = [];

        /// <summary>
        /// One report followed by one frame, so each call is a separate step the UI gets to see.
        /// </summary>
        public void Pointer(Vector2 at, bool down)
        {
            Stage.Runtime.Input.ReportPointer(at, down);
            Stage.Host.Frame();
        }
    }

    [Fact]
    public void Press_and_release_over_the_same_button_clicks_it_once()
    {
        var ui = new TwoButtons();
        ui.Stage.Tap(OnA);
        // The extra frames would reveal a click that repeats after the release.
        ui.Stage.Host.RunFrames(3);
        Assert.Equal(["A"], ui.Clicks);
    }

    /// <summary>
    /// A click needs press and release on the same button. The first gesture goes from A to B, the
    /// second starts on empty canvas and ends on A; neither may count for the button it ends on.
    /// </summary>
    [Fact]
    public void Release_elsewhere_clicks_nothing()
    {
        var ui = new TwoButtons();
        ui.Pointer(OnA, true);
        ui.Pointer(OnB, true);
        ui.Pointer(OnB, false);
        ui.Pointer(OnNothing, true);
        ui.Pointer(OnA, false);
        Assert.Empty(ui.Clicks);
    }

    /// <summary>
    /// Both reports arrive before the frame, when the pointer is already up again. Looking only at
    /// the latest state would lose the tap, so the press and the release must both be kept until
    /// the frame handles them.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var ui = new TwoButtons();
        ui.Stage.Runtime.Input.ReportPointer(OnB, true);
        ui.Stage.Runtime.Input.ReportPointer(OnB, false);
        ui.Stage.Host.Frame();
        Assert.Equal(["B"], ui.Clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_is_not_clicked_on_release()
    {
        var ui = new TwoButtons();
        ui.Pointer(OnA, true);
        // Hiding the button has to drop the press for good. Showing it again after the release
        // must not bring back a held state or a late click.
        ui.A.GameObject.SetActive(false);
        ui.Pointer(OnA, false);
        ui.A.GameObject.SetActive(true);
        ui.Stage.Host.Frame();
        Assert.Empty(ui.Clicks);
        Assert.False(ui.A.IsPressed);
        Assert.Null(ui.Stage.Ui.PressedButton);
    }

    [Fact]
    public void Hover_and_pressed_follow_the_pointer()
    {
        var ui = new TwoButtons();
        ui.Pointer(OnA, false);
        Assert.Equal((true, false, false), (ui.A.IsHovered, ui.A.IsPressed, ui.B.IsHovered));
        Assert.Same(ui.A, ui.Stage.Ui.HoveredButton);

        ui.Pointer(OnA, true);
        Assert.Equal((true, true), (ui.A.IsHovered, ui.A.IsPressed));
        Assert.Equal(ButtonColors.Default.Pressed, ui.A.CurrentTint);

        // Dragging off A ends its pressed look but not its hold: PressedButton stays A, and B is
        // hovered without being pressed. Coming back to A restores the pressed state, and the
        // release there still clicks.
        ui.Pointer(OnB, true);
        Assert.Equal((false, false, true, false), (ui.A.IsHovered, ui.A.IsPressed, ui.B.IsHovered, ui.B.IsPressed));
        Assert.Same(ui.A, ui.Stage.Ui.PressedButton);

        ui.Pointer(OnA, true);
        Assert.True(ui.A.IsPressed);
        ui.Pointer(OnA, false);
        Assert.Equal((true, false), (ui.A.IsHovered, ui.A.IsPressed));
        Assert.Equal(["A"], ui.Clicks);

        // The pointer has not moved, so the next frame alone must take the hover away.
        ui.A.Interactable = false;
        ui.Stage.Host.Frame();
        Assert.False(ui.A.IsHovered);
        Assert.Equal(ButtonColors.Default.Disabled, ui.A.CurrentTint);
    }

    [Fact]
    public void Click_presses_only_a_button_a_pointer_could_press()
    {
        var ui = new TwoButtons();
        var ui2 = ui.Stage.Ui;
        Assert.True(ui2.Click(ui.A));

        // Each obstacle is removed before the next one is set up, so every refusal has a single
        // cause. The two entries expected at the end also prove that refused clicks reached no
        // listener.
        ui.A.GetComponent<Image>()!.Enabled = false;
        Assert.False(ui2.Click(ui.A));
        ui.A.GetComponent<Image>()!.Enabled = true;

        var group = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.False(ui2.Click(ui.A));
        group.Interactable = true;

        ui.Canvas.Enabled = false;
        Assert.False(ui2.Click(ui.A));
        ui.Canvas.Enabled = true;

        // Covered by a panel: still pressable from the keyboard.
        ui.Stage.Runtime.Scenes.Active!.Create("panel", ui.Canvas.Transform).AddComponent<Image>();
        Assert.True(ui2.Click(ui.A));
        Assert.Equal(["A", "A"], ui.Clicks);
    }

    /// <summary>
    /// The first call still runs the second listener although it was removed midway, because a call
    /// works through the listeners present when it began. The second call no longer finds it.
    /// </summary>
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_call_apply_next_time()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        Action second = () => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.RemoveListener(second);
        });
        e.AddListener(second);

        e.Invoke();
        e.Invoke();

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Draw_list_orders_canvases_by_sort_order_then_hierarchy()
    {
        Canvas top = null!, bottom = null!, nested = null!;
        var stage = new UiStage(s =>
        {
            top = UiStage.Canvas(s, "top", 5);
            UiStage.Panel(s, "top.1", top, new Vector2(10, 10));
            bottom = UiStage.Canvas(s, "bottom", 0);
            var first = UiStage.Panel(s, "bottom.1", bottom, new Vector2(10, 10));
            UiStage.Panel(s, "bottom.1.1", first, new Vector2(10, 10));
            nested = s.Create("nested", bottom.Transform).AddComponent<Canvas>();
            // A nested canvas does not sort by its own order: 100 would put it after the top
            // canvas with 5, yet its panel is expected at its place in the hierarchy of the bottom
            // canvas.
            nested.SortOrder = 100;
            UiStage.Panel(s, "nested.1", nested, new Vector2(10, 10));
            UiStage.Panel(s, "bottom.2", bottom, new Vector2(10, 10)).GameObject.AddComponent<Label>();
            var hidden = UiStage.Panel(s, "hidden", bottom, new Vector2(10, 10));
            hidden.GameObject.SetActive(false);
            UiStage.Panel(s, "hidden.1", hidden, new Vector2(10, 10));
            UiStage.Panel(s, "disabled", bottom, new Vector2(10, 10)).Enabled = false;
        });
        var items = new List<UiDrawItem>();

        stage.Ui.CollectDrawList(items);
        Assert.Equal(
            ["bottom.1:Image", "bottom.1.1:Image", "nested.1:Image", "bottom.2:Image", "bottom.2:Label", "top.1:Image"],
            items.Select(i => $"{i.Graphic.GameObject.Name}:{i.Kind}"));
        // Items under the nested canvas report the outermost canvas as theirs.
        Assert.All(items.Take(5), i => Assert.Same(bottom, i.Canvas));

        // The same list is passed again, so collecting must replace its content rather than add to
        // it. Disabling the nested canvas removes its panel instead of handing it to the outer
        // canvas.
        top.SortOrder = -1;
        nested.Enabled = false;
        stage.Ui.CollectDrawList(items);
        Assert.Equal(["top.1", "bottom.1", "bottom.1.1", "bottom.2", "bottom.2"], items.Select(i => i.Graphic.GameObject.Name));

        bottom.Enabled = false;
        stage.Ui.CollectDrawList(items);
        Assert.Equal(["top.1"], items.Select(i => i.Graphic.GameObject.Name));
    }

    [Fact]
    public void Painted_colour_carries_group_alpha_and_button_tint()
    {
        Image panel = null!;
        Button button = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            var group = canvas.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            panel = UiStage.Panel(s, "panel", canvas, new Vector2(600, 600));
            var inner = panel.GameObject.AddComponent<CanvasGroup>();
            inner.Alpha = 0.5f;
            button = UiStage.Button(s, "b", panel, new Vector2(100, 100), []);
        });
        panel.Color = new Color(1, 0, 0, 0.8f);
        button.Interactable = false;
        var items = new List<UiDrawItem>();

        stage.Ui.CollectDrawList(items);

        // The alphas of all enclosing groups multiply, including the group on the panel's own
        // object: 0.8 * 0.5 * 0.5 = 0.2. The button lies under both groups as well, so its
        // disabled tint keeps its colour and has its alpha multiplied by 0.25.
        Assert.Equal(new Color(1, 0, 0, 0.2f), items[0].Color);
        var disabled = ButtonColors.Default.Disabled;
        Assert.Equal(new Color(disabled.R, disabled.G, disabled.B, disabled.A * 0.25f), items[1].Color);
    }
}
