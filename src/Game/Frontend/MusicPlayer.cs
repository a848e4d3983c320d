using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Game.Common;
using Glimvector.Game.Content;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The soundtrack: one looping music source that lives for the whole run, playing the menus' theme outside a
/// level and the driving theme in one, fading from one to the other. The music key turns it off and on (the
/// setting remembers); the flight panel's music key is the same key. Its volume is the music slider's.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    private const float FadeOutSeconds = 0.6f;
    private const float FadeInSeconds = 1.5f;

    private AudioClip? _wanted;

    // The press that last toggled is still held: the flight panel hearing the same press changes nothing.
    private bool _pressHandled;

    /// <summary>The music's own source (its volume is 1 when it plays in full).</summary>
    public AudioSource Source { get; private set; } = null!;

    /// <summary>Makes the run's one music player among the objects that survive loads.</summary>
    public static MusicPlayer Create(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        return scenes.Persistent.Create(nameof(MusicPlayer)).AddComponent<MusicPlayer>();
    }

    /// <summary>The theme for what is loaded now: the level's while a level is loaded, else the menus'.</summary>
    public static AudioClip ThemeFor(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var loaded = scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].Name == Scenes.GameScenes.MainScene && loaded[i].IsLive)
            {
                return Soundtrack.Drive;
            }
        }
        return Soundtrack.Menu;
    }

    /// <summary>
    /// The music key: music that is off or not at full comes back to full and plays; music at full goes off.
    /// Once a press, as the flight panel and this player both hear the key.
    /// </summary>
    public void Toggle()
    {
        if (_pressHandled)
        {
            return;
        }
        _pressHandled = Input.GetAction(GameKeys.Music);
        var audio = Runtime.Audio;
        if (audio.MusicMuted || Source.Volume != 1f || !Source.IsPlaying)
        {
            audio.MusicMuted = false;
            Source.Volume = 1f;
            if (!Source.IsPlaying)
            {
                Source.Play();
            }
        }
        else
        {
            audio.MusicMuted = true;
        }
    }

    protected override void Awake()
    {
        Source = GameObject.AddComponent<AudioSource>();
        Source.IsMusic = true;
        Source.Loop = true;
        Source.PlayOnAwake = false;
        Source.Volume = 0f;
    }

    protected override void Update()
    {
        if (Input.GetActionDown(GameKeys.Music))
        {
            Toggle();
        }
        _pressHandled &= Input.GetAction(GameKeys.Music);
        _wanted = ThemeFor(Runtime.Scenes);
        float dt = Time.UnscaledDeltaTime;
        if (Source.Clip != _wanted)
        {
            // The old theme fades out, then the new one starts from its beginning and fades in.
            Source.Volume = Source.IsPlaying ? MathF.Max(0f, Source.Volume - dt / FadeOutSeconds) : 0f;
            if (Source.Volume <= 0f)
            {
                Source.Stop();
                Source.Clip = _wanted;
                Source.Play();
            }
        }
        else if (Source.Volume < 1f && Source.IsPlaying)
        {
            Source.Volume = MathF.Min(1f, Source.Volume + dt / FadeInSeconds);
        }
    }
}
