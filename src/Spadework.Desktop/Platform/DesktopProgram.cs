using Spadework.Desktop.Art;
using Spadework.Desktop.Audio;
using Spadework.Desktop.Rendering;
using Spadework.Desktop.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Storage;

namespace Spadework.Desktop.Platform;

/// <summary>The program from start to exit: display check, window, game, frame loop, clean shutdown.</summary>
public static class DesktopProgram
{
    /// <summary>Runs the game; returns the process exit code. A probe may watch the loop and see the game once built.</summary>
    public static int Run(IFrameObserver? observer = null, Action<DesktopGame, GameLoop>? started = null)
    {
        var timings = observer == null ? Timings.FromEnvironment() : null;
        Timings.Mark(timings, "main");
        if (!DisplayCheck.DisplayNamed()) return NoDisplay();
        switch (X11Display.Check(out int screenHeight))
        {
            case X11DisplayState.Unreachable:
                return NoDisplay();
            case X11DisplayState.NoOpenGl:
                return NoDisplay(DisplayCheck.NoOpenGlMessage);
        }
        X11Errors.KeepGoing();

        // The art is painted and the scene built while the window opens; the frame loop takes them over.
        using var audio = new RaylibAudioBackend();
        using var signals = new ExitSignals();
        var data = new DataFolder(PlatformSettings.FromEnvironment().DataDirectory);
        // The engine's log comes with the game: the window file's lines wait for it.
        var windowLines = new HeldLog();
        // The window's state is written on its own worker, off the frame, when a resize or move ends and at exit.
        var windowWrites = new WriteBatch();
        var windowFile = WindowPlacement.OpenFile(data, windowLines, windowWrites);
        windowFile.Load();
        var remembered = windowFile.Value.Placement;
        // A size far past the screen is never asked of the window system, not even for the first moment.
        if (remembered != null && screenHeight > 0)
        {
            var fitted = remembered.FittedTo(new ScreenArea(0, 0, int.MaxValue / 4, screenHeight), margin: 0);
            remembered = remembered with { Width = fitted.Width, Height = fitted.Height };
        }
        var preferred = Viewport.Fit(remembered?.Width ?? DesktopWindow.PreferredWidth, remembered?.Height ?? DesktopWindow.PreferredHeight);
        var building = Task.Run(() =>
        {
            var assets = DesktopGame.CreateAssets(preferred.Height);
            Timings.Mark(timings, "art");
            var built = DesktopGame.Create(assets, audio, preferred);
            Timings.Mark(timings, "scene");
            // The faces the menu shows are painted ahead; with them done, the painting's scratch is left behind
            // too. One aggressive collection now, off the main thread and before the first frame needs the
            // scene, gives it back to the system.
#pragma warning disable RS0030 // start-up, on its own worker: the collection below is for what this painting leaves
            assets.Art.FaceStore.PaintingDone.Wait();
#pragma warning restore RS0030
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Timings.Mark(timings, "collected");
            return built;
        });
        var fonts = Task.Run(() => (Regular: SystemFontFinder.Find(), Bold: SystemFontFinder.FindBold()));
        var icons = Task.Run(IconArt.PaintWindowIcons);

        var notes = new List<string>();
        if (!DesktopWindow.TryOpen(remembered, notes.Add)) return NoDisplay();
        Timings.Mark(timings, "window");

#pragma warning disable RS0030 // start-up: the window is open and the frame loop needs the fonts and the built game
        DesktopWindow.SetIcons(icons.Result);
        var (regular, bold) = fonts.Result;
        using (var renderer = new SceneRenderer(regular, bold))
        {
            Timings.Mark(timings, "renderer");
            using var game = building.Result;
#pragma warning restore RS0030
            Timings.Mark(timings, "game");
            windowLines.HandTo(game.Engine.Log, asNotes: true);
            foreach (var note in notes) game.Engine.Log.Log(note);
            using var loop = new GameLoop(game.Engine, renderer);
            if (timings != null) loop.FirstFramePresented += () => Timings.Mark(timings, "first_frame");
            loop.FirstFramePresented += () => game.KeepArtOnGpu(renderer.Textures);
            started?.Invoke(game, loop);
            var engine = game.Engine;
            engine.Exit.Add(ExitStepNames.WindowState, () =>
            {
                var placement = DesktopWindow.CurrentPlacement().ForSaving();
                windowFile.Update(_ => new StoredWindow(placement));
                windowWrites.MarkRunEnding();
                windowWrites.Flush(GameEngine.ExitFlushTimeout); // a write that fails says why itself
            }, before: ExitStepNames.StartWrites);
            // Saved as soon as the player has put the window somewhere, so a game that is killed keeps it too.
            loop.PlacementSettled += placement =>
            {
                var kept = placement.ForSaving();
                windowFile.Update(_ => new StoredWindow(kept));
                windowWrites.Commit();
            };
            signals.Attach(name =>
            {
                engine.Log.Log($"{name} received: the game ends");
                engine.Dispatcher.Post(engine.Quit);
            });
            try
            {
                loop.Run(observer ?? timings);
            }
            finally
            {
                // However the loop ended, a fault included: the window's state and every queued write are saved.
                engine.Exit.Run();
            }
        }
        audio.Dispose();
        DesktopWindow.Close();
        timings?.Report();
        return 0;
    }

    private static int NoDisplay(string message = DisplayCheck.NoDisplayMessage)
    {
        Console.Error.WriteLine(message);
        return DisplayCheck.NoDisplayExitCode;
    }
}
