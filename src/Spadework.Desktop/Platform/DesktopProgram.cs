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

        // The art is painted while the window opens.
        var assets = Task.Run(DesktopGame.CreateAssets);
        var fonts = Task.Run(() => (Regular: SystemFontFinder.Find(), Bold: SystemFontFinder.FindBold()));

        if (!DesktopWindow.TryOpen()) return NoDisplay();

        using var audio = new RaylibAudioBackend();
        audio.OpenInBackground();
        using (var renderer = new SceneRenderer(fonts.Result.Regular, fonts.Result.Bold))
        {
            var viewport = Viewport.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            var game = DesktopGame.Create(assets.Result, audio, viewport);
            var loop = new GameLoop(game.Engine, renderer);
            started?.Invoke(game, loop);
            loop.Run(observer);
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
