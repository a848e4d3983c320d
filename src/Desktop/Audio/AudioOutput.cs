using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Raylib_cs;

namespace Glimvector.Desktop.Audio;

/// <summary>
/// Plays the runtime's sound state through the audio device: each source's clip on a streamed voice (raylib sounds
/// can neither loop nor seek), its one-shots as aliases of the clip's uploaded sound so they overlap. Without a
/// usable device it stays silent and does nothing at all.
/// </summary>
/// <remarks>Call <see cref="Update"/> once per frame after the simulation, on the thread that made it.</remarks>
public sealed class AudioOutput : IDisposable
{
    /// <summary>
    /// Frames per half of a stream's double buffer. Large, so a long frame never starves a voice (8192 frames of a
    /// 22 kHz clip last 124 ms even at the highest pitch); it costs no latency because voices are filled before
    /// they start and volume, pitch and stop act on the device at once.
    /// </summary>
    internal const int ChunkFrames = 8192;

    /// <summary>One-shots sounding at once; past this the oldest is cut.</summary>
    internal const int MaxOneShots = 32;

    // Below this a pitch holds the position, as the engine's pitch 0 does; raylib ignores a pitch of 0.
    private const float MinPitch = 0.01f;

    private readonly AudioSystem _audio;
    private readonly bool _ready;

    private readonly Dictionary<int, ClipData> _clips = [];
    private readonly Dictionary<int, SourceState> _statesById = [];
    private readonly List<SourceState> _states = [];
    private readonly Stack<SourceState> _freeStates = new();
    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _freeVoices = new();
    private readonly List<OneShotVoice> _oneShots = [];
    private readonly short[] _chunk = new short[ChunkFrames];
    private readonly float[] _rendered = new float[ChunkFrames];

    private long _nextOneShot;
    private int _systemVersion = -1;
    private int _stamp;
    private bool _disposed;

