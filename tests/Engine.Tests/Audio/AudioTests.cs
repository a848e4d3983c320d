/*
 * Drives AudioSource and the audio system through a HeadlessHost with no sound device, and checks
 * what would have been heard. Build makes one source on a child object and runs a frame; tests
 * then play, silence or adjust it and step time in frames of 1/60 s. Results are read from two
 * places: host.Heard, the record of audible starts, and the state a sound backend would poll, such
 * as GetPlayback, the generations and the numbered one-shots. Silence and Unsilence are a pair
 * that must treat each Silencer value alike.
 */
using Glimvector.Engine.Audio;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Audio;

public class AudioTests
{
    // 0.5 s at 1 kHz: short enough to run out within a test, long enough to stand apart from a frame.
    private static readonly AudioClip Blip = new("blip", new float[500], 1000);
    /// <summary>
    /// 2000 samples at 1 kHz last 2 s, long enough that tests which step 60 frames don't reach the
    /// end.
    /// </summary>
    private static readonly AudioClip Success = new("Success", new float[2000], 1000);

    /// <summary>A scene with "car" holding a child "engine"; the source sits on the child, stopped and not looping.</summary>
    private static (HeadlessHost Host, AudioSource Source) Build(Action<AudioSource>? setUp = null)
    {
        var host = new HeadlessHost();
        AudioSource? source = null;
        host.Register("T", s =>
        {
            var car = s.Create("car");
            source = s.Create("engine", car.Transform).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // Runs after PlayOnAwake is turned off, so a test can turn it back on, and before the
            // scene starts, so the source starts up with these settings.
            setUp?.Invoke(source);
        });
        host.Load("T");
        host.Frame();
        return (host, source!);
    }

