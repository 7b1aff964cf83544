using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Spadework.Engine.Platform;

/// <summary>What the game takes from its surroundings: where it keeps data, a fixed seed, and whether it is a development build.</summary>
public sealed record PlatformSettings(string DataDirectory, int? Seed, bool DevelopmentBuild)
{
    public const string DataDirectoryVariable = "SPADEWORK_DATA_DIR";
    public const string SeedVariable = "SPADEWORK_SEED";
    public const string DevelopmentBuildVariable = "SPADEWORK_DEV_BUILD";
    private const string AppFolderName = "spadework";

    /// <param name="getEnv">Reads one environment variable; the process environment when null.</param>
    public static PlatformSettings FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        return new PlatformSettings(
            ResolveDataDirectory(getEnv),
            ParseSeed(getEnv(SeedVariable)),
            getEnv(DevelopmentBuildVariable)?.Trim() == "1" || IsDebugBuild(Assembly.GetEntryAssembly()));
    }

    internal static bool IsDebugBuild(Assembly? assembly) =>
        assembly?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true;

    private static string ResolveDataDirectory(Func<string, string?> getEnv)
    {
        string? explicitFolder = getEnv(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);

        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        string? dataHome = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathFullyQualified(dataHome))
            return Path.Combine(dataHome, AppFolderName);

        string? home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) return Path.Combine(Path.GetTempPath(), AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static int? ParseSeed(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : null;
}
