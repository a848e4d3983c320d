/*
 * Checks the sound clips sample by sample, without playing them. Clips supplies a length range for
 * each name, and the same theory tests sample range and loudness; the two loops are checked at
 * their wrap and the other clips at their ends. The one-shot test walks Sounds.All, so a new loop
 * must be excluded there and given a row in the loop test.
 */
using Glimvector.Engine.Audio;
using Glimvector.Game.Content;

namespace Glimvector.Game.Tests.Content;

public class ContentSoundTests
{
    public static TheoryData<string, float, float> Clips() => new()
    {
        // name, shortest, longest (seconds)
        { "engine-loop", 0.4f, 1f },
        { "collect", 0.3f, 1f },
        { "success", 1f, 2.5f },
        { "failure", 1f, 2.5f },
        { "click", 0.02f, 0.1f },
        { "whoosh", 0.5f, 1.5f },
        { "splash", 0.6f, 1.5f },
        { "rotor-loop", 0.4f, 1f },
        { "blast", 0.8f, 1.9f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sounds_are_audible_in_range_and_of_their_length(string name, float shortest, float longest)
    {
        AudioClip clip = Sounds.All.Single(c => c.Name == name);
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        double sum = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f, $"{name}: sample {s}");
            sum += s * s;
        }
        // A full-scale sine has an RMS of about 0.707, so the limit of 0.03 rules out only clips
        // that are close to silent.
        double rms = Math.Sqrt(sum / clip.SampleCount);
        Assert.True(rms > 0.03, $"{name}: RMS {rms}");
    }

    [Theory]
    [InlineData("engine-loop")]
    [InlineData("rotor-loop")]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var s = Sounds.All.Single(c => c.Name == name).Samples;
        // The clip's own largest step between neighbours is the yardstick: if that is 0.1, the
        // jump from the last sample back to the first may be 0.1 too.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"wrap step {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
    }

    [Fact]
    public void One_shot_sounds_start_and_end_near_silence()
    {
        foreach (var clip in Sounds.All.Where(c => c != Sounds.EngineLoop && c != Sounds.RotorLoop))
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f, $"{clip.Name} ends at {clip.Samples[^1]}");
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.2f, $"{clip.Name} starts at {clip.Samples[0]}");
        }
    }
}
