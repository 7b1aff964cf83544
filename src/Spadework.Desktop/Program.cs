using Spadework.Desktop.Audio;
using Spadework.Desktop.Platform;
using Spadework.Desktop.Rendering;
using Spadework.Desktop.Text;

if (!DisplayCheck.DisplayNamed())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return DisplayCheck.NoDisplayExitCode;
}

// The art is painted while the window opens.
var assets = Task.Run(DesktopGame.CreateAssets);
var fonts = Task.Run(() => (SystemFontFinder.Find(), SystemFontFinder.FindBold()));

if (!DesktopWindow.TryOpen())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return DisplayCheck.NoDisplayExitCode;
}

using var audio = new RaylibAudioBackend();
audio.OpenInBackground();
var (fontPath, boldFontPath) = fonts.Result;
using var renderer = new SceneRenderer(fontPath, boldFontPath);
var game = DesktopGame.Create(assets.Result, audio, Viewport.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
new GameLoop(game.Engine, renderer).Run();
renderer.Dispose();
audio.Dispose();
DesktopWindow.Close();
return 0;
