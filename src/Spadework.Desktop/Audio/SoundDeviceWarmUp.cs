using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Audio;

/// <summary>
/// Opens the sound device a moment before a game's first sound: as the pointer moves over, or presses, a menu
/// button that starts a game. Opening takes a few milliseconds and a click about a tenth of a second, so the
/// deal's first sound finds the device open. Started from the keyboard, the deal itself asks for the device and
/// its first sound waits those few milliseconds.
/// </summary>
public static class SoundDeviceWarmUp
{
    public static void Attach(GameEngine engine, MainScene scene, SoundDevice device)
    {
        // A clip asked for while the device opens starts in the frame after: that frame comes at once.
        device.OpeningEnded = engine.Wake;
        UiButton[] startGame = [scene.MenuParts.Play, scene.MenuParts.Continue];
        Vector2? firstSeen = null;
        bool moved = false;
        void OnInput()
        {
            var pointer = engine.Pointer;
            var at = engine.Input.PointerPosition;
            if (at != InputState.Outside) firstSeen ??= at;
            // Where the pointer happened to rest when the game started says nothing of what the player wants.
            moved |= firstSeen != null && at != firstSeen;
            if (!startGame.Contains(pointer.PressedButton) && !(moved && startGame.Contains(pointer.HoveredButton))) return;
            device.OpenInBackground();
            engine.InputArrived -= OnInput;
        }
        engine.InputArrived += OnInput;
    }
}
