using Spadework.Engine.Audio;

namespace Spadework.Desktop.Audio;

/// <summary>
/// The game's four sound effects, synthesised into mono PCM so no sound files ship. Every clip is
/// shaped by an envelope that starts and ends at silence, peaks at <see cref="PeakLevel"/>, and uses a
/// fixed noise seed, so the same clip comes out on every run.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = 44100;
    public const float PeakLevel = 0.7f;

    /// <summary>A quick run of soft card flicks, as while dealing (about 0.6 s).</summary>
    public static AudioClip DistributeCards()
    {
        var samples = new float[Samples(0.6)];
        var noise = new Noise(0x5EED_0001);
        const int flicks = 8;
        for (int i = 0; i < flicks; i++)
        {
            double start = 0.01 + i * 0.068 + noise.Next() * 0.006;
            float gain = 0.75f + 0.25f * MathF.Abs(noise.Next());
            float centre = 2600f + 900f * noise.Next();
            AddFlick(samples, Samples(start), gain, centre, noise);
        }
        return Finish("distributeCards", samples);
    }

    /// <summary>A gentle rising three-note chime as the user's cards turn up (about 0.35 s).</summary>
    public static AudioClip ShowUserCards()
    {
        var samples = new float[Samples(0.35)];
        double[] notes = [880.0, 1108.73, 1318.51]; // A5, C#6, E6: a major arpeggio
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Samples(n * 0.075);
            for (int i = start; i < samples.Length; i++)
            {
                double t = (double)(i - start) / SampleRate;
                double envelope = Math.Min(1.0, t / 0.004) * Math.Exp(-t / 0.09);
                double phase = 2 * Math.PI * notes[n] * t;
                samples[i] += (float)(envelope * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase)));
            }
        }
        return Finish("showUserCards", samples, fadeOutSeconds: 0.04);
    }

    /// <summary>One soft slap of a card landing on the table (about 0.12 s).</summary>
    public static AudioClip ThrowCard()
    {
        var samples = new float[Samples(0.12)];
        var noise = new Noise(0x5EED_0003);
        var filter = Biquad.LowPass(1800.0, 0.8);
        double thumpPhase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SampleRate;
            double attack = Math.Min(1.0, t / 0.0015);
            double slap = filter.Process(noise.Next()) * attack * Math.Exp(-t / 0.016);
            // A low body under the slap that sags in pitch, like a card hitting felt over wood.
            thumpPhase += 2 * Math.PI * (75.0 + 60.0 * Math.Exp(-t / 0.02)) / SampleRate;
            double thump = Math.Sin(thumpPhase) * attack * Math.Exp(-t / 0.03);
            samples[i] = (float)(0.9 * slap + 0.45 * thump);
        }
        return Finish("throwcard", samples);
    }

    /// <summary>A soft swoosh as a won trick slides to its taker (about 0.3 s).</summary>
    public static AudioClip HandsToPlayer()
    {
        var samples = new float[Samples(0.3)];
        var noise = new Noise(0x5EED_0004);
        var filter = Biquad.BandPass(500.0, 1.4);
        for (int i = 0; i < samples.Length; i++)
        {
            double x = (double)i / samples.Length;
            // The band sweeps up and back down while the level swells and fades.
            filter.SetBandPass(450.0 + 2100.0 * Math.Sin(Math.PI * Math.Pow(x, 0.8)), 1.4);
            double swell = Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.7)), 2);
            samples[i] = (float)(filter.Process(noise.Next()) * swell);
        }
        return Finish("handsToPlayer", samples);
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static void AddFlick(float[] samples, int start, float gain, float centre, Noise noise)
    {
        var filter = Biquad.BandPass(centre, 0.9);
        int length = Math.Min(Samples(0.035), samples.Length - start);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / SampleRate;
            double envelope = Math.Min(1.0, t / 0.0008) * Math.Exp(-t / 0.007);
            samples[start + i] += (float)(gain * envelope * filter.Process(noise.Next()));
        }
    }

    /// <summary>Scales to the peak level and softens both ends so the clip cannot click.</summary>
    private static AudioClip Finish(string name, float[] samples, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.012)
    {
        int fadeIn = Math.Max(1, Samples(fadeInSeconds)), fadeOut = Math.Max(1, Samples(fadeOutSeconds));
        for (int i = 0; i < samples.Length; i++)
        {
            double gain = 1.0;
            if (i < fadeIn) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
            int fromEnd = samples.Length - 1 - i;
            if (fromEnd < fadeOut) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / fadeOut);
            samples[i] = (float)(samples[i] * gain);
        }
        float peak = samples.Max(MathF.Abs);
        if (peak > 0f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= PeakLevel / peak;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>White noise from a fixed-seed xorshift generator, in -1 to 1.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A second-order filter (transposed direct form II) with the usual low-pass and band-pass designs.</summary>
    private sealed class Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad LowPass(double cutoff, double q)
        {
            var f = new Biquad();
            var (cos, alpha) = Prepare(cutoff, q);
            f.SetCoefficients((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
            return f;
        }

        public static Biquad BandPass(double centre, double q)
        {
            var f = new Biquad();
            f.SetBandPass(centre, q);
            return f;
        }

        /// <summary>Band-pass with 0 dB at the centre; may be called per sample to sweep.</summary>
        public void SetBandPass(double centre, double q)
        {
            var (cos, alpha) = Prepare(centre, q);
            SetCoefficients(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public double Process(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }

        private static (double Cos, double Alpha) Prepare(double frequency, double q)
        {
            double w0 = 2 * Math.PI * frequency / SampleRate;
            return (Math.Cos(w0), Math.Sin(w0) / (2 * q));
        }

        private void SetCoefficients(double nb0, double nb1, double nb2, double na0, double na1, double na2)
        {
            _b0 = nb0 / na0; _b1 = nb1 / na0; _b2 = nb2 / na0; _a1 = na1 / na0; _a2 = na2 / na0;
        }
    }
}
