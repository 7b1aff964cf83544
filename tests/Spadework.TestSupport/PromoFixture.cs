using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Promo.Database;
using Spadework.Promo;
using Spadework.SceneSetup;
using Spadework.Services.Clients;
using Spadework.Services;
using Spadework.TestSupport.Fakes;
using System.Diagnostics;

namespace Spadework.TestSupport;

/// <summary>
/// The Main scene with the promotion wired to a fake database and an image loader (a fake one unless the
/// test passes another). The data folder sits inside a sandbox folder of its own, so a test can see
/// whether anything was written next to it.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    public const string CacheFile = "velmoragames.json";

    private readonly GameFixture _game;

    /// <param name="createLoader">The image loader to use instead of <see cref="Images"/>.</param>
    /// <param name="createDatabase">The database client to use instead of <see cref="Database"/>.</param>
    /// <param name="beforeStart">Runs before the first frame, and so before the start-up chain: script the fakes, write files.</param>
    public PromoFixture(Func<GameEngine, IImageLoader>? createLoader = null, Func<GameEngine, IRealtimeDatabaseClient>? createDatabase = null,
        Action<PromoFixture>? beforeStart = null)
    {
        Sandbox = Path.Combine(Path.GetTempPath(), "spadework-promo-" + Guid.NewGuid().ToString("N"));
        // Two levels down, so that even "../../x" would land inside the sandbox where a test can see it.
        DataDirectory = Path.Combine(Sandbox, "outer", "inner", "data");
        Directory.CreateDirectory(DataDirectory);
        var options = new EngineOptions { Platform = new PlatformSettings(DataDirectory, 1234, DevelopmentBuild: false) };
        // The start-up chain runs on the fakes and, on their defaults, leaves the promotion off.
        _game = new GameFixture(options: options, clients: _ => Clients, configure: main =>
        {
            if (createDatabase != null || createLoader != null)
                main.Services.promoClients = new PromoClients(
                    createDatabase?.Invoke(main.Services.Engine) ?? Database,
                    createLoader?.Invoke(main.Services.Engine) ?? Images);
            beforeStart?.Invoke(this);
        });
    }

    public string Sandbox { get; }
    public string DataDirectory { get; }
    public SceneClients Clients { get; } = FakeClients.Scene();
    public FakeRealtimeDatabaseClient Database => (FakeRealtimeDatabaseClient)Clients.Promo.Database;
    public FakeImageLoader Images => (FakeImageLoader)Clients.Promo.ImageLoader;
    public ServiceClients Services => Clients.Services;
    public FakeRemoteConfigClient Remote => (FakeRemoteConfigClient)Services.RemoteConfig;
    public HeadlessHost Host => _game.Host;
    public GameEngine Engine => _game.Engine;
    public CapturingLog Log => _game.Host.Log;
    public FirebaseManager Manager => _game.Scene.Services;
    public GameObject Content => _game.Scene.Promo.ContentParent;
    public UiButton PromotionButton => _game.Scene.MenuParts.Promotion;

    public string PathInData(string fileName) => Path.Combine(DataDirectory, fileName);

    public void WriteCache(string json) => File.WriteAllText(PathInData(CacheFile), json);

    public string ReadCache() => File.ReadAllText(PathInData(CacheFile));

    public void WriteIcon(string fileName, int width, int height, Color color) =>
        File.WriteAllBytes(PathInData(fileName), ImageCodec.EncodePng(ImageCodec.CreateSolid(width, height, color)));

    /// <summary>The list items, in list order: name text, icon texture (null when the template's) and button.</summary>
    public IReadOnlyList<(string Name, Texture? Icon, GenericButtonBehaviour Button)> Items =>
        Content.Children.Where(c => c.IsAlive).Select(c => (
            c.GetChild(1).GetRequiredComponent<UiText>().Text,
            c.GetChild(0).GetRequiredComponent<UiRawImage>().Texture,
            c.GetChild(2).GetRequiredComponent<GenericButtonBehaviour>())).ToList();

    /// <summary>Runs frames until the condition holds; work finishing on other threads gets real time to arrive.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The condition did not hold in time.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until every icon is read from the cache or downloaded into it: both happen off the frame loop.</summary>
    public void WaitForIcons(double seconds = 10) => StepUntil(() => Manager.IconWorkPending == 0, seconds);

    /// <summary>Runs frames until a line that starts with <paramref name="prefix"/> appears.</summary>
    public void StepUntilLogged(string prefix, double seconds = 10) =>
        StepUntil(() => Log.Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)), seconds);

    public void Dispose()
    {
        _game.Dispose();
        try
        {
            Directory.Delete(Sandbox, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
