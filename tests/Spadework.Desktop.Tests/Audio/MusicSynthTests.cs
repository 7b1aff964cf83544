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

public class OnDemandLoopTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void The_game_s_music_has_no_samples_until_played_then_the_same_loop_and_none_again_once_let_go()
    {
        var clip = MusicSynth.OnDemand();
        Assert.Empty(clip.Samples);
        var loop = Assert.IsType<OnDemandLoop>(clip.BackendData);
        Assert.False(loop.TryGetSamples(out _));

        loop.Start();
        Assert.True(loop.Started);
        Assert.True(SpinWait.SpinUntil(() => loop.TryGetSamples(out _), Patience), "the loop was not rendered");
        loop.TryGetSamples(out var rendered);
        Assert.Equal(MusicSynth.Loop().Samples, rendered.ToArray());

        loop.Release();
        Assert.False(loop.Started);
        Assert.False(loop.TryGetSamples(out _));

        // On again: rendered afresh. Let go while still rendering: freed once the worker is done, and no harm done.
        loop.Start();
        loop.Release();
        loop.Start();
        Assert.True(SpinWait.SpinUntil(() => loop.TryGetSamples(out _), Patience), "the loop was not rendered again");
        loop.Release();
    }

    [Fact]
    public void A_loop_whose_rendering_fails_counts_as_failed_and_has_no_samples()
    {
        var loop = new OnDemandLoop(16, _ => throw new InvalidOperationException("no synthesiser"));
        loop.Start();
        Assert.True(SpinWait.SpinUntil(() => loop.Failed, Patience));
        Assert.False(loop.TryGetSamples(out _));
        loop.Release();
        Assert.False(loop.Failed);
    }
}
