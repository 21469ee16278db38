using Vela.Engine.Ads;

namespace Vela;

/// <summary>
/// The one way the game shows full-screen adverts. Interstitials are paced (at least
/// <see cref="delayBetweenAds"/> seconds of running game time between two, half of it before the
/// first of a run), alternate between the primary and the secondary network, and fall back to the
/// other network when the first has nothing ready, asking the empty one to prepare an advert.
/// Rewarded videos skip the pacing. <see cref="DisableAds"/> switches interstitials off for good.
/// Lives across scene changes: the first copy stays, later copies remove their scene object.
/// </summary>
public sealed class AdsManager : Behaviour, IPrimaryAdsInitListener, IPrimaryAdsLoadListener, IPrimaryAdsShowListener
{
    /// <summary>The profile key of the ads-off marker.</summary>
    public const string ADS_OFF_KEY = ProfileKeys.ADS_OFF;

    /// <summary>The marker's value that switches interstitials off.</summary>
    public const string ADS_OFF_VALUE = "disabled";

    public Market market;
    public string primaryGameId = string.Empty;
    public string rewardedPlacement = "rewardedVideo";
    public string defaultPlacement = "video";

    /// <summary>Minimum running time between two interstitials, in seconds of scaled game time.</summary>
    public float delayBetweenAds;

    /// <summary>Interstitials are allowed; worked out from the profile before the first frame.</summary>
    [SkipOnClone]
    public bool adsEnabled;

    private Ads curAdsId = Ads.PrimaryNetwork;
    private Ads curAdsV4VCId = Ads.PrimaryNetwork;
    private float timeToShowAdsDelay;
    private bool defaultPlacementIsReady;
    private bool rewardedPlacementIsReady;
    private int rewardType = -1;
    private bool subscribed;

    /// <summary>The live manager; callers test it before use.</summary>
    public static AdsManager? Instance { get; private set; }

    /// <summary>Seconds until an interstitial may show again.</summary>
    internal float TimeToShowAdsDelay => timeToShowAdsDelay;

    internal Ads CurrentAdsId => curAdsId;

    /// <summary>The type passed with the last rewarded request.</summary>
    internal int RewardType => rewardType;

    private static SecondaryAdNetwork Secondary => AdNetworks.Secondary;

    private static PrimaryAdNetwork Primary => AdNetworks.Primary;

    protected override void OnCreated()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void OnEnabled()
    {
        if (Instance != this || subscribed)
        {
            return;
        }
        subscribed = true;
        Secondary.DidInitialize += didInitialize;
        Secondary.DidDismissInterstitial += didDismissInterstitial;
        Secondary.DidDismissRewardedVideo += didDismissRewardedVideo;
        Secondary.DidCompleteRewardedVideo += didCompleteRewardedVideo;
    }

    protected override void OnDisabled()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        Secondary.DidInitialize -= didInitialize;
        Secondary.DidDismissInterstitial -= didDismissInterstitial;
        Secondary.DidDismissRewardedVideo -= didDismissRewardedVideo;
        Secondary.DidCompleteRewardedVideo -= didCompleteRewardedVideo;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnFirstFrame()
    {
        if (MarketUsingPrimaryNetwork())
        {
            Primary.Initialize(primaryGameId, false, this);
        }
        // The first interstitial of a run may come after half the usual gap.
        timeToShowAdsDelay = delayBetweenAds * 0.5f;
        adsEnabled = ProfileStore.Current.GetString(ADS_OFF_KEY, string.Empty) != ADS_OFF_VALUE;
    }

    protected override void OnFrame()
    {
        // Scaled time: the countdown stands still while the game is paused (and while an advert shows).
        if (adsEnabled && timeToShowAdsDelay > 0f)
        {
            timeToShowAdsDelay = MathF.Max(0f, timeToShowAdsDelay - Clock.DeltaTime);
        }
    }

    /// <summary>Shows an interstitial if the pacing allows one now; a request that comes too early is dropped.</summary>
    public void ShowAds()
    {
        if (timeToShowAdsDelay > 0f || !adsEnabled)
        {
            return;
        }
        bool shown = curAdsId == Ads.PrimaryNetwork
            ? ShowPrimary() || ShowSecondary()
            : ShowSecondary() || ShowPrimary();
        if (!shown)
        {
            Log.Debug("Fail");
        }
    }

    public bool ShowPrimary()
    {
        if (!MarketUsingPrimaryNetwork() || !defaultPlacementIsReady)
        {
            Primary.Load(defaultPlacement, this);
            return false;
        }
        Primary.Show(defaultPlacement, this);
        curAdsId = Ads.SecondaryNetwork;
        timeToShowAdsDelay = delayBetweenAds;
        return true;
    }

