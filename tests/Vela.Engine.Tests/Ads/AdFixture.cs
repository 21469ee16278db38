/*
 * Sets up a headless host with short, known advert latencies and fill rates of 1, and records the
 * primary network's callbacks as strings that tests compare in order. The constructor builds the
 * host first and then configures the static AdNetworks, so tests reach the networks through that
 * class and not through the fixture. StartAndLoad brings a placement to the ready state and hands
 * back an empty event list, and Click drives the overlay's buttons. Dispose the fixture at the end
 * of a test to end its host.
 */
using Vela.Engine.Ads;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Ads;

/// <summary>A headless host with quick, always-filling networks unless a test says otherwise.</summary>
internal sealed class AdFixture : IDisposable
{
    public AdFixture(Action<AdSettings>? adjust = null)
    {
        Host = new HeadlessHost();
        var settings = new AdSettings
        {
            PrimaryInitLatency = 0.1f,
            PrimaryLoadLatency = 0.5f,
            PrimaryFillRate = 1f,
            SecondaryInitLatency = 0.1f,
            SecondaryCacheLatency = 0.5f,
            SecondaryFillRate = 1f,
            InterstitialSeconds = 3f,
            RewardedSeconds = 6f,
            RewardedSkipAfter = 2f,
            HouseAds = ["Try the Night Market level", "The Minibus is waiting in the garage"],
        };
        // Runs after the defaults and before Configure, so a test's overrides win and the networks
        // receive the finished settings.
        adjust?.Invoke(settings);
        AdNetworks.Configure(settings);
    }

    public HeadlessHost Host { get; }

    public Recorder Listener { get; } = new();

    /// <summary>Starts the primary network and loads a placement, running until both are reported.</summary>
    public void StartAndLoad(string placement)
    {
        AdNetworks.Primary.Initialize("game-1", false, Listener);
        Assert.True(Host.RunUntil(() => AdNetworks.Primary.IsInitialized, 2f));
        AdNetworks.Primary.Load(placement, Listener);
        Assert.True(Host.RunUntil(() => AdNetworks.Primary.IsLoaded(placement), 2f));
        // One more frame lets a report still pending arrive before the list is cleared, so a
        // test's expected events start from nothing.
        Host.Step();
        Listener.Events.Clear();
    }

    public void Click(Engine.UI.Button button)
    {
        // Input is only queued here; the step that follows is what lets the interface react to it.
        Host.Input.Click(button.Rect.WorldRect.center);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every report of the primary network, in order.</summary>
internal sealed class Recorder : IPrimaryAdsInitListener, IPrimaryAdsLoadListener, IPrimaryAdsShowListener
{
    public List<string> Events { get; } = [];

    public void OnInitializationComplete() => Events.Add("init");

    public void OnInitializationFailed(PrimaryAdsInitError error, string message) => Events.Add($"init failed {error}");

    public void OnPrimaryAdLoaded(string placementId) => Events.Add($"loaded {placementId}");

    public void OnPrimaryAdFailedToLoad(string placementId, PrimaryAdsLoadError error, string message) => Events.Add($"load failed {placementId} {error}");

    public void OnPrimaryAdShowFailure(string placementId, PrimaryAdsShowError error, string message) => Events.Add($"show failed {placementId} {error}");

    public void OnPrimaryAdShowStart(string placementId) => Events.Add($"start {placementId}");

    public void OnPrimaryAdShowClick(string placementId) => Events.Add($"click {placementId}");

    public void OnPrimaryAdShowComplete(string placementId, AdCompletionState completionState) => Events.Add($"complete {placementId} {completionState}");
}
