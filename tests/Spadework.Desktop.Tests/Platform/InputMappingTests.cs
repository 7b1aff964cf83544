using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Input;

namespace Spadework.Desktop.Tests.Platform;

public sealed class InputMappingTests
{
    private const uint Shift = 1, Control = 4;

    /// <summary>X key symbols, with the symbol of the first layout's base level and the modifier state sent with them.</summary>
    [Theory]
    [InlineData(0xff1bUL, 0xff1bUL, 0u, Key.Escape, KeyModifiers.None)]
    [InlineData(0xff0dUL, 0xff0dUL, 0u, Key.Enter, KeyModifiers.None)]
    [InlineData(0xff8dUL, 0xff8dUL, 0u, Key.Enter, KeyModifiers.None)]
    [InlineData(0x20UL, 0x20UL, 0u, Key.Space, KeyModifiers.None)]
    [InlineData(0xff52UL, 0xff52UL, 0u, Key.Up, KeyModifiers.None)]
    [InlineData(0xff54UL, 0xff54UL, Control, Key.Down, KeyModifiers.Control)]
    // "+" where a German layout has it (unshifted, right of the P) and a French one (Shift and the = key), and the keypad's.
    [InlineData(0x2bUL, 0x2bUL, 0u, Key.Plus, KeyModifiers.None)]
    [InlineData(0x2bUL, 0x3dUL, Shift, Key.Plus, KeyModifiers.Shift)]
    [InlineData(0xffabUL, 0xffabUL, 0u, Key.Plus, KeyModifiers.None)]
    // The unshifted "+" key of a US keyboard.
    [InlineData(0x3dUL, 0x3dUL, 0u, Key.Plus, KeyModifiers.None)]
    // "-" where a French layout has it (unshifted on the 6), and the keypad's.
    [InlineData(0x2dUL, 0x26UL, 0u, Key.Minus, KeyModifiers.None)]
    [InlineData(0xffadUL, 0xffadUL, 0u, Key.Minus, KeyModifiers.None)]
    [InlineData(0xff09UL, 0xff09UL, 0u, Key.Tab, KeyModifiers.None)]
    [InlineData(0xfe20UL, 0xff09UL, Shift, Key.BackTab, KeyModifiers.Shift)]
    [InlineData(0xff09UL, 0xff09UL, Shift | Control, Key.BackTab, KeyModifiers.Shift | KeyModifiers.Control)]
    [InlineData(0xffbeUL, 0xffbeUL, 0u, Key.F1, KeyModifiers.None)]
    [InlineData(0xffc8UL, 0xffc8UL, 0u, Key.F11, KeyModifiers.None)]
    [InlineData(0x6cUL, 0x6cUL, 0u, Key.L, KeyModifiers.None)]
    [InlineData(0x48UL, 0x68UL, Shift, Key.H, KeyModifiers.Shift)]
    // A Cyrillic layout: the letter on the L key is Cyrillic "de"; the first layout's letter counts.
    [InlineData(0x6c4UL, 0x6cUL, 0x2000u, Key.L, KeyModifiers.None)]
    // Undo and Redo: Ctrl+Z, Ctrl+Shift+Z, Ctrl+Y (a German layout's Z where a US one has Y: by the letter), and on a Cyrillic layout by the first layout's letter.
    [InlineData(0x7aUL, 0x7aUL, Control, Key.Undo, KeyModifiers.Control)]
    [InlineData(0x5aUL, 0x7aUL, Control | Shift, Key.Redo, KeyModifiers.Control | KeyModifiers.Shift)]
    [InlineData(0x79UL, 0x79UL, Control, Key.Redo, KeyModifiers.Control)]
    [InlineData(0x6d1UL, 0x7aUL, Control | 0x2000u, Key.Undo, KeyModifiers.Control)]
    public void Key_symbols_the_game_listens_to_map_to_engine_keys(ulong symbol, ulong baseSymbol, uint state, Key key, KeyModifiers modifiers)
    {
        Assert.True(KeySymbols.TryMap(symbol, baseSymbol, state, out var press));
        Assert.Equal(new KeyPress(key, modifiers), press);
    }

    /// <summary>"ß" on the key where a US keyboard has "-", the dead accent beside it, a letter, a Cyrillic letter off the shortcuts.</summary>
    [Theory]
    [InlineData(0xdfUL, 0xdfUL)]
    [InlineData(0xfe51UL, 0xfe51UL)]
    [InlineData(0x61UL, 0x61UL)]
    [InlineData(0x6c6UL, 0x61UL)]
    [InlineData(0xffc9UL, 0xffc9UL)]
    // Z without Ctrl types a letter and does nothing.
    [InlineData(0x7aUL, 0x7aUL)]
    public void Other_key_symbols_are_not_passed_on(ulong symbol, ulong baseSymbol) => Assert.False(KeySymbols.TryMap(symbol, baseSymbol, 0, out _));

    private static TapSample KeyEvent(TapEventKind kind, uint keycode, uint state = 0) => new(kind, 0, 0, 0, Keycode: keycode, State: state);

