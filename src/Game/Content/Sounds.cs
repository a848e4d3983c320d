using System.Runtime.CompilerServices;
using Glimvector.Engine.Audio;

namespace Glimvector.Game.Content;

/// <summary>
/// Every sound the game plays, synthesised as mono PCM at <see cref="SampleRate"/> from fixed seeds. The engine
/// loop is seamless (a whole number of cycles of everything in it), so a looping source with its pitch scaled
/// by speed makes the motor. The generators run once, at start-up, so they ask the JIT for optimised code at
/// once instead of the slow first tier.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    private const float Tau = 2f * MathF.PI;

    /// <summary>A harmonic buzz, 0.5 s, looping without a click; pitch 1 is idle.</summary>
    public static readonly AudioClip EngineLoop = Clip("engine-loop", MakeEngineLoop(), peak: 0.8f);

    /// <summary>Two bright bell notes: a ring, star or orb collected.</summary>
    public static readonly AudioClip Collect = Clip("collect", MakeCollect(), peak: 0.85f);

    /// <summary>A rising arpeggio and a held chord: a mission won.</summary>
    public static readonly AudioClip Success = Clip("success", MakeSuccess(), peak: 0.85f);

    /// <summary>Three falling notes and a sinking slide: a mission lost.</summary>
    public static readonly AudioClip Failure = Clip("failure", MakeFailure(), peak: 0.85f);

    /// <summary>A short tick for buttons.</summary>
    public static readonly AudioClip Click = Clip("click", MakeClick(seed: 5), peak: 0.7f);

    /// <summary>A sweeping rush with a rising whine: the car turning into the flyer and back.</summary>
    public static readonly AudioClip Whoosh = Clip("whoosh", MakeWhoosh(seed: 6), peak: 0.85f);

    /// <summary>A heavy splash with droplets: falling into a trench.</summary>
    public static readonly AudioClip Splash = Clip("splash", MakeSplash(seed: 7), peak: 0.85f);

    /// <summary>Blade chop over a turbine whine, 0.5 s, looping without a click; the flyer's pitch follows its engine force.</summary>
    public static readonly AudioClip RotorLoop = Clip("rotor-loop", MakeRotorLoop(), peak: 0.8f);

    /// <summary>A muffled boom, a low rumble and clattering debris: a caught car blown apart.</summary>
    public static readonly AudioClip Blast = Clip("blast", MakeBlast(seed: 8), peak: 0.9f);

    public static IReadOnlyList<AudioClip> All { get; } = [EngineLoop, Collect, Success, Failure, Click, Whoosh, Splash, RotorLoop, Blast];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeEngineLoop()
    {
        // 0.5 s holds exactly 30 cycles of 60 Hz, and every partial below is a multiple of 2 Hz.
        int n = SampleRate / 2;
        var s = new float[n];
        var rng = new Random(3);
        const int rumble = 16;
        Span<float> rumbleFreq = stackalloc float[rumble];
        Span<float> rumblePhase = stackalloc float[rumble];
        Span<float> rumbleGain = stackalloc float[rumble];
        for (int k = 0; k < rumble; k++)
        {
            rumbleFreq[k] = 2f * (40 + rng.Next(400));
            rumblePhase[k] = rng.NextSingle();
            rumbleGain[k] = 0.02f / (1f + rumbleFreq[k] / 400f);
        }
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int h = 1; h <= 10; h++)
            {
                // Odd harmonics stronger: a rough, reedy buzz.
                float gain = (h % 2 == 1 ? 1f : 0.55f) / h;
                v += gain * Sine(60f * h * t + h * 0.11f);
            }
            // The firing pulse: louder twice per cycle of the crank, at 30 Hz.
            v *= 0.75f + 0.25f * Sine(30f * t);
            for (int k = 0; k < rumble; k++)
            {
                v += rumbleGain[k] * Sine(rumbleFreq[k] * t + rumblePhase[k]);
            }
            s[i] = MathF.Tanh(v * 1.4f);
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeRotorLoop()
    {
        // Every partial is a multiple of 2 Hz, so 0.5 s loops seamlessly: a 24 Hz blade chop of low thumps, a
        // 840 Hz turbine whine and a faint rush of air.
        int n = SampleRate / 2;
        var s = new float[n];
        var rng = new Random(11);
        const int airCount = 24;
        Span<float> airFreq = stackalloc float[airCount];
        Span<float> airPhase = stackalloc float[airCount];
        for (int k = 0; k < airCount; k++)
        {
            airFreq[k] = 2f * (150 + rng.Next(1200));
            airPhase[k] = rng.NextSingle();
        }
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float beat = 0.5f + 0.5f * Sine(24f * t + 0.25f);
            float chop = beat * beat * beat * beat * beat * beat;
            float thump = Sine(62f * t) + 0.6f * Sine(96f * t + 0.3f) + 0.35f * Sine(152f * t + 0.1f);
            float whine = 0.16f * Sine(840f * t) + 0.07f * Sine(1260f * t + 0.2f);
            float air = 0;
            for (int k = 0; k < airCount; k++)
            {
                air += Sine(airFreq[k] * t + airPhase[k]);
            }
            s[i] = MathF.Tanh(chop * thump * 1.3f + whine + air * (0.012f + 0.02f * chop));
        }
        return s;
    }

    private static float[] MakeCollect()
    {
        var s = new float[Samples(0.7f)];
        Bell(s, 0f, 1318.5f, 0.8f);
        Bell(s, 0.075f, 1975.5f, 1f);
        return s;
    }

    private static float[] MakeSuccess()
    {
        var s = new float[Samples(1.6f)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            Tone(s, k * 0.12f, last ? 1.0f : 0.16f, notes[k], last ? 0.9f : 0.7f, vibrato: last);
        }
        // The chord under the last note.
        Tone(s, 0.36f, 1.1f, 523.25f, 0.35f, vibrato: false);
        Tone(s, 0.36f, 1.1f, 659.25f, 0.3f, vibrato: false);
        Tone(s, 0.36f, 1.1f, 783.99f, 0.3f, vibrato: false);
        return s;
    }

    private static float[] MakeFailure()
    {
        var s = new float[Samples(1.5f)];
        float[] notes = [392f, 369.99f, 349.23f];
        for (int k = 0; k < notes.Length; k++)
        {
            Buzz(s, k * 0.22f, 0.2f, notes[k], notes[k], 0.8f);
        }
        Buzz(s, 0.66f, 0.8f, 329.63f, 246.94f, 0.9f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeClick(int seed)
    {
        var rng = new Random(seed);
        var s = new float[Samples(0.045f)];
        float tone = 1f;
        float noise = 0.5f;
        float toneDecay = Decay(160f);
        float noiseDecay = Decay(500f);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = Sine(1900f * i / SampleRate) * tone + (rng.NextSingle() * 2 - 1) * noise;
            tone *= toneDecay;
            noise *= noiseDecay;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeWhoosh(int seed)
    {
        var rng = new Random(seed);
        float length = 0.9f;
        var s = new float[Samples(length)];
        var filter = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / length;
            // The band sweeps up and falls back as the rush passes.
            float center = 300f + 2300f * Sine(0.5f * x * (1.6f - 0.6f * x));
            float swell = MathF.Max(0f, Sine(0.5f * x));
            float env = swell * MathF.Sqrt(swell);
            float rush = filter.Next(rng.NextSingle() * 2 - 1, center, 0.35f);
            float whine = 0.18f * Sine(600f * t + 700f * t * t) * env * x;
            s[i] = rush * env * 2.2f + whine;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeSplash(int seed)
    {
        var rng = new Random(seed);
        var s = new float[Samples(1.1f)];
        float low = 0;
        float body = 1.6f;
        float bodyDecay = Decay(4f);
        float bright = 6000f;
        float brightDecay = Decay(3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Noise through a one-pole low-pass that closes as the splash settles.
            float a = MathF.Min(1f, Tau * (bright + 300f) / SampleRate);
            low += a * ((rng.NextSingle() * 2 - 1) - low);
            float attack = MathF.Min(1f, t / 0.01f);
            s[i] = low * attack * body;
            body *= bodyDecay;
            bright *= brightDecay;
        }
        // Droplets falling back: short rising chirps.
        for (int k = 0; k < 14; k++)
        {
            float at = 0.12f + rng.NextSingle() * 0.8f;
            float f = 700f + rng.NextSingle() * 900f;
            float gain = 0.35f * (1f - at);
            int start = Samples(at);
            int len = Samples(0.035f);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                s[start + i] += gain * Sine(f * t + 4500f * t * t) * Sine(0.5f * i / len);
            }
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeBlast(int seed)
    {
        var rng = new Random(seed);
        // Under 1.9 s: the caught car is hidden 2 s after the touch, and its sound with it.
        var s = new float[Samples(1.6f)];
        float low = 0;
        float lower = 0;
        float body = 1f;
        float bodyDecay = Decay(3.2f);
        float cutoff = 2500f;
        float cutoffDecay = Decay(4.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Noise through two low-passes that close quickly: a crack, then a boom, then rumble.
            float a = MathF.Min(1f, Tau * (cutoff + 60f) / SampleRate);
            low += a * ((rng.NextSingle() * 2 - 1) - low);
            lower += a * 0.5f * (low - lower);
            float attack = MathF.Min(1f, t / 0.004f);
            // A sinking thump under the noise.
            float thump = 0.9f * MathF.Exp(-t * 6f) * Sine(55f * t - 20f * t * t);
            s[i] = attack * body * (lower * 3.2f + low * 0.6f * MathF.Exp(-t * 18f)) + thump;
            body *= bodyDecay;
            cutoff *= cutoffDecay;
        }
        // Debris raining down: short metallic ticks.
        for (int k = 0; k < 18; k++)
        {
            float at = 0.25f + rng.NextSingle() * 1.05f;
            float f = 1800f + rng.NextSingle() * 2600f;
            float gain = 0.22f * (1.4f - at);
            int start = Samples(at);
            int len = Samples(0.02f);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                s[start + i] += gain * Sine(f * t) * MathF.Exp(-i * 8f / len);
            }
        }
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(s[i] * 1.3f);
        }
        // Fade the last 50 ms to silence.
        int tail = Samples(0.05f);
        for (int i = 0; i < tail; i++)
        {
            s[s.Length - 1 - i] *= i / (float)tail;
        }
        return s;
    }

    /// <summary>A struck bell: inharmonic partials dying away at different speeds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] s, float at, float freq, float gain)
    {
        int start = Samples(at);
        ReadOnlySpan<(float Ratio, float Gain, float Decay)> partials = [(1f, 1f, 7f), (2.76f, 0.45f, 12f), (5.4f, 0.2f, 20f), (2f, 0.25f, 9f)];
        foreach (var p in partials)
        {
            float env = p.Gain * gain;
            float decay = Decay(p.Decay);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                s[i] += env * MathF.Min(1f, t / 0.002f) * Sine(freq * p.Ratio * t);
                env *= decay;
            }
        }
    }

    /// <summary>A soft square-ish note (odd harmonics) with a short attack and release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] s, float at, float duration, float freq, float gain, bool vibrato)
    {
        int start = Samples(at);
        int len = Samples(duration);
        float fade = 1f;
        float decay = Decay(1.2f);
        float cycles = 0;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (duration - t) / 0.06f) * fade;
            float f = vibrato ? freq * (1f + 0.006f * Sine(5.5f * t) * MathF.Min(1f, t / 0.3f)) : freq;
            cycles += f / SampleRate;
            float v = Sine(cycles) + Sine(3 * cycles) / 3f * 0.6f + Sine(5 * cycles) / 5f * 0.3f;
            s[start + i] += v * env * gain * 0.5f;
            fade *= decay;
        }
    }

    /// <summary>A sawtooth-like note gliding from one pitch to another, with a wah of its upper partials.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Buzz(float[] s, float at, float duration, float from, float to, float gain)
    {
        int start = Samples(at);
        int len = Samples(duration);
        float cycles = 0;
        float f = from;
        float glide = MathF.Pow(to / from, 1f / len);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / duration;
            cycles += f / SampleRate;
            f *= glide;
            float bright = 0.35f + 0.65f * Sine(0.5f * MathF.Min(1f, x * 1.5f));
            float v = 0;
            for (int h = 1; h <= 6; h++)
            {
                v += Sine(h * cycles) / h * (h == 1 ? 1f : bright);
            }
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (duration - t) / 0.05f);
            s[start + i] += v * env * gain * 0.45f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float cycles) => SineTable.Sine(cycles);

    /// <summary>The per-sample factor of an exponential decay of <paramref name="perSecond"/>.</summary>
    private static float Decay(float perSecond) => MathF.Exp(-perSecond / SampleRate);

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static AudioClip Clip(string name, float[] samples, float peak)
    {
        float max = 0;
        foreach (float v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A state-variable band-pass whose centre may move every sample.</summary>
    private sealed class BandPass
    {
        private float _low;
        private float _band;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float input, float center, float damping)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(center, SampleRate / 6f) / SampleRate);
            float high = input - _low - damping * _band;
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }
}

/// <summary>
/// One cycle of a sine, looked up with linear interpolation: synthesis needs millions of them. Kept apart from
/// <see cref="Sounds"/> so it is ready before the clips are made (a static read of a class still initialising
/// costs a helper call every time).
/// </summary>
internal static class SineTable
{
    private const int Steps = 4096;

    private static readonly float[] Table = Make();

    /// <summary>sin(2π × <paramref name="cycles"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float cycles)
    {
        float p = (cycles - MathF.Floor(cycles)) * Steps;
        int i = (int)p;
        float a = Table[i];
        return a + (Table[i + 1] - a) * (p - i);
    }

    private static float[] Make()
    {
        var table = new float[Steps + 2];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / Steps);
        }
        return table;
    }
}
