using Spadework.Ads.Client;
using Spadework.Promo;
using Spadework.SceneSetup;
using Spadework.Services;
using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>Scriptable clients for tests; everything succeeds at once until a test says otherwise.</summary>
public static class FakeClients
{
    public static ServiceClients Services() => new(
        new FakeDependencyChecker(),
        new FakeRemoteConfigClient(),
        new RecordingAnalyticsClient(),
        new FakeMessagingClient(),
        new FakeAdClient());

    public static SceneClients Scene() =>
        new(Services(), new PromoClients(new FakeRealtimeDatabaseClient(), new FakeImageLoader()));

    /// <summary>The fakes, with a remote configuration and an ad client of the test's own (the desktop one draws its ads).</summary>
    public static SceneClients Scene(IRemoteConfigClient remoteConfig, IAdClient ads) =>
        new(new ServiceClients(new FakeDependencyChecker(), remoteConfig, new RecordingAnalyticsClient(), new FakeMessagingClient(), ads),
            new PromoClients(new FakeRealtimeDatabaseClient(), new FakeImageLoader()));
}
