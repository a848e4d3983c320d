/*
 * Runs the level-select scene on a headless host and checks which levels can be opened, what a
 * press stores and loads, and how the keyboard and the back key behave. A test starts its own
 * Front with a seeded store, acts on it through clicks, held keys and frames, then reads the
 * store, the active scene, the log and the sounds heard. SavedQuest is the input that matters
 * most: it is the highest open level, counted from 0. Pictures turns the row of buttons into a
 * string, so one comparison covers the whole row.
 */
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Frontend;

public class LevelSelectTests
{
    /// <summary>Per button: its icon ("0" to "9"), the lock ("L") or the scene's own picture ("S").</summary>
    private static string Pictures(CLManager m, Engine.UI.Sprite scene)
    {
        // One character per child in child order, which is also level order; a sprite that is in
        // none of the three places gives "-1" and so breaks the match.
        var t = m.container.Transform;
        return string.Concat(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.GetComponent<Image>()!.Sprite switch
        {
            var s when s == m.lockImage => "L",
            var s when s == scene => "S",
            var s => Array.IndexOf(m.levelIcons, s).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
    }

    [Theory]
    [InlineData(0, 10, "0LLLLLLLLL")]
    [InlineData(4, 10, "01234LLLLL")]
    [InlineData(2, 12, "012LLLLLLLSS")]
    [InlineData(9, 12, "0123456789SS")]
    public void Open_levels_show_their_icons_locked_ones_the_lock_and_buttons_past_the_last_level_keep_theirs(int savedQuest, int buttons, string expected)
    {
        var scenePicture = new Engine.UI.Sprite(new Engine.Rendering.Texture2D(4, 4, "scene"));
        // The buttons are all given the same picture first, so an "S" in the result proves the
        // manager left that button alone. With savedQuest 2 and 12 buttons, levels 0 to 2 get
        // icons, 3 to 9 the lock, and the last two stay as painted.
        var f = Front.Start(GameScenes.LevelSelect, Front.Consented((SavedKeys.SavedQuest, savedQuest)), s =>
        {
            var m = s.Find<CLManager>();
            var container = m.container.Transform;
            for (int i = 0; i < container.ChildCount; i++)
            {
                container.GetChild(i).GameObject.GetComponent<Image>()!.Sprite = scenePicture;
            }
            // The start index is read once, before Create adds children to the same container, so
            // the row ends at the wanted number of buttons.
            for (int i = container.ChildCount; i < buttons; i++)
            {
                s.Runtime.Scenes.Active!.Create($"Extra {i}", container).AddComponent<Image>().Sprite = scenePicture;
            }
        });
        Assert.Equal(expected, Pictures(f.Find<CLManager>(), scenePicture));
    }

    [Fact]
    public void An_open_level_is_stored_under_Level_and_starts_the_loading_screen_a_locked_one_only_says_so()
    {
        var f = Front.Start(GameScenes.LevelSelect, Front.Consented((SavedKeys.SavedQuest, 4)));
        var m = f.Find<CLManager>();
        Assert.Equal(SavedKeys.Level, m.levelKey);

        // Button names count from 1 and stored levels from 0: SavedQuest 4 opens up to Level5, so
        // Level6 is the first locked one.
        f.Click("Level6");
        Assert.Contains("Level locked", f.Host.LogLines);
        Assert.False(f.Store.HasKey(SavedKeys.Level));
        Assert.Equal(GameScenes.LevelSelect, f.ActiveScene);
        Assert.Equal("Level 6 is locked. Win level 5 to open the next one.", m.lockedNote!.Text);
        // Counted before the second click, so the one touch sound belongs to the locked button.
        Assert.Equal(1, f.Host.Heard.Count(h => h.Clip == m.sound_touch && Math.Abs(h.Volume - 0.7f) < 1e-4f));

        f.Click("Level5");
        Assert.Equal(4, f.Store.GetInt(SavedKeys.Level));
        Assert.Equal(GameScenes.Loading, f.ActiveScene);
    }

    [Fact]
    public void The_back_key_and_the_garage_button_return_to_the_garage()
    {
        var f = Front.Start(GameScenes.LevelSelect, Front.Consented());
        // Held for a tenth of a second: the garage, which has its own back key, does not take the same press.
        f.Hold(Engine.Input.Key.Escape);
        f.Host.RunFrames(5);
        Assert.Equal(GameScenes.Garage, f.ActiveScene);

        f.Runtime.Scenes.LoadScene(GameScenes.LevelSelect);
        f.Host.RunFrames(2);
        f.Click("BackToGarage");
        Assert.Equal(GameScenes.Garage, f.ActiveScene);
    }

    [Fact]
    public void The_keyboard_reaches_every_level_button_and_Enter_starts_the_first()
    {
        var f = Front.Start(GameScenes.LevelSelect, Front.Consented((SavedKeys.SavedQuest, 9)));
        var group = f.Runtime.Ui.TopFocusGroup!;
        var names = group.Items.Select(i => i.GameObject.Name).ToList();
        // The promotion slot joins last; it is passed over while it shows nothing.
        Assert.Equal(["BackToGarage", .. Enumerable.Range(1, 10).Select(i => $"Level{i}"), "PromoBanner"], names);
        // No arrow key comes first, so the focus has to begin on Level1 although BackToGarage is
        // the first item of the group.
        f.Hold(Engine.Input.Key.Return, 1);
        Assert.Equal(0, f.Store.GetInt(SavedKeys.Level));
        Assert.Equal(GameScenes.Loading, f.ActiveScene);
    }
}
