/*
 * Builds the level's pop-up panels and hands them to the level controller. BuildPanels asks Popup
 * for each panel, stores it in a GameManager field and fills its card through Body, Row, OneButton
 * or Instruction. Texts that start empty are stored too, so that they can be filled in later.
 * Buttons hold no logic here: each is bound to a component and the name of a handler on it, so a
 * press goes to the controller, the settings menu, the share component or the skip reward.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    private static readonly Vector2 ButtonSize = new(250, 68);
    /// <summary>
    /// Offsets grow downward, so a negative value at the bottom anchor lifts the buttons 34 units
    /// above the card's foot.
    /// </summary>
    private const float ButtonRowY = -34;

    /// <summary>The level's panels, hidden, each button bound to its handler on the level controller.</summary>
    private static void BuildPanels(GameManager gm, Transform layer, SettingsMenu settings)
    {
        // Popup returns the panel, which the controller keeps, and the card, which is the parent
        // for the text and buttons.
        var (info, infoCard) = Popup(layer, "LvlInfo_PopUp", "MISSION BRIEFING", new Vector2(800, 420));
        gm.LvlInfo_PopUp = info;
        gm.LevelInfo = Body(infoCard, "");
        gm.LevelInfo.FontSize = 27;
        // Until the OK button lights up a second after the panel opens, a dim plate holds its place.
        var waiting = Placed(infoCard, "OkWaiting", UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        Frame(waiting, PanelHeader, GoldDim);
        // Anchor, offset and size match the waiting plate's, so the button takes exactly its
        // place; change them together.
        gm.LvlInfoOk_button = ActionLook(infoCard, "LvlInfoOk_button", "START", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize);
        Bind(gm.LvlInfoOk_button, gm, nameof(GameManager.startok), main: true);

        var (success, successCard) = Popup(layer, "Success_PopUp", "LEVEL COMPLETE", new Vector2(720, 360));
        gm.Success_PopUp = success;
        gm.SuccessText = Body(successCard, "");
        var share = success.GameObject.AddComponent<sharetext>();
        Row(successCard, ("Next", "NEXT", GameKeys.Confirm, gm, nameof(GameManager.next)), ("Share", "SHARE", null, share, nameof(sharetext.shareText)));

        var (unlocked, unlockedCard) = Popup(layer, "Unlocked_PopUp", "NEW VEHICLE UNLOCKED", new Vector2(680, 340));
        gm.Unlocked_PopUp = unlocked;
        gm.UnlockedText = Body(unlockedCard, "");
        OneButton(unlockedCard, "Ok", "GREAT", gm, nameof(GameManager.unlockedok));

        var (rate, rateCard) = Popup(layer, "RateUs_PopUp", "ENJOYING GLIMVECTOR?", new Vector2(720, 340));
        gm.RateUs_PopUp = rate;
        Body(rateCard, "Mission complete! If you like the drowned city, a rating helps other drivers find it. It only takes a moment.");
        // Continue runs the same handler as the vehicle panel's button above, so a change to
        // unlockedok affects both panels.
        Row(rateCard, ("Continue", "CONTINUE", GameKeys.Confirm, gm, nameof(GameManager.unlockedok)), ("Rate", "RATE US", null, gm, nameof(GameManager.RateUs)));

        var (pause, pauseCard) = Popup(layer, "Pause_PopUp", "PAUSED", new Vector2(560, 604));
        gm.Pause_PopUp = pause;
        var column = new (string Name, string Caption, KeyText? Key, Component Target, string Handler)[]
        {
            ("Resume", "RESUME", GameKeys.Confirm, gm, nameof(GameManager.Resume)),
            ("Restart", "RESTART", null, gm, nameof(GameManager.Restart)),
            ("Settings", "SETTINGS", null, settings, nameof(SettingsMenu.Open)),
            ("HowToPlay", "HOW TO PLAY", null, settings, nameof(SettingsMenu.ShowHowToPlay)),
            ("Home", "HOME", null, gm, nameof(GameManager.Home)),
            ("Quit", "QUIT GAME", null, gm, nameof(GameManager.Exit)),
        };
        // Buttons 64 high at a step of 80 leave gaps of 16. The sixth starts at 96 + 5 * 80 = 496
        // and ends at 560, within the card's 604; a seventh would end at 640 and need a taller
        // card. Only the first entry is primary and main, so the order of the list matters.
        for (int i = 0; i < column.Length; i++)
        {
            var (name, caption, key, target, handler) = column[i];
            var look = ActionLook(pauseCard, name, caption, key, UiAnchor.Top, new Vector2(0, 96 + i * 80), new Vector2(320, 64), primary: i == 0);
            Bind(look, target, handler, main: i == 0);
        }

        var (failed, failedCard) = Popup(layer, "Failed_PopUp", "LEVEL FAILED", new Vector2(720, 360));
        gm.Failed_PopUp = failed;
        gm.FailedText = Body(failedCard, "");
        Row(failedCard, ("Restart", "RESTART", GameKeys.Confirm, gm, nameof(GameManager.Restart)), ("Home", "HOME", null, gm, nameof(GameManager.Home)));

        // Wider than the two-button cards, because three buttons take 3 * 250 + 2 * 20 = 790
        // units.
        var (skip, skipCard) = Popup(layer, "SkipLevel_PopUp", "SKIP LEVEL", new Vector2(860, 340));
        gm.SkipLevel_PopUp = skip;
        Body(skipCard, "Failed again? You may skip this level: the next one opens at once. A skipped level adds nothing to your score.");
        // The watchvideo component must already be on the controller's object when the panels are
        // built, since Skip and Retry are both bound to it.
        var reward = gm.GetComponent<watchvideo>()!;
        Row(skipCard, ("Skip", "SKIP LEVEL", GameKeys.Confirm, reward, nameof(watchvideo.watchVideo)), ("Retry", "RETRY", null, reward, nameof(watchvideo.ifVideoNotWatched)),
            ("Cancel", "CANCEL", GameKeys.Back, gm, nameof(GameManager.skiplevelcancel)));

        // Each instruction has its own OK handler, so the field, the handler and the object name
        // must be kept in step. The words in braces stand for keys and are left for Bound to fill
        // in.
        gm.FlyInstr = Instruction(layer, gm, nameof(GameManager.Ok), "FlyInstr", "TIME TO FLY",
            "The fly button is free now. Press {fly} (or FLY) to open the wings. {climb} climbs, {descend} dives, {pitch_forward} flies forward, {bank_left} and {bank_right} turn. Press {land} to land back into a car.");
        gm.raceintr = Instruction(layer, gm, nameof(GameManager.racestart), "raceintr", "RACE!",
            "You are on the start grid. Race east down the avenue through the gold rings: six of them win the race before the clock runs out, and the finish arch waits at the end. Take them on the road or open the wings ({fly}) and fly them.");
        gm.rescueintrc = Instruction(layer, gm, nameof(GameManager.RescuePanel), "rescueintrc", "RESCUE",
            "Rescued! The diver at the beacon has lit a bonus ring on the road to the west. The arrow points to the nearest gold ring: fly or drive through two rings to finish your first flight.");
        gm.rescueintrc1 = Instruction(layer, gm, nameof(GameManager.RescuePanel1), "rescueintrc1", "RESCUE",
            "Rescued! The beacon has lit the first of ten gold rings, up the avenue ahead. Each ring you pass reveals the next, and the arrow turns to it. Some hang high over the roads: open the wings ({fly}) to reach them.");
    }

    private static void OneButton(Transform card, string name, string caption, Component target, string handler) =>
        ActionButton(card, name, caption, GameKeys.Confirm, UiAnchor.Bottom, new Vector2(0, ButtonRowY), ButtonSize, target, handler);

    /// <summary>A row of buttons along the card's foot, the first the main one.</summary>
    private static void Row(Transform card, params (string Name, string Caption, KeyText? Key, Component Target, string Handler)[] buttons)
    {
        float gap = buttons.Length > 2 ? 20 : 24;
        float width = ButtonSize.X;
        // Positions are measured from the card's middle, which centres the row. Two buttons span 2
        // * 250 + 24 = 524 and sit at -137 and 137; three span 790 and sit at -270, 0 and 270.
        // Nothing wraps, so the card must be wider than the span.
        float span = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, key, target, handler) = buttons[i];
            float x = -span * 0.5f + width * 0.5f + i * (width + gap);
            ActionButton(card, name, caption, key, UiAnchor.Bottom, new Vector2(x, ButtonRowY), new Vector2(width, ButtonSize.Y), target, handler, primary: i == 0);
        }
    }

    /// <summary>
    /// Handler, name, title and text are all strings, so the compiler does not catch arguments
    /// given in the wrong order.
    /// </summary>
    private static GameObject Instruction(Transform layer, GameManager gm, string handler, string name, string title, string text)
    {
        var (panel, card) = Popup(layer, name, title, new Vector2(700, 400));
        Bound(Body(card, text), text);
        OneButton(card, "Ok", "OK", gm, handler);
        return panel.GameObject;
    }
}
