using Spadework.Engine.Input;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The tap's key events as the game's presses: each press once, and a key held down (whose repeats come as more
/// presses of a key already down) only once. A window that loses the keyboard forgets what was held, since those keys
/// are released elsewhere.
/// </summary>
internal sealed class TappedKeys
{
    private const int KeyCodes = 256;

    private readonly bool[] _held = new bool[KeyCodes];
    private readonly Func<uint, uint, (ulong Symbol, ulong BaseSymbol)> _look;

    /// <param name="look">The key's symbols for a key code and modifier state (<see cref="X11Keys.Look"/>).</param>
    public TappedKeys(Func<uint, uint, (ulong Symbol, ulong BaseSymbol)> look) => _look = look;

    /// <summary>True when the event is a new press of a key the game listens to.</summary>
    public bool TryPress(in TapSample sample, out KeyPress press)
    {
        press = default;
        switch (sample.Kind)
        {
            case TapEventKind.FocusOut:
                Array.Clear(_held);
                return false;
            case TapEventKind.KeyRelease when sample.Keycode < KeyCodes:
                _held[sample.Keycode] = false;
                return false;
            case TapEventKind.KeyPress when sample.Keycode < KeyCodes:
                if (_held[sample.Keycode]) return false;
                _held[sample.Keycode] = true;
                var (symbol, baseSymbol) = _look(sample.Keycode, sample.State);
                return KeySymbols.TryMap(symbol, baseSymbol, sample.State, out press);
            default:
                return false;
        }
    }
}
