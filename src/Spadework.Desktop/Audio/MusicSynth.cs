using Spadework.Engine.Audio;

namespace Spadework.Desktop.Audio;

/// <summary>
/// The background music: a slow, quiet loop of soft pads under a plucked arpeggio, synthesised like the effects.
/// Every note is written round the end of the buffer back to its start, so the loop has no seam: the sound that
/// runs past the last sample is already at the beginning.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;
    public const double BeatsPerMinute = 72;
    public const int Bars = 8;
    public const float PeakLevel = 0.5f;

    private static double Beat => 60.0 / BeatsPerMinute;

    /// <summary>Seconds in one pass of the loop: eight bars of four beats.</summary>
    public static double LoopSeconds => Bars * 4 * Beat;

    // Am, F, C, G, each held for two bars: root and chord tones in Hz.
    private static readonly double[][] Chords =
    [
        [110.00, 220.00, 261.63, 329.63],
        [87.31, 174.61, 220.00, 261.63],
        [130.81, 261.63, 329.63, 392.00],
        [98.00, 196.00, 246.94, 293.66],
    ];

    /// <summary>Samples in one pass of the loop.</summary>
    public static int Length => (int)Math.Round(LoopSeconds * SampleRate);

    /// <summary>The loop as a clip whose samples are all made now (some 2 MB, and a good part of a second's work).</summary>
    public static AudioClip Loop()
    {
        var samples = new float[Length];
        Render(samples);
        return new AudioClip("music", samples, SampleRate);
    }

    /// <summary>
    /// The loop as the game holds it: no samples until it is first played, then made on a worker and let go when
    /// it stops (<see cref="OnDemandLoop"/>); a player who leaves the music off never pays for it.
    /// </summary>
    public static AudioClip OnDemand() => new("music", [], SampleRate) { BackendData = new OnDemandLoop(Length, Render) };

    /// <summary>Writes one pass of the loop into <paramref name="samples"/>, <see cref="Length"/> long.</summary>
    public static void Render(Span<float> samples)
    {
        if (samples.Length != Length) throw new ArgumentException($"The loop is {Length} samples long.", nameof(samples));
        samples.Clear();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar / 2 % Chords.Length];
            double barStart = bar * 4 * Beat;
            if (bar % 2 == 0) AddPad(samples, barStart, 8 * Beat, chord);
            for (int eighth = 0; eighth < 8; eighth++)
            {
                // Up and down the chord an octave above, one soft pluck per half beat.
                int step = eighth < 4 ? eighth : 7 - eighth;
                double note = chord[1 + step % 3] * 2;
                AddPluck(samples, barStart + eighth * Beat / 2, note, eighth % 2 == 0 ? 0.32 : 0.22);
            }
        }
        float peak = 0f;
        foreach (float v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= PeakLevel / peak;
    }

    /// <summary>A held chord that swells in and fades out over its length (and a little past it, round the loop).</summary>
    private static void AddPad(Span<float> samples, double start, double seconds, double[] chord)
    {
        int first = (int)(start * SampleRate), count = (int)((seconds + 1.0) * SampleRate);
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double swell = Math.Min(1.0, t / 1.2) * (t < seconds ? 1.0 : Math.Max(0.0, 1.0 - (t - seconds) / 1.0));
            double fade = Math.Min(1.0, Math.Max(0.0, (seconds + 1.0 - t) / 1.0));
            double value = 0;
            for (int k = 0; k < chord.Length; k++)
            {
                double f = chord[k];
                // Two voices a hair apart give the pad its slow shimmer.
                value += (Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * f * 1.003 * t)) * (k == 0 ? 0.5 : 0.28);
            }
            samples[(first + n) % samples.Length] += (float)(value * swell * fade * 0.22);
        }
    }

    /// <summary>A short, soft, decaying note.</summary>
    private static void AddPluck(Span<float> samples, double start, double frequency, double gain)
    {
        int first = (int)(start * SampleRate), count = (int)(1.6 * SampleRate);
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double envelope = Math.Min(1.0, t / 0.006) * Math.Exp(-t / 0.35);
            double phase = 2 * Math.PI * frequency * t;
            double value = Math.Sin(phase) + 0.18 * Math.Sin(2 * phase);
            samples[(first + n) % samples.Length] += (float)(value * envelope * gain);
        }
    }
}
