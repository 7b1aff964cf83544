/*
 * Checks that the four-colour deck choice survives a restart and that a damaged settings file
 * falls back to the defaults. One test starts the main scene twice on the same data folder and
 * records each repaint of the card faces; the other gives SettingsFile broken content directly.
 * xUnit builds a new instance for each test case, so each case works in its own temporary folder,
 * which Dispose removes.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Storage;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public sealed class DeckSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "spadework-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_four_colour_deck_is_kept_across_starts_and_repaints_the_faces_under_their_names()
    {
        var repaints = new List<bool>();
        void Start(Action<MainScene>? act = null)
        {
            // Static state outlives a host within the test process, so it is reset first; what the
            // second start knows must then come from the folder.
            GameStatics.ResetForNewRun();
            using var host = new HeadlessHost(dataDirectory: _folder);
            using var clients = FakeClients.Scene();
            var assets = GameAssets.Placeholder() with { RepaintFaces = repaints.Add };
            var names = assets.Faces.Select(f => f.Name).ToList();
            var main = MainScene.Load(host.Engine, assets, clients);
            host.Step();
            // The sound switches are never kept: effects on, music off at every start.
            Assert.True(UIManager.isSoundEffectOn);
            Assert.False(UIManager.isSoundMusicOn);
            act?.Invoke(main);
            // Waits for the file writes before the host goes away, because the next start reads
            // the same folder.
            main.FlushFiles(TimeSpan.FromSeconds(5));
            Assert.Equal(names, assets.Faces.Select(f => f.Name));
        }

        Start(main =>
        {
            Assert.False(main.Settings.FourColourDeck.IsOn);
            main.Settings.FourColourDeck.IsOn = true;
            // Turned on so that the music check in the second start would fail if this switch were
            // stored.
            main.Settings.Music.IsOn = true;
        });
        Assert.Equal(new[] { true }, repaints);
        Start(main => Assert.True(main.Settings.FourColourDeck.IsOn));
        // The second callback changes nothing, so the second repaint can come only from the stored
        // choice being applied while the scene loads.
        Assert.Equal(new[] { true, true }, repaints);
    }

    [Theory]
    [InlineData("{\"fourColourDeck\":")]
    [InlineData("[true]")]
    [InlineData("{\"fourColourDeck\":\"yes\"}")]
    public void A_damaged_settings_file_gives_the_defaults_with_one_log_line(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), content);
        var log = new CapturingLog();
        var settings = new SettingsFile(new DataFolder(_folder), log);
        Assert.False(settings.FourColourDeck);
        Assert.Contains("settings.json is damaged", Assert.Single(log.Lines));

        settings.SetFourColourDeck(true);
        settings.Flush(TimeSpan.FromSeconds(5));
        Assert.True(new SettingsFile(new DataFolder(_folder), log).FourColourDeck);
        // Still the one line from the first load: the rewritten file reads back without a new
        // complaint.
        Assert.Single(log.Lines);
    }
}
