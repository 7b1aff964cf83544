/*
 * Checks that the card back, felt and card size take effect when chosen, are saved, and are
 * applied again at the next start. Start runs the scene once over the test's folder and returns
 * the repaint requests it recorded, so calling it twice imitates closing and reopening the game.
 * The remaining tests write the settings file by hand, to see how damaged values, unknown keys and
 * designs out of range are treated.
 */
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Storage;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;
using Spadework.TestSupport.Fakes;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

/// <summary>The card back, the felt and the card size: chosen in the settings panel, kept in settings.json, painted at start.</summary>
public sealed class TableLookTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case, since xUnit builds a new instance for each; both runs within a
    /// test therefore see the same file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "spadework-looks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// What the scene asked the assets to do, in order: back designs, felt designs and card screen
    /// shares. Order and repeats matter, as the tests compare whole lists.
    /// </summary>
    private sealed record Painted(List<int> Backs, List<int> Felts, List<float> Shares);

    /// <summary>
    /// The recording delegates are in place before the scene loads, so requests made during loading
    /// are caught as well as those caused by the callback. Files are flushed before the return,
    /// which lets the caller read the settings at once.
    /// </summary>
    private Painted Start(Action<MainScene>? act = null)
    {
        var painted = new Painted(new(), new(), new());
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataDirectory: _folder);
        using var clients = FakeClients.Scene();
        var assets = GameAssets.Placeholder() with
        {
            RepaintBack = painted.Backs.Add,
            RepaintFelt = painted.Felts.Add,
            KeepCardsFor = painted.Shares.Add,
        };
        var main = MainScene.Load(host.Engine, assets, clients);
        host.Step();
        CanvasUIScript.instance.GameSetting();
        act?.Invoke(main);
        main.FlushFiles(TimeSpan.FromSeconds(5));
        return painted;
    }

    private static string Name(UiButton button) => button.GameObject.GetChild(0).GetRequiredComponent<UiText>().Text;

    [Fact]
    public void Back_felt_and_size_chosen_in_the_panel_are_painted_at_once_kept_and_painted_again_at_the_next_start()
    {
        var first = Start(main =>
        {
            Assert.Equal(TableLooks.BackNames[0], Name(main.Settings.CardBack));
            Assert.Equal(TableLooks.FeltNames[0], Name(main.Settings.Felt));
            main.Settings.CardBack.Click();
            main.Settings.CardBack.Click();
            main.Settings.Felt.Click();
            main.Settings.LargeCards.IsOn = true;
            Assert.Equal(TableLooks.BackNames[2], Name(main.Settings.CardBack));
            Assert.Equal(TableLooks.FeltNames[1], Name(main.Settings.Felt));
            Assert.True(TablePlan.LargeCards);
        });
        // Two clicks step from design 0 through 1 to 2, painting each. There is no leading 0, so a
        // first start with the default design asks for no repaint.
        Assert.Equal(new[] { 1, 2 }, first.Backs);
        Assert.Equal(new[] { 1 }, first.Felts);
        // Unlike the designs, the share is also reported at the start: the normal value comes
        // first, then the large one when the switch goes on.
        Assert.Equal(new[] { CardTemplate.LargestScreenShare, CardTemplate.LargeScreenShare }, first.Shares);
        using (var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, SettingsFile.FileName))))
        {
            Assert.Equal(2, file.RootElement.GetProperty("cardBack").GetInt32());
            Assert.Equal(1, file.RootElement.GetProperty("felt").GetInt32());
            Assert.Equal("large", file.RootElement.GetProperty("cardSize").GetString());
        }

        // The next start paints what was chosen; stepping past the last design comes back to the first.
        var second = Start(main =>
        {
            Assert.True(main.Settings.LargeCards.IsOn);
            Assert.True(TablePlan.LargeCards);
            Assert.Equal(TableLooks.BackNames[2], Name(main.Settings.CardBack));
            main.Settings.CardBack.Click();
            main.Settings.LargeCards.IsOn = false;
            Assert.False(TablePlan.LargeCards);
        });
        // The saved 2 is painted while loading and the click then wraps round to 0. The felt is
        // not touched in this run, so its list holds just the saved 1.
        Assert.Equal(new[] { 2, 0 }, second.Backs);
        Assert.Equal(new[] { 1 }, second.Felts);
        Assert.Equal(new[] { CardTemplate.LargeScreenShare, CardTemplate.LargestScreenShare }, second.Shares);
    }

    /// <summary>
    /// Each row damages one or two keys and leaves the rest valid. A negative number, a fraction,
    /// text for a number and an unknown word all fall back to 0 or Normal, while the valid keys
    /// keep their values.
    /// </summary>
    [Theory]
    [InlineData("{\"cardBack\":-1,\"felt\":2,\"cardSize\":\"large\"}", "(\"cardBack\" is not a whole number from 0)", 0, 2, CardSize.Large)]
    [InlineData("{\"cardBack\":1,\"felt\":\"blue\",\"cardSize\":\"large\"}", "(\"felt\" is not a whole number from 0)", 1, 0, CardSize.Large)]
    [InlineData("{\"cardBack\":1,\"felt\":2,\"cardSize\":\"huge\"}", "(\"cardSize\" is not \"normal\" or \"large\")", 1, 2, CardSize.Normal)]
    [InlineData("{\"cardBack\":1.5,\"felt\":2,\"cardSize\":3}", "(\"cardBack\" is not a whole number from 0; \"cardSize\" is not", 0, 2, CardSize.Normal)]
    public void A_value_of_the_wrong_kind_spoils_only_its_own_key_with_one_log_line(string content, string reason, int back, int felt, CardSize size)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), content);
        var log = new CapturingLog();
        var settings = new SettingsFile(new DataFolder(_folder), log);
        Assert.Equal((back, felt, size), (settings.CardBack, settings.Felt, settings.CardSize));
        // Two bad keys still give a single line, with both reasons joined by a semicolon, as the
        // last row shows. That row's reason is cut short because only a part of the line is
        // matched.
        Assert.Contains("settings.json is damaged " + reason, Assert.Single(log.Lines));
    }

    /// <summary>
    /// Saving one setting must not cost the user the others. The back number 7 and the key "later"
    /// mean nothing to this program, yet both must survive a rewrite of the file.
    /// </summary>
    [Fact]
    public void Keys_this_version_does_not_know_and_designs_it_does_not_have_stay_in_the_file()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, SettingsFile.FileName);
        File.WriteAllText(path, "{\"cardBack\":7,\"felt\":1,\"later\":{\"a\":[1,2]}}");

        var painted = Start(main =>
        {
            // An index past the last design shows the first one's name, and no back is painted for
            // it.
            Assert.Equal(TableLooks.BackNames[0], Name(main.Settings.CardBack));
            // Changing an unrelated switch forces the file to be written again, which is when
            // unknown content could be lost.
            main.Settings.FourColourDeck.IsOn = true;
        });
        Assert.Empty(painted.Backs);
        using var file = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(7, file.RootElement.GetProperty("cardBack").GetInt32());
        Assert.True(file.RootElement.GetProperty("fourColourDeck").GetBoolean());
        // The raw text is compared, so the nested value must come back character for character and
        // not merely with equal content.
        Assert.Equal("{\"a\":[1,2]}", file.RootElement.GetProperty("later").GetRawText());
    }
}
