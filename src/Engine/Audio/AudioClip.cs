namespace Glimvector.Engine.Audio;

/// <summary>
/// A sound as mono 32-bit float samples (-1..1) at a sample rate. Clips are made by our own code and never
/// change once made, so a host may upload one once and keep it by <see cref="Id"/>.
/// </summary>
public sealed class AudioClip
{
    private static int _lastId;
    private readonly float[] _samples;

    /// <param name="samples">Copied; later changes to the array do not reach the clip.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        Id = Interlocked.Increment(ref _lastId);
    }

    public string Name { get; }

    /// <summary>Unique in the process, never 0.</summary>
    public int Id { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
