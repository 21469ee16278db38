using Vela.Engine.Core;

namespace Vela.Engine.Ads;

/// <summary>
/// A caching network of interstitials and rewarded videos, addressed by location. It starts itself
/// with the settings' app id and signature on first use and reports the start through
/// <see cref="DidInitialize"/>; an advert is cached on request (after the cache latency, at the fill
/// rate) and stays cached until shown. Reach it through <see cref="AdNetworks.Secondary"/>.
/// </summary>
public sealed class SecondaryAdNetwork
{
    public const string DEFAULT_LOCATION = "Default";

    private enum Kind
    {
        INTERSTITIAL,
        REWARDED_VIDEO,
    }

    private readonly HashSet<(Kind, string)> cached = [];
    private readonly HashSet<(Kind, string)> caching = [];
    private bool started;
    private int houseAdIndex;
    private Action<bool>? didInitialize;

    internal SecondaryAdNetwork()
    {
    }

    public bool IsInitialized { get; private set; }

    /// <summary>After the start-up: whether it succeeded (it needs an app id).</summary>
    public event Action<bool>? DidInitialize
    {
        add
        {
            didInitialize += value;
            EnsureStarted();
        }
        remove => didInitialize -= value;
    }

    /// <summary>An interstitial was closed; the location it was shown at.</summary>
    public event Action<string>? DidDismissInterstitial;

    /// <summary>A rewarded video was closed, watched or skipped.</summary>
    public event Action<string>? DidDismissRewardedVideo;

    /// <summary>A rewarded video was watched to its end: the location and the reward amount (before its dismissal).</summary>
    public event Action<string, int>? DidCompleteRewardedVideo;

    public bool HasInterstitial(string location) => Has(Kind.INTERSTITIAL, location);

    public void CacheInterstitial(string location) => Cache(Kind.INTERSTITIAL, location);

    public void ShowInterstitial(string location) => Show(Kind.INTERSTITIAL, location);

    public bool HasRewardedVideo(string location) => Has(Kind.REWARDED_VIDEO, location);

    public void CacheRewardedVideo(string location) => Cache(Kind.REWARDED_VIDEO, location);

    public void ShowRewardedVideo(string location) => Show(Kind.REWARDED_VIDEO, location);

    /// <summary>Starts the network if it has not started; every other operation does this too.</summary>
    public void EnsureStarted()
    {
        if (started)
        {
            return;
        }
        started = true;
        AdSettings s = AdNetworks.Settings;
        bool ok = s.SecondaryAppId.Trim().Length > 0;
        if (!ok)
        {
            Log.Warning("Secondary ad network: no app id is set, it will not start");
        }
        else if (!s.HasSecondarySignature)
        {
            // A real network refuses unsigned requests; the desktop simulation only notes it.
            Log.Info($"Secondary ad network: no signature is set ({AdSettings.SIGNATURE_VARIABLE}); the simulation runs unsigned");
        }
        AdEvents.Schedule(s.SecondaryInitLatency, () =>
        {
            IsInitialized = ok;
            didInitialize?.Invoke(ok);
        });
    }

    private bool Has(Kind kind, string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        EnsureStarted();
        return cached.Contains((kind, location));
    }

    private void Cache(Kind kind, string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        EnsureStarted();
        var key = (kind, location);
        if (!IsInitialized)
        {
            Log.Debug($"Secondary ad network: not started, no {Describe(kind)} cached at {location}");
            return;
        }
        if (cached.Contains(key) || !caching.Add(key))
        {
            return;
        }
        AdSettings s = AdNetworks.Settings;
        bool fills = Fill.Draw(s.SecondaryFillRate);
        AdEvents.Schedule(s.SecondaryCacheLatency, () =>
        {
            caching.Remove(key);
            if (fills)
            {
                cached.Add(key);
            }
            else
            {
                Log.Debug($"Secondary ad network: no {Describe(kind)} to cache at {location}");
            }
        });
    }

    private void Show(Kind kind, string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        EnsureStarted();
        var key = (kind, location);
        if (!cached.Contains(key))
        {
            Log.Debug($"Secondary ad network: no {Describe(kind)} cached at {location}");
            return;
        }
        if (AdOverlay.IsShowing)
        {
            Log.Debug($"Secondary ad network: another advert is on the screen, {Describe(kind)} at {location} not shown");
            return;
        }
        cached.Remove(key);
        AdSettings s = AdNetworks.Settings;
        int reward = s.SecondaryReward;
        string line = s.HouseAds[houseAdIndex++ % s.HouseAds.Count];
        AdFormat format = kind == Kind.REWARDED_VIDEO ? AdFormat.REWARDED_VIDEO : AdFormat.INTERSTITIAL;
        AdOverlay.Open(new AdOverlay.Request(format, "secondary network", line, false, s)
        {
            Closed = result => AdEvents.Schedule(0f, () =>
            {
                if (kind == Kind.INTERSTITIAL)
                {
                    DidDismissInterstitial?.Invoke(location);
                    return;
                }
                if (result == AdCompletionState.COMPLETED)
                {
                    DidCompleteRewardedVideo?.Invoke(location, reward);
                }
                DidDismissRewardedVideo?.Invoke(location);
            }),
        });
    }

    private static string Describe(Kind kind) => kind == Kind.INTERSTITIAL ? "interstitial" : "rewarded video";
}