    [Fact]
    public void A_tapped_key_counts_once_per_press_however_long_it_is_held_and_again_after_a_focus_loss()
    {
        const uint up = 111, plus = 35;
        var looked = new List<(uint, uint)>();
        var keys = new TappedKeys((code, state) =>
        {
            looked.Add((code, state));
            return code == up ? (0xff52UL, 0xff52UL) : (0x2bUL, 0x2aUL);
        });
        var events = new[]
        {
            KeyEvent(TapEventKind.KeyPress, up), KeyEvent(TapEventKind.KeyRelease, up),
            KeyEvent(TapEventKind.KeyPress, up), KeyEvent(TapEventKind.KeyRelease, up),
            // Held: the server repeats the press; the release comes once.
            KeyEvent(TapEventKind.KeyPress, plus, Shift), KeyEvent(TapEventKind.KeyPress, plus, Shift), KeyEvent(TapEventKind.KeyPress, plus, Shift),
            KeyEvent(TapEventKind.KeyRelease, plus),
            // Held while the window loses the keyboard, so its release goes elsewhere.
            KeyEvent(TapEventKind.KeyPress, up), new TapSample(TapEventKind.FocusOut, 0, 0, 0), KeyEvent(TapEventKind.KeyPress, up),
        };
        var presses = new List<KeyPress>();
        foreach (var e in events)
            if (keys.TryPress(e, out var press)) presses.Add(press);

        Assert.Equal(
            [new KeyPress(Key.Up), new KeyPress(Key.Up), new KeyPress(Key.Plus, KeyModifiers.Shift), new KeyPress(Key.Up), new KeyPress(Key.Up)],
            presses);
        Assert.Equal((plus, Shift), looked[2]);
    }

    public static TheoryData<KeyboardKey[], int[], KeyModifiers, KeyPress[]> RaylibPolls => new()
    {
        // German: "+" right of the P, "-" right of the full stop, "ß" where a US keyboard has "-".
        { [KeyboardKey.RightBracket, KeyboardKey.Slash, KeyboardKey.Minus], ['+', '-', 'ß'], KeyModifiers.None, [new(Key.Plus), new(Key.Minus)] },
        // French: "-" unshifted on the 6, "+" with Shift on the = key.
        { [KeyboardKey.Six, KeyboardKey.LeftShift, KeyboardKey.Equal], ['-', '+'], KeyModifiers.None, [new(Key.Minus), new(Key.Plus, KeyModifiers.Shift)] },
        // The keypad's types its character once.
        { [KeyboardKey.KpAdd, KeyboardKey.KpSubtract], ['+', '-'], KeyModifiers.None, [new(Key.Plus), new(Key.Minus)] },
        // Each character takes its key's place among the others.
        { [KeyboardKey.Up, KeyboardKey.RightBracket, KeyboardKey.Enter, KeyboardKey.Space], ['+', ' '], KeyModifiers.None,
            [new(Key.Up), new(Key.Plus), new(Key.Enter), new(Key.Space)] },
        // Shift pressed in the poll, or held since before it.
        { [KeyboardKey.LeftShift, KeyboardKey.Tab], [], KeyModifiers.None, [new(Key.BackTab, KeyModifiers.Shift)] },
        { [KeyboardKey.Tab, KeyboardKey.Up], [], KeyModifiers.Shift, [new(Key.BackTab, KeyModifiers.Shift), new(Key.Up, KeyModifiers.Shift)] },
        // With Ctrl held nothing is typed, so the "+" typed later is the later key's.
        { [KeyboardKey.LeftControl, KeyboardKey.A, KeyboardKey.RightBracket], ['+'], KeyModifiers.None, [new(Key.Plus, KeyModifiers.Control)] },
        // A character no key accounts for (a dead key's, an input method's) comes after the keys.
        { [KeyboardKey.Enter], ['-'], KeyModifiers.None, [new(Key.Enter), new(Key.Minus)] },
        { [KeyboardKey.A, KeyboardKey.F12, KeyboardKey.Backspace], ['a'], KeyModifiers.None, [] },
    };

    [Theory]
    [MemberData(nameof(RaylibPolls))]
    public void Without_the_tap_plus_and_minus_go_by_the_characters_typed_in_their_place_among_the_keys(
        KeyboardKey[] keys, int[] characters, KeyModifiers held, KeyPress[] expected)
    {
        var presses = new List<KeyPress>();
        RaylibKeys.Merge(keys, characters, held, altHeld: false, presses);
        Assert.Equal(expected, presses);
    }

    [Fact]
    public void The_tap_is_given_up_with_one_line_only_for_what_it_never_saw_while_raylib_reported_it()
    {
        var silent = new TapLiveness();
        Assert.Null(silent.Observe(raylibButtons: 1, raylibMoved: true, raylibKeys: 1, 0, 0, 0));
        string? line = silent.Observe(raylibButtons: 1, raylibMoved: true, raylibKeys: 0, 0, 0, 0);
        Assert.False(silent.PointerOnTap);
        Assert.True(silent.KeysOnTap);
        Assert.Contains("pointer is read from raylib", line, StringComparison.Ordinal);
        Assert.Null(silent.Observe(raylibButtons: 2, raylibMoved: true, raylibKeys: 0, 0, 0, 0));
        Assert.Contains("keys are read from raylib", silent.Observe(0, false, raylibKeys: 1, 0, 0, 0), StringComparison.Ordinal);
        Assert.False(silent.KeysOnTap);

        // Moves alone, with the buttons seen: the tap misses the motion.
        var noMotion = new TapLiveness();
        for (int i = 0; i < TapLiveness.MoveEvidence - 1; i++) Assert.Null(noMotion.Observe(1, true, 0, tapButtons: 1, tapMoves: 0, tapKeys: 0));
        Assert.NotNull(noMotion.Observe(0, true, 0, 0, 0, 0));
        Assert.False(noMotion.PointerOnTap);

        // A tap that saw some of each is trusted, however much raylib reports that it did not see since (events it
        // read while drawing reach raylib a poll later).
        var alive = new TapLiveness();
        Assert.Null(alive.Observe(0, false, 0, tapButtons: 1, tapMoves: 1, tapKeys: 1));
        for (int i = 0; i < 50; i++) Assert.Null(alive.Observe(2, true, 3, 0, 0, 0));
        Assert.True(alive.PointerOnTap);
        Assert.True(alive.KeysOnTap);
    }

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