    [Theory]
    [InlineData(1f, 0.7f, 0.7f)]
    [InlineData(0.5f, 0.4f, 0.2f)]
    // The game asks for 2 on a collect; it is kept as asked.
    [InlineData(1f, 2f, 2f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    public void A_one_shot_is_recorded_with_its_clip_volume_source_and_frame(float sourceVolume, float scale, float heard)
    {
        // The volume heard is the source volume times the scale, as in 0.5 * 0.4 = 0.2. A negative
        // or NaN scale counts as 0, while one above 1 isn't capped, unlike the source's own
        // Volume.
        var (host, source) = Build(s => s.Volume = sourceVolume);
        host.Runtime.Audio.ClearHeard();
        // Taken just before the call with no frame run in between, so the record must carry this
        // same number.
        long frame = host.Runtime.Time.FrameCount;

        source.PlayOneShot(Success, scale);

        var sound = Assert.Single(host.Heard);
        Assert.Same(Success, sound.Clip);
        Assert.Equal("Success", sound.ClipName);
        Assert.Equal(heard, sound.Volume, 5);
        Assert.Equal("engine", sound.Source);
        Assert.Equal(HeardKind.OneShot, sound.Kind);
        Assert.Equal(frame, sound.Frame);
        // A one-shot leaves the source's own clip alone.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_is_recorded_once_and_one_shots_add_to_it()
    {
        var (host, source) = Build(s => s.Clip = Blip);
        source.Play();
        source.PlayOneShot(Success, 0.7f);
        source.PlayOneShot(Success, 0.7f);
        Assert.Equal(
            [("blip", HeardKind.Play, 1f), ("Success", HeardKind.OneShot, 0.7f), ("Success", HeardKind.OneShot, 0.7f)],
            host.Heard.Select(h => (h.ClipName, h.Kind, h.Volume)));
        host.Runtime.Audio.ClearHeard();
        Assert.Empty(host.Heard);
    }

    /// <summary>
    /// Public because it is a parameter type of public test methods, which C# doesn't allow to be
    /// less accessible than the methods themselves.
    /// </summary>
    public enum Silencer
    {
        DisabledSource,
        HiddenObject,
        HiddenParent,
    }

    [Theory]
    [InlineData(Silencer.DisabledSource)]
    [InlineData(Silencer.HiddenObject)]
    [InlineData(Silencer.HiddenParent)]
    public void A_disabled_source_or_one_on_a_hidden_object_is_silent(Silencer silencer)
    {
        var (host, source) = Build(s => s.Clip = Blip);
        Silence(source, silencer);

        source.Play();
        source.PlayOneShot(Success, 1f);
        host.Frame();

        Assert.Empty(host.Heard);
        Assert.False(source.IsPlaying);
        // The shot isn't queued for the backend either; an empty Heard alone would also fit a shot
        // that was queued but muted.
        Assert.Equal(0, host.Runtime.Audio.OneShotCount);
    }

    [Theory]
    [InlineData(Silencer.DisabledSource)]
    [InlineData(Silencer.HiddenObject)]
    [InlineData(Silencer.HiddenParent)]
    public void Silencing_a_playing_source_stops_it_and_cuts_its_one_shots(Silencer silencer)
    {
        var (host, source) = Build(s =>
        {
            s.Clip = Blip;
            s.Loop = true;
        });
        source.Play();
        source.PlayOneShot(Success, 1f);
        host.Frame();
        // The generations tell a polling backend that something changed. Both must differ after
        // silencing: one for the source's own playback, the other for the one-shots to be cut.
        var before = source.GetPlayback();

        Silence(source, silencer);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        var after = source.GetPlayback();
        Assert.False(after.Playing);
        Assert.NotEqual(before.Generation, after.Generation);
        Assert.NotEqual(before.CutGeneration, after.CutGeneration);
    }

    [Theory]
    [InlineData(Silencer.DisabledSource, true)]
    [InlineData(Silencer.HiddenObject, true)]
    [InlineData(Silencer.HiddenParent, true)]
    [InlineData(Silencer.HiddenObject, false)]
    public void A_source_set_to_play_on_awake_starts_again_each_time_it_comes_back(Silencer silencer, bool playOnAwake)
    {
        var (host, source) = Build(s =>
        {
            s.Clip = Blip;
            s.Loop = true;
            s.PlayOnAwake = playOnAwake;
        });
        // In the last case this started the source by hand. Coming back must not resume it, since
        // only PlayOnAwake brings a silenced source back to life.
        source.Play();
        Silence(source, silencer);
        // Drops the starts recorded so far, so that the count below covers the return alone.
        host.Runtime.Audio.ClearHeard();

        Unsilence(source, silencer);

        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.Equal(playOnAwake ? 1 : 0, host.Heard.Count);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_is_heard_when_the_scene_starts_and_when_its_object_is_first_shown()
    {
        var host = new HeadlessHost();
        host.Register("T", s =>
        {
            // PlayOnAwake isn't set here, so this relies on it being on by default. The inactive
            // "later" must stay unheard until it is shown.
            var a = s.Create("music").AddComponent<AudioSource>();
            a.Clip = Blip;
            var b = s.Create("later", active: false).AddComponent<AudioSource>();
            b.Clip = Success;
        });
        host.Load("T");
        Assert.Equal(["blip"], host.Heard.Select(h => h.ClipName));

        // Roots follow creation order, so index 1 is "later". No frame is run: the start is
        // recorded within SetActive itself.
        host.Runtime.Scenes.Active!.Roots[1].SetActive(true);
        Assert.Equal(["blip", "Success"], host.Heard.Select(h => h.ClipName));
    }

    [Fact]
    public void A_muted_source_plays_on_unheard_and_music_goes_quiet_while_music_is_muted()
    {
        var (host, source) = Build(s => s.Clip = Blip);
        var audio = host.Runtime.Audio;
        // Muting leaves playback running but brings the gain to 0, and neither the Play nor the
        // one-shot enters the record.
        source.Mute = true;
        source.Play();
        source.PlayOneShot(Success);
        Assert.True(source.IsPlaying);
        Assert.Empty(host.Heard);
        Assert.Equal(0f, source.GetPlayback().Gain);

        source.Mute = false;
        source.IsMusic = true;
        // Silences sources marked IsMusic without touching their own Mute flag, which was cleared
        // just above.
        audio.MusicMuted = true;
        source.Play();
        Assert.Empty(host.Heard);
        Assert.Equal(0f, audio.GainOf(source));

        audio.MusicMuted = false;
        audio.MusicVolume = 1f;
        source.Volume = 0.5f;
        audio.MasterVolume = 0.5f;
        source.Play();
        // The two earlier Plays went unheard, so this one is the single entry. Its gain is source
        // volume times master volume, 0.5 * 0.5 = 0.25, with music volume at 1.
        Assert.Single(host.Heard);
        Assert.Equal(0.25f, source.GetPlayback().Gain, 5);
    }

    [Theory]
    // 30 frames of 1/60 s hold just under the 0.5 s clip; 31 run past it.
    [InlineData(false, 1f, 29, true, 29 / 60f)]
    [InlineData(false, 1f, 31, false, 0f)]
    [InlineData(true, 1f, 45, true, 45 / 60f - 0.5f)]
    [InlineData(false, 2f, 14, true, 28 / 60f)]
    [InlineData(false, 2f, 16, false, 0f)]
    [InlineData(false, 0f, 600, true, 0f)]
    public void Playback_runs_out_loops_and_follows_the_pitch(bool loop, float pitch, int frames, bool playing, float time)
    {
        // The clip position moves by pitch / 60 s per frame. At pitch 2, 14 frames reach 28/60 s,
        // still inside the 0.5 s clip, while 16 reach 32/60 s and end it, which puts Time back to
        // 0. A looping clip wraps instead: 0.75 s reads 0.25. Pitch 0 stands still yet goes on
        // playing.
        var (host, source) = Build(s =>
        {
            s.Clip = Blip;
            s.Loop = loop;
            s.Pitch = pitch;
        });
        source.Play();
        host.RunFrames(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3);
    }

    [Fact]
    public void Playback_goes_on_in_real_time_while_the_game_is_frozen()
    {
        var (host, source) = Build(s => s.Clip = Success);
        source.Play();
        // Would hold the position at 0 if audio followed game time; the 30 frames must still count
        // as 0.5 s.
        host.Runtime.Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        var (host, source) = Build(s => s.Clip = Success);
        source.Play();
        host.RunFrames(30);
        source.Pause();
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        // These 30 frames must not count. Time stays at 0.5 s, and the next 30 after UnPause bring
        // it to 1 s rather than 1.5 s.
        host.RunFrames(30);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        host.RunFrames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void Changing_the_pitch_or_seeking_while_playing_keeps_the_place()
    {
        var (host, source) = Build(s => s.Clip = Success);
        source.Play();
        host.RunFrames(30);
        // The new pitch may apply only from here on: 0.5 s already played plus 15 frames at double
        // speed, another 0.5 s, make 1 s. Applying it to the whole 45 frames would give 1.5 s.
        source.Pitch = 2f;
        host.RunFrames(15);
        Assert.Equal(1f, source.Time, 3);
        int generation = source.Generation;
        // A seek moves the generation on, so a backend that compares it can tell the jump from
        // ordinary progress.
        source.Time = 0.25f;
        Assert.Equal(0.25f, source.Time, 3);
        Assert.NotEqual(generation, source.Generation);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(4f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_0_and_1(float set, float expected)
    {
        var (_, source) = Build();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var (_, source) = Build(s => s.Clip = Success);
        source.Play();
        // Assigning another clip stops playback and doesn't carry on with the new one; it takes a
        // fresh Play to hear it.
        source.Clip = Blip;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Same(Blip, source.GetPlayback().Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_without_a_clip_writes_one_log_line_and_plays_nothing()
    {
        var (host, source) = Build();
        // A missing clip is reported in the log and doesn't throw, so the game code that called it
        // goes on.
        source.PlayOneShot(null, 1f);
        Assert.Empty(host.Heard);
        Assert.Equal(["AudioSource on 'engine': PlayOneShot was given no clip"], host.LogLines);
    }

    [Fact]
    public void The_host_sees_each_live_source_once_with_a_stable_id_and_a_moving_version()
    {
        var (host, source) = Build(s => s.Clip = Blip);
        var audio = host.Runtime.Audio;
        var other = host.Runtime.Scenes.Find("car")!.AddComponent<AudioSource>();
        Assert.Equal([source, other], audio.Sources);
        Assert.NotEqual(0, source.Id);
        Assert.NotEqual(source.Id, other.Id);

        int id = source.Id;
        int version = source.Version;
        source.Pitch = 1.5f;
        Assert.True(source.Version > version);
        version = source.Version;
        // Setting the value it already has must leave the version alone, so that a host watching
        // it has nothing to update.
        source.Pitch = 1.5f;
        Assert.Equal(version, source.Version);
        var state = source.GetPlayback();
        Assert.Equal((1.5f, false, false), (state.Pitch, state.Loop, state.Playing));

        // Hiding doesn't unregister a source: it keeps its id and its place in the list.
        // Destroying it does, once the next frame has run.
        source.GameObject.SetActive(false);
        Assert.Equal(id, source.Id);
        Assert.Contains(source, audio.Sources);

        host.Runtime.Destroy(source.GameObject);
        host.Frame();
        Assert.Equal([other], audio.Sources);

        // This version belongs to the audio system and covers shared settings, apart from the
        // version each source has.
        int settings = audio.Version;
        audio.MusicMuted = true;
        Assert.NotEqual(settings, audio.Version);
    }

    [Fact]
    public void The_host_reads_one_shots_by_sequence_from_a_bounded_backlog()
    {
        var (host, source) = Build();
        var audio = host.Runtime.Audio;
        // Sequence numbers start at 0 and the count includes dropped shots. Three more than the
        // backlog holds push out 0, 1 and 2, leaving 3 as the oldest that can be read; the count
        // itself is the number of a shot not yet played.
        for (int i = 0; i < AudioSystem.OneShotBacklog + 3; i++)
        {
            source.PlayOneShot(i % 2 == 0 ? Blip : Success, 0.5f);
        }
        Assert.Equal(AudioSystem.OneShotBacklog + 3, audio.OneShotCount);
        Assert.False(audio.TryGetOneShot(2, out _));
        Assert.False(audio.TryGetOneShot(audio.OneShotCount, out _));
        Assert.True(audio.TryGetOneShot(3, out var third));
        // An odd index plays Success, hence number 3. The last index is the backlog size plus 2,
        // so the check for Blip below also needs that size to be even.
        Assert.Equal((3L, source.Id, "Success", 0.5f), (third.Sequence, third.SourceId, third.Clip.Name, third.VolumeScale));
        Assert.True(audio.TryGetOneShot(audio.OneShotCount - 1, out var last));
        Assert.Same(Blip, last.Clip);
    }

    [Fact]
    public void The_record_can_be_turned_off()
    {
        var (host, source) = Build();
        // Stops the test record only; the shot still gets its sequence number for the backend.
        host.Runtime.Audio.RecordHeard = false;
        source.PlayOneShot(Blip);
        Assert.Empty(host.Heard);
        Assert.Equal(1, host.Runtime.Audio.OneShotCount);
    }

    [Fact]
    public void A_clip_knows_its_length_and_keeps_its_own_samples()
    {
        var samples = new float[] { 0.5f, -0.5f, 0.25f, 0f };
        var clip = new AudioClip("tone", samples, 8);
        // Changes the caller's array after construction. The clip must still read 0.5, which shows
        // that it holds a copy. Its length is 4 samples / 8 per second = 0.5 s.
        samples[0] = 1f;
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(4, clip.SampleCount);
        Assert.Equal(0.5f, clip.Samples[0]);
        Assert.NotEqual(Blip.Id, clip.Id);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", samples, 0));
    }

    private static void Silence(AudioSource source, Silencer silencer)
    {
        switch (silencer)
        {
            case Silencer.DisabledSource:
                source.Enabled = false;
                break;
            case Silencer.HiddenObject:
                source.GameObject.SetActive(false);
                break;
            default:
                // Hides "car" while the source's own object keeps its active flag, so the source
                // has to notice a change further up the tree. Any value added to Silencer would
                // land here too.
                source.Transform.Parent!.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Undoes exactly the switch that Silence threw; a mismatch would leave the source silent and
    /// spoil the return test.
    /// </summary>
    private static void Unsilence(AudioSource source, Silencer silencer)
    {
        switch (silencer)
        {
            case Silencer.DisabledSource:
                source.Enabled = true;
                break;
            case Silencer.HiddenObject:
                source.GameObject.SetActive(true);
                break;
            default:
                source.Transform.Parent!.GameObject.SetActive(true);
                break;
        }
    }
}
