/*
 * Checks two small translations at the edge of the platform: Raylib key codes to engine keys, and
 * the environment's display name to a yes or no. Both are called directly, without a window.
 */
using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Input;

namespace Spadework.Desktop.Tests.Platform;

public sealed class InputMappingTests
{
    /// <summary>
    /// Several codes may share one engine key: both Enter keys give Enter, and Equal gives Plus
    /// with no Shift involved.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Equal, Key.Plus)]
    [InlineData(KeyboardKey.KpAdd, Key.Plus)]
    [InlineData(KeyboardKey.Minus, Key.Minus)]
    [InlineData(KeyboardKey.KpSubtract, Key.Minus)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    public void Keys_the_game_listens_to_map_to_engine_keys(KeyboardKey code, Key expected)
    {
        Assert.True(RaylibInput.TryMapKey(code, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData(KeyboardKey.A)]
    [InlineData(KeyboardKey.F12)]
    [InlineData(KeyboardKey.Backspace)]
    public void Other_keys_are_not_passed_on(KeyboardKey code) => Assert.False(RaylibInput.TryMapKey(code, out _));

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(":0", true)]
    public void A_display_counts_only_when_DISPLAY_names_one(string? display, bool expected)
    {
        // On other systems the test passes here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The fake lookup names a Wayland display in each case, so the null and empty rows show
        // that this alone does not count.
        Assert.Equal(expected, DisplayCheck.DisplayNamed(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }
}
