using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    private static readonly Vector2 ButtonSize = new(250, 68);
    private const float ButtonRowY = -34;

    /// <summary>
    /// The level's panels, hidden. Their buttons are built as looks until the level flow's handlers exist; the
    /// comment at each names the handler it waits for.
    /// </summary>
    private static void BuildPanels(GameManager gm, Transform layer)
    {
        var (info, infoCard) = Popup(layer, "LvlInfo_PopUp", "MISSION BRIEFING", new Vector2(800, 420));
        gm.LvlInfo_PopUp = info;
        gm.LevelInfo = Body(infoCard, "");
        gm.LevelInfo.FontSize = 27;
        // Until the OK button lights up a second after the panel opens, a dim plate holds its place.
        var waiting = Placed(infoCard, "OkWaiting", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        Frame(waiting, PanelHeader, GoldDim);
        // startok
        gm.LvlInfoOk_button = ActionLook(infoCard, "LvlInfoOk_button", "START", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (success, successCard) = Popup(layer, "Success_PopUp", "LEVEL COMPLETE", new Vector2(680, 380));
        gm.Success_PopUp = success;
        Body(successCard, "Target reached! The level's reward is added to your total score. On to the next mission.");
        // next
        ActionLook(successCard, "Next", "NEXT", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (unlocked, unlockedCard) = Popup(layer, "Unlocked_PopUp", "NEW VEHICLE UNLOCKED", new Vector2(680, 380));
        gm.Unlocked_PopUp = unlocked;
        Body(unlockedCard, "A new vehicle is waiting for you in the garage. Choose it before your next mission.");
        // unlockedok
        ActionLook(unlockedCard, "Ok", "GREAT", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);

        var (rate, rateCard) = Popup(layer, "RateUs_PopUp", "ENJOYING GLIMVECTOR?", new Vector2(720, 380));
        gm.RateUs_PopUp = rate;
        Body(rateCard, "A rating helps other drivers find the drowned city. It only takes a moment.");
        // RateUs, unlockedok
        TwoLooks(rateCard, ("Rate", "RATE US", "Enter"), ("Later", "LATER", null));

        var (pause, pauseCard) = Popup(layer, "Pause_PopUp", "PAUSED", new Vector2(560, 420));
        gm.Pause_PopUp = pause;
        // Resume, Restart, Home
        var column = new (string Name, string Caption, string? Key)[]
        {
            ("Resume", "RESUME", "Enter"),
            ("Restart", "RESTART", null),
            ("Home", "HOME", null),
        };
        for (int i = 0; i < column.Length; i++)
        {
            var (name, caption, key) = column[i];
            ActionLook(pauseCard, name, caption, key, UiAnchor.Top, new Vector2(0, 110 + i * 92), new Vector2(300, 68), primary: i == 0);
        }

        var (failed, failedCard) = Popup(layer, "Failed_PopUp", "LEVEL FAILED", new Vector2(680, 380));
        gm.Failed_PopUp = failed;
        Body(failedCard, "The mission is over this time. Try again: the arrow knows the way.");
        // Restart, Home
        TwoLooks(failedCard, ("Restart", "RESTART", "Enter"), ("Home", "HOME", null));

        var (skip, skipCard) = Popup(layer, "SkipLevel_PopUp", "SKIP THIS LEVEL?", new Vector2(700, 380));
        gm.SkipLevel_PopUp = skip;
        Body(skipCard, "Stuck on this one? Skip ahead to the next level. A skipped level earns no score.");
        // watchVideo, skiplevelcancel
        TwoLooks(skipCard, ("Skip", "SKIP", "Enter"), ("Cancel", "CANCEL", null));

        // Their OK buttons: Ok, racestart, RescuePanel, RescuePanel1.
        gm.FlyInstr = Instruction(layer, "FlyInstr", "TIME TO FLY",
            "The fly button is free now. Press G (or FLY) to open the wings. Space climbs, Shift dives, W flies forward, A and D turn. Press H to land back into a car.");
        gm.raceintr = Instruction(layer, "raceintr", "RACE!",
            "The race starts from this marker. Fly through the gold rings along the course and cross the finish arch first.");
        gm.rescueintrc = Instruction(layer, "rescueintrc", "RESCUE",
            "You reached the beacon and brought help. Follow the arrow to the next objective.");
        gm.rescueintrc1 = Instruction(layer, "rescueintrc1", "RESCUE",
            "Rescued! The beacon has lit a chain of ten gold rings. Each ring you pass reveals the next one.");
    }

    private static void TwoLooks(Transform card, (string Name, string Caption, string? Key) first, (string Name, string Caption, string? Key) second)
    {
        ActionLook(card, first.Name, first.Caption, first.Key, UiAnchor.Bottom, new Vector2(-ButtonSize.X * 0.5f - 12, ButtonRowY), ButtonSize);
        ActionLook(card, second.Name, second.Caption, second.Key, UiAnchor.Bottom, new Vector2(ButtonSize.X * 0.5f + 12, ButtonRowY), ButtonSize, primary: false);
    }

    private static GameObject Instruction(Transform layer, string name, string title, string text)
    {
        var (panel, card) = Popup(layer, name, title, new Vector2(700, 400));
        Body(card, text);
        ActionLook(card, "Ok", "OK", "Enter", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        return panel.GameObject;
    }
}
