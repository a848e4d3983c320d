using System.Numerics;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    private const float FlightButton = 132f;

    /// <summary>
    /// The flight's part of the HUD, wired into the transformation controller on the level controller's object:
    /// the on-screen flight panel, the fly-in and fly-out buttons, the first-flight help, the black fade; and the
    /// control-type menu behind the settings button.
    /// </summary>
    private static void BuildFlight(GameManager gm, GameObject root, LevelHudControls controls)
    {
        var tr = gm.GetComponent<transformation>() ?? throw new InvalidOperationException("The level controller's object has no transformation controller.");
        // The level start replaces both with the selected vehicle's.
        tr.car = gm.Player[0];
        tr.wings = gm.Player_wings[0];
        tr.switchSound = Sounds.Whoosh;

        var flight = Canvas(root.Transform, "FlightCanvas", 12);
        var panel = BuildFlightPanel(flight, controls);
        gm.CFPP = panel;
        tr.flyingcfpp = panel;
        // The flyer's engine sound comes with the flight panel, so the car's own sounds, muted for the flight,
        // never silence it; its pitch follows the engine force of whichever vehicle flies.
        var rotor = panel.AddComponent<AudioSource>();
        rotor.Clip = Sounds.RotorLoop;
        rotor.Loop = true;
        rotor.Volume = 0.5f;
        foreach (var vehicle in gm.Player)
        {
            if (vehicle.GetComponent<HelicopterController>() is { } heli)
            {
                heli.HelicopterSound = rotor;
            }
        }

        var layer = gm.othercanvas.Transform;
        Bind(gm.fly.GetComponent<Image>()!, tr, nameof(transformation.in_fly));
        tr.btnflyin = gm.fly;
        var land = ControlLook(layer, "btnflyout", ArrowDown, "LAND", GameKeys.Land,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 2 * FlightButton - 40), new Vector2(126, 126));
        RoundOff(land.GameObject, Gold);
        Bind(land, tr, nameof(transformation.in_car));
        land.GameObject.SetActive(false);
        tr.btnflyout = land.GameObject;

        tr.firstpnl = BuildFlightHelp(Canvas(root.Transform, "FlightHelpCanvas", 13).Transform);

        var fade = Canvas(root.Transform, "FadeCanvas", 19);
        var black = Stretched(fade.Transform, "blackimage", active: false);
        tr.blackimage = Paint(black, new Color(0f, 0f, 0f, 1f));

        BuildControlTypeMenu(gm, root);
    }

    /// <summary>
    /// The on-screen flight panel: climb and dive on the right, turn and forward on the left. Each button stands
    /// for its action, so it moves the flyer as the action's key does.
    /// </summary>
    private static GameObject BuildFlightPanel(Canvas canvas, LevelHudControls controls)
    {
        var panel = Stretched(canvas.Transform, "CFPP", active: false);
        var layer = panel.Transform;
        var size = new Vector2(FlightButton, FlightButton);
        // The turn buttons are the turn keys: a flat turn, with no bank to slide the flyer sideways.
        FlightHold(controls, canvas, ControlLook(layer, "TurnLeft", ArrowLeft, "TURN", GameKeys.TurnLeft,
            UiAnchor.BottomLeft, new Vector2(Margin + 10, -Margin - 10), size), GameKeys.TurnLeft);
        FlightHold(controls, canvas, ControlLook(layer, "TurnRight", ArrowRight, "TURN", GameKeys.TurnRight,
            UiAnchor.BottomLeft, new Vector2(Margin + 158, -Margin - 10), size), GameKeys.TurnRight);
        FlightHold(controls, canvas, ControlLook(layer, "Forward", ArrowUp, "FORWARD", GameKeys.PitchForward,
            UiAnchor.BottomLeft, new Vector2(Margin + 84, -Margin - 156), size), GameKeys.PitchForward);
        FlightHold(controls, canvas, ControlLook(layer, "Climb", ArrowUp, "CLIMB", GameKeys.Climb,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 156), size), GameKeys.Climb);
        FlightHold(controls, canvas, ControlLook(layer, "Dive", ArrowDown, "DIVE", GameKeys.Descend,
            UiAnchor.BottomRight, new Vector2(-Margin - 10, -Margin - 10), size), GameKeys.Descend);
        return panel;
    }

    /// <summary>A flight button holds its action, as its key does; the action feeds the flight axes.</summary>
    private static void FlightHold(LevelHudControls controls, Canvas canvas, Image look, InputAction action) =>
        controls.AddKeyHold(look, canvas, action.Id);

    /// <summary>What one row of the flight help shows: the keys of its actions (bound now), the on-screen button that does the same, and what it does.</summary>
    private readonly record struct HelpRow(InputAction[] Keys, string? Button, string Does);

    private static readonly HelpRow[] FlightHelpRows =
    [
        new([GameKeys.Climb], "CLIMB", "Climb; let go to hover"),
        new([GameKeys.Descend], "DIVE", "Sink and land"),
        new([GameKeys.PitchForward], "FORWARD", "Nose down, fly forward"),
        new([GameKeys.PitchBack], null, "Nose up, slow down"),
        new([GameKeys.TurnLeft, GameKeys.TurnRight], "TURN", "Turn left, right"),
        new([GameKeys.BankLeft, GameKeys.BankRight], null, "Bank and slide"),
        new([GameKeys.Land], "LAND", "Back to the car"),
    ];

    /// <summary>The first flight's help: the flight keys and the on-screen buttons that do the same, over the top of the view.</summary>
    private static GameObject BuildFlightHelp(Transform layer)
    {
        const float width = 900f;
        const float rowHeight = 40f;
        const float top = 62f;
        int perColumn = (FlightHelpRows.Length + 1) / 2;
        float height = top + perColumn * rowHeight + 58;
        var help = Placed(layer, "firstpnl", UiAnchor.Top, new Vector2(0, 128), new Vector2(width, height), active: false);
        help.AddComponent<Panel>();
        var fill = Frame(help, PanelFill, Gold);
        TextAt(fill, "Title", "FLYING", 28, Gold, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(28, 10), new Vector2(200, 44), bold: true);
        TextAt(fill, "Hint", "Keys, or hold the on-screen buttons with the mouse", 19, TextSoft, TextAnchor.MiddleRight,
            UiAnchor.TopRight, new Vector2(-28, 10), new Vector2(560, 44));
        for (int i = 0; i < FlightHelpRows.Length; i++)
        {
            int column = i / perColumn;
            float x = 28 + column * (width / 2);
            float y = top + (i % perColumn) * rowHeight;
            HelpLine(fill, i, FlightHelpRows[i], new Vector2(x, y), width / 2 - 40);
        }
        TextAt(fill, "Pad", "Gamepad: left stick flies and turns, right stick or shoulder buttons climb and dive, Y lands.", 18, TextSoft,
            TextAnchor.MiddleLeft, UiAnchor.BottomLeft, new Vector2(28, -10), new Vector2(width - 56, 36));
        return help;
    }

    private static void HelpLine(Transform card, int index, HelpRow row, Vector2 at, float width)
    {
        var line = Placed(card, $"Row{index + 1}", UiAnchor.TopLeft, at, new Vector2(width, 36));
        var keys = Placed(line.Transform, "Keys", UiAnchor.Left, Vector2.Zero, new Vector2(190, 36));
        UiRect.Of(keys).Pivot = new Vector2(0, 0.5f);
        var caps = KeyCaps(keys.Transform, row.Keys, alternatives: false, size: 16);
        if (row.Button is { } button)
        {
            Badge(caps, button, 15);
        }
        TextAt(line.Transform, "Does", row.Does, 21, TextLight, TextAnchor.MiddleLeft, UiAnchor.Left, new Vector2(200, 0), new Vector2(width - 200, 36));
    }

    /// <summary>The settings button opens the three control-type choices; each closes them and sets the driving controls.</summary>
    private static void BuildControlTypeMenu(GameManager gm, GameObject root)
    {
        var menu = root.AddComponent<CarControlType>();
        menu.Setting = gm.CarControlType_button.GameObject;
        Bind(gm.CarControlType_button, menu, nameof(CarControlType.Settingbtn));
        var group = gm.canvasother.Transform;
        menu.ButtonControls = Choice(group, "ButtonControls", menu, nameof(CarControlType.UseSimpleButtons));
        menu.Accelerometer = Choice(group, "Accelerometer", menu, nameof(CarControlType.UseAccelerometer));
        menu.Steeringwheel = Choice(group, "Steeringwheel", menu, nameof(CarControlType.UseSteeringWheel));
    }

    private static GameObject Choice(Transform group, string name, CarControlType menu, string handler)
    {
        var look = group.Find(name)?.GameObject.GetComponent<Image>() ?? throw new InvalidOperationException($"The HUD has no control-type choice {name}.");
        Bind(look, menu, handler);
        return look.GameObject;
    }
}