    public AudioOutput(Runtime runtime, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(log);
        _audio = runtime.Audio;
        // The window runs for hours; nothing reads the record here.
        _audio.RecordHeard = false;

        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"audio: the sound library could not be loaded ({e.Message}); the game runs silent");
            return;
        }
        if (_ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        }
        else
        {
            log("audio: no sound device is available; the game runs silent");
        }
    }

    /// <summary>False when there is no sound device; then nothing is ever played or uploaded.</summary>
    public bool IsReady => _ready && !_disposed;

    public void Update()
    {
        if (!IsReady)
        {
            return;
        }
        _stamp++;
        bool systemChanged = _audio.Version != _systemVersion;
        _systemVersion = _audio.Version;

        var sources = _audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            Sync(sources[i], systemChanged);
        }
        ForgetGone();
        FeedVoices();
        ReapOneShots();
        StartOneShots();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_ready)
        {
            return;
        }
        foreach (var clip in _clips.Values)
        {
            foreach (var shot in clip.Aliases)
            {
                Raylib.UnloadSoundAlias(shot.Alias);
            }
            clip.UnloadSound();
        }
        foreach (var voice in _voices)
        {
            Raylib.UnloadAudioStream(voice.Stream);
        }
        _clips.Clear();
        _voices.Clear();
        _freeVoices.Clear();
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Sync(AudioSource source, bool systemChanged)
    {
        if (!_statesById.TryGetValue(source.Id, out var state))
        {
            state = _freeStates.Count > 0 ? _freeStates.Pop() : new SourceState();
            state.Source = source;
            state.Fresh = true;
            _statesById.Add(source.Id, state);
            _states.Add(state);
        }
        state.Stamp = _stamp;
        if (!state.Fresh && !systemChanged && state.Version == source.Version)
        {
            return;
        }
        state.Version = source.Version;
        var p = source.GetPlayback();

        if (state.Fresh)
        {
            state.Fresh = false;
            state.Generation = p.Generation;
            state.CutGeneration = p.CutGeneration;
            Apply(state, p);
            if (p.Playing)
            {
                StartVoice(state, p);
            }
            return;
        }

        if (p.CutGeneration != state.CutGeneration)
        {
            state.CutGeneration = p.CutGeneration;
            CutOneShots(state);
        }
        Apply(state, p);
        if (p.Generation != state.Generation)
        {
            state.Generation = p.Generation;
            ReleaseVoice(state);
            if (p.Playing)
            {
                StartVoice(state, p);
            }
            return;
        }
        if (state.Voice is { } voice)
        {
            ApplyToVoice(state, voice);
        }
    }

    private void Apply(SourceState state, in AudioPlayback p)
    {
        bool held = p.Paused || p.Pitch < MinPitch;
        bool changed = state.Gain != p.Gain || state.Pitch != p.Pitch || state.Held != held;
        state.Gain = p.Gain;
        state.Pitch = p.Pitch;
        state.Loop = p.Loop;
        state.Held = held;
        if (changed && state.OneShots > 0)
        {
            RetuneOneShots(state);
        }
    }

    private void StartVoice(SourceState state, in AudioPlayback p)
    {
        if (p.Clip is null || p.Clip.SampleCount == 0)
        {
            return;
        }
        var clip = Upload(p.Clip);
        var voice = TakeVoice(clip.SampleRate);
        voice.Clip = clip;
        voice.Owner = state;
        voice.Position = Pcm16.StartFrame(p.Time, clip.SampleRate, clip.Frames, p.Loop);
        voice.Writes = 0;
        voice.TailWrite = -1;
        voice.Paused = false;
        state.Voice = voice;
        _voices.Add(voice);

        Feed(voice);
        SetLevels(state, voice);
        Raylib.PlayAudioStream(voice.Stream);
        if (state.Held)
        {
            // A stream never played cannot be resumed, so a held start plays and pauses at once.
            Raylib.PauseAudioStream(voice.Stream);
            voice.Paused = true;
        }
    }

    private static void SetLevels(SourceState state, Voice voice)
    {
        Raylib.SetAudioStreamVolume(voice.Stream, state.Gain);
        if (!state.Held)
        {
            Raylib.SetAudioStreamPitch(voice.Stream, state.Pitch);
        }
    }

    private static void ApplyToVoice(SourceState state, Voice voice)
    {
        SetLevels(state, voice);
        if (state.Held == voice.Paused)
        {
            return;
        }
        voice.Paused = state.Held;
        if (voice.Paused)
        {
            Raylib.PauseAudioStream(voice.Stream);
        }
        else
        {
            Raylib.ResumeAudioStream(voice.Stream);
        }
    }

    /// <summary>
    /// A voice on a new stream: a stopped raylib stream keeps the halves it was given, so a reused one would first
    /// play whatever it held.
    /// </summary>
    private Voice TakeVoice(int sampleRate)
    {
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.Stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        return voice;
    }

    private void ReleaseVoice(SourceState state)
    {
        if (state.Voice is not { } voice)
        {
            return;
        }
        Raylib.UnloadAudioStream(voice.Stream);
        voice.Stream = default;
        _voices.Remove(voice);
        voice.Clip = null;
        voice.Owner = null;
        _freeVoices.Push(voice);
        state.Voice = null;
    }

    private void FeedVoices()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!Feed(voice) && voice.Owner is { } owner)
            {
                ReleaseVoice(owner);
            }
        }
    }

    /// <summary>Tops up the stream's free halves; false once everything fed has been played.</summary>
    private unsafe bool Feed(Voice voice)
    {
        var clip = voice.Clip!;
        // At most one write per half: a device that drains instantly must not keep this loop going.
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); k++)
        {
            if (voice.TailWrite >= 0)
            {
                // The half that held the tail is free again only once the tail has been played.
                if (voice.Writes >= voice.TailWrite + 2)
                {
                    return false;
                }
                Array.Clear(_chunk);
            }
            else if (!(clip.Streamed is { } streamed
                ? Pcm16.Fill(streamed, ref voice.Position, voice.Owner!.Loop, _rendered, _chunk)
                : Pcm16.Fill(clip.Pcm, ref voice.Position, voice.Owner!.Loop, _chunk)))
            {
                voice.TailWrite = voice.Writes;
            }
            fixed (short* data = _chunk)
            {
                Raylib.UpdateAudioStream(voice.Stream, data, ChunkFrames);
            }
            voice.Writes++;
        }
        return true;
    }

    /// <summary>Sources not met this frame were destroyed: silence them and drop their state.</summary>
    private void ForgetGone()
    {
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var state = _states[i];
            if (state.Stamp == _stamp)
            {
                continue;
            }
            ReleaseVoice(state);
            CutOneShots(state);
            _statesById.Remove(state.Source!.Id);
            _states[i] = _states[^1];
            _states.RemoveAt(_states.Count - 1);
            state.Reset();
            _freeStates.Push(state);
        }
    }

    private void StartOneShots()
    {
        long count = _audio.OneShotCount;
        long first = Math.Max(_nextOneShot, count - AudioSystem.OneShotBacklog);
        for (long seq = first; seq < count; seq++)
        {
            if (!_audio.TryGetOneShot(seq, out var request))
            {
                continue;
            }
            // A source disabled or destroyed since it asked has cut the sound already.
            if (!_statesById.TryGetValue(request.SourceId, out var state) || !state.Source!.IsEffective || request.Clip.SampleCount == 0)
            {
                continue;
            }
            PlayOneShot(state, request);
        }
        _nextOneShot = count;
    }

    private void PlayOneShot(SourceState state, in OneShotRequest request)
    {
        // A streamed clip is music for a source's own voice, never a one-shot.
        if (request.Clip.IsStreamed)
        {
            return;
        }
        var clip = Upload(request.Clip);
        if (_oneShots.Count >= MaxOneShots)
        {
            StopOneShot(0);
        }
        OneShotVoice shot;
        if (clip.FreeAliases.Count > 0)
        {
            shot = clip.FreeAliases.Pop();
        }
        else
        {
            shot = new OneShotVoice(Raylib.LoadSoundAlias(clip.LoadSound()), clip);
            clip.Aliases.Add(shot);
        }
        shot.Owner = state;
        shot.VolumeScale = request.VolumeScale;
        shot.Paused = false;
        state.OneShots++;
        _oneShots.Add(shot);
        SetLevels(shot);
        Raylib.PlaySound(shot.Alias);
        if (state.Held)
        {
            Raylib.PauseSound(shot.Alias);
            shot.Paused = true;
        }
    }

    private static void SetLevels(OneShotVoice shot)
    {
        var owner = shot.Owner!;
        Raylib.SetSoundVolume(shot.Alias, owner.Gain * shot.VolumeScale);
        if (!owner.Held)
        {
            Raylib.SetSoundPitch(shot.Alias, owner.Pitch);
        }
    }

    private static void Retune(OneShotVoice shot)
    {
        SetLevels(shot);
        bool held = shot.Owner!.Held;
        if (held == shot.Paused)
        {
            return;
        }
        shot.Paused = held;
        if (held)
        {
            Raylib.PauseSound(shot.Alias);
        }
        else
        {
            Raylib.ResumeSound(shot.Alias);
        }
    }

    private void RetuneOneShots(SourceState state)
    {
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Owner == state)
            {
                Retune(_oneShots[i]);
            }
        }
    }

    private void ReapOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!shot.Paused && !Raylib.IsSoundPlaying(shot.Alias))
            {
                StopOneShot(i);
            }
        }
    }

    private void CutOneShots(SourceState state)
    {
        for (int i = _oneShots.Count - 1; i >= 0 && state.OneShots > 0; i--)
        {
            if (_oneShots[i].Owner == state)
            {
                StopOneShot(i);
            }
        }
    }

    private void StopOneShot(int index)
    {
        var shot = _oneShots[index];
        Raylib.StopSound(shot.Alias);
        _oneShots.RemoveAt(index);
        shot.Owner!.OneShots--;
        shot.Owner = null;
        shot.Clip.FreeAliases.Push(shot);
    }

    private ClipData Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var data))
        {
            return data;
        }
        if (clip.IsStreamed)
        {
            data = new ClipData([], clip.SampleRate, clip.SampleCount, clip);
        }
        else
        {
            var pcm = new short[clip.SampleCount];
            Pcm16.Convert(clip.Samples, pcm);
            data = new ClipData(pcm, clip.SampleRate, pcm.Length, null);
        }
        _clips.Add(clip.Id, data);
        return data;
    }

    /// <summary>
    /// A clip as the device plays it: its 16-bit samples for the voices (none for a streamed clip, rendered as it
    /// plays), and a raylib sound for one-shots, made when the first one asks.
    /// </summary>
    private sealed class ClipData(short[] pcm, int sampleRate, int frames, AudioClip? streamed)
    {
        private Sound _sound;
        private bool _loaded;

        public short[] Pcm { get; } = pcm;

        public int SampleRate { get; } = sampleRate;

        public int Frames { get; } = frames;

        public AudioClip? Streamed { get; } = streamed;

        /// <summary>Every alias made of the sound, to unload them before it.</summary>
        public List<OneShotVoice> Aliases { get; } = [];

        public Stack<OneShotVoice> FreeAliases { get; } = new();

        public unsafe Sound LoadSound()
        {
            if (_loaded)
            {
                return _sound;
            }
            fixed (short* samples = Pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)Pcm.Length,
                    SampleRate = (uint)SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };
                // Raylib copies the samples into its own buffer in the device's format.
                _sound = Raylib.LoadSoundFromWave(wave);
            }
            _loaded = true;
            return _sound;
        }

        public void UnloadSound()
        {
            if (_loaded)
            {
                Raylib.UnloadSound(_sound);
                _loaded = false;
            }
        }
    }

    private sealed class SourceState
    {
        public AudioSource? Source;
        public int Stamp;
        public bool Fresh;
        public int Version;
        public int Generation;
        public int CutGeneration;
        public float Gain;
        public float Pitch;
        public bool Loop;

        /// <summary>Paused, or a pitch so low it holds the position.</summary>
        public bool Held;
        public Voice? Voice;
        public int OneShots;

        public void Reset()
        {
            Source = null;
            Voice = null;
            OneShots = 0;
        }
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public ClipData? Clip;
        public SourceState? Owner;
        public int Position;
        public long Writes;
        public long TailWrite;
        public bool Paused;
    }

    private sealed class OneShotVoice(Sound alias, ClipData clip)
    {
        public Sound Alias { get; } = alias;

        public ClipData Clip { get; } = clip;

        public SourceState? Owner;
        public float VolumeScale;
        public bool Paused;
    }
}
