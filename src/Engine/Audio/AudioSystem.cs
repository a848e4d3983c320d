namespace Glimvector.Engine.Audio;

/// <summary>
/// The runtime's sound state: the live sources a host mixes, the one-shots it has yet to fire, global volume
/// settings, and a record of every sound that would have been heard (for tests and diagnostics).
/// </summary>
/// <remarks>
/// A host walks <see cref="Sources"/> each frame by index, compares each source's <see cref="AudioSource.Version"/>
/// with what it saw last, and reads <see cref="AudioSource.GetPlayback"/> when it moved; it also re-reads gains
/// when <see cref="Version"/> moves. One-shots are read by sequence number from
/// <see cref="OneShotCount"/> with <see cref="TryGetOneShot"/>; the last <see cref="OneShotBacklog"/> are kept.
/// </remarks>
public sealed class AudioSystem
{
    public const int OneShotBacklog = 64;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = [];
    private readonly List<HeardSound> _heard = [];
    private readonly OneShotRequest[] _oneShots = new OneShotRequest[OneShotBacklog];
    private int _lastId;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private bool _musicMuted;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Every source that has woken and is not destroyed, effective or not, in the order they woke.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>What would have been heard, oldest first (kept while <see cref="RecordHeard"/> is on).</summary>
    public IReadOnlyList<HeardSound> Heard => _heard;

    /// <summary>On by default; a long-running host may turn it off so the record does not grow.</summary>
    public bool RecordHeard { get; set; } = true;

    /// <summary>Grows when a volume setting or <see cref="MusicMuted"/> change.</summary>
    public int Version { get; private set; }

    /// <summary>0..1, applied to every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => SetVolume(ref _masterVolume, value);
    }

    /// <summary>0..1, applied to the sources marked <see cref="AudioSource.IsMusic"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetVolume(ref _musicVolume, value);
    }

    /// <summary>0..1, applied to every other source: the game's sound effects.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetVolume(ref _effectsVolume, value);
    }

    /// <summary>Silences sources marked <see cref="AudioSource.IsMusic"/>; they keep their place.</summary>
    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            if (value != _musicMuted)
            {
                _musicMuted = value;
                Version++;
            }
        }
    }

    /// <summary>How many one-shots were ever requested; the next one gets this number as its sequence.</summary>
    public long OneShotCount { get; private set; }

    public void ClearHeard() => _heard.Clear();

    /// <summary>The one-shot with this sequence number, if it is among the last <see cref="OneShotBacklog"/>.</summary>
    public bool TryGetOneShot(long sequence, out OneShotRequest request)
    {
        if (sequence < 0 || sequence >= OneShotCount || sequence < OneShotCount - OneShotBacklog)
        {
            request = default;
            return false;
        }
        request = _oneShots[sequence % OneShotBacklog];
        return true;
    }

    /// <summary>The volume a source plays at now: its volume, unless muted, times its channel's and the master volume.</summary>
    public float GainOf(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return IsAudible(source) ? source.Volume * ChannelGain(source) : 0f;
    }

    private float ChannelGain(AudioSource source) => _masterVolume * (source.IsMusic ? _musicVolume : _effectsVolume);

    private void SetVolume(ref float field, float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v != field)
        {
            field = v;
            Version++;
        }
    }

    internal int Add(AudioSource source)
    {
        _sources.Add(source);
        return ++_lastId;
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        long seq = OneShotCount++;
        _oneShots[seq % OneShotBacklog] = new OneShotRequest(seq, source.Id, clip, volumeScale);
    }

    internal void Record(AudioSource source, AudioClip clip, float volume, HeardKind kind)
    {
        if (RecordHeard && IsAudible(source))
        {
            _heard.Add(new HeardSound(clip, volume, source.GameObject.Name, kind, _runtime.Time.FrameCount, volume * ChannelGain(source)));
        }
    }

    private bool IsAudible(AudioSource source) => !source.Mute && !(source.IsMusic && _musicMuted);
}
