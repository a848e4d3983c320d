/*
 * Checks the Pcm16 helpers that turn float samples into 16-bit ones, fill playback chunks from a
 * clip and choose a voice's start frame. The theory rows are the specification: each gives an
 * input and the exact result. Fill moves a position passed by reference, so a caller hands the
 * same variable back for the next chunk, and its return value says whether any clip is left.
 */
using Glimvector.Desktop.Audio;

namespace Glimvector.Desktop.Tests.Audio;

public class Pcm16Tests
{
    /// <summary>
    /// Full scale is 32767 both ways, so -32768 is never expected. The product is rounded, not cut:
    /// 0.5 gives 16383.5 and then 16384, and -0.25 gives -8191.75 and then -8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]     // past full scale clips instead of wrapping
    [InlineData(-3f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    internal void Converts_to_16_bit_with_clipping(float sample, short expected)
    {
        // Starts non-zero, so the rows expecting 0 pass only if Convert really writes the sample.
        short[] target = [123];
        Pcm16.Convert([sample], target);
        Assert.Equal(expected, target[0]);
    }

    [Fact]
    internal void Refuses_a_target_too_short()
    {
        Assert.Throws<ArgumentException>(() => Pcm16.Convert([0f, 0f], new short[1]));
    }

    [Theory]
    // clip 1..5, chunk of 4: what the chunk holds, where the clip stands after, whether any clip is left
    [InlineData(0, false, "1,2,3,4", 4, true)]
    [InlineData(3, false, "4,5,0,0", 5, false)]
    [InlineData(1, false, "2,3,4,5", 5, true)]    // ends exactly at the chunk's end: the next chunk is silence
    [InlineData(5, false, "0,0,0,0", 5, false)]
    [InlineData(3, true, "4,5,1,2", 2, true)]
    [InlineData(5, true, "1,2,3,4", 4, true)]
    internal void Fills_a_whole_chunk_from_the_clip(int start, bool loop, string expected, int position, bool more)
    {
        short[] clip = [1, 2, 3, 4, 5];
        var chunk = new short[4];
        // Stale samples show whether the tail past the clip's end is cleared to 0.
        chunk.AsSpan().Fill(99);
        int at = start;
        bool left = Pcm16.Fill(clip, ref at, loop, chunk);
        Assert.Equal(expected, string.Join(',', chunk));
        Assert.Equal(position, at);
        Assert.Equal(more, left);

        // A streamed clip of the same samples, rendered as it is read, fills the chunk the same.
        var streamed = new Engine.Audio.AudioClip("streamed", clip.Length, 22050, (first, into) =>
        {
            for (int i = 0; i < into.Length; i++)
            {
                // Dividing by 32767 undoes the conversion's scale, so rounding returns the same
                // whole numbers. Indexing throws if more is asked for than the clip holds.
                into[i] = clip[first + i] / (float)short.MaxValue;
            }
        });
        chunk.AsSpan().Fill(99);
        at = start;
        left = Pcm16.Fill(streamed, ref at, loop, new float[chunk.Length], chunk);
        Assert.Equal(expected, string.Join(',', chunk));
        Assert.Equal((position, more), (at, left));
    }

    [Fact]
    internal void A_loop_shorter_than_the_chunk_repeats_within_it()
    {
        short[] clip = [7, 8];
        var chunk = new short[5];
        int at = 1;
        Assert.True(Pcm16.Fill(clip, ref at, loop: true, chunk));
        Assert.Equal([8, 7, 8, 7, 8], chunk);
        // The position rests at the clip's length, 2, and is not wrapped to 0 until a later fill
        // needs more samples.
        Assert.Equal(2, at);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    internal void An_empty_clip_gives_silence_and_ends(bool loop)
    {
        var chunk = new short[3];
        chunk.AsSpan().Fill(5);
        int at = 0;
        Assert.False(Pcm16.Fill([], ref at, loop, chunk));
        Assert.Equal([0, 0, 0], chunk);
    }

    /// <summary>
    /// At 1000 frames a second 0.9999 s is frame 999.9, cut to 999. A loop takes the remainder, so
    /// 2.25 s is frame 2250 and then 250.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(0.25f, false, 250)]
    [InlineData(0.9999f, false, 999)]
    [InlineData(1f, false, 1000)]        // at the end of a one-shot clip: nothing left to play
    [InlineData(2.5f, false, 1000)]
    [InlineData(1f, true, 0)]
    [InlineData(2.25f, true, 250)]
    [InlineData(-1f, false, 0)]
    [InlineData(float.NaN, true, 0)]
    [InlineData(float.PositiveInfinity, true, 0)]
    internal void Starts_a_voice_at_the_frame_for_its_time(float seconds, bool loop, int expected)
    {
        Assert.Equal(expected, Pcm16.StartFrame(seconds, sampleRate: 1000, frameCount: 1000, loop));
    }
}
