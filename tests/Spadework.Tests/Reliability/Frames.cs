using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Spadework.Engine.Hosting;

namespace Spadework.Tests.Reliability;

/// <summary>Runs frames while work on other threads finishes, bounded in wall-clock time.</summary>
internal static class Frames
{
    /// <summary>Steps until the condition holds; fails with <paramref name="describe"/> when it does not within <paramref name="limit"/>.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition, TimeSpan limit, Func<string> describe)
    {
        var clock = Stopwatch.StartNew();
        int idle = 0;
        while (!condition())
        {
            if (clock.Elapsed > limit) Assert.Fail($"Nothing came of it within {limit.TotalSeconds:0.#} s: {describe()}");
            host.Step();
            // Yield first, so a thread-pool continuation gets in quickly; sleep only when it takes longer.
            if (++idle < 200) Thread.Yield();
            else Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs one case on a thread of its own and fails when it takes longer than <paramref name="limit"/>: work that
    /// the game does on its frame loop (decoding a cached icon, say) would otherwise hang the test with it.
    /// </summary>
    public static void Within(TimeSpan limit, Action work, Func<string> describe)
    {
        ExceptionDispatchInfo? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true };
        worker.Start();
        if (!worker.Join(limit)) Assert.Fail($"The case did not finish within {limit.TotalSeconds:0.#} s: {describe()}");
        failure?.Throw();
    }
}
