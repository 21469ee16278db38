namespace Vela;

/// <summary>The store this build is made for; it picks the ad networks and the store links.</summary>
public enum Market
{
    GooglePlay = 0,
    Amazon = 1,
    AppStore = 2,
}
