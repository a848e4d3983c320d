/*
 * Drives the settings screen as a player would, by clicking named buttons and tapping keys in a
 * headless host, and then reads the result from the audio, the window, the key bindings or the
 * saved file. `Menu` starts the main menu and `Open` brings up the panel; tests that need a level
 * start a `LevelScene` instead. The later tests leave the panel itself and check that texts which
 * name keys follow the bindings, and that resetting progress spares the settings.
 */
using System.Text.Json.Nodes;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Frontend;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// Starts at the main menu with consent given and the static launch flags cleared. A path in
    /// `settings` is passed on for the tests that need a settings file.
    /// </summary>
    private static Front Menu(string? settings = null) => Front.Start(GameScenes.MainMenu, Front.Consented(), settings: settings, earlierInRun: () =>
    {
        LogoPresetation.firstLaunch = false;
        vidmngr.vid = false;
    });

    private static SettingsMenu Open(Front f)
    {
        f.Click("Settings");
        var menu = f.Find<SettingsMenu>();
        // Both are required: the menu's own state and the panel really being visible.
        Assert.True(menu.IsOpen && f.IsShown("SettingsPanel"));
        return menu;
    }

    /// <summary>
    /// Key down for 3 frames, then up for 2, so that the release has been seen before the next tap
    /// of the same key.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Runtime.Input.ReportKey(key, true);
        host.RunFrames(3);
        host.Runtime.Input.ReportKey(key, false);
        host.RunFrames(2);
    }

    /// <summary>
    /// Presses a button by name in a level. Several panels may use the same name, so only a button
    /// that is clickable at this moment counts, and `Single` fails if there is none or more than
    /// one.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        var button = host.Runtime.Components.OfType<Button>().Single(b => b.GameObject.Name == name && host.Runtime.Ui.IsClickable(b));
        Assert.True(host.Runtime.Ui.Click(button), name);
        host.Frame();
    }

    [Fact]
    public void Settings_open_from_the_main_menu_and_the_pause_panel_and_their_back_key_closes_only_them()
    {
        var f = Menu();
        var menu = Open(f);
        Tap(f.Host, Key.Escape);
        Assert.False(menu.IsOpen);
        // The first Escape went to the settings alone; had the menu heard it too, the exit screen
        // would be up already.
        Assert.False(f.Find<mainmenu>().exitscreen.Enabled);
        // With the settings closed, the same key belongs to the main menu again and opens its exit
        // screen.
        Tap(f.Host, Key.Escape);
        Assert.True(f.Find<mainmenu>().exitscreen.Enabled);

        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        Tap(s.Host, Key.P);
        Assert.True(s.Gm.Pause_PopUp.GameObject.ActiveSelf);
        Click(s.Host, "Settings");
        var inLevel = s.Host.Runtime.Scenes.FindObjectOfType<SettingsMenu>()!;
        Assert.True(inLevel.IsOpen);
        // P and Escape belong to the settings while they are up: the game stays paused under them.
        Tap(s.Host, Key.P);
        Tap(s.Host, Key.Escape);
        Assert.False(inLevel.IsOpen);
        Assert.True(s.Gm.Pause_PopUp.GameObject.ActiveSelf);
        // A time scale of 0 shows that neither key resumed the game, which the visible panel alone
        // would not prove.
        Assert.Equal(0f, s.TimeScale);

        Click(s.Host, "HowToPlay");
        Assert.True(inLevel.HowToPlay.IsOpen);
        Click(s.Host, "HowToPlayNext");
        Assert.Equal(1, inLevel.HowToPlay.Page);
        // The help opened on top takes Escape first, so the pause panel below must survive it.
        Tap(s.Host, Key.Escape);
        Assert.False(inLevel.HowToPlay.IsOpen);
        Assert.True(s.Gm.Pause_PopUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void Volumes_and_toggles_reach_the_audio_and_the_window_at_once_by_mouse_and_keys()
    {
        var f = Menu();
        var menu = Open(f);
        var runtime = f.Runtime;
        menu.EffectsVolume.Value = 0.4f;
        f.Host.Frame();
        Assert.Equal(0.4f, runtime.Audio.EffectsVolume, 4);

        // Down from the first tab to the master volume's slider, then a tenth of it off with the left arrow.
        var group = runtime.Ui.TopFocusGroup!;
        // At most 20 presses, so a slider that cannot be reached by key fails the check below
        // instead of looping for ever.
        for (int i = 0; i < 20 && group.Focused != menu.MasterVolume; i++)
        {
            Tap(f.Host, Key.DownArrow);
        }
        Assert.Same(menu.MasterVolume, group.Focused);
        // One tap is one step of a tenth, from 1 to 0.9, although the key is down for 3 frames.
        Tap(f.Host, Key.LeftArrow);
        Assert.Equal(0.9f, runtime.Audio.MasterVolume, 4);

        f.Click("Music");
        f.Click("FullScreen");
        f.Click("VSync");
        f.Click("FrameRate");
        // Each click flips its setting once. VSync ends up false because it starts switched on.
        Assert.Equal((true, true, false, true), (runtime.Audio.MusicMuted, runtime.App.FullScreen, runtime.App.VSync, runtime.App.ShowFrameRate));
        // The labels follow the player's view: `MusicMuted` is true, so the music reads OFF.
        Assert.Equal(("OFF", "ON", "OFF", "ON"), (menu.MusicState.Text, menu.FullScreenState.Text, menu.VSyncState.Text, menu.OverlayState.Text));
        // The host's own key works the same.
        Tap(f.Host, Key.F3);
        Assert.False(runtime.App.ShowFrameRate);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_esc_cancels_backspace_empties_and_no_key_reaches_anything_else_meanwhile()
    {
        var f = Menu();
        var menu = Open(f);
        var bindings = f.Runtime.Input.Bindings;
        f.Click("Tab1");
        f.Click("accelerateKey0");
        // From this click until a key arrives, the input is captured, and the next key goes to the
        // slot instead of to the game or the menu.
        Assert.True(f.Runtime.Input.IsCapturing);
        Assert.Equal(SettingsMenu.CaptureHint, menu.Status.Text);
        Tap(f.Host, Key.I);
        // Only slot 0 changes; the second key of the action, the up arrow, keeps its place.
        Assert.Equal([Key.I, Key.UpArrow], bindings.KeysOf(GameKeys.Accelerate).ToArray());
        Assert.Equal("I", menu.Slots.Single(s => s.Action == GameKeys.Accelerate && s.Slot == 0).Text.Text);

        // Escape while waiting cancels: the key stays, the screen stays open.
        f.Click("accelerateKey1");
        Tap(f.Host, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.Equal(Key.UpArrow, bindings.KeyOf(GameKeys.Accelerate, 1));
        f.Click("accelerateKey1");
        Tap(f.Host, Key.Backspace);
        // Backspace leaves `Key.None` in the slot, so the list keeps its two places instead of
        // shrinking.
        Assert.Equal([Key.I, Key.None], bindings.KeysOf(GameKeys.Accelerate).ToArray());

        // Enter, pressed for a slot, is its key and presses no button.
        f.Click("brakeKey1");
        Tap(f.Host, Key.Return);
        Assert.Equal(Key.Return, bindings.KeyOf(GameKeys.Brake, 1));
        // Had Return also pressed the focused button, the slot would be waiting for a key again or
        // the screen would have changed.
        Assert.True(menu.IsOpen && menu.Capturing is null);
        Assert.Empty(menu.Conflicts);
    }

    [Fact]
    public void A_key_bound_twice_where_both_actions_are_live_keeps_the_screen_open_until_it_is_resolved_or_defaults_restored()
    {
        var f = Menu();
        var menu = Open(f);
        f.Click("Tab2");
        f.Click("climbKey0");
        // Q is already the key of Turn left, and both actions are live in flight. The binding is
        // accepted all the same and reported as a conflict.
        Tap(f.Host, Key.Q);
        var clash = Assert.Single(menu.Conflicts);
        Assert.Equal((GameKeys.Climb, GameKeys.TurnLeft, Key.Q), clash);
        Assert.All(menu.Slots.Where(s => s.Text.Text == "Q"), s => Assert.Equal(UiArt.Warning, s.Fill.Color));

        // Leaves the page with the clash, so that the refusal to close has to bring the player
        // back to it.
        f.Click("Tab0");
        Tap(f.Host, Key.Escape);
        Assert.True(menu.IsOpen);
        // The attempt to close went from tab 0 back to page 2, where the clash can be resolved.
        Assert.Equal(2, menu.Page);
        Assert.StartsWith("Q is bound to both Climb and Turn left", menu.Status.Text, StringComparison.Ordinal);
        // The back button must refuse just as Escape does.
        f.Click("SettingsBack");
        Assert.True(menu.IsOpen);

        f.Click("turn_leftKey0");
        // Moving Turn left to Z ends the clash while Climb keeps Q; both are still away from their
        // defaults, which gives the restore below something to undo.
        Tap(f.Host, Key.Z);
        Assert.Empty(menu.Conflicts);
        f.Click("RestoreDefaults");
        Assert.Empty(f.Runtime.Input.Bindings.Rebound);
        Assert.Equal("Space", menu.Slots.Single(s => s.Action == GameKeys.Climb && s.Slot == 0).Text.Text);
        // The same key that was refused above now closes the screen, because no conflict is left.
        Tap(f.Host, Key.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_tutorial_and_the_flight_help_show_the_bound_keys_and_follow_a_rebinding()
    {
        var s = LevelScene.Start();
        var pages = s.Tutorial.tutorialPanel.Transform;
        Assert.True(pages.GetChild(0).GameObject.ActiveSelf);
        // Reads the lettering of the first key cap in a row: the row's "Keys" child, its first
        // cap, and the "Key" label inside that.
        string FirstCap(Transform row) => row.Find("Keys")!.Children[0].Find("Key")!.GameObject.GetComponent<Label>()!.Text;
        string FirstRow(Transform page) => FirstCap(page.Find("Row1")!);
        Assert.Equal("W", FirstRow(pages.GetChild(0)));
        s.Host.Runtime.Input.Bindings.Bind(GameKeys.Accelerate, 0, Key.I);
        s.Host.Frame();
        // One frame is enough for a visible page to take up the new key.
        Assert.Equal("I", FirstRow(pages.GetChild(0)));

        // A page not shown yet is right when it shows.
        s.Host.Runtime.Input.Bindings.Bind(GameKeys.Fly, 0, Key.V);
        // Moves on to the second page, which was hidden when Fly was bound to V and so could not
        // follow the change while on show.
        s.Tutorial.tutorialOk();
        s.Host.Frame();
        Assert.Equal("V", FirstRow(pages.GetChild(1)));
        var help = s.Gm.GetComponent<Player.transformation>()!.firstpnl!.Transform;
        // Shows the flight help directly, without taking off, since only its text matters here.
        help.GameObject.SetActive(true);
        s.Host.Runtime.Input.Bindings.Bind(GameKeys.Land, 0, Key.J);
        s.Host.Frame();
        Assert.Equal("J", FirstCap(help.Find("Row7")!));
    }

    [Fact]
    public void Every_key_cap_badge_and_key_text_of_every_scene_is_built_from_the_bindings()
    {
        var names = GameHost.Create().Runtime.Scenes.Names.ToList();
        // Every scene, and the level once more as free roam.
        foreach (var (name, freeRoam) in names.Select(n => (n, false)).Append((GameScenes.MainScene, true)))
        {
            var host = GameHost.Create();
            if (freeRoam)
            {
                GameOptions.ChooseFreeRoam();
            }
            var bindings = host.Runtime.Input.Bindings;
            foreach (var entry in GameKeys.All)
            {
                // Gives each action the same two unusual keys before the scene is loaded. A text
                // with a fixed key name then stands out, because it can read neither Ins nor Home.
                bindings.TrySet(entry.Action, [Key.Insert, Key.Home]);
            }
            host.Load(name);
            var labels = new List<Label>();
            foreach (var scene in host.Runtime.Scenes.AllScenes())
            {
                foreach (var root in scene.Roots)
                {
                    root.GetComponentsInChildren(labels, includeInactive: true);
                }
            }
            foreach (var label in labels)
            {
                // A key cap is a cap's "Key" lettering; a text that names keys is bound.
                if (label.GameObject.Name == "Key" && label.Transform.Parent?.GameObject.Name == "Key")
                {
                    // An empty cap is accepted, but a cap that shows any other key did not get it
                    // from the bindings.
                    Assert.True(label.Text is "Ins" or "Home" or "", $"{name}: {label.GameObject.Path} reads '{label.Text}'");
                }
                // A brace left in a label means that a placeholder for a key was never filled in.
                Assert.False(label.Text.Contains('{', StringComparison.Ordinal), $"{name}: {label.GameObject.Path} reads '{label.Text}'");
                // These phrases name particular keys. With the actions moved to Insert and Home, a
                // text built from the bindings cannot contain them.
                foreach (string stale in new[] { "Press G", "(G)", "Enter chooses", "Esc exits", "F5 full", "Space climbs", "arrow keys", "or A / D" })
                {
                    Assert.False(label.Text.Contains(stale, StringComparison.Ordinal), $"{name}: {label.GameObject.Path} reads '{label.Text}'");
                }
            }
        }
    }

    [Fact]
    public void Reset_progress_wipes_the_progress_and_leaves_the_settings_file_and_the_settings_alone()
    {
        // The random part of the name keeps parallel or repeated runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "glimvector-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, SettingsFile.DefaultFileName);
            var f = Menu(file);
            f.Runtime.Audio.MusicVolume = 0.2f;
            f.Runtime.Input.Bindings.Bind(GameKeys.Accelerate, 0, Key.I);
            // Written at once, so that the file can be read back here and kept as the reference
            // for the comparison after the reset.
            f.Runtime.Settings.Flush(f.Runtime);
            string before = File.ReadAllText(file);
            Assert.Equal("""["I","UpArrow"]""", JsonNode.Parse(before)!["keys"]!["accelerate"]!.ToJsonString());
            // Some progress to lose: without it the check for 0 after the reset would pass even if
            // nothing was wiped.
            f.Store.SetInt(SavedKeys.TotalScore, 900);

            f.Click("ResetProgress");
            f.Click("ResetYes");
            f.Host.RunSeconds(1);
            // Flushes again before comparing; a settings change caused by the reset could
            // otherwise still be waiting in memory while the file looked untouched.
            f.Runtime.Settings.Flush(f.Runtime);
            Assert.Equal(0, f.Store.GetInt(SavedKeys.TotalScore));
            Assert.Equal(before, File.ReadAllText(file));
            Assert.Equal(0.2f, f.Runtime.Audio.MusicVolume, 4);
            Assert.Equal(Key.I, f.Runtime.Input.Bindings.KeyOf(GameKeys.Accelerate));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
