/*
 * Starts levels with a fresh or already used store and follows the tutorial from its first page to
 * the level briefing. While a page shows, the time scale is 0 and the briefing is hidden; closing
 * the last page sets it to 1 and opens the briefing. The pages are stepped in three ways: by
 * clicking their buttons, by keys and pad, and by calling tutorialOk directly. Changes that must
 * be in place when the tutorial starts go in through the beforeStart callback.
 */
using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;

namespace Glimvector.Game.Tests.Level;

public class TutorialTests
{
    /// <summary>
    /// Reads each page's own active flag in child order, so the result does not depend on whether
    /// the panel around the pages is open.
    /// </summary>
    private static List<bool> PagesShown(Image panel) =>
        panel.Transform.Children.Select(c => c.GameObject.ActiveSelf).ToList();

    [Fact]
    public void A_fresh_store_plays_level_0_after_the_tutorial_pages()
    {
        var store = new MemoryStore();
        var s = LevelScene.Start(store);
        var gm = s.Gm;
        var panel = s.Tutorial.tutorialPanel;
        int pages = panel.Transform.ChildCount;

        Assert.Equal((0, 181f, 20), (gm.level, gm.timeleft, gm.scoretowin));
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, pages).Select(i => i == 0), PagesShown(panel));
        Assert.Equal(0f, s.TimeScale);
        Assert.False(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        // The key is stored as 0 as soon as the tutorial opens and is still 0 after every page, so
        // the value says nothing about how far the player got.
        Assert.Equal(0, store.Ints[SavedKeys.Tutorial]);

        for (int page = 0; page < pages; page++)
        {
            // Each page's own OK button steps on; the game stays frozen until the last one.
            var ok = panel.Transform.GetChild(page).GameObject.GetComponentInChildren<Button>()!;
            s.Host.RunFrames(2);
            Assert.True(s.Host.Runtime.Ui.Click(ok));
            s.Host.Frame();
            // Only the click on the last page closes the panel, opens the briefing and restarts
            // time, so the three checks below flip together on that pass.
            bool last = page == pages - 1;
            Assert.Equal(!last, panel.GameObject.ActiveSelf);
            Assert.Equal(last, gm.LvlInfo_PopUp.GameObject.ActiveSelf);
            Assert.Equal(last ? 1f : 0f, s.TimeScale);
            Assert.Equal(0, store.Ints[SavedKeys.Tutorial]);
        }

        // The first level names the fly key as bound.
        Assert.Contains(">G<", gm.LevelInfo.Text, StringComparison.Ordinal);
        // The briefing's button becomes usable only after a short wait, so it is checked after 1.1
        // s rather than at once.
        s.Host.RunSeconds(1.1f);
        Assert.True(gm.LvlInfoOk_button.Enabled);
    }

    [Fact]
    public void Enter_and_pad_A_turn_the_pages_as_their_badges_say_and_Tab_shows_the_focus_on_the_button()
    {
        var s = LevelScene.Start(new MemoryStore());
        var panel = s.Tutorial.tutorialPanel;
        var input = s.Host.Runtime.Input;
        // Press and release get a frame each; without the released frame a second tap of the same
        // key would look like one long press.
        void Tap(Engine.Input.Key key)
        {
            input.ReportKey(key, true);
            s.Host.Frame();
            input.ReportKey(key, false);
            s.Host.Frame();
        }

        Tap(Engine.Input.Key.Return);
        Assert.True(panel.Transform.GetChild(1).GameObject.ActiveSelf);
        input.ReportPadButton(Engine.Input.PadButton.A, true);
        s.Host.Frame();
        input.ReportPadButton(Engine.Input.PadButton.A, false);
        s.Host.Frame();
        Assert.True(panel.Transform.GetChild(2).GameObject.ActiveSelf);

        var page = panel.Transform.GetChild(2).GameObject;
        // The visible page must own the top focus group, or Tab would move the focus somewhere
        // else.
        Assert.Same(page.GetComponent<FocusGroup>(), s.Host.Runtime.Ui.TopFocusGroup);
        Tap(Engine.Input.Key.Tab);
        var next = page.GetComponentInChildren<Button>()!;
        Assert.Same(next, page.GetComponent<FocusGroup>()!.Focused);
        Assert.True(next.Transform.Children.Single(c => c.GameObject.Name == "Focus").GameObject.ActiveSelf);

        Tap(Engine.Input.Key.KeypadEnter);
        // Return, pad A and KeypadEnter have brought up the page at index 3, so this loop turns to
        // index 4 and onward. With six pages it runs twice, and the Return after it closes the
        // panel.
        for (int more = 4; more < panel.Transform.ChildCount; more++)
        {
            Tap(Engine.Input.Key.Return);
        }
        Tap(Engine.Input.Key.Return);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void With_the_key_present_no_page_shows_and_the_time_scale_is_left_alone()
    {
        // Half speed differs from both the frozen 0 and the restored 1, so a tutorial that touched
        // the time scale either way would be caught.
        var s = LevelScene.Start(LevelScene.Seen(0), beforeStart: gm => gm.Runtime.Time.TimeScale = 0.5f);
        var panel = s.Tutorial.tutorialPanel;
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.All(PagesShown(panel), shown => Assert.False(shown));
        Assert.Equal(0.5f, s.TimeScale);
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Three_pages_step_from_the_start_value_then_close(int start)
    {
        var store = new MemoryStore();
        Image panel = null!;
        // The panel and start value are swapped before the tutorial starts, because its start
        // already shows a page and advances progress.
        var s = LevelScene.Start(store, beforeStart: gm =>
        {
            // A small panel of three blank pages in place of the real ones.
            var tutorial = gm.GetComponent<Tutorials>()!;
            var holder = tutorial.tutorialPanel.Transform.Parent!;
            var go = gm.GameObject.Scene.Create("ThreePages", holder, active: false);
            panel = go.AddComponent<Image>();
            for (int i = 0; i < 3; i++)
            {
                // The page before the start value is left showing, so its hiding can be seen.
                gm.GameObject.Scene.Create($"page {i}", go.Transform, active: start > 0 && i == start - 1);
            }
            tutorial.tutorialPanel = panel;
            tutorial.progress = start;
        });
        var tutorialOk = s.Tutorial;

        for (int page = start; page < 3; page++)
        {
            // The first page is shown by the start itself, so tutorialOk is called only from the
            // second pass on.
            if (page > start)
            {
                tutorialOk.tutorialOk();
            }
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), PagesShown(panel));
            // Progress names the next page to show. Starting at 1, page 1 is visible with progress
            // 2, one call shows page 2 with progress 3, and the next call finds no page left and
            // closes the panel.
            Assert.Equal(page + 1, tutorialOk.progress);
            Assert.Equal(0f, s.TimeScale);
            Assert.False(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        }

        tutorialOk.tutorialOk();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.Equal(0, store.Ints[SavedKeys.Tutorial]);
        Assert.Single(store.Ints, e => e.Key == SavedKeys.Tutorial);
    }

    [Fact]
    public void The_second_level_start_after_the_tutorial_keeps_the_bus_camera()
    {
        var s = LevelScene.Start(new MemoryStore(), vehicle: 2);
        while (s.Tutorial.tutorialPanel.GameObject.ActiveSelf)
        {
            s.Tutorial.tutorialOk();
        }
        Assert.Equal(GameManager.BusCameraDistance, s.Gm.MainCamera.GetComponent<Player.VehicleCamera>()!.distance);
        // The line is logged once when the level first starts and again when the tutorial closes;
        // the camera distance must survive the second start.
        Assert.Equal(2, s.Host.Logged("buss active"));
        Assert.True(s.Gm.Player[2].ActiveSelf);
    }

    [Fact]
    public void The_pages_teach_every_key_of_the_game_with_one_ok_button_each()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var panel = s.Tutorial.tutorialPanel;
        Assert.True(panel.Transform.ChildCount >= 3);

        var shown = new List<Label>();
        // All pages are hidden here because the tutorial was already seen, so inactive labels have
        // to be included.
        panel.GameObject.GetComponentsInChildren(shown, includeInactive: true);
        var texts = shown.Select(l => l.PlainText).ToHashSet(StringComparer.Ordinal);
        string[] keys = ["W", "S", "A", "D", "C", "G", "H", "Space", "Shift", "Q", "E", "P", "Esc", "Enter"];
        // The lookup compares whole label texts, so a key counts only if a label consists of its
        // name alone; a sentence that mentions it is not enough.
        Assert.All(keys, k => Assert.Contains(k, texts));

        foreach (var page in panel.Transform.Children)
        {
            var buttons = new List<Button>();
            page.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
            // A second listener on the button would turn two pages with one click.
            Assert.Equal(1, Assert.Single(buttons).OnClick.ListenerCount);
        }
    }
}
