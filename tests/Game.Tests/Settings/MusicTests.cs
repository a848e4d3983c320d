/*
 * Tests the two soundtrack themes as raw samples and then the player that chooses between them.
 * The theory reads a clip directly and measures loudness, peak, loop seam and repeatability. The
 * other tests run a level, look at the `MusicPlayer` source after scene changes, volume changes
 * and key presses, and use `Tap` to press a key for a few frames.
 */
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Game.Content;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Settings;

public class MusicTests
{
    public static TheoryData<string> Themes => ["music-menu", "music-drive"];

    /// <summary>
    /// `Single` also requires each theme name to occur exactly once in the soundtrack.
    /// </summary>
    private static AudioClip Theme(string name) => Soundtrack.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_loops_without_a_seam_renders_the_same_in_any_pieces_and_stays_under_full_scale(string name)
    {
        var clip = Theme(name);
        Assert.InRange(clip.Length, 40f, 90f);
        var whole = new float[clip.SampleCount];
        // The whole clip is read in blocks of 8192 samples, the last one cut to what remains, and
        // serves as the reference for the reads below.
        for (int at = 0; at < whole.Length; at += 8192)
        {
            clip.Read(at, whole.AsSpan(at, Math.Min(8192, whole.Length - at)));
        }
        double energy = 0;
        float peak = 0, step = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            energy += whole[i] * whole[i];
            peak = MathF.Max(peak, MathF.Abs(whole[i]));
            // Keeps the largest jump between neighbouring samples, the yardstick for the loop's
            // seam. The first sample has no predecessor and counts as 0.
            step = i > 0 ? MathF.Max(step, MathF.Abs(whole[i] - whole[i - 1])) : 0;
        }
        // This is the root mean square, so a theme that is nearly silent or constantly loud fails
        // even if its peak is in range.
        Assert.InRange(Math.Sqrt(energy / whole.Length), 0.08, 0.4);
        Assert.InRange(peak, 0.3f, 0.9f);
        // From the last sample to the first is no bigger a step than any within.
        var head = new float[1];
        clip.Read(0, head);
        Assert.True(MathF.Abs(head[0] - whole[^1]) <= step, $"seam {whole[^1]} -> {head[0]}, largest step {step}");
        // Pieces of odd sizes at odd places give the same samples.
        var piece = new float[777];
        // Except for 0, these places are chosen apart from the reading blocks above, and the last
        // piece ends exactly on the clip's final sample. A renderer that carried state from one
        // read to the next would differ here.
        foreach (int at in new[] { 0, 12_345, clip.SampleCount / 2 + 3, clip.SampleCount - 777 })
        {
            clip.Read(at, piece);
            for (int i = 0; i < piece.Length; i++)
            {
                Assert.True(MathF.Abs(piece[i] - whole[at + i]) < 1e-4f, $"{name} at {at + i}: {piece[i]} vs {whole[at + i]}");
            }
        }
    }

    [Fact]
    public void The_menus_play_the_calm_theme_and_a_level_the_driving_one_under_the_music_volume()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var player = s.Host.Runtime.Scenes.FindObjectOfType<MusicPlayer>()!;
        s.Host.RunSeconds(2);
        Assert.Same(Soundtrack.Drive, player.Source.Clip);
        Assert.True(player.Source.IsPlaying && player.Source.Loop && player.Source.IsMusic);
        Assert.Equal(1f, player.Source.Volume);
        s.Host.Runtime.Audio.MusicVolume = 0.5f;
        // The music volume acts on the playback gain and leaves the source's own volume at 1, so 1
        // × 0.5 gives 0.5.
        Assert.Equal(0.5f, player.Source.GetPlayback().Gain, 4);

        s.Host.Runtime.Scenes.LoadScene(GameScenes.MainMenu);
        // Time for the change of theme to finish: by then the source must hold the menu clip and
        // be back at volume 1.
        s.Host.RunSeconds(3);
        Assert.Same(Soundtrack.Menu, player.Source.Clip);
        Assert.Equal(1f, player.Source.Volume);
        Assert.Contains(s.Host.Heard, h => h.Clip == Soundtrack.Menu);
    }

    [Fact]
    public void The_music_key_turns_it_off_and_on_and_in_flight_brings_it_back_to_full_once_a_press()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        var audio = s.Host.Runtime.Audio;
        var player = s.Host.Runtime.Scenes.FindObjectOfType<MusicPlayer>()!;
        s.Host.RunSeconds(2);
        Tap(s, Key.M);
        Assert.True(audio.MusicMuted);
        // Muting must not stop the source, or the theme could not carry on from its place when the
        // sound returns.
        Assert.True(player.Source.IsPlaying, "muted music keeps its place");

        var tr = s.Gm.GetComponent<transformation>()!;
        tr.in_fly();
        s.Host.RunSeconds(4);
        Assert.Equal(PlayerMode.Flyer, tr.Mode);
        // The flight panel works on the player's own source, not on a second one, which is why
        // both react to the same key.
        Assert.Same(player.Source, tr.car!.GetComponent<ControlPanel>()!.MusicSound);
        // The flight panel and the player both hear the key: one press is one change.
        Tap(s, Key.M);
        // The music was muted before this press. If both listeners toggled it, the two changes
        // would cancel out and it would still be muted.
        Assert.False(audio.MusicMuted);
        Assert.Equal(1f, player.Source.Volume);
        Assert.True(player.Source.IsPlaying);
        Tap(s, Key.M);
        Assert.True(audio.MusicMuted);
        // Rebound, the new key is the music key.
        s.Host.Runtime.Input.Bindings.Bind(Common.GameKeys.Music, 0, Key.N);
        Tap(s, Key.M);
        // M, the old key, must now do nothing, so the state stays as the last press left it.
        Assert.True(audio.MusicMuted);
        Tap(s, Key.N);
        Assert.False(audio.MusicMuted);
    }

    /// <summary>
    /// Holds the key down for 6 frames and lets it go for 2, so a toggle that fired on each held
    /// frame instead of once a press would show up.
    /// </summary>
    private static void Tap(LevelScene s, Key key)
    {
        s.Host.Runtime.Input.ReportKey(key, true);
        s.Host.RunFrames(6);
        s.Host.Runtime.Input.ReportKey(key, false);
        s.Host.RunFrames(2);
    }
}
