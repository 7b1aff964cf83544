using Spadework.Desktop.Audio;

namespace Spadework.Desktop.Tests.Audio;

public class MusicSynthTests
{
    [Fact]
    public void The_music_is_a_quiet_loop_of_some_tens_of_seconds_without_a_seam()
    {
        var clip = MusicSynth.Loop();
        Assert.InRange(clip.DurationSeconds, 20, 60);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, MusicSynth.PeakLevel + 1e-4f);
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.InRange(rms, 0.03, 0.3);

        // Across the loop's end the wave moves as it does anywhere else: no jump larger than the largest step inside.
        var s = clip.Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep, $"the loop jumps by {seam} at its end, the largest step inside is {largestStep}");
        // And it does not fall silent there: the music carries on over the seam.
        double edge = Math.Sqrt(s.Take(2000).Concat(s.TakeLast(2000)).Average(v => (double)v * v));
        Assert.True(edge > rms * 0.2, $"the loop's ends are near silence ({edge:F4} against {rms:F4})");
    }
}
