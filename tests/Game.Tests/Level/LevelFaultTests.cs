/*
 * Adds a component that throws on every update to the running main scene and checks that the
 * runtime logs it once, disables it and lets the level carry on through the tutorial into the
 * briefing.
 */
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Level;

public class LevelFaultTests
{
    private sealed class Broken : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void A_behaviour_that_throws_every_update_is_disabled_with_one_line_and_the_level_plays_on()
    {
        var host = GameHost.Create();
        // Must be off before the first frame, or the exception would come out of the frame call
        // and end the test.
        host.Runtime.RethrowFaults = false;
        host.Load(GameScenes.MainScene);
        var gm = host.Runtime.Scenes.FindObjectOfType<GameManager>()!;
        var broken = gm.GameObject.AddComponent<Broken>();

        // Through the tutorial's pages with Enter, into the briefing, and on for the level's whole clock.
        host.Frame();
        // Each page takes a frame with Enter down and one with it up, so that the next page sees a
        // fresh press.
        for (int page = 0; page < gm.GetComponent<Tutorials>()!.tutorialPanel.Transform.ChildCount; page++)
        {
            host.Runtime.Input.ReportKey(Key.Return, true);
            host.Frame();
            host.Runtime.Input.ReportKey(Key.Return, false);
            host.Frame();
        }
        // One second over the 180 s of game time asserted below.
        host.RunSeconds(181f);

        var faults = host.LogLines.Where(l => l.StartsWith("Fault in", StringComparison.Ordinal)).ToList();
        Assert.Single(faults);
        Assert.StartsWith("Fault in MainScene/GameManager: Broken.Update threw InvalidOperationException: broken every frame", faults[0]);
        Assert.False(broken.Enabled);
        Assert.True(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.True(gm.LvlInfoOk_button.Enabled);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.True(host.Runtime.Time.GameTime > 180f);
    }
}
