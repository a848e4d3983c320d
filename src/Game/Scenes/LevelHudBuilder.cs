using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Packages;
using static Glimvector.Game.Scenes.LevelHudArt;
using static Glimvector.Game.Scenes.LevelHudKit;
using Axis = Glimvector.Game.Scenes.LevelHudControls.Axis;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Builds the level's HUD and panels on the 1280 × 720 reference canvas. The top corners hold the score and the
/// clock with the pause, info and control-type buttons (the top centre stays free for the banner); the bottom
/// corners hold the on-screen controls; panels open in the middle over a dim backdrop.
/// </summary>
public static partial class LevelHudBuilder
{
    /// <summary>The obtained-score label rests at this scale and grows to 10 for one frame when the score changes.</summary>
    public const float ScoreLabelRestScale = 7.41354f;

    private const float Margin = 20f;
    private const float HudButton = 64f;
    private const float Gap = 10f;

    public static LevelHud Build(Scene scene)
    {
        var hud = new LevelHud();
        var root = scene.Create("LevelHud");
        hud.Root = root;
        var controls = root.AddComponent<LevelHudControls>();

        hud.MainCanvas = AddCanvas(root.Transform, "MainCanvas", 10);
        BuildTopBar(hud);
        hud.othercanvas = AddCanvas(root.Transform, "othercanvas", 11);
        BuildActionButtons(hud);
        hud.ControlCanvas = AddCanvas(root.Transform, "ControlCanvas", 12);
        BuildCarControls(hud, controls);
        hud.BikeCanvas = AddCanvas(root.Transform, "BikeCanvas", 12);
        BuildBikeControls(hud, controls);
        var flight = AddCanvas(root.Transform, "FlightCanvas", 12);
        BuildFlightControls(hud, flight, controls);
        hud.PanelCanvas = AddCanvas(root.Transform, "PanelCanvas", 20);
        BuildPanels(hud);
        BuildTutorial(hud);
        return hud;
    }

    private static Canvas AddCanvas(Transform parent, string name, int order)
    {
        var canvas = Node(parent, name).AddComponent<Canvas>();
        canvas.SortOrder = order;
        return canvas;
    }

    private static void BuildTopBar(LevelHud hud)
    {
        var main = hud.MainCanvas.Transform;

        var score = Placed(main, "ScorePanel", UiAnchor.TopLeft, new Vector2(Margin, Margin), new Vector2(260, 96));
        var scoreFill = Frame(score, PanelFill, GoldDim);
        TextAt(scoreFill, "TargetCaption", "TARGET", CaptionSize, Gold, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(16, 8), new Vector2(110, 36), bold: true);
        hud.ScoreText = TextAt(scoreFill, "ScoreText", "0", 30, TextLight, TextAnchor.MiddleRight,
            UiAnchor.TopRight, new Vector2(-16, 8), new Vector2(120, 36), bold: true);
        TextAt(scoreFill, "ScoreCaption", "SCORE", CaptionSize, Gold, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(16, 48), new Vector2(110, 36), bold: true);
        hud.ScoreObtainedtext = ScaledScoreLabel(scoreFill, new Vector2(-16, 48), new Vector2(120, 36));

        var timebar = Placed(main, "Timebar", UiAnchor.TopRight,
            new Vector2(-(Margin + 3 * HudButton + 2 * Gap + 12), Margin), new Vector2(160, 76));
        hud.Timebar = timebar;
        var timeFill = Frame(timebar, PanelFill, GoldDim);
        TextAt(timeFill, "TimeCaption", "TIME", 15, Gold, TextAnchor.MiddleCenter,
            UiAnchor.Top, new Vector2(0, 4), new Vector2(150, 22), bold: true);
        hud.Timeremain = TextAt(timeFill, "Timeremain", "00:00", 36, TextLight, TextAnchor.MiddleCenter,
            UiAnchor.Top, new Vector2(0, 24), new Vector2(150, 44), bold: true);

        var buttons = Stretched(main, "canvasother");
        buttons.AddComponent<CanvasGroup>();
        hud.canvasother = buttons;
        var group = buttons.Transform;

        hud.Pause_button = HudIconButton(hud, group, "Pause_button", "PauseMenu", 0, "P");
        var bars = hud.Pause_button.Transform;
        Paint(Placed(bars, "BarLeft", UiAnchor.Center, new Vector2(-8, 0), new Vector2(9, 28)), Gold);
        Paint(Placed(bars, "BarRight", UiAnchor.Center, new Vector2(8, 0), new Vector2(9, 28)), Gold);

        hud.Info_button = HudIconButton(hud, group, "Info_button", "showinfo", 1, null);
        TextIn(hud.Info_button.Transform, "Glyph", "i", 38, Gold, TextAnchor.MiddleCenter, bold: true);

        hud.CarControlType_button = HudIconButton(hud, group, "CarControlType_button", "Settingbtn", 2, null);
        hud.CarControlType_button.GameObject.AddComponent<CanvasGroup>();
        Paint(Stretched(hud.CarControlType_button.Transform, "Glyph", 12), Gold, sprite: Wheel);

        // The control-type choices drop down under the settings button; they are not its children, so that
        // disabling the button's group while the menu is open leaves them pressable.
        float x = -(Margin + 2 * (HudButton + Gap));
        hud.ButtonControls = ChoiceButton(hud, group, "ButtonControls", "UseSimpleButtons", "BUTTONS", new Vector2(x, 96));
        hud.Accelerometer = ChoiceButton(hud, group, "Accelerometer", "UseAccelerometer", "TILT", new Vector2(x, 154));
        hud.Steeringwheel = ChoiceButton(hud, group, "Steeringwheel", "UseSteeringWheel", "WHEEL", new Vector2(x, 212));
    }

