using Vela.Engine.Ads;

namespace Vela;

/// <summary>The ads manager's object for the start-up scene, and the ad networks' settings for this game.</summary>
public static class AdsSetup
{
    public const string OBJECT_NAME = "AdsManager";
    public const float DELAY_BETWEEN_ADS = 60f;

    /// <summary>What the desktop's adverts promote: the game's own levels and cars.</summary>
    public static readonly IReadOnlyList<string> HOUSE_ADS =
    [
        "Try the Night Market level",
        "The Shuttle Minibus is waiting in the garage",
        "Can you park the Limousine in Tight Squeeze?",
        "Try the Underground level",
        "The Sport Coupe is waiting in the garage",
        "Race a friend online: the first to park wins",
    ];

    /// <summary>
    /// Makes the manager's object in the scene being built (the start-up scene), with this build's
    /// scene values, after configuring the networks. Entering the scene again makes a copy that
    /// removes itself, so calling this from the scene's builder is enough.
    /// </summary>
    public static AdsManager Build(Market market = Market.GooglePlay)
    {
        ConfigureNetworks();
        AdSettings settings = AdNetworks.Settings;
        var obj = new SceneObject(OBJECT_NAME);
        AdsManager manager = obj.AddComponent<AdsManager>();
        manager.market = market;
        manager.primaryGameId = settings.PrimaryGameId;
        manager.defaultPlacement = settings.InterstitialPlacement;
        manager.rewardedPlacement = settings.RewardedPlacement;
        manager.delayBetweenAds = DELAY_BETWEEN_ADS;
        return manager;
    }

    /// <summary>The game's settings over the engine's defaults, with the profile's overrides; once a process.</summary>
    public static void ConfigureNetworks()
    {
        if (!AdNetworks.IsConfigured)
        {
            AdNetworks.Configure(AdSettings.Load(ProfileStore.Current, Defaults()));
        }
    }

    /// <summary>The ids both networks know this game by on the desktop.</summary>
    public const string DESKTOP_APP_ID = GameIdentity.FOLDER_NAME + "-desktop";

    public static AdSettings Defaults() => new()
    {
        PrimaryGameId = DESKTOP_APP_ID,
        SecondaryAppId = DESKTOP_APP_ID,
        HouseAds = HOUSE_ADS,
    };
}
