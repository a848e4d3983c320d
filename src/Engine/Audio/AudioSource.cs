namespace Glimvector.Engine.Audio;

/// <summary>What a host needs to mirror one source; read through <see cref="AudioSource.GetPlayback"/>.</summary>
/// <param name="Playing">Started and not run out (true while paused too).</param>
/// <param name="Generation">Changes whenever the main voice must (re)start from <paramref name="Time"/> or stop: play, seek, stop, clip change.</param>
/// <param name="CutGeneration">Changes when the source's one-shots must be cut (stop, disable, hide, destroy).</param>
/// <param name="Gain">Volume after mute, music mute and the master volume.</param>
public readonly record struct AudioPlayback(
    AudioClip? Clip,
    bool Playing,
    bool Paused,
    float Time,
    float Gain,
    float Pitch,
    bool Loop,
    int Generation,
    int CutGeneration);

/// <summary>
/// Plays a clip, and one-shots on top of it. A source is heard only while effective (enabled, on an object active in
/// the hierarchy): Play and PlayOneShot do nothing otherwise, and disabling or hiding stops it, one-shots included.
/// With <see cref="PlayOnAwake"/> it starts its clip each time it becomes effective.
/// Playback runs in real time, so sounds go on while the game is frozen (time scale 0).
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playing;
    private bool _paused;

    // Position is kept as "at _anchorTime (unscaled seconds) the clip stood at _anchorPosition".
    private float _anchorPosition;
    private double _anchorTime;
    private double _oneShotsUntil = double.NegativeInfinity;
    private AudioSystem? _system;

    /// <summary>Stable id for the host; given when the source first wakes, unique in its runtime, never 0.</summary>
    public int Id { get; private set; }

    /// <summary>Grows on every change a host may need to follow (state, clip, volume, pitch, loop, mute).</summary>
    public int Version { get; private set; }

    public int Generation { get; private set; }

    public int CutGeneration { get; private set; }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            if (_playing)
            {
                _playing = false;
                _paused = false;
                Generation++;
            }
            _clip = value;
            Version++;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != _volume)
            {
                _volume = v;
                Version++;
            }
        }
    }

    /// <summary>Playback speed and pitch, 0..<see cref="MaxPitch"/>; 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            float p = Math.Clamp(value, 0f, MaxPitch);
            if (p != _pitch)
            {
                Reanchor();
                _pitch = p;
                Version++;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value != _loop)
            {
                Reanchor();
                _loop = value;
                Version++;
            }
        }
    }

    /// <summary>A muted source keeps playing, silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value != _mute)
            {
                _mute = value;
                Version++;
            }
        }
    }

    /// <summary>Music is silenced by <see cref="AudioSystem.MusicMuted"/>.</summary>
    public bool IsMusic
    {
        get;
        set
        {
            if (value != field)
            {
                field = value;
                Version++;
            }
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip plays (not paused, not run out). One-shots do not count.</summary>
    public bool IsPlaying => _playing && !_paused && !RanOut(Now);

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip; 0 when stopped. Setting it while playing or paused seeks.</summary>
    public float Time
    {
        get => PositionAt(Now);
        set
        {
            if (_clip is null || !_playing || RanOut(Now) || float.IsNaN(value))
            {
                return;
            }
            _anchorPosition = Math.Clamp(value, 0f, _clip.Length);
            _anchorTime = Now;
            Generation++;
            Version++;
        }
    }

    private double Now => Runtime.Time.UnscaledTime;

    /// <summary>Starts the clip from the beginning (restarting it if it plays). Silent while not effective or without a clip.</summary>
    public void Play()
    {
        if (!IsEffective || _clip is null)
        {
            return;
        }
        _playing = true;
        _paused = false;
        _anchorPosition = 0f;
        _anchorTime = Now;
        Generation++;
        Version++;
        _system?.Record(this, _clip, _volume, HeardKind.Play);
    }

    /// <summary>Stops the clip and cuts the one-shots still sounding.</summary>
    public void Stop()
    {
        bool cut = Now < _oneShotsUntil;
        if (!_playing && !cut)
        {
            return;
        }
        if (_playing)
        {
            _playing = false;
            _paused = false;
            Generation++;
        }
        if (cut)
        {
            _oneShotsUntil = double.NegativeInfinity;
            CutGeneration++;
        }
        Version++;
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        _anchorPosition = PositionAt(Now);
        _anchorTime = Now;
        _paused = true;
        Version++;
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        _anchorTime = Now;
        _paused = false;
        Version++;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever plays, at the source's volume times
    /// <paramref name="volumeScale"/> (not capped at 1: the game asks for 2 where it wants a loud hit).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Runtime.Log.Warn($"AudioSource on '{GameObject.Name}': PlayOneShot was given no clip");
            return;
        }
        if (!IsEffective || _system is null)
        {
            return;
        }
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        double ends = _pitch > 0f ? Now + clip.Length / _pitch : double.PositiveInfinity;
        _oneShotsUntil = Math.Max(_oneShotsUntil, ends);
        Version++;
        _system.QueueOneShot(this, clip, scale);
        _system.Record(this, clip, _volume * scale, HeardKind.OneShot);
    }

    /// <summary>The state a host mirrors, without allocating.</summary>
    public AudioPlayback GetPlayback()
    {
        double now = Now;
        bool playing = _playing && !RanOut(now);
        return new AudioPlayback(_clip, playing, playing && _paused, PositionAt(now), _system?.GainOf(this) ?? 0f, _pitch, _loop, Generation, CutGeneration);
    }

    public override string ToString() => $"AudioSource on {GameObject.Name}";

    private protected override void OnAwakeInternal()
    {
        _system = Runtime.Audio;
        Id = _system.Add(this);
    }

    private protected override void OnBecameEffective()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    private protected override void OnBecameIneffective() => Stop();

    private protected override void OnDestroyedInternal()
    {
        Stop();
        _system?.Remove(this);
    }

    private bool RanOut(double now) =>
        _playing && !_paused && !_loop && _clip is not null && _anchorPosition + (now - _anchorTime) * _pitch >= _clip.Length;

    private float PositionAt(double now)
    {
        if (!_playing || _clip is null)
        {
            return 0f;
        }
        if (_paused)
        {
            return _anchorPosition;
        }
        double pos = _anchorPosition + (now - _anchorTime) * _pitch;
        float length = _clip.Length;
        if (_loop)
        {
            return length > 0f ? (float)(pos % length) : 0f;
        }
        return pos >= length ? 0f : (float)pos;
    }

    /// <summary>Folds the time played so far into the anchor, before pitch or looping change the rule.</summary>
    private void Reanchor()
    {
        if (!_playing || _paused)
        {
            return;
        }
        double now = Now;
        if (RanOut(now))
        {
            _playing = false;
            return;
        }
        _anchorPosition = PositionAt(now);
        _anchorTime = now;
    }
}