    public bool ShowSecondary()
    {
        if (!Secondary.HasInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION))
        {
            Secondary.CacheInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
            return false;
        }
        Secondary.ShowInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
        curAdsId = Ads.PrimaryNetwork;
        timeToShowAdsDelay = delayBetweenAds;
        return true;
    }

    public bool ShowSpare() => false;

    public bool ShowAdsReward() => ShowAdsReward(-1);

    /// <summary>Shows a rewarded video whatever the pacing and the ads-off marker; true if one is being shown.</summary>
    public bool ShowAdsReward(int type)
    {
        rewardType = type;
        bool shown = curAdsV4VCId == Ads.PrimaryNetwork
            ? ShowPrimaryReward() || ShowSecondaryReward()
            : ShowSecondaryReward() || ShowPrimaryReward();
        if (!shown)
        {
            Log.Debug("Fail");
        }
        return shown;
    }

    private bool ShowPrimaryReward()
    {
        if (!MarketUsingPrimaryNetwork() || !rewardedPlacementIsReady)
        {
            Primary.Load(rewardedPlacement, this);
            return false;
        }
        Primary.Show(rewardedPlacement, this);
        curAdsV4VCId = Ads.SecondaryNetwork;
        return true;
    }

    private bool ShowSecondaryReward()
    {
        if (!Secondary.HasRewardedVideo(SecondaryAdNetwork.DEFAULT_LOCATION))
        {
            Secondary.CacheRewardedVideo(SecondaryAdNetwork.DEFAULT_LOCATION);
            return false;
        }
        Secondary.ShowRewardedVideo(SecondaryAdNetwork.DEFAULT_LOCATION);
        curAdsV4VCId = Ads.PrimaryNetwork;
        return true;
    }

    private bool ShowSpareReward() => false;

    // What a watched rewarded video grants is not settled yet; the hook waits for it.
    private void Reward()
    {
    }

    private bool MarketUsingPrimaryNetwork() => market is Market.GooglePlay or Market.AppStore;

    /// <summary>Switches interstitials off now and in every later run of this profile; rewarded videos stay.</summary>
    public void DisableAds()
    {
        adsEnabled = false;
        ProfileStore.Current.SetString(ADS_OFF_KEY, ADS_OFF_VALUE);
    }

    // ---- primary network ----

    public void OnInitializationComplete()
    {
        Log.Debug("Init Success");
        Primary.Load(defaultPlacement, this);
        Primary.Load(rewardedPlacement, this);
    }

    public void OnInitializationFailed(PrimaryAdsInitError error, string message) =>
        Log.Debug($"Init Failed: [{error}]: {message}");

    public void OnPrimaryAdLoaded(string placementId)
    {
        Log.Debug("Load Success: " + placementId);
        if (placementId == defaultPlacement)
        {
            defaultPlacementIsReady = true;
        }
        else if (placementId == rewardedPlacement)
        {
            rewardedPlacementIsReady = true;
        }
    }

    public void OnPrimaryAdFailedToLoad(string placementId, PrimaryAdsLoadError error, string message) =>
        Log.Debug($"Load Failed: [{error}:{placementId}] {message}");

    public void OnPrimaryAdShowFailure(string placementId, PrimaryAdsShowError error, string message) =>
        Log.Debug($"{nameof(OnPrimaryAdShowFailure)} [{error}] {message}");

    public void OnPrimaryAdShowStart(string placementId) => Log.Debug($"{nameof(OnPrimaryAdShowStart)} {placementId}");

    public void OnPrimaryAdShowClick(string placementId) => Log.Debug($"{nameof(OnPrimaryAdShowClick)} {placementId}");

    public void OnPrimaryAdShowComplete(string placementId, AdCompletionState completionState)
    {
        Log.Debug($"{nameof(OnPrimaryAdShowComplete)} [{completionState}] {placementId}");
        if (placementId == defaultPlacement)
        {
            defaultPlacementIsReady = false;
            Primary.Load(defaultPlacement, this);
        }
        else if (placementId == rewardedPlacement)
        {
            rewardedPlacementIsReady = false;
            Primary.Load(rewardedPlacement, this);
        }
    }

    // ---- secondary network ----

    private void didInitialize(bool success)
    {
        Secondary.CacheInterstitial(SecondaryAdNetwork.DEFAULT_LOCATION);
        Secondary.CacheRewardedVideo(SecondaryAdNetwork.DEFAULT_LOCATION);
    }

    private void didDismissInterstitial(string location) => Secondary.CacheInterstitial(location);

    private void didDismissRewardedVideo(string location) => Secondary.CacheRewardedVideo(location);

    private void didCompleteRewardedVideo(string location, int reward)
    {
    }
}
