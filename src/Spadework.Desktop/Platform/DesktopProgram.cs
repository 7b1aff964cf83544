using Spadework.Desktop.Audio;
using Spadework.Desktop.Rendering;
using Spadework.Desktop.Text;

namespace Spadework.Desktop.Platform;

/// <summary>The program from start to exit: display check, window, game, frame loop, clean shutdown.</summary>
public static class DesktopProgram
{
    /// <summary>Runs the game; returns the process exit code. A probe may watch the loop and see the game once built.</summary>
    public static int Run(IFrameObserver? observer = null, Action<DesktopGame, GameLoop>? started = null)
    {
        if (!DisplayCheck.DisplayNamed() || !X11Display.CanOpen()) return NoDisplay();

        // The art is painted and the scene built while the window opens; the frame loop takes them over.
        using var audio = new RaylibAudioBackend();
        var preferred = Viewport.Fit(DesktopWindow.PreferredWidth, DesktopWindow.PreferredHeight);
        var building = Task.Run(() => DesktopGame.Create(DesktopGame.CreateAssets(), audio, preferred));
        var fonts = Task.Run(() => (Regular: SystemFontFinder.Find(), Bold: SystemFontFinder.FindBold()));

        if (!DesktopWindow.TryOpen()) return NoDisplay();

        audio.OpenInBackground();
#pragma warning disable RS0030 // start-up: the window is open and the frame loop needs the fonts and the built game
        var (regular, bold) = fonts.Result;
        using (var renderer = new SceneRenderer(regular, bold))
        {
            using var game = building.Result;
#pragma warning restore RS0030
            var loop = new GameLoop(game.Engine, renderer);
            started?.Invoke(game, loop);
            loop.Run(observer);
            game.Engine.Preferences.Flush(Spadework.Engine.Hosting.GameEngine.ExitFlushTimeout);
        }
        audio.Dispose();
        DesktopWindow.Close();
        return 0;
    }

    private static int NoDisplay()
    {
        Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
        return DisplayCheck.NoDisplayExitCode;
    }
}
