using System.Buffers;
using System.Runtime.CompilerServices;
using Glimvector.Engine.Audio;

namespace Glimvector.Game.Content;

/// <summary>
/// The game's music, composed here as lists of notes and played as streamed clips: no stretch of it exists
/// before the output asks for it, and any stretch renders the same whenever it is asked for (each sample is a
/// function of its time alone: notes, echoes as delayed notes, noise from a hash). Both pieces loop without a
/// seam: a note ringing past the end sounds again at the start.
/// </summary>
public static class Soundtrack
{
    public const int SampleRate = Sounds.SampleRate;

    /// <summary>The menus' theme: slow, warm chords under a bell arpeggio, a deep bass and the sea breathing.</summary>
    public static AudioClip Menu { get; } = MenuTheme().Clip("music-menu");

    /// <summary>The levels' theme: a four-to-the-floor beat, a plucked bass, chords and a lead in A minor.</summary>
    public static AudioClip Drive { get; } = DriveTheme().Clip("music-drive");

    public static IReadOnlyList<AudioClip> All { get; } = [Menu, Drive];

    private enum Voice
    {
        Pad,
        Bell,
        Sub,
        Flute,
        Kick,
        Snare,
        Hat,
        OpenHat,
        Pluck,
        Stab,
        Lead,
    }

