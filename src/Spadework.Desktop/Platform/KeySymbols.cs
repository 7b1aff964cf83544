using Spadework.Engine.Input;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The game's keys by the X key symbols the layout gives: "+" and "-" wherever the layout puts them (the keypad's
/// too, and "=", the unshifted "+" key of a US keyboard), L and H by their letters, or by the first layout's letters
/// where the layout in use writes no Latin ones.
/// </summary>
internal static class KeySymbols
{
    private const uint ShiftMask = 1, ControlMask = 4;
    private const ulong FirstFunctionSymbol = 0xff00, LastLatin1Symbol = 0xff;

    public static bool TryMap(ulong symbol, ulong baseSymbol, uint state, out KeyPress press)
    {
        var modifiers = (state & ShiftMask) != 0 ? KeyModifiers.Shift : KeyModifiers.None;
        if ((state & ControlMask) != 0) modifiers |= KeyModifiers.Control;
        var key = Map(symbol);
        // A layout without Latin letters (Cyrillic, Greek...) still has the shortcuts where the first layout has them.
        if (key == null && symbol > LastLatin1Symbol && symbol < FirstFunctionSymbol && Map(baseSymbol) is Key.L or Key.H)
            key = Map(baseSymbol);
        if (key == Key.Tab && modifiers.HasFlag(KeyModifiers.Shift)) key = Key.BackTab;
        // Ctrl+Z takes a move back, Ctrl+Shift+Z and Ctrl+Y put it back; by the first layout's letters where the layout writes none.
        if (key == null && modifiers.HasFlag(KeyModifiers.Control)) key = UndoKey(symbol, modifiers) ?? UndoKey(baseSymbol, modifiers);
        press = new KeyPress(key ?? default, modifiers);
        return key != null;
    }

    private static Key? UndoKey(ulong symbol, KeyModifiers modifiers) => symbol switch
    {
        'z' or 'Z' => modifiers.HasFlag(KeyModifiers.Shift) ? Key.Redo : Key.Undo,
        'y' or 'Y' => Key.Redo,
        _ => null,
    };

    private static Key? Map(ulong symbol) => symbol switch
    {
        0xff1b => Key.Escape,
        0xff0d or 0xff8d => Key.Enter,
        0x20 => Key.Space,
        0xff51 => Key.Left,
        0xff52 => Key.Up,
        0xff53 => Key.Right,
        0xff54 => Key.Down,
        '+' or '=' or 0xffab => Key.Plus,
        '-' or 0xffad => Key.Minus,
        0xffc8 => Key.F11,
        0xff09 => Key.Tab,
        // Shift+Tab on most layouts.
        0xfe20 => Key.BackTab,
        0xffbe => Key.F1,
        'l' or 'L' => Key.L,
        'h' or 'H' => Key.H,
        _ => null,
    };
}
