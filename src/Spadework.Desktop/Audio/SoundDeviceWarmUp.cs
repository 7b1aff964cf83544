using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Audio;

/// <summary>
/// Opens the sound device a moment before a game's first sound: as the pointer moves over, or presses, a menu
/// button that starts a game, or a key brings the keyboard's focus onto one. Opening takes some 10 ms, a click
/// or a key press after the focus far longer, so the deal's first sound finds the device open. A game started
/// by other ways asks for the device with the deal's first sound, which then waits those few milliseconds.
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
            if (device.State != SoundDeviceState.NotOpened)
            {
                engine.InputArrived -= OnInput;
                return;
            }
            var pointer = engine.Pointer;
            var at = engine.Input.PointerPosition;
            if (at != InputState.Outside) firstSeen ??= at;
            // Where the pointer happened to rest when the game started says nothing of what the player wants.
            moved |= firstSeen != null && at != firstSeen;
            if (startGame.Contains(pointer.PressedButton) || (moved && startGame.Contains(pointer.HoveredButton)))
                device.OpenInBackground();
            // The focus moves while this frame's keys are handled: it is looked at once they are.
            else if (engine.Input.AnyKeyDown)
                engine.Dispatcher.Post(() =>
                {
                    if (startGame.Any(button => button.Focused)) device.OpenInBackground();
                });
        }
        engine.InputArrived += OnInput;
    }
}
