using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using static Glimvector.Game.Scenes.LevelHudArt;
using static Glimvector.Game.Scenes.LevelHudKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    private static readonly Vector2 ButtonSize = new(250, 68);
    private const float ButtonRowY = -34;

    private static void BuildPanels(LevelHud hud)
    {
        var layer = hud.PanelCanvas.Transform;

        var (info, infoCard) = Popup(layer, "LvlInfo_PopUp", "MISSION BRIEFING", new Vector2(800, 420));
        hud.LvlInfo_PopUp = info;
        hud.LevelInfo = Body(infoCard, "");
        hud.LevelInfo.FontSize = 27;
        // Until the OK button lights up a second after the panel opens, a dim plate holds its place.
        var waiting = Placed(infoCard, "OkWaiting", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        Frame(waiting, PanelHeader, GoldDim);
        hud.LvlInfoOk_button = ActionButton(hud, infoCard, "LvlInfoOk_button", "startok", "START", "Enter",
            UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (success, successCard) = Popup(layer, "Success_PopUp", "LEVEL COMPLETE", new Vector2(680, 380));
        hud.Success_PopUp = success;
        Body(successCard, "Target reached! The level's reward is added to your total score. On to the next mission.");
        ActionButton(hud, successCard, "Next", "next", "NEXT", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (unlocked, unlockedCard) = Popup(layer, "Unlocked_PopUp", "NEW VEHICLE UNLOCKED", new Vector2(680, 380));
        hud.Unlocked_PopUp = unlocked;
        Body(unlockedCard, "A new vehicle is waiting for you in the garage. Choose it before your next mission.");
        ActionButton(hud, unlockedCard, "Ok", "unlockedok", "GREAT", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (rate, rateCard) = Popup(layer, "RateUs_PopUp", "ENJOYING GLIMVECTOR?", new Vector2(720, 380));
        hud.RateUs_PopUp = rate;
        Body(rateCard, "A rating helps other drivers find the drowned city. It only takes a moment.");
        TwoButtons(hud, rateCard, ("Rate", "RateUs", "RATE US", "Enter"), ("Later", "unlockedok", "LATER", null));

        var (pause, pauseCard) = Popup(layer, "Pause_PopUp", "PAUSED", new Vector2(560, 420));
        hud.Pause_PopUp = pause;
        var column = new (string Name, string Handler, string Caption, string? Key)[]
        {
            ("Resume", "Resume", "RESUME", "Enter"),
            ("Restart", "Restart", "RESTART", null),
            ("Home", "Home", "HOME", null),
        };
        for (int i = 0; i < column.Length; i++)
        {
            var (name, handler, caption, key) = column[i];
            ActionButton(hud, pauseCard, name, handler, caption, key, UiAnchor.Top, new Vector2(0, 110 + i * 92), new Vector2(300, 68), primary: i == 0);
        }

        var (failed, failedCard) = Popup(layer, "Failed_PopUp", "LEVEL FAILED", new Vector2(680, 380));
        hud.Failed_PopUp = failed;
        Body(failedCard, "The mission is over this time. Try again: the arrow knows the way.");
        TwoButtons(hud, failedCard, ("Restart", "Restart", "RESTART", "Enter"), ("Home", "Home", "HOME", null));

        var (skip, skipCard) = Popup(layer, "SkipLevel_PopUp", "SKIP THIS LEVEL?", new Vector2(700, 380));
        hud.SkipLevel_PopUp = skip;
        Body(skipCard, "Stuck on this one? Skip ahead to the next level. A skipped level earns no score.");
        TwoButtons(hud, skipCard, ("Skip", "watchVideo", "SKIP", "Enter"), ("Cancel", "skiplevelcancel", "CANCEL", null));

        hud.FlyInstr = Instruction(hud, layer, "FlyInstr", "TIME TO FLY", "Ok",
            "The fly button is free now. Press G (or FLY) to open the wings. Space climbs, Shift dives, W flies forward, A and D turn. Press H to land back into a car.");
        hud.raceintr = Instruction(hud, layer, "raceintr", "RACE!", "racestart",
            "The race starts from this marker. Fly through the gold rings along the course and cross the finish arch first.");
        hud.rescueintrc = Instruction(hud, layer, "rescueintrc", "RESCUE", "RescuePanel",
            "You reached the beacon and brought help. Follow the arrow to the next objective.");
        hud.rescueintrc1 = Instruction(hud, layer, "rescueintrc1", "RESCUE", "RescuePanel1",
            "Rescued! The beacon has lit a chain of ten gold rings. Each ring you pass reveals the next one.");
    }

    private static void TwoButtons(LevelHud hud, Transform card, (string Name, string Handler, string Caption, string? Key) first,
        (string Name, string Handler, string Caption, string? Key) second)
    {
        ActionButton(hud, card, first.Name, first.Handler, first.Caption, first.Key, UiAnchor.Bottom,
            new Vector2(-ButtonSize.X * 0.5f - 12, ButtonRowY), ButtonSize);
        ActionButton(hud, card, second.Name, second.Handler, second.Caption, second.Key, UiAnchor.Bottom,
            new Vector2(ButtonSize.X * 0.5f + 12, ButtonRowY), ButtonSize, primary: false);
    }

    private static GameObject Instruction(LevelHud hud, Transform layer, string name, string title, string handler, string text)
    {
        var (panel, card) = Popup(layer, name, title, new Vector2(700, 400));
        Body(card, text);
        ActionButton(hud, card, "Ok", handler, "OK", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        return panel.GameObject;
    }
}