    /// <summary>
    /// The obtained score: built small and scaled up by <see cref="ScoreLabelRestScale"/> about its centre, so the
    /// score counter's one-frame pulse to scale 10 grows it in place.
    /// </summary>
    private static Label ScaledScoreLabel(Transform parent, Vector2 topRightOffset, Vector2 size)
    {
        var go = Node(parent, "ScoreObtainedtext");
        var rect = UiRect.Of(go);
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(topRightOffset.X - size.X * 0.5f, topRightOffset.Y + size.Y * 0.5f);
        rect.SizeDelta = size / ScoreLabelRestScale;
        go.Transform.LocalScale = new Vector3(ScoreLabelRestScale);
        var label = Write(go, "0", 4, Gold, TextAnchor.MiddleRight, bold: true);
        label.WordWrap = false;
        return label;
    }

    private static Image HudIconButton(LevelHud hud, Transform parent, string name, string handler, int slot, string? key)
    {
        var go = Placed(parent, name, UiAnchor.TopRight, new Vector2(-(Margin + slot * (HudButton + Gap)), Margin), new Vector2(HudButton, HudButton));
        var image = Paint(go, GoldDim, takesTouches: true);
        Paint(Stretched(go.Transform, "Fill", 2), PanelFill);
        if (key is not null)
        {
            KeyCap(go.Transform, "Key", key, UiAnchor.BottomRight, new Vector2(6, 6), size: 12);
        }
        hud.Add(handler, go.AddComponent<Button>());
        return image;
    }

