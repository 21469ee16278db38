using Vela.Engine.Ads;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Storage;

namespace Vela.Game.Tests.Ads;

/// <summary>A headless host whose ad networks answer in half a second and always fill, unless a test says otherwise.</summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(Action<AdSettings>? adjust = null, string? profilePath = null)
    {
        Host = new HeadlessHost();
        if (profilePath != null)
        {
            ProfileStore.Open(profilePath);
        }
        var settings = new AdSettings
        {
            PrimaryInitLatency = 0.1f,
            PrimaryLoadLatency = 0.5f,
            PrimaryFillRate = 1f,
            SecondaryInitLatency = 0.1f,
            SecondaryCacheLatency = 0.5f,
            SecondaryFillRate = 1f,
            InterstitialSeconds = 0f,
            RewardedSeconds = 0f,
        };
        adjust?.Invoke(settings);
        AdNetworks.Configure(settings);
    }

    public HeadlessHost Host { get; }

    public AdsManager Manager => AdsManager.Instance!;

    /// <summary>The manager as the start-up scene makes it, after its first frame.</summary>
    public AdsManager Build(Market market = Market.GooglePlay, float delay = AdsSetup.DELAY_BETWEEN_ADS)
    {
        AdsManager m = AdsSetup.Build(market);
        m.delayBetweenAds = delay;
        Host.Step();
        return m;
    }

    /// <summary>Lets the networks answer every request made so far (loads, caches, reloads after a show).</summary>
    public void Settle() => Host.RunFor(1f);

    /// <summary>Asks for an interstitial: "P" or "S" for the network that showed one (then closed), "-" for none.</summary>
    public string Request()
    {
        Manager.ShowAds();
        return CloseShown();
    }

    public string RequestReward(int type = -1)
    {
        bool shown = Manager.ShowAdsReward(type);
        string network = CloseShown();
        Assert.Equal(shown, network != "-");
        return network;
    }

    public string CloseShown()
    {
        AdOverlay? overlay = AdOverlay.Current;
        if (overlay == null)
        {
            return "-";
        }
        string network = overlay.Network.StartsWith("primary", StringComparison.Ordinal) ? "P" : "S";
        Assert.True(Host.RunUntil(() => overlay.CanClose, 30f));
        Assert.True(overlay.Close());
        Host.Step();
        return network;
    }

    public static int FailLines(LogCapture log) => log.Lines.Count(l => l.EndsWith("] Fail", StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
