namespace Vela;

/// <summary>An ad network, as the ads manager names it.</summary>
public enum Ads
{
    PrimaryNetwork = 0,

    /// <summary>A place for a third network; showing on it always fails.</summary>
    SpareNetwork = 1,

    SecondaryNetwork = 2,
}

/// <summary>The store this build is made for; it picks the ad networks and the store links.</summary>
public enum Market
{
    GooglePlay = 0,
    Amazon = 1,
    AppStore = 2,
}
