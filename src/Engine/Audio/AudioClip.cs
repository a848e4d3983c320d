namespace Glimvector.Engine.Audio;

/// <summary>Renders the samples of a streamed clip from <paramref name="start"/> into <paramref name="destination"/>, the same every time.</summary>
public delegate void AudioRenderer(int start, Span<float> destination);

/// <summary>
/// A sound as mono 32-bit float samples (-1..1) at a sample rate. Clips are made by our own code and never
/// change once made, so a host may upload one once and keep it by <see cref="Id"/>. A streamed clip (a long
/// piece of music) holds no samples: a renderer makes any stretch of it on demand, and a host feeds its voice
/// from <see cref="Read"/> as it plays.
/// </summary>
public sealed class AudioClip
{
    private static int _lastId;
    private readonly float[] _samples;
    private readonly AudioRenderer? _renderer;

    /// <param name="samples">Copied; later changes to the array do not reach the clip.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        SampleCount = _samples.Length;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>A streamed clip of <paramref name="sampleCount"/> samples, made by <paramref name="renderer"/> as it is played.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, AudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = [];
        _renderer = renderer;
        Id = Interlocked.Increment(ref _lastId);
    }

    public string Name { get; }

    /// <summary>Unique in the process, never 0.</summary>
    public int Id { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Made as it plays: <see cref="Samples"/> is empty, <see cref="Read"/> renders.</summary>
    public bool IsStreamed => _renderer is not null;

    /// <summary>The samples of a clip held in memory; empty for a streamed one.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>The samples from <paramref name="start"/> on, as many as <paramref name="destination"/> holds and the clip has.</summary>
    /// <returns>How many were written.</returns>
    public int Read(int start, Span<float> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        int n = Math.Max(0, Math.Min(destination.Length, SampleCount - start));
        if (n == 0)
        {
            return 0;
        }
        if (_renderer is { } render)
        {
            render(start, destination[..n]);
        }
        else
        {
            _samples.AsSpan(start, n).CopyTo(destination);
        }
        return n;
    }

    public override string ToString() => Name;
}
