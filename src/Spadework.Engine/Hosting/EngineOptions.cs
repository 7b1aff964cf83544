using Spadework.Engine.Audio;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Platform;
using Spadework.Engine.Storage;

namespace Spadework.Engine.Hosting;

/// <summary>What a host plugs into the engine. Everything left null gets the desktop default.</summary>
public sealed record EngineOptions
{
    public IDebugLog? Log { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IPreferences? Preferences { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public PlatformSettings? Platform { get; init; }

    /// <summary>The app's version string; the entry assembly's when null.</summary>
    public string? AppVersion { get; init; }

    public int ScreenWidth { get; init; } = 480;
    public int ScreenHeight { get; init; } = 854;

    /// <summary>Name of the scene the engine starts with.</summary>
    public string SceneName { get; init; } = "Main";
}