    private static GameObject ChoiceButton(LevelHud hud, Transform parent, string name, string handler, string caption, Vector2 offset)
    {
        var image = ActionButton(hud, parent, name, handler, caption, null, UiAnchor.TopRight, offset, new Vector2(200, 50), primary: false);
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    private static void BuildActionButtons(LevelHud hud)
    {
        var layer = hud.othercanvas.Transform;
        var fly = ControlButton(hud, layer, "fly", "in_fly", ArrowUp, "FLY", "G",
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -250), new Vector2(126, 126));
        RoundOff(fly.GameObject, Gold);
        // Play shows the fly button when it begins; until then it stays out of the way.
        fly.GameObject.SetActive(false);
        hud.fly = fly.GameObject;

        hud.EnterCar = ActionButton(hud, layer, "EnterCar", "EnterCar", "ENTER CAR", null,
            UiAnchor.Bottom, new Vector2(-130, -170), new Vector2(240, 64)).GameObject;
        hud.EnterCar.SetActive(false);
        hud.EnterBike = ActionButton(hud, layer, "EnterBike", "bikecontrol", "RIDE BIKE", null,
            UiAnchor.Bottom, new Vector2(130, -170), new Vector2(240, 64)).GameObject;
        hud.EnterBike.SetActive(false);

        var sprint = ControlButton(hud, layer, "fastrunbutton", "fastrun", ArrowUp, "SPRINT", "S",
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 20), new Vector2(140, 140));
        RoundOff(sprint.GameObject, GoldDim);
        hud.fastrunbutton = sprint.GameObject;
    }

    /// <summary>Turns a square control into a disc of the same size.</summary>
    private static void RoundOff(GameObject control, Color edge)
    {
        var image = control.GetComponent<Image>()!;
        image.Sprite = Disc;
        image.Color = edge;
        var fill = control.Transform.GetChild(0);
        UiRect.Of(fill.GameObject).Stretch(4, 4, 4, 4);
        var fillImage = fill.GameObject.GetComponent<Image>()!;
        fillImage.Sprite = Disc;
        fillImage.Color = PanelFill;
    }

    private static void BuildCarControls(LevelHud hud, LevelHudControls controls)
    {
        var canvas = hud.ControlCanvas;
        var layer = canvas.Transform;
        AddPedals(hud, controls, canvas);

        var buttons = Node(layer, "SteerButtons");
        AddSteerButtons(hud, controls, canvas, buttons.Transform);
        controls.SetModeObjects(DriveInputMode.Buttons, buttons);

        var tilt = Placed(layer, "TiltStrip", UiAnchor.BottomLeft, new Vector2(Margin + 20, -Margin - 40), new Vector2(340, 76), active: false);
        TextAt(tilt.Transform, "Caption", "TILT  ·  drag, or A / D", CaptionSize, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(0, -30), new Vector2(340, 26), bold: true);
        var track = ControlButton(hud, tilt.Transform, "Track", null, null, "", null, UiAnchor.Center, Vector2.Zero, new Vector2(340, 76));
        var tiltKnob = Placed(track.Transform, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(64, 64));
        Paint(tiltKnob, Gold, sprite: Disc);
        controls.AddDrag(track, canvas, Axis.Horizontal, UiRect.Of(tiltKnob));
        controls.SetModeObjects(DriveInputMode.Tilt, tilt);

        var wheelArea = Placed(layer, "SteeringWheelArea", UiAnchor.BottomLeft, new Vector2(Margin + 10, -Margin - 10), new Vector2(230, 230), active: false);
        var wheel = Placed(wheelArea.Transform, "Wheel", UiAnchor.Center, Vector2.Zero, new Vector2(230, 230));
        Paint(wheel, Gold, takesTouches: true, sprite: Wheel);
        var wheelButton = wheel.AddComponent<Button>();
        var wheelKnob = Placed(wheel.Transform, "Knob", UiAnchor.Top, new Vector2(0, 4), new Vector2(30, 30));
        Paint(wheelKnob, TextLight, sprite: Disc);
        controls.AddDrag(wheelButton, canvas, Axis.Horizontal, UiRect.Of(wheelKnob));
        controls.SetModeObjects(DriveInputMode.SteeringWheel, wheelArea);
    }

    private static void BuildBikeControls(LevelHud hud, LevelHudControls controls)
    {
        var canvas = hud.BikeCanvas;
        AddPedals(hud, controls, canvas);
        AddSteerButtons(hud, controls, canvas, canvas.Transform);
    }

    private static void AddPedals(LevelHud hud, LevelHudControls controls, Canvas canvas)
    {
        var layer = canvas.Transform;
        var gas = ControlButton(hud, layer, "Gas", null, ArrowUp, "GAS", "W",
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 10), new Vector2(124, 176));
        controls.AddHold(gas, canvas, Axis.Vertical, 1f);
        var brake = ControlButton(hud, layer, "Brake", null, ArrowDown, "BRAKE", "S",
            UiAnchor.BottomRight, new Vector2(-Margin - 148, -Margin - 10), new Vector2(124, 132));
        controls.AddHold(brake, canvas, Axis.Vertical, -1f);
    }

    private static void AddSteerButtons(LevelHud hud, LevelHudControls controls, Canvas canvas, Transform parent)
    {
        var left = ControlButton(hud, parent, "Left", null, ArrowLeft, "", "A",
            UiAnchor.BottomLeft, new Vector2(Margin + 10, -Margin - 10), new Vector2(132, 132));
        controls.AddHold(left, canvas, Axis.Horizontal, -1f);
        var right = ControlButton(hud, parent, "Right", null, ArrowRight, "", "D",
            UiAnchor.BottomLeft, new Vector2(Margin + 158, -Margin - 10), new Vector2(132, 132));
        controls.AddHold(right, canvas, Axis.Horizontal, 1f);
    }

    private static void BuildFlightControls(LevelHud hud, Canvas canvas, LevelHudControls controls)
    {
        var panel = Stretched(canvas.Transform, "CFPP", active: false);
        hud.CFPP = panel;
        var layer = panel.Transform;
        AddSteerButtons(hud, controls, canvas, layer);
        var forward = ControlButton(hud, layer, "Forward", null, ArrowUp, "FORWARD", "W",
            UiAnchor.BottomLeft, new Vector2(Margin + 84, -Margin - 156), new Vector2(132, 132));
        controls.AddHold(forward, canvas, Axis.Vertical, 1f);
        var climb = ControlButton(hud, layer, "Climb", null, ArrowUp, "CLIMB", "Space",
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 156), new Vector2(132, 132));
        controls.AddHold(climb, canvas, Axis.Up, 1f);
        var descend = ControlButton(hud, layer, "Descend", null, ArrowDown, "DIVE", "Shift",
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 10), new Vector2(132, 132));
        controls.AddHold(descend, canvas, Axis.Up, -1f);
    }
}
