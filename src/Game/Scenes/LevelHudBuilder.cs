using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;
using Axis = Glimvector.Game.Scenes.LevelHudControls.Axis;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Builds the level's HUD and panels on the 1280 × 720 reference canvas, straight into the level controller's
/// fields. The top corners hold the score and the clock with the pause, info and control-type buttons (the top
/// centre stays free for the banner); the bottom corners hold the on-screen controls; panels open in the middle
/// over a dim backdrop. A button whose handler is not written yet is built as its look only
/// (<see cref="UiKit.ActionLook"/>): bind it where it is built once the handler exists.
/// </summary>
public static partial class LevelHudBuilder
{
    /// <summary>The obtained-score label rests at this scale and grows to 10 for one frame when the score changes.</summary>
    public const float ScoreLabelRestScale = 7.41354f;

    private const float Margin = 20f;
    private const float HudButton = 64f;
    private const float Gap = 10f;

    /// <summary>The object that carries every canvas of the level and the on-screen controls' input.</summary>
    public const string RootName = "LevelHud";

    /// <summary>
    /// Builds the HUD under a new root object, wiring <paramref name="gm"/>'s HUD fields and the tutorial's
    /// panel; the on-screen driving controls follow the input mode of <paramref name="drives"/>' selected vehicle.
    /// </summary>
    public static void Build(Scene scene, GameManager gm, Tutorials tutorial, DriveController?[] drives)
    {
        var root = scene.Create(RootName);
        var controls = root.AddComponent<LevelHudControls>();
        controls.UseDrives(drives);

        gm.MainCanvas = Canvas(root.Transform, "MainCanvas", 10);
        BuildTopBar(gm);
        BuildSpeedometer(gm, root.AddComponent<Speedometer>());
        gm.othercanvas = Canvas(root.Transform, "othercanvas", 11);
        BuildActionButtons(gm);
        gm.ControlCanvas = Canvas(root.Transform, "ControlCanvas", 12);
        BuildCarControls(gm.ControlCanvas, controls);
        gm.BikeCanvas = Canvas(root.Transform, "BikeCanvas", 12);
        BuildBikeControls(gm.BikeCanvas, controls);
        BuildFlight(gm, root, controls);
        var panels = Canvas(root.Transform, "PanelCanvas", 20);
        gm.Settings = SettingsBuilder.Build(root.Transform);
        BuildPanels(gm, panels.Transform, gm.Settings);
        tutorial.tutorialPanel = BuildTutorial(tutorial, panels.Transform);
    }

    private static void BuildTopBar(GameManager gm)
    {
        var main = gm.MainCanvas.Transform;

        var score = Placed(main, "ScorePanel", UiAnchor.TopLeft, new Vector2(Margin, Margin), new Vector2(260, 96));
        var scoreFill = Frame(score, HudPlate, Gold);
        TextAt(scoreFill, "TargetCaption", "TARGET", CaptionSize, Gold, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(16, 8), new Vector2(110, 36), bold: true);
        gm.ScoreText = TextAt(scoreFill, "ScoreText", "0", 30, TextLight, TextAnchor.MiddleRight,
            UiAnchor.TopRight, new Vector2(-16, 8), new Vector2(120, 36), bold: true);
        TextAt(scoreFill, "ScoreCaption", "SCORE", CaptionSize, Gold, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(16, 48), new Vector2(110, 36), bold: true);
        gm.ScoreObtainedtext = ScaledScoreLabel(scoreFill, new Vector2(-16, 48), new Vector2(120, 36));

        var timebar = Placed(main, "Timebar", UiAnchor.TopRight,
            new Vector2(-(Margin + 3 * HudButton + 2 * Gap + 12), Margin), new Vector2(160, 76));
        gm.Timebar = timebar;
        var timeFill = Frame(timebar, HudPlate, Gold);
        TextAt(timeFill, "TimeCaption", "TIME", 15, Gold, TextAnchor.MiddleCenter,
            UiAnchor.Top, new Vector2(0, 4), new Vector2(150, 22), bold: true);
        gm.Timeremain = TextAt(timeFill, "Timeremain", "00:00", 36, TextLight, TextAnchor.MiddleCenter,
            UiAnchor.Top, new Vector2(0, 24), new Vector2(150, 44), bold: true);

        var buttons = Stretched(main, "canvasother");
        buttons.AddComponent<CanvasGroup>();
        gm.canvasother = buttons;
        var group = buttons.Transform;

        // The pause, info and control-type (Settingbtn) buttons.
        gm.Pause_button = HudIconLook(group, "Pause_button", 0, GameKeys.Pause);
        Bind(gm.Pause_button, gm, nameof(GameManager.PauseMenu));
        var bars = gm.Pause_button.Transform;
        Paint(Placed(bars, "BarLeft", UiAnchor.Center, new Vector2(-8, 0), new Vector2(9, 28)), Gold);
        Paint(Placed(bars, "BarRight", UiAnchor.Center, new Vector2(8, 0), new Vector2(9, 28)), Gold);

        gm.Info_button = HudIconLook(group, "Info_button", 1, null);
        TextIn(gm.Info_button.Transform, "Glyph", "i", 38, Gold, TextAnchor.MiddleCenter, bold: true);
        Bind(gm.Info_button, gm, nameof(GameManager.showinfo));

        gm.CarControlType_button = HudIconLook(group, "CarControlType_button", 2, null);
        gm.CarControlType_button.GameObject.AddComponent<CanvasGroup>();
        Paint(Stretched(gm.CarControlType_button.Transform, "Glyph", 12), Gold, sprite: Wheel);

        // The control-type choices (UseSimpleButtons, UseAccelerometer, UseSteeringWheel) drop down under the
        // settings button; they are not its children, so that disabling the button's group while the menu is open
        // leaves them pressable.
        float x = -(Margin + 2 * (HudButton + Gap));
        ChoiceLook(group, "ButtonControls", "BUTTONS", new Vector2(x, 96));
        ChoiceLook(group, "Accelerometer", "TILT", new Vector2(x, 154));
        ChoiceLook(group, "Steeringwheel", "WHEEL", new Vector2(x, 212));
    }

