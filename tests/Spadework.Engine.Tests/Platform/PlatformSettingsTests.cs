using System.Reflection;
using Spadework.Engine.Platform;

namespace Spadework.Engine.Tests.Platform;

public sealed class PlatformSettingsTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        return name => map.TryGetValue(name, out var value) ? value : null;
    }

    [Fact]
    public void The_data_folder_comes_from_the_explicit_variable_then_xdg_then_home()
    {
        string explicitDir = Path.Combine(Path.GetTempPath(), "sw-data");
        string xdg = Path.Combine(Path.GetTempPath(), "xdg");
        string home = Path.Combine(Path.GetTempPath(), "home");

        Assert.Equal(explicitDir, PlatformSettings.FromEnvironment(Env(("SPADEWORK_DATA_DIR", explicitDir), ("XDG_DATA_HOME", xdg), ("HOME", home))).DataDirectory);
        Assert.Equal(Path.Combine(xdg, "spadework"), PlatformSettings.FromEnvironment(Env(("XDG_DATA_HOME", xdg), ("HOME", home))).DataDirectory);
        Assert.Equal(Path.Combine(home, ".local", "share", "spadework"), PlatformSettings.FromEnvironment(Env(("HOME", home))).DataDirectory);
        Assert.Equal(Path.Combine(home, ".local", "share", "spadework"),
            PlatformSettings.FromEnvironment(Env(("SPADEWORK_DATA_DIR", ""), ("XDG_DATA_HOME", "relative/dir"), ("HOME", home))).DataDirectory);
    }

    [Fact]
    public void A_relative_explicit_data_folder_is_made_absolute()
    {
        var settings = PlatformSettings.FromEnvironment(Env(("SPADEWORK_DATA_DIR", "saves")));

        Assert.Equal(Path.GetFullPath("saves"), settings.DataDirectory);
    }

    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData(" 5 ", 5)]
    [InlineData("0", 0)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    [InlineData("4.2", null)]
    [InlineData("99999999999", null)]
    [InlineData(null, null)]
    public void The_seed_is_an_integer_or_absent(string? text, int? expected)
    {
        var settings = PlatformSettings.FromEnvironment(text == null ? Env() : Env(("SPADEWORK_SEED", text)));

        Assert.Equal(expected, settings.Seed);
    }

    [Fact]
    public void The_development_flag_follows_the_variable_or_a_debug_entry_assembly()
    {
        bool entryIsDebug = PlatformSettings.IsDebugBuild(Assembly.GetEntryAssembly());

        Assert.True(PlatformSettings.FromEnvironment(Env(("SPADEWORK_DEV_BUILD", "1"))).DevelopmentBuild);
        Assert.Equal(entryIsDebug, PlatformSettings.FromEnvironment(Env()).DevelopmentBuild);
        Assert.Equal(entryIsDebug, PlatformSettings.FromEnvironment(Env(("SPADEWORK_DEV_BUILD", "yes"))).DevelopmentBuild);
    }

    [Fact]
    public void A_debug_build_is_recognised_from_its_assembly()
    {
#if DEBUG
        const bool builtAsDebug = true;
#else
        const bool builtAsDebug = false;
#endif
        Assert.Equal(builtAsDebug, PlatformSettings.IsDebugBuild(typeof(PlatformSettingsTests).Assembly));
        Assert.False(PlatformSettings.IsDebugBuild(null));
    }
}
