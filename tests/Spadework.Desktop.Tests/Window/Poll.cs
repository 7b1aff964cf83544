namespace Spadework.Desktop.Tests.Window;

/// <summary>The one wait of the window tests: polls a condition on captures until it holds or the time is up.</summary>
internal static class Poll
{
    /// <summary>
    /// True once <paramref name="condition"/> holds; false when it did not within <paramref name="timeout"/>. A
    /// capture that failed even after its own retries counts as "not yet" until the time is up.
    /// </summary>
    public static bool Until(TimeSpan timeout, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                if (condition()) return true;
            }
            catch (CaptureFailedException) when (DateTime.UtcNow <= deadline)
            {
            }
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(150);
        }
    }
}
