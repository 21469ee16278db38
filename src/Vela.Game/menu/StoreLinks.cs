namespace Vela;

/// <summary>
/// The main menu's store links, one "more games" and one "rate" link for each market. The
/// defaults point at the studio's pages; a build for another publisher passes its own.
/// </summary>
public sealed record StoreLinks(
    string MoreGooglePlay,
    string MoreAmazon,
    string MoreAppStore,
    string RateGooglePlay,
    string RateAmazon,
    string RateAppStore)
{
    public const string MORE_GOOGLE_PLAY = "https://play.google.com/store/apps/developer?id=Vela+Games";
    public const string MORE_AMAZON = "https://www.amazon.com/s?k=Vela+Games&i=mobile-apps";
    public const string MORE_APP_STORE = "https://apps.apple.com/us/developer/vela-games/id1488120004";
    public const string RATE_GOOGLE_PLAY = "https://play.google.com/store/apps/details?id=com.velagames.parking";
    public const string RATE_AMAZON = "https://www.amazon.com/gp/mas/dl/android?p=com.velagames.parking";
    public const string RATE_APP_STORE = "https://apps.apple.com/us/app/vela-parking/id1488120112?action=write-review";

    public static StoreLinks Default { get; } = new(MORE_GOOGLE_PLAY, MORE_AMAZON, MORE_APP_STORE, RATE_GOOGLE_PLAY, RATE_AMAZON, RATE_APP_STORE);
}