    /// <summary>The speedometer at the bottom middle, between the steering and the pedals, under the car.</summary>
    private static void BuildSpeedometer(GameManager gm, Speedometer meter)
    {
        var plate = Placed(gm.MainCanvas.Transform, "Speedometer", UiAnchor.Bottom, new Vector2(0, -Margin), new Vector2(190, 64));
        var fill = Frame(plate, HudPlate, Gold);
        meter.Level = gm;
        meter.Plate = plate;
        meter.Readout = TextAt(fill, "Speed", "0", 36, TextLight, TextAnchor.MiddleRight,
            UiAnchor.TopLeft, new Vector2(10, 2), new Vector2(104, 48), bold: true);
        TextAt(fill, "Unit", "KM/H", CaptionSize, Gold, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(122, 8), new Vector2(60, 40), bold: true);
        var track = Placed(fill, "Track", UiAnchor.Bottom, new Vector2(0, -7), new Vector2(166, 6));
        Paint(track, ControlFill);
        var bar = Paint(Stretched(track.Transform, "Bar"), Gold);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        meter.Bar = bar;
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

    private static Image HudIconLook(Transform parent, string name, int slot, KeyText? key)
    {
        var go = Placed(parent, name, UiAnchor.TopRight, new Vector2(-(Margin + slot * (HudButton + Gap)), Margin), new Vector2(HudButton, HudButton));
        var image = Paint(go, Gold, takesTouches: true);
        Paint(Stretched(go.Transform, "Fill", 2), HudPlate);
        if (key is not null)
        {
            KeyCap(go.Transform, "Key", key, UiAnchor.BottomRight, new Vector2(6, 6), size: 12);
        }
        return image;
    }

    private static void ChoiceLook(Transform parent, string name, string caption, Vector2 offset) =>
        ActionLook(parent, name, caption, null, UiAnchor.TopRight, offset, new Vector2(200, 50), primary: false).GameObject.SetActive(false);

    private static void BuildActionButtons(GameManager gm)
    {
        var layer = gm.othercanvas.Transform;
        // The fly button (in_fly).
        var fly = ControlLook(layer, "fly", ArrowUp, "FLY", GameKeys.Fly,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -250), new Vector2(126, 126));
        RoundOff(fly.GameObject, Gold);
        // Play shows the fly button when it begins; until then it stays out of the way.
        fly.GameObject.SetActive(false);
        gm.fly = fly.GameObject;

        // Enter car (EnterCar) and ride bike.
        gm.EnterCar = ActionLook(layer, "EnterCar", "ENTER CAR", GameKeys.GetIn,
            UiAnchor.Bottom, new Vector2(-130, -170), new Vector2(240, 64)).GameObject;
        gm.EnterCar.SetActive(false);
        gm.EnterBike = ActionButton(layer, "EnterBike", "RIDE BIKE", GameKeys.GetIn,
            UiAnchor.Bottom, new Vector2(130, -170), new Vector2(240, 64), gm, nameof(GameManager.bikecontrol)).GameObject;
        gm.EnterBike.SetActive(false);

        // The on-foot sprint (fastrun).
        var sprint = ControlLook(layer, "fastrunbutton", ArrowUp, "SPRINT", GameKeys.Sprint,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 20), new Vector2(140, 140));
        RoundOff(sprint.GameObject, Gold);
        gm.fastrunbutton = sprint.GameObject;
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

