using Raylib_cs;
using Spadework.Engine.Input;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The keys of one raylib poll as the game's presses, where the X connection is not tapped. raylib keeps two queues
/// per poll: the keys pressed, known by their place on a US keyboard, and the characters typed. "+" and "-" are
/// taken from the characters, so they follow the layout; each character belongs to the next key of the poll that
/// types one, which puts it in its place among the other keys. Modifiers are those held after the poll, and those
/// pressed earlier in it.
/// </summary>
internal static class RaylibKeys
{
    public static void Merge(IReadOnlyList<KeyboardKey> keys, IReadOnlyList<int> characters, KeyModifiers held, bool altHeld,
        List<KeyPress> into)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(into);
        var modifiers = held;
        bool alt = altHeld;
        int next = 0;
        foreach (var code in keys)
        {
            switch (code)
            {
                case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                    modifiers |= KeyModifiers.Shift;
                    continue;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                    modifiers |= KeyModifiers.Control;
                    continue;
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    alt = true;
                    continue;
            }
            // The window library types nothing while Ctrl or Alt is held.
            bool types = TypesCharacter(code) && !alt && !modifiers.HasFlag(KeyModifiers.Control);
            int character = types && next < characters.Count ? characters[next++] : 0;
            if (modifiers.HasFlag(KeyModifiers.Control) && code is KeyboardKey.Z or KeyboardKey.Y)
            {
                into.Add(new KeyPress(code == KeyboardKey.Y || modifiers.HasFlag(KeyModifiers.Shift) ? Key.Redo : Key.Undo, modifiers));
                continue;
            }
            if (TryMapKey(code, out var key) || (character != 0 && TryMapCharacter(character, out key)))
                into.Add(new KeyPress(key == Key.Tab && modifiers.HasFlag(KeyModifiers.Shift) ? Key.BackTab : key, modifiers));
        }
        // Characters no key of this poll accounts for (an input method's, a dead key's): after the keys.
        for (; next < characters.Count; next++)
            if (TryMapCharacter(characters[next], out var key)) into.Add(new KeyPress(key, modifiers));
    }

    /// <summary>The keys known by their place: everything but "+" and "-", which go by the character typed.</summary>
    public static bool TryMapKey(KeyboardKey code, out Key key)
    {
        key = code switch
        {
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.F11 => Key.F11,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.F1 => Key.F1,
            KeyboardKey.L => Key.L,
            KeyboardKey.H => Key.H,
            _ => (Key)(-1),
        };
        return (int)key >= 0;
    }

    public static bool TryMapCharacter(int character, out Key key)
    {
        key = character switch
        {
            '+' or '=' => Key.Plus,
            '-' => Key.Minus,
            _ => (Key)(-1),
        };
        return (int)key >= 0;
    }

    /// <summary>Keys that type a character on any layout: the printable ones and the keypad's.</summary>
    private static bool TypesCharacter(KeyboardKey code) =>
        (int)code is >= (int)KeyboardKey.Space and <= (int)KeyboardKey.Grave or 161 or 162
            or >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.KpEqual;
}
