using System.Collections.Concurrent;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// Says once per run, for each data folder, that it lies on a read-only file system: every file there meets it,
/// reading goes on without locks (no copy can write either), and no file repeats it when its writes fail.
/// </summary>
internal static class ReadOnlyFolders
{
    private static readonly ConcurrentDictionary<string, bool> Reported = new(StringComparer.Ordinal);

    public static void Report(string folder, IDebugLog log)
    {
        if (Reported.TryAdd(folder, true))
            log.LogError($"The data folder {folder} is read-only: what is stored there is read, and nothing will be saved");
    }
}
