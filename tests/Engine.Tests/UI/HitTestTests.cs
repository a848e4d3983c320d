/*
 * Tests which graphic and which button a pointer position reaches when canvases, panels and labels
 * overlap. The main test builds the same two-canvas scene for each case, lets Apply make one named
 * change, then asks for the button at the centre and taps there. Both answers must agree with the
 * expected name. A last test looks at HitTest alone, where the result is a graphic and no button
 * is involved.
 */
using System.Numerics;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, where the buttons are centred too.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Two canvases: "back" (order 0) holds a large button, "front" (order 1) a smaller one over its middle.
    /// Each case changes one thing and says which button a click at the centre reaches (null: none).
    /// </summary>
    [Theory]
    [InlineData("nothing changed", "front")]
    [InlineData("front object hidden", "back")]
    [InlineData("front parent hidden", "back")]
    [InlineData("front image disabled", "back")]
    [InlineData("front image takes no touches", "back")]
    [InlineData("front canvas disabled", "back")]
    [InlineData("front canvas object hidden", "back")]
    [InlineData("front under non-interactable group", null)]
    [InlineData("non-interactable group disabled", "front")]
    [InlineData("front group lets the pointer through", "back")]
    [InlineData("front button not interactable", null)]
    [InlineData("front button component disabled", null)]
    [InlineData("panel above front", null)]
    [InlineData("panel above front takes no touches", "front")]
    [InlineData("panel above front hidden", "front")]
    [InlineData("panel below front in hierarchy", "front")]
    [InlineData("front canvas sorted below back", "back")]
    [InlineData("equal sort orders: later canvas on top", "front")]
    [InlineData("press lands on the button's child icon", "front")]
    [InlineData("label over front", "front")]
    [InlineData("label over front takes touches", null)]
    [InlineData("back canvas disabled, front hidden", null)]
    [InlineData("front moved away", "back")]
    public void Click_reaches_the_topmost_pressable_button(string change, string? expected)
    {
        var clicks = new List<string>();
        // Filled in by the build callback, which has run when the UiStage constructor returns, so
        // Apply can use them straight away.
        Canvas backCanvas = null!, frontCanvas = null!;
        Button front = null!;
        GameObject frontParent = null!;
        Scene scene = null!;
        var stage = new UiStage(s =>
        {
            scene = s;
            backCanvas = UiStage.Canvas(s, "back canvas", 0);
            UiStage.Button(s, "back", backCanvas, new Vector2(600, 600), clicks);
            frontCanvas = UiStage.Canvas(s, "front canvas", 1);
            // A holder between canvas and button lets cases hide or group the button's parent
            // without touching the canvas. It is stretched over the canvas so that the button
            // stays in the middle.
            frontParent = s.Create("holder", frontCanvas.Transform);
            front = UiStage.Button(s, "front", frontParent.AddComponent<UiRect>(), new Vector2(200, 200), clicks);
            frontParent.GetComponent<UiRect>()!.Stretch();
        });

        Apply(change, scene, backCanvas, frontCanvas, front, frontParent);

        // Asked right after the change, with no frame run here in between, so the answer has to
        // follow the current state.
        Assert.Equal(expected, stage.Ui.ButtonAt(Centre)?.GameObject.Name);
        stage.Tap(Centre);
        // Where no button is expected, the list must be empty: a blocked press may not fall
        // through to "back" either.
        Assert.Equal(expected is null ? [] : [expected], clicks);
    }

    /// <summary>
    /// Makes the one change a case names. The strings must match the InlineData rows exactly; an
    /// unknown one throws, so a misspelt case cannot pass as "nothing changed".
    /// </summary>
    private static void Apply(string change, Scene s, Canvas backCanvas, Canvas frontCanvas, Button front, GameObject frontParent)
    {
        switch (change)
        {
            case "nothing changed":
                break;
            case "front object hidden":
                front.GameObject.SetActive(false);
                break;
            case "front parent hidden":
                frontParent.SetActive(false);
                break;
            case "front image disabled":
                // With its image off, the button has nothing to be hit, so the press goes on to
                // "back". Turning off RaycastTarget has the same effect while the image stays
                // visible.
                front.GetComponent<Image>()!.Enabled = false;
                break;
            case "front image takes no touches":
                front.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "front canvas disabled":
                frontCanvas.Enabled = false;
                break;
            case "front canvas object hidden":
                frontCanvas.GameObject.SetActive(false);
                break;
            case "front under non-interactable group":
                // The group stops the button from reacting, but its image still takes the press,
                // so the result is none and not "back".
                frontParent.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "non-interactable group disabled":
                var off = frontParent.AddComponent<CanvasGroup>();
                // A disabled group must have no effect, even with Interactable off.
                off.Interactable = false;
                off.Enabled = false;
                break;
            case "front group lets the pointer through":
                // Unlike Interactable, this takes the graphics below it out of the hit test, so
                // "back" is reached.
                frontParent.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "front button not interactable":
                // The image still catches the press although the button refuses it, so nothing
                // behind it is clicked. Disabling the button component ends the same way.
                front.Interactable = false;
                break;
            case "front button component disabled":
                front.Enabled = false;
                break;
            case "panel above front":
                // Added to the canvas after the holder, so it lies above the button. It has no
                // button of its own and swallows the press.
                UiStage.Panel(s, "panel", frontCanvas, new Vector2(400, 400));
                break;
            case "panel above front takes no touches":
                UiStage.Panel(s, "panel", frontCanvas, new Vector2(400, 400)).RaycastTarget = false;
                break;
            case "panel above front hidden":
                UiStage.Panel(s, "panel", frontCanvas, new Vector2(400, 400)).GameObject.SetActive(false);
                break;
            case "panel below front in hierarchy":
                // Created first under the same parent, so drawn before the button.
                var panel = UiStage.Panel(s, "panel", frontParent.GetComponent<UiRect>()!, new Vector2(400, 400));
                // Detaching and attaching again moves the button behind the panel in child order,
                // which draws it on top. The assertion makes sure that the panel really came
                // first.
                front.Transform.SetParent(null, keepWorld: false);
                front.Transform.SetParent(frontParent.Transform, keepWorld: false);
                Assert.Same(panel.Transform, frontParent.Transform.GetChild(0));
                break;
            case "front canvas sorted below back":
                frontCanvas.SortOrder = -1;
                break;
            case "equal sort orders: later canvas on top":
                // Both canvases now have order 0, and the tie goes to the one created later.
                frontCanvas.SortOrder = 0;
                break;
            case "press lands on the button's child icon":
                // The icon is hit first, and the press is then credited to the button above it in
                // the hierarchy.
                UiStage.Panel(s, "icon", front, new Vector2(50, 50));
                break;
            case "label over front":
                // A label lets presses through unless RaycastTarget is turned on, which the next
                // case does to block the button.
                UiStage.Element(s, "label", frontCanvas, UiAnchor.Center, default, new Vector2(400, 100)).GameObject.AddComponent<Label>().Text = "OK";
                break;
            case "label over front takes touches":
                var label = UiStage.Element(s, "label", frontCanvas, UiAnchor.Center, default, new Vector2(400, 100)).GameObject.AddComponent<Label>();
                label.RaycastTarget = true;
                break;
            case "back canvas disabled, front hidden":
                backCanvas.Enabled = false;
                front.GameObject.SetActive(false);
                break;
            case "front moved away":
                // The button is 200 wide, so it now covers 300 to 500 right of the centre; "back"
                // reaches 300 to either side and is uncovered there.
                front.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(400, 0);
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    [Fact]
    public void HitTest_returns_the_graphic_and_skips_what_takes_no_touches()
    {
        Image panel = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            panel = UiStage.Panel(s, "panel", canvas, new Vector2(300, 300));
            UiStage.Element(s, "label", canvas, UiAnchor.Center, default, new Vector2(300, 300)).GameObject.AddComponent<Label>();
        });

        // The label has the panel's size and lies over it, yet the panel is returned because the
        // label takes no touches.
        Assert.Same(panel, stage.Ui.HitTest(new Vector2(640, 360)));
        // The panel covers 490 to 790 across and 210 to 510 down, so this point is outside it.
        Assert.Null(stage.Ui.HitTest(new Vector2(100, 100)));
        // A graphic is hit here, but neither it nor a parent is a button.
        Assert.Null(stage.Ui.ButtonAt(new Vector2(640, 360)));
    }
}
