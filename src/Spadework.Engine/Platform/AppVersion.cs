using System.Reflection;

namespace Spadework.Engine.Platform;

/// <summary>The app's version string, as shown to the user and compared with the remote one.</summary>
public static class AppVersion
{
    private static readonly Lazy<string> CurrentVersion = new(() => FromAssembly(Assembly.GetEntryAssembly()));
    private static readonly Lazy<string> CurrentCommit = new(() => CommitOf(Assembly.GetEntryAssembly()));

    /// <summary>The entry assembly's informational version without any "+commit" part, else its version as "major.minor", else "".</summary>
    public static string Current => CurrentVersion.Value;

    /// <summary>The commit the entry assembly was built from (the informational version's "+commit" part), else "".</summary>
    public static string Commit => CurrentCommit.Value;

    internal static string CommitOf(Assembly? assembly)
    {
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        int plus = informational?.IndexOf('+') ?? -1;
        return plus < 0 ? "" : informational![(plus + 1)..].Trim();
    }

    internal static string FromAssembly(Assembly? assembly)
    {
        if (assembly == null) return "";
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            string version = (plus >= 0 ? informational[..plus] : informational).Trim();
            if (version.Length > 0) return version;
        }
        var number = assembly.GetName().Version;
        return number == null ? "" : $"{number.Major}.{number.Minor}";
    }
}
