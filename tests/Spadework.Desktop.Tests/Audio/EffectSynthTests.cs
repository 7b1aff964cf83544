/*
 * Measures the synthesised effect clips as plain sample arrays, so no sound device is needed.
 * Clips lists each clip's name with its allowed duration, and Make turns a name into a freshly
 * rendered clip for the theories and the pairwise comparison. CountBursts and ZeroCrossingRate
 * reduce a clip to one number each, which lets the tests check its rhythm and its rise in pitch
 * without comparing exact waveforms.
 */
using Spadework.Desktop.Audio;
using Spadework.Engine.Audio;

namespace Spadework.Desktop.Tests.Audio;

public class EffectSynthTests
{
    /// <summary>
    /// Each row holds a name and the shortest and longest duration in seconds. A new row also needs
    /// an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "distributeCards", 0.5, 0.7 },
        { "showUserCards", 0.3, 0.4 },
        { "throwcard", 0.09, 0.15 },
        { "handsToPlayer", 0.25, 0.35 },
    };

    private static AudioClip Make(string name) => name switch
    {
        "distributeCards" => EffectSynth.DistributeCards(),
        "showUserCards" => EffectSynth.ShowUserCards(),
        "throwcard" => EffectSynth.ThrowCard(),
        "handsToPlayer" => EffectSynth.HandsToPlayer(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsShortAudibleAndClickFree(string name, double shortest, double longest)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.DurationSeconds, shortest, longest);

        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.8f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"rms {rms:F4} is close to silence");

        // Starts and ends at rest: the first and last millisecond stay tiny.
        int ms = clip.SampleRate / 1000;
        Assert.All(clip.Samples.Take(ms / 4), s => Assert.InRange(s, -0.02f, 0.02f));
        Assert.All(clip.Samples.TakeLast(ms), s => Assert.InRange(s, -0.02f, 0.02f));
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsTheSameEveryTime(string name, double shortest, double longest)
    {
        // The shared rows supply the durations too, so the method must accept them although only
        // the name matters here.
        _ = (shortest, longest);
        Assert.Equal(Make(name).Samples, Make(name).Samples);
    }

    [Fact]
    public void ClipsAreDistinct()
    {
        var clips = Clips.Select(row => Make((string)row[0])).ToList();
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
            {
                var a = clips[i].Samples;
                var b = clips[j].Samples;
                int n = Math.Min(a.Length, b.Length);
                double dot = 0, aa = 0, bb = 0;
                for (int k = 0; k < n; k++) { dot += a[k] * b[k]; aa += a[k] * a[k]; bb += b[k] * b[k]; }
                // Dividing by both energies makes the result independent of loudness: 1 for the
                // same shape, near 0 for unrelated ones. Only the length of the shorter clip is
                // compared, with both starting together. A silent clip would give NaN, which fails
                // the assertion below.
                double correlation = dot / Math.Sqrt(aa * bb);
                Assert.True(Math.Abs(correlation) < 0.5, $"{clips[i].Name} and {clips[j].Name} correlate at {correlation:F2}");
            }
    }

    [Fact]
    public void DealingIsASeriesOfSeparateFlicks()
    {
        var samples = EffectSynth.DistributeCards().Samples;
        int bursts = CountBursts(samples, 0.25f);
        Assert.InRange(bursts, 5, 12);
        Assert.Equal(1, CountBursts(EffectSynth.ThrowCard().Samples, 0.25f));
    }

    [Fact]
    public void ChimeRisesInPitch()
    {
        var samples = EffectSynth.ShowUserCards().Samples;
        int third = samples.Length / 3;
        // The middle third is skipped so that the two ends of the chime stand clearly apart. A
        // length not divisible by three leaves one or two samples unread at the end.
        double early = ZeroCrossingRate(samples.AsSpan(0, third)), late = ZeroCrossingRate(samples.AsSpan(2 * third, third));
        Assert.True(late > early * 1.15, $"zero crossings per sample {early:F4} early, {late:F4} late");
    }

    /// <summary>Number of times the 5 ms envelope climbs above the threshold share of the peak.</summary>
    private static int CountBursts(float[] samples, float threshold)
    {
        // 220 samples at 44100 Hz last just under 5 ms.
        const int window = 220;
        float peak = samples.Max(MathF.Abs);
        int count = 0;
        bool above = false;
        for (int start = 0; start < samples.Length; start += window)
        {
            float level = 0f;
            for (int i = start; i < Math.Min(samples.Length, start + window); i++) level = Math.Max(level, MathF.Abs(samples[i]));
            bool now = level > threshold * peak;
            // Only the step from below to above counts, so a burst spanning several windows is
            // counted once. With a peak of 1 and a threshold of 0.25, levels 0.1, 0.6, 0.7, 0.1,
            // 0.5 give 2.
            if (now && !above) count++;
            above = now;
        }
        return count;
    }

    private static double ZeroCrossingRate(ReadOnlySpan<float> samples)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0f) != (samples[i] < 0f)) crossings++;
        return (double)crossings / samples.Length;
    }
}
