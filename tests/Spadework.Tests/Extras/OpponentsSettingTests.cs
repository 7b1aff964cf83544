/*
 * Checks that the choice of opponents reaches the computer seats at once, is written to the
 * settings file and is in force again at the next start. Start plays the part of one run of the
 * program, and two calls in one test share a folder, so the second run reads what the first saved.
 * The last test skips the scene and reads damaged files directly through SettingsFile.
 */
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Storage;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

/// <summary>"Opponents: Standard / Expert" in the settings panel, kept in settings.json.</summary>
public sealed class OpponentsSettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, and the
    /// Guid keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "spadework-opponents-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Static state is reset first, so that what the second run shows can come only from the file.
    /// The settings panel is opened before the callback runs, and pending writes are flushed before
    /// the host is disposed, so the caller can read the file as soon as this returns.
    /// </summary>
    private void Start(Action<MainScene> act)
    {
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataDirectory: _folder);
        using var clients = FakeClients.Scene();
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients);
        host.Step();
        CanvasUIScript.instance.GameSetting();
        act(main);
        main.FlushFiles(TimeSpan.FromSeconds(5));
    }

    private static string Name(UiButton button) => button.GameObject.GetChild(0).GetRequiredComponent<UiText>().Text;

    /// <summary>
    /// Seat 0 is the user's and is skipped. The levels are read anew at each use, so the same
    /// expression serves before and after a click.
    /// </summary>
    private static IEnumerable<PlayLevel> Bots => ZebGameManager.seatLevels.Skip(1);

    [Fact]
    public void Standard_by_default_Expert_when_chosen_kept_and_in_force_at_the_next_start()
    {
        Start(main =>
        {
            Assert.Equal("Standard", Name(main.Settings.Opponents));
            Assert.All(Bots, level => Assert.Equal(PlayLevel.Standard, level));
            main.Settings.Opponents.Click();
            Assert.Equal("Expert", Name(main.Settings.Opponents));
            Assert.All(Bots, level => Assert.Equal(PlayLevel.Expert, level));
        });
        // Parsed in its own block so that the document is released before the next run uses the
        // folder.
        using (var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, SettingsFile.FileName))))
            Assert.Equal("expert", file.RootElement.GetProperty("opponents").GetString());

        Start(main =>
        {
            Assert.Equal("Expert", Name(main.Settings.Opponents));
            Assert.All(Bots, level => Assert.Equal(PlayLevel.Expert, level));
            // The user's seat is never a computer seat.
            Assert.Equal(PlayLevel.Standard, ZebGameManager.seatLevels[0]);
            main.Settings.Opponents.Click();
            Assert.All(Bots, level => Assert.Equal(PlayLevel.Standard, level));
        });
        using (var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, SettingsFile.FileName))))
            Assert.Equal("standard", file.RootElement.GetProperty("opponents").GetString());
    }

    /// <summary>
    /// One case has an unknown word and the other a number where text belongs. Both keep a valid
    /// felt of 1, which must still be read, and Assert.Single demands exactly one log line for the
    /// damaged key.
    /// </summary>
    [Theory]
    [InlineData("{\"opponents\":\"grandmaster\",\"felt\":1}")]
    [InlineData("{\"opponents\":1,\"felt\":1}")]
    public void A_level_it_does_not_know_reads_as_Standard_and_spoils_only_its_key(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), content);
        var log = new CapturingLog();
        var settings = new SettingsFile(new DataFolder(_folder), log);
        Assert.Equal(PlayLevel.Standard, settings.Opponents);
        Assert.Equal(1, settings.Felt);
        Assert.Contains("(\"opponents\" is not \"standard\" or \"expert\")", Assert.Single(log.Lines));
    }
}