    private static void BuildCarControls(Canvas canvas, LevelHudControls controls)
    {
        var layer = canvas.Transform;
        AddPedals(controls, canvas);
        var handbrake = ControlLook(layer, "Handbrake", null, "HANDBRAKE", GameKeys.Handbrake,
            UiAnchor.BottomRight, new Vector2(-Margin - 286, -Margin - 10), new Vector2(124, 84));
        controls.AddKeyHold(handbrake, canvas, GameKeys.Handbrake.Id);
        var recover = ControlLook(layer, "Recover", null, "BACK ON ROAD", GameKeys.Recover,
            UiAnchor.TopLeft, new Vector2(Margin, Margin + 96 + Gap), new Vector2(200, 52));
        controls.AddKeyHold(recover, canvas, GameKeys.Recover.Id);

        var buttons = Node(layer, "SteerButtons");
        AddSteerButtons(controls, canvas, buttons.Transform);
        controls.SetModeObjects(DriveInputMode.Buttons, buttons);

        var tilt = Placed(layer, "TiltStrip", UiAnchor.BottomLeft, new Vector2(Margin + 20, -Margin - 40), new Vector2(340, 76), active: false);
        Bound(TextAt(tilt.Transform, "Caption", "", CaptionSize, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(0, -30), new Vector2(340, 26), bold: true), "TILT  ·  drag, or {steer_left} / {steer_right}");
        var track = ControlLook(tilt.Transform, "Track", null, "", null, UiAnchor.Center, Vector2.Zero, new Vector2(340, 76));
        var tiltKnob = Placed(track.Transform, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(64, 64));
        Paint(tiltKnob, Gold, sprite: Disc);
        controls.AddDrag(track, canvas, Axis.Horizontal, UiRect.Of(tiltKnob));
        controls.SetModeObjects(DriveInputMode.Tilt, tilt);

        var wheelArea = Placed(layer, "SteeringWheelArea", UiAnchor.BottomLeft, new Vector2(Margin + 10, -Margin - 10), new Vector2(230, 230), active: false);
        var wheel = Placed(wheelArea.Transform, "Wheel", UiAnchor.Center, Vector2.Zero, new Vector2(230, 230));
        var wheelLook = Paint(wheel, Gold, takesTouches: true, sprite: Wheel);
        var wheelKnob = Placed(wheel.Transform, "Knob", UiAnchor.Top, new Vector2(0, 4), new Vector2(30, 30));
        Paint(wheelKnob, TextLight, sprite: Disc);
        controls.AddDrag(wheelLook, canvas, Axis.Horizontal, UiRect.Of(wheelKnob));
        controls.SetModeObjects(DriveInputMode.SteeringWheel, wheelArea);
    }

    private static void BuildBikeControls(Canvas canvas, LevelHudControls controls)
    {
        AddPedals(controls, canvas);
        AddSteerButtons(controls, canvas, canvas.Transform);
    }

    private static void AddPedals(LevelHudControls controls, Canvas canvas)
    {
        var layer = canvas.Transform;
        var gas = ControlLook(layer, "Gas", ArrowUp, "GAS", GameKeys.Accelerate,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 10), new Vector2(124, 176));
        controls.AddHold(gas, canvas, Axis.Vertical, 1f);
        var brake = ControlLook(layer, "Brake", ArrowDown, "BRAKE", GameKeys.Brake,
            UiAnchor.BottomRight, new Vector2(-Margin - 148, -Margin - 10), new Vector2(124, 132));
        controls.AddHold(brake, canvas, Axis.Vertical, -1f);
    }

    private static void AddSteerButtons(LevelHudControls controls, Canvas canvas, Transform parent)
    {
        var left = ControlLook(parent, "Left", ArrowLeft, "", GameKeys.SteerLeft,
            UiAnchor.BottomLeft, new Vector2(Margin + 10, -Margin - 10), new Vector2(132, 132));
        controls.AddHold(left, canvas, Axis.Horizontal, -1f);
        var right = ControlLook(parent, "Right", ArrowRight, "", GameKeys.SteerRight,
            UiAnchor.BottomLeft, new Vector2(Margin + 158, -Margin - 10), new Vector2(132, 132));
        controls.AddHold(right, canvas, Axis.Horizontal, 1f);
    }
}
