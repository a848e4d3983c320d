using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

internal static partial class FreeRoamBuilder
{
    private const float Margin = 20f;
    private const float StickSize = 230f;
    private static readonly Vector2 ActionSize = new(240, 64);

    /// <summary>
    /// The free-roam HUD on top of the level's: the on-foot controls (the stick, the walk/run toggle and the
    /// sprint button) travel together as the level controller's sprint button, so the level's rules for that
    /// button (hidden on the bike, under the pause panel) hold for all of them; the enter buttons and the
    /// step-out button act through the free-roam controller; free roam shows no score.
    /// </summary>
    public static void BuildHud(GameManager gm, FreeRoam roam)
    {
        var layer = gm.othercanvas.Transform;
        var foot = Stretched(layer, "OnFootControls", active: false);
        var sprint = gm.fastrunbutton;
        sprint.Transform.SetParent(foot.Transform, keepWorld: false);
        sprint.SetActive(true);
        // Held, it holds the sprint action, which the character and the level's fast run both hear.
        gm.othercanvas.GameObject.GetComponentInParent<LevelHudControls>()!.AddKeyHold(sprint.GetComponent<Image>()!, gm.othercanvas, GameKeys.Sprint.Id);
        gm.fastrunbutton = foot;

        var toggle = ControlLook(foot.Transform, "RunToggle", ArrowRight, "WALK/RUN", GameKeys.WalkRun,
            UiAnchor.BottomRight, new Vector2(-Margin - 176, -Margin - 26), new Vector2(116, 116));
        Bind(toggle, roam, nameof(FreeRoam.WalkRun));

        var ring = Placed(foot.Transform, JoystickEvent.JoystickName, UiAnchor.BottomLeft,
            new Vector2(Margin + 24, -Margin - 34), new Vector2(StickSize, StickSize));
        Paint(ring, Gold, takesTouches: true, sprite: Ring);
        Paint(Stretched(ring.Transform, "Fill", 22), ControlFill, sprite: Disc);
        var knob = Placed(ring.Transform, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(96, 96));
        Paint(knob, Gold, sprite: Disc);
        Paint(Stretched(knob.Transform, "Centre", 30), GoldDim, sprite: Disc);
        Bound(TextAt(ring.Transform, "Caption", "", CaptionSize, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, new Vector2(0, -28), new Vector2(420, 24), bold: true), "MOVE  ·  drag, or {walk_forward} {walk_left} {walk_back} {walk_right}");
        var stick = ring.AddComponent<VirtualJoystick>();
        stick.Knob = UiRect.Of(knob);
        stick.KnobTravel = (StickSize - 96) * 0.5f;
        stick.Speed = new Vector2(150f, JoystickEvent.WalkSpeed);
        roam.Stick = stick;
        foreach (var diver in gm.Player)
        {
            diver.GetComponent<JoystickEvent>()!.stick = stick;
        }

        // Getting in and out has the top left corner, which free roam's missing score leaves free, clear of the
        // walker and the vehicle in the middle of the view. Pressed, the enter buttons act through the
        // free-roam controller.
        UiRect.Of(gm.EnterCar).Place(UiAnchor.TopLeft, new Vector2(Margin, Margin), ActionSize);
        Bind(gm.EnterCar.GetComponent<Image>()!, roam, nameof(FreeRoam.GetInCar));
        UiRect.Of(gm.EnterBike).Place(UiAnchor.TopLeft, new Vector2(Margin, Margin + ActionSize.Y + 10), ActionSize);
        gm.EnterBike.GetComponent<Button>()!.Bind(roam, nameof(FreeRoam.RideBike));

        var stepOut = ActionButton(layer, "StepOut", "STEP OUT", GameKeys.StepOut, UiAnchor.TopLeft, new Vector2(Margin, Margin), ActionSize,
            roam, nameof(FreeRoam.StepOut), primary: false);
        stepOut.GameObject.SetActive(false);
        roam.StepOutButton = stepOut.GameObject;

        roam.ScorePanel = gm.MainCanvas.Transform.Find("ScorePanel")?.GameObject;

        // The flight panel's rotor sound is the cars' in the air, as in a level.
        var rotor = gm.CFPP.GetComponent<AudioSource>();
        foreach (var car in roam.Cars)
        {
            if (car.GetComponent<HelicopterController>() is { } heli)
            {
                heli.HelicopterSound = rotor;
            }
        }
    }
}
