/*
 * Checks that the Share buttons on the main menu and on the level's success panel send one and the
 * same invitation. Each press has to reach three places: the share service as an intent, the
 * clipboard as plain text, and the player as a notice. `AssertInvitation` holds the checks on the
 * intent that both tests use, while the tests add the counts and confirm that the screen behind
 * the button stays up.
 */
using Glimvector.Engine.Platform;
using Glimvector.Game.Frontend;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Frontend;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Promo;

public class ShareTextTests
{
    private const string Body = "PLAY THIS AWESOME GAME. GET IT ON THE PLAYSTORE AT LINK https://play.google.com/store/apps/details?id=com.torvexa.glimvector";

    private static void AssertInvitation(AndroidIntent sent)
    {
        Assert.Equal((AndroidIntent.ACTION_SEND, "text/plain"), (sent.Action, sent.Type));
        // Exactly two extras, subject and text, so an additional one fails here even when both of
        // these are right.
        Assert.Equal(2, sent.Extras.Count);
        Assert.Equal("Glimvector", sent.GetStringExtra(AndroidIntent.EXTRA_SUBJECT));
        string text = sent.GetStringExtra(AndroidIntent.EXTRA_TEXT)!;
        Assert.Equal(Body, text);
        Assert.EndsWith("?id=com.torvexa.glimvector", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_presses_on_the_main_menu_are_two_shares_and_the_clipboard_holds_the_invitation()
    {
        // Both flags are static and are set before the scene starts, so the menu comes up as it
        // would later in a run.
        var f = Front.Start(GameScenes.MainMenu, Front.Consented(), earlierInRun: () =>
        {
            LogoPresetation.firstLaunch = false;
            vidmngr.vid = false;
        });

        f.Click("Share");
        f.Click("Share");

        Assert.Equal(2, f.Host.Share.Intents.Count);
        Assert.All(f.Host.Share.Intents, AssertInvitation);
        Assert.Equal([Body, Body], f.Host.Clipboard.Writes);
        Assert.Equal(Body, f.Host.Clipboard.GetText());
        // The serial tells the two notices apart: their text is the same, so only the count of 2
        // shows that the second press raised one again.
        Assert.Equal(("Invitation copied", 2), (f.Host.App.Notice, f.Host.App.NoticeSerial));
        Assert.Equal(2, f.Host.Logged("notice: Invitation copied"));
        // The menu stays as it was.
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
        Assert.True(f.IsShown("MainCanvas"));
    }

    [Fact]
    public void The_success_panel_shares_the_same_invitation_and_stays_up()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Gm.levelcomplete();
        // The panel is not expected at once after `levelcomplete`; its button can be pressed only
        // when it is up, which the next line confirms.
        s.Host.RunSeconds(3.1f);
        Assert.True(s.Gm.Success_PopUp.GameObject.ActiveSelf);

        s.Press(LevelScene.ButtonIn(s.Gm.Success_PopUp, "Share"));

        AssertInvitation(Assert.Single(s.Host.Share.Intents));
        Assert.Equal(Body, s.Host.Clipboard.GetText());
        Assert.True(s.Gm.Success_PopUp.GameObject.ActiveSelf);
    }
}