    private readonly record struct Note(int Start, int Length, float Freq, float Gain, Voice Voice, int Seed);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static Piece MenuTheme()
    {
        const float bpm = 68;
        var piece = new Piece(bpm, bars: 16, beatsPerBar: 4) { Breath = 0.05f, Duck = 0f, Gain = 1.15f };
        // Root (bass) and the pad's notes, one chord a bar.
        int[][] chords =
        [
            [38, 50, 53, 57, 60, 64], [34, 50, 53, 57, 60], [41, 53, 57, 60, 64], [36, 52, 55, 57, 62],
            [38, 50, 53, 57, 60, 64], [34, 50, 53, 57, 60], [43, 50, 55, 58, 62], [45, 50, 52, 55, 57],
            [38, 50, 53, 57, 60, 64], [34, 50, 53, 57, 62], [41, 53, 57, 60, 64], [36, 52, 55, 57, 62],
            [43, 50, 55, 58, 62], [34, 50, 53, 57, 62], [45, 50, 52, 55, 57], [45, 49, 52, 55, 57],
        ];
        var rng = new Random(11);
        int[] arpeggio = [0, 2, 4, 1, 3, 2, 4, 3];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            float at = bar * 4;
            piece.Add(at, 4.6f, Midi(chord[0]), 0.3f, Voice.Sub);
            for (int n = 1; n < chord.Length; n++)
            {
                piece.Add(at, 4.8f, Midi(chord[n]), 0.075f, Voice.Pad);
            }
            for (int step = 0; step < 8; step++)
            {
                // A few notes left out, so the bells never tick like a clock.
                if (rng.NextSingle() < 0.22f && step % 4 != 0)
                {
                    continue;
                }
                int tone = chord[1 + arpeggio[step] % (chord.Length - 1)] + 12;
                float gain = step % 4 == 0 ? 0.2f : 0.13f;
                piece.Echoed(at + step * 0.5f, 1.6f, Midi(tone), gain, Voice.Bell, delay: 0.75f, taps: 3, feedback: 0.4f);
            }
            // The second half sings a slow line over it.
            if (bar >= 8)
            {
                for (int half = 0; half < 2; half++)
                {
                    int tone = chord[1 + rng.Next(chord.Length - 1)] + 24;
                    piece.Echoed(at + half * 2, 1.9f, Midi(tone), 0.07f, Voice.Flute, delay: 1.5f, taps: 2, feedback: 0.35f);
                }
            }
        }
        return piece;
    }

    private static Piece DriveTheme()
    {
        const float bpm = 116;
        var piece = new Piece(bpm, bars: 32, beatsPerBar: 4) { Breath = 0f, Duck = 0.45f, Gain = 1.1f };
        // A minor: Am F C G, then Dm Am F E, and the turn F G Am Am / F G E E.
        int[] roots =
        [
            45, 41, 48, 43, 45, 41, 48, 43,
            45, 41, 48, 43, 45, 41, 48, 43,
            38, 45, 41, 40, 38, 45, 41, 40,
            41, 43, 45, 45, 41, 43, 40, 40,
        ];
        int[][] shapes = [[0, 3, 7], [0, 4, 7]];
        var rng = new Random(23);
        int[] pentatonic = [69, 72, 74, 76, 79, 81, 84];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            int root = roots[bar];
            bool minor = root is 45 or 38;
            var shape = shapes[minor ? 0 : 1];
            float at = bar * 4;
            int section = bar / 8;
            bool fill = bar % 8 == 7;

            for (int beat = 0; beat < 4; beat++)
            {
                piece.Add(at + beat, 0.5f, 0, 0.9f, Voice.Kick);
                if (beat % 2 == 1)
                {
                    piece.Add(at + beat, 0.3f, 0, 0.45f, Voice.Snare);
                }
            }
            int hats = section >= 2 ? 16 : 8;
            for (int h = 0; h < hats; h++)
            {
                float t = at + h * 4f / hats;
                bool open = h == hats - 2 && bar % 2 == 1;
                piece.Add(t, open ? 0.35f : 0.08f, 0, h % 2 == 0 ? 0.16f : 0.11f, open ? Voice.OpenHat : Voice.Hat);
            }
            if (fill)
            {
                for (int k = 1; k < 4; k++)
                {
                    piece.Add(at + 3 + k * 0.25f, 0.2f, 0, 0.25f + 0.08f * k, Voice.Snare);
                }
            }

            // The bass: roots on the eighths, an octave and a fifth to keep it rolling.
            int[] line = [0, 0, 12, 0, 0, 7, 12, 7];
            for (int e = 0; e < 8; e++)
            {
                piece.Add(at + e * 0.5f, 0.42f, Midi(root - 12 + line[e]), e % 2 == 0 ? 0.42f : 0.32f, Voice.Pluck);
            }

            // Chords: held in the first and third parts, stabbed on the off-beats in the others.
            if (section % 2 == 0)
            {
                foreach (int i in shape)
                {
                    piece.Add(at, 4.2f, Midi(root + 12 + i), 0.06f, Voice.Pad);
                }
            }
            else
            {
                for (int beat = 0; beat < 4; beat++)
                {
                    foreach (int i in shape)
                    {
                        piece.Echoed(at + beat + 0.5f, 0.22f, Midi(root + 12 + i), 0.07f, Voice.Stab, delay: 0.75f, taps: 2, feedback: 0.3f);
                    }
                }
            }

            // The lead sings in the second and last parts: a phrase of chord and pentatonic notes.
            if (section is 1 or 3)
            {
                float[] rhythm = bar % 2 == 0 ? [1, 0.5f, 0.5f, 1, 1] : [0.5f, 0.5f, 1, 1.5f, 0.5f];
                float t = at;
                foreach (float d in rhythm)
                {
                    int tone = rng.NextSingle() < 0.6f
                        ? root + 24 + shape[rng.Next(shape.Length)]
                        : pentatonic[rng.Next(pentatonic.Length)];
                    while (tone < 67)
                    {
                        tone += 12;
                    }
                    while (tone > 86)
                    {
                        tone -= 12;
                    }
                    piece.Echoed(t, d * 0.9f, Midi(tone), 0.11f, Voice.Lead, delay: 0.75f, taps: 2, feedback: 0.28f);
                    t += d;
                }
            }
        }
        return piece;
    }

    /// <summary>A piece: its notes by start, and how they sound at any sample.</summary>
    private sealed class Piece(float bpm, int bars, int beatsPerBar)
    {
        private readonly List<Note> _notes = [];
        private readonly float _beat = 60f / bpm;
        private readonly int _length = (int)MathF.Round(bars * beatsPerBar * 60f / bpm * SampleRate);
        private Note[] _sorted = [];
        private int _longest;

        /// <summary>How loud the sea's breathing under the music is (0: none).</summary>
        public float Breath { get; init; }

        /// <summary>How far the held chords dip after each beat's kick (0: not at all).</summary>
        public float Duck { get; init; }

        /// <summary>The mix's gain before the soft limit.</summary>
        public float Gain { get; init; }

        public void Add(float beat, float beats, float freq, float gain, Voice voice)
        {
            int start = (int)MathF.Round(beat * _beat * SampleRate);
            int length = (int)MathF.Round(beats * _beat * SampleRate) + Tail(voice);
            int seed = _notes.Count * 7919;
            _notes.Add(new Note(start, length, freq, gain, voice, seed));
            // A note ringing past the end rings again at the start, so the loop has no seam.
            if (start + length > _length)
            {
                _notes.Add(new Note(start - _length, length, freq, gain, voice, seed));
            }
        }

        /// <summary>The note and its echoes: the same note later and quieter, a cheap delay line with no state.</summary>
        public void Echoed(float beat, float beats, float freq, float gain, Voice voice, float delay, int taps, float feedback)
        {
            float g = gain;
            for (int i = 0; i <= taps; i++)
            {
                Add(beat + i * delay, beats, freq, g, voice);
                g *= feedback;
            }
        }

        public AudioClip Clip(string name)
        {
            _sorted = [.. _notes.OrderBy(n => n.Start)];
            _longest = _sorted.Length == 0 ? 0 : _sorted.Max(n => n.Length);
            return new AudioClip(name, _length, SampleRate, Render);
        }

        /// <summary>The release after a note's written length, by voice.</summary>
        private static int Tail(Voice voice) => (int)(SampleRate * voice switch
        {
            Voice.Pad => 1.6f,
            Voice.Bell => 1.2f,
            Voice.Sub => 0.6f,
            Voice.Flute => 0.5f,
            Voice.Lead or Voice.Stab => 0.12f,
            _ => 0.02f,
        });

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Render(int start, Span<float> destination)
        {
            destination.Clear();
            int end = start + destination.Length;
            float[] duck = ArrayPool<float>.Shared.Rent(destination.Length);
            for (int i = 0; i < destination.Length; i++)
            {
                duck[i] = Ducked(start + i);
            }
            int first = FirstStartingAfter(start - _longest);
            for (int k = first; k < _sorted.Length && _sorted[k].Start < end; k++)
            {
                var note = _sorted[k];
                int from = Math.Max(start, note.Start);
                int to = Math.Min(end, note.Start + note.Length);
                if (to > from)
                {
                    Play(note, from - note.Start, destination.Slice(from - start, to - from), duck.AsSpan(from - start, to - from));
                }
            }
            ArrayPool<float>.Shared.Return(duck);
            for (int i = 0; i < destination.Length; i++)
            {
                float v = destination[i] + (Breath > 0 ? Breath * Sea(start + i) : 0f);
                // A soft limit: loud passages round off instead of clipping.
                destination[i] = MathF.Tanh(v * Gain) * 0.82f;
            }
        }

        private int FirstStartingAfter(int sample)
        {
            int lo = 0, hi = _sorted.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_sorted[mid].Start < sample)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            return lo;
        }

        /// <summary>Adds the note's samples from <paramref name="offset"/> (samples into the note) into <paramref name="into"/>.</summary>
        private static void Play(in Note note, int offset, Span<float> into, ReadOnlySpan<float> duck)
        {
            float written = (note.Length - Tail(note.Voice)) / (float)SampleRate;
            var v = new VoiceState(note.Freq, offset);
            switch (note.Voice)
            {
                case Voice.Pad:
                    v.Pad(into, note.Gain, written, duck);
                    break;
                case Voice.Bell:
                    v.Bell(into, note.Gain);
                    break;
                case Voice.Sub:
                    v.Harmonics(into, note.Gain, written, SubWeights, 0.08f, 0.6f, 0f);
                    break;
                case Voice.Stab:
                    v.Harmonics(into, note.Gain, written, StabWeights, 0.005f, 0.12f, 8f);
                    break;
                case Voice.Flute:
                    v.Sung(into, note.Gain, written, FluteWeights, 0.25f, 0.5f, 5f, 0.005f, 0f);
                    break;
                case Voice.Lead:
                    v.Sung(into, note.Gain, written, LeadWeights, 0.015f, 0.1f, 5.5f, 0.004f, 0.12f);
                    break;
                case Voice.Pluck:
                    v.Pluck(into, note.Gain, written);
                    break;
                case Voice.Kick:
                    v.Kick(into, note.Gain);
                    break;
                default:
                    float rate = note.Voice switch { Voice.Snare => 16f, Voice.Hat => 70f, _ => 11f };
                    v.Noise(into, note.Gain, rate, note.Seed + offset, note.Voice == Voice.Snare);
                    break;
            }
        }

        private float Ducked(int absolute)
        {
            if (Duck <= 0)
            {
                return 1f;
            }
            float beats = absolute / (float)SampleRate / _beat;
            return 1f - Duck * MathF.Exp(-(beats - MathF.Floor(beats)) * _beat * 9f);
        }

        /// <summary>The sea: smooth noise rising and falling over eight seconds.</summary>
        private float Sea(int absolute)
        {
            float swell = 0.35f + 0.65f * (0.5f + 0.5f * Sin(absolute / (float)_length * MathF.Floor(_length / (8f * SampleRate))));
            return swell * (SmoothNoise(absolute, 180) * 0.7f + SmoothNoise(absolute + 977, 45) * 0.3f);
        }

        /// <summary>Noise of values <paramref name="period"/> samples apart, eased between: a low-passed hiss that loops with the piece.</summary>
        private float SmoothNoise(int absolute, int period)
        {
            int cell = absolute / period;
            float x = (absolute - cell * period) / (float)period;
            int cells = _length / period;
            float a = Hash(cell % cells);
            float b = Hash((cell + 1) % cells);
            float w = x * x * (3 - 2 * x);
            return a + (b - a) * w;
        }
    }

    private static readonly float[] SubWeights = [1f, 0.25f];
    private static readonly float[] StabWeights = Weights(6, 0.7f);
    private static readonly float[] PadWeights = Weights(4, 1.5f);
    private static readonly float[] FluteWeights = [1f, 0.2f, 0.05f];
    private static readonly float[] LeadWeights = [1f, 0.15f, 0.7f / 3f, 0f, 0.4f / 5f];

    private static float[] Weights(int count, float slope)
    {
        var w = new float[count];
        for (int k = 1; k <= count; k++)
        {
            w[k - 1] = 1f / MathF.Pow(k, slope);
        }
        return w;
    }

    private static float Envelope(float t, float written, float attack, float release)
    {
        float on = MathF.Min(1f, t / attack);
        float off = t <= written ? 1f : MathF.Max(0f, 1f - (t - written) / release);
        return on * off;
    }

    /// <summary>
    /// One note's oscillator as it runs through a stretch of samples: its phase (in cycles, kept below one in
    /// double so long notes hold their pitch) and its time. Each voice adds its sound sample by sample, its decays
    /// stepped by a factor a sample rather than an exponential each.
    /// </summary>
    private struct VoiceState(float freq, int offset)
    {
        private const float Dt = 1f / SampleRate;

        private readonly float _freq = freq;
        private readonly double _step = freq / (double)SampleRate;
        private double _phase = Frac(freq * (double)offset / SampleRate);
        private int _n = offset;
        private float _t = offset / (float)SampleRate;

        public void Pad(Span<float> into, float gain, float written, ReadOnlySpan<float> duck)
        {
            // Two voices a hair apart in pitch: a slow beating warmth.
            const double spread = 1.003;
            double second = Frac(_freq * spread * _n / SampleRate);
            double secondStep = _step * spread;
            for (int i = 0; i < into.Length; i++)
            {
                float a = (float)_phase;
                float b = (float)second;
                float v = 0;
                for (int k = 0; k < PadWeights.Length; k++)
                {
                    v += PadWeights[k] * (SineTable.Sine((k + 1) * a) + SineTable.Sine((k + 1) * b));
                }
                float wobble = 1f + 0.08f * SineTable.Sine(0.23f * _t);
                into[i] += gain * 0.5f * v * Envelope(_t, written, 1.1f, 1.6f) * wobble * duck[i];
                Advance();
                second = Frac(second + secondStep);
            }
        }

        public void Bell(Span<float> into, float gain)
        {
            float d1 = MathF.Exp(-2.6f * _t), d2 = MathF.Exp(-4.5f * _t), d3 = MathF.Exp(-9f * _t);
            float s1 = MathF.Exp(-2.6f * Dt), s2 = MathF.Exp(-4.5f * Dt), s3 = MathF.Exp(-9f * Dt);
            // The bell's partials are not whole multiples: each keeps its own phase, or it would jump at every cycle.
            double p2 = Frac(_freq * 2.76 * _n / SampleRate), step2 = _step * 2.76;
            double p3 = Frac(_freq * 5.4 * _n / SampleRate), step3 = _step * 5.4;
            for (int i = 0; i < into.Length; i++)
            {
                float strike = MathF.Min(1f, _t / 0.004f);
                into[i] += gain * strike * (SineTable.Sine((float)_phase) * d1 + 0.35f * SineTable.Sine((float)p2) * d2 + 0.15f * SineTable.Sine((float)p3) * d3);
                d1 *= s1;
                d2 *= s2;
                d3 *= s3;
                p2 = Frac(p2 + step2);
                p3 = Frac(p3 + step3);
                Advance();
            }
        }

        /// <summary>Harmonics at fixed weights under an attack and release; <paramref name="fade"/> &gt; 0 lets the body sink to 60%.</summary>
        public void Harmonics(Span<float> into, float gain, float written, float[] weights, float attack, float release, float fade)
        {
            float body = MathF.Exp(-fade * _t);
            float step = MathF.Exp(-fade * Dt);
            for (int i = 0; i < into.Length; i++)
            {
                float p = (float)_phase;
                float v = 0;
                for (int k = 0; k < weights.Length; k++)
                {
                    v += weights[k] * SineTable.Sine((k + 1) * p);
                }
                float level = fade > 0 ? 0.6f + 0.4f * body : 1f;
                into[i] += gain * v * level * Envelope(_t, written, attack, release);
                body *= step;
                Advance();
            }
        }

        /// <summary>
        /// A held, sung note: harmonics with a vibrato that comes in after <paramref name="delay"/>. The vibrato is a
        /// phase offset worked out from the time, so a note split across two stretches joins without a click.
        /// </summary>
        public void Sung(Span<float> into, float gain, float written, float[] weights, float attack, float release, float rate, float depth, float delay)
        {
            float reach = _freq * depth / (2f * MathF.PI * rate);
            for (int i = 0; i < into.Length; i++)
            {
                float swell = MathF.Min(1f, MathF.Max(0f, _t - delay) / 0.5f);
                float p = (float)_phase - reach * swell * SineTable.Sine(rate * _t + 0.25f);
                float v = 0;
                for (int k = 0; k < weights.Length; k++)
                {
                    v += weights[k] * SineTable.Sine((k + 1) * p);
                }
                into[i] += gain * v * Envelope(_t, written, attack, release);
                Advance();
            }
        }

        public void Pluck(Span<float> into, float gain, float written)
        {
            // Upper partials die first: a filter closing on each note.
            Span<float> level = stackalloc float[7];
            Span<float> step = stackalloc float[7];
            for (int k = 0; k < 7; k++)
            {
                float rate = 3f + 9f * (k + 1);
                level[k] = MathF.Exp(-rate * _t) / (k + 1);
                step[k] = MathF.Exp(-rate * Dt);
            }
            for (int i = 0; i < into.Length; i++)
            {
                float p = (float)_phase;
                float v = 0.45f * SineTable.Sine(p);
                for (int k = 0; k < 7; k++)
                {
                    v += level[k] * SineTable.Sine((k + 1) * p);
                    level[k] *= step[k];
                }
                into[i] += gain * v * Envelope(_t, written, 0.003f, 0.04f);
                Advance();
            }
        }

        public void Kick(Span<float> into, float gain)
        {
            for (int i = 0; i < into.Length; i++)
            {
                // The pitch falls from 135 Hz to 45 Hz: its phase is the integral of that sweep.
                float phase = 45f * _t + 90f * (1f - MathF.Exp(-30f * _t)) / 30f;
                into[i] += gain * (SineTable.Sine(phase) * MathF.Exp(-_t * 7f) + 0.3f * MathF.Exp(-_t * 300f));
                Tick();
            }
        }

        /// <summary>A burst of hiss decaying at <paramref name="rate"/>; a snare adds its drum's tone.</summary>
        public void Noise(Span<float> into, float gain, float rate, int seed, bool snare)
        {
            float decay = MathF.Exp(-rate * _t);
            float step = MathF.Exp(-rate * Dt);
            float tone = MathF.Exp(-22f * _t);
            float toneStep = MathF.Exp(-22f * Dt);
            for (int i = 0; i < into.Length; i++)
            {
                float v = Hiss(seed + i) * decay * (snare ? 0.7f : 1f);
                if (snare)
                {
                    v += 0.5f * SineTable.Sine(190f * _t) * tone;
                    tone *= toneStep;
                }
                into[i] += gain * v;
                decay *= step;
                Tick();
            }
        }

        private void Advance()
        {
            _phase = Frac(_phase + _step);
            Tick();
        }

        // The time from the sample's number, not summed: a note rendered in pieces is the same note.
        private void Tick() => _t = ++_n * Dt;

        private static double Frac(double x) => x - Math.Floor(x);
    }

    /// <summary>sin(2π × cycles), the cycles reduced in double so long notes keep their pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sin(double cycles) => SineTable.Sine((float)(cycles - Math.Floor(cycles)));

    /// <summary>White noise from the sample's own number: -1..1, the same every time.</summary>
    private static float Hiss(int n) => Hash(n) - Hash(n - 1) * 0.5f;

    private static float Hash(int n)
    {
        uint x = (uint)n * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        x *= 0xC2B2AE3Du;
        x ^= x >> 16;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
