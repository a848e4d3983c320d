/*
 * Checks the level's HUD in three ways: where its rectangles lie on the reference canvas, which
 * panels and buttons exist and start hidden, and how held on-screen controls feed the input axes.
 * Objects are looked up by name with Find, which walks the tree through AllTransforms and so
 * reaches hidden panels too. Layout checks use ReferenceRect, in canvas units, while the pointer
 * test uses ScreenRect, because pointer positions are reported in screen coordinates.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Tests.Level;

public class LevelHudTests
{
    private static readonly Rect Screen = new(0, 0, 1280, 720);

    /// <summary>
    /// Allows half a unit of rounding on each side: a right edge at 1280.5 still passes, one at
    /// 1281 does not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 100 and one starting there are fine.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect RectOf(Component c) => c.GameObject.GetComponent<UiRect>()!.ReferenceRect;

    private static Rect RectOf(GameObject go) => go.GetComponent<UiRect>()!.ReferenceRect;

    [Fact]
    public void Every_panel_and_control_lies_on_the_reference_canvas_and_the_top_bar_leaves_the_banner_room()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        var hudRoot = gm.MainCanvas.Transform.Parent!.GameObject;

        // Show everything at once: every canvas, panel and control, so the layout reaches all of it.
        foreach (var canvas in hudRoot.GetComponentsInChildrenList<Canvas>())
        {
            canvas.Enabled = true;
            canvas.GameObject.SetActive(true);
        }
        foreach (var t in AllTransforms(hudRoot.Transform))
        {
            t.GameObject.SetActive(true);
        }
        // Lays out directly instead of running a frame, so no game code gets the chance to hide
        // the panels again before they are measured.
        s.Host.Runtime.Ui.UpdateLayout();

        var rects = hudRoot.GetComponentsInChildrenList<UiRect>();
        // Assert.All passes on an empty list, so the count guards against a lookup that finds too
        // little.
        Assert.True(rects.Count > 100);
        Assert.All(rects, r => Assert.True(Inside(Screen, r.ReferenceRect), $"{r.GameObject.Name} at {r.ReferenceRect}"));

        // The score's item is the grandparent of its text; measuring the text alone would miss the
        // rest of that item.
        Rect[] top = [RectOf(gm.ScoreText.Transform.Parent!.Parent!.GameObject), RectOf(gm.Timebar), RectOf(gm.Pause_button), RectOf(gm.Info_button), RectOf(gm.CarControlType_button)];
        for (int i = 0; i < top.Length; i++)
        {
            for (int j = i + 1; j < top.Length; j++)
            {
                Assert.False(Overlap(top[i], top[j]), $"top bar items {i} and {j} overlap");
            }
            // The banner's place is 468 by 60 at the top centre: (1280 - 468) / 2 = 406, so it
            // spans x from 406 to 874.
            Assert.False(Overlap(top[i], new Rect(406, 0, 468, 60)), $"top bar item {i} covers the banner's place");
        }
    }

    [Fact]
    public void The_panels_of_the_level_are_present_and_hidden_with_their_buttons_in_place()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        Assert.All([gm.FlyInstr, gm.raceintr, gm.rescueintrc, gm.rescueintrc1, gm.CFPP, gm.EnterCar, gm.EnterBike], o => Assert.False(o.ActiveSelf));

        // Each panel with its buttons, by the buttons' object names.
        var panels = new (GameObject Panel, string[] Buttons)[]
        {
            (gm.LvlInfo_PopUp.GameObject, ["LvlInfoOk_button"]),
            (gm.Success_PopUp.GameObject, ["Next"]),
            (gm.Unlocked_PopUp.GameObject, ["Ok"]),
            (gm.RateUs_PopUp.GameObject, ["Continue", "Rate"]),
            (gm.Pause_PopUp.GameObject, ["Resume", "Restart", "Home", "Quit"]),
            (gm.Failed_PopUp.GameObject, ["Restart", "Home"]),
            (gm.SkipLevel_PopUp.GameObject, ["Skip", "Retry", "Cancel"]),
            (gm.FlyInstr, ["Ok"]),
            (gm.raceintr, ["Ok"]),
            (gm.rescueintrc, ["Ok"]),
            (gm.rescueintrc1, ["Ok"]),
        };
        foreach (var (panel, buttons) in panels)
        {
            Assert.NotNull(panel.GetComponent<FocusGroup>());
            AssertButtonsIn(panel, buttons);
        }
        // canvasother and othercanvas are two different objects: pause, info and the control
        // choices sit under the first, the action buttons under the second.
        AssertButtonsIn(gm.canvasother, ["Pause_button", "Info_button", "CarControlType_button", "ButtonControls", "Accelerometer", "Steeringwheel"]);
        AssertButtonsIn(gm.othercanvas.GameObject, ["fly", "EnterCar", "EnterBike", "fastrunbutton"]);
        Assert.Same(gm.LvlInfoOk_button.GameObject, Find(gm.LvlInfo_PopUp.Transform, "LvlInfoOk_button"));

        // Every tutorial page is a panel of its own whose button turns the page.
        var pages = s.Tutorial.tutorialPanel.Transform;
        Assert.Equal(6, pages.ChildCount);
        foreach (var page in pages.Children)
        {
            var next = Assert.Single(page.GameObject.GetComponent<FocusGroup>()!.Items.OfType<Button>());
            // A button keeps its handler as a target object and a method name, so both are
            // compared; nameof keeps the test in step with a rename.
            Assert.Same(s.Tutorial, next.HandlerTarget);
            Assert.Equal(nameof(Tutorials.tutorialOk), next.HandlerName);
        }
    }

    [Fact]
    public void Held_on_screen_controls_drive_the_axes_and_let_go_when_hidden()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        var input = s.Host.Runtime.Input;
        // Play has begun: the panel is gone and the car controls are on.
        gm.LvlInfo_PopUp.GameObject.SetActive(false);
        gm.ControlCanvas.Enabled = true;
        s.Host.Frame();

        // Looks the control up again on each call, so the position is the current one.
        Vector2 CentreOf(string name) => Find(gm.ControlCanvas.Transform, name).GetComponent<UiRect>()!.ScreenRect.Center;

        input.ReportPointer(CentreOf("Gas"), true);
        s.Host.Frame();
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.ReportPointer(CentreOf("Gas"), false);
        s.Host.Frame();
        Assert.Equal(0f, input.GetAxis("Vertical"));

        input.ReportPointer(CentreOf("Left"), true);
        s.Host.Frame();
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        // Hides the canvas while the pointer is still down on Left: the axis must fall to 0
        // without any release being reported.
        gm.ControlCanvas.Enabled = false;
        s.Host.Frame();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // Released before the canvas returns, or Left would be held again as soon as it shows.
        input.ReportPointer(CentreOf("Left"), false);
        gm.ControlCanvas.Enabled = true;

        // The steering wheel mode swaps the arrows for a wheel that steers by where it is held.
        var drive = gm.Player[0].GetComponent<DriveController>()!;
        drive.UseSteeringWheel();
        s.Host.RunFrames(2);
        Assert.False(Find(gm.ControlCanvas.Transform, "SteerButtons").ActiveSelf);
        var wheel = Find(gm.ControlCanvas.Transform, "Wheel").GetComponent<UiRect>()!.ScreenRect;
        // Three quarters across the wheel is halfway from its centre to its right edge, (0.75 -
        // 0.5) / 0.5 = 0.5, which is the expected axis value.
        input.ReportPointer(new Vector2(wheel.X + wheel.Width * 0.75f, wheel.Center.Y), true);
        s.Host.Frame();
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 0.02f);
        input.ReportPointer(wheel.Center, false);
        s.Host.Frame();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Asks for an Image that takes pointer hits, not for a Button component. A name that is
    /// missing altogether already throws in Find, without this message.
    /// </summary>
    private static void AssertButtonsIn(GameObject panel, string[] buttons) =>
        Assert.All(buttons, b => Assert.True(Find(panel.Transform, b).GetComponent<Image>() is { RaycastTarget: true }, $"{panel.Name} lacks {b}"));

    /// <summary>
    /// Returns the first match in tree order. Names such as "Ok" and "Restart" occur in several
    /// panels, so the root has to be the panel that is meant.
    /// </summary>
    private static GameObject Find(Transform root, string name) =>
        AllTransforms(root).First(t => t.GameObject.Name == name).GameObject;

    /// <summary>
    /// Yields a parent before its children, the root included, and runs lazily, so First in Find
    /// stops the walk at the match.
    /// </summary>
    private static IEnumerable<Transform> AllTransforms(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var t in AllTransforms(child))
            {
                yield return t;
            }
        }
    }
}

internal static class ComponentLists
{
    /// <summary>
    /// Includes inactive objects, without which the hidden parts of the HUD would be missing from
    /// the result.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
