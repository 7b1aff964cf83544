namespace Spadework.Engine.Hosting;

/// <summary>The names of the exit steps others place theirs around (see <see cref="ExitSteps.Add"/>).</summary>
public static class ExitStepNames
{
    public const string StartWrites = "starting the queued writes";
    public const string WindowState = "saving the window state";
    public const string Preferences = "writing the preferences";
    public const string GameFiles = "writing the game's files";
    public const string StoredFiles = "writing every stored file";
}
