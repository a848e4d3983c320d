namespace Glimvector.Desktop.Audio;

/// <summary>The sample work behind <see cref="AudioOutput"/>, free of the device so it can be tested.</summary>
internal static class Pcm16
{
    /// <summary>Float samples to 16-bit, clipping anything past full scale; NaN becomes silence.</summary>
    public static void Convert(ReadOnlySpan<float> source, Span<short> target)
    {
        if (target.Length < source.Length)
        {
            throw new ArgumentException("The target is shorter than the source.", nameof(target));
        }
        for (int i = 0; i < source.Length; i++)
        {
            float s = source[i];
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            target[i] = (short)MathF.Round(s * short.MaxValue);
        }
    }

    /// <summary>
    /// Copies the clip from <paramref name="position"/> into the whole of <paramref name="chunk"/>, wrapping when
    /// <paramref name="loop"/>, else padding with silence once the clip ends. Returns false when the clip ended
    /// before the chunk was full (nothing of the clip is left to play after this chunk).
    /// </summary>
    public static bool Fill(ReadOnlySpan<short> clip, ref int position, bool loop, Span<short> chunk)
    {
        int written = 0;
        while (written < chunk.Length)
        {
            int left = clip.Length - position;
            if (left <= 0)
            {
                if (!loop || clip.IsEmpty)
                {
                    chunk[written..].Clear();
                    position = clip.Length;
                    return false;
                }
                position = 0;
                continue;
            }
            int n = Math.Min(left, chunk.Length - written);
            clip.Slice(position, n).CopyTo(chunk[written..]);
            position += n;
            written += n;
        }
        return true;
    }

    /// <summary>
    /// As the other <c>Fill</c>, for a streamed clip: rendered a stretch at a time through <paramref name="rendered"/>
    /// (at least as long as <paramref name="chunk"/>) and converted.
    /// </summary>
    public static bool Fill(Glimvector.Engine.Audio.AudioClip clip, ref int position, bool loop, Span<float> rendered, Span<short> chunk)
    {
        int written = 0;
        bool more = true;
        while (written < chunk.Length)
        {
            int left = clip.SampleCount - position;
            if (left <= 0)
            {
                if (!loop || clip.SampleCount == 0)
                {
                    chunk[written..].Clear();
                    position = clip.SampleCount;
                    more = false;
                    break;
                }
                position = 0;
                continue;
            }
            int n = clip.Read(position, rendered[..Math.Min(left, chunk.Length - written)]);
            Convert(rendered[..n], chunk.Slice(written, n));
            position += n;
            written += n;
        }
        return more;
    }

    /// <summary>The frame a voice starts at for a time into the clip; past the end of a loop it wraps.</summary>
    public static int StartFrame(float seconds, int sampleRate, int frameCount, bool loop)
    {
        if (frameCount <= 0 || !float.IsFinite(seconds) || seconds <= 0f)
        {
            return 0;
        }
        double frame = Math.Floor(seconds * (double)sampleRate);
        if (frame < frameCount)
        {
            return (int)frame;
        }
        return loop ? (int)(frame % frameCount) : frameCount;
    }
}
