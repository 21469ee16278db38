namespace Vela;

/// <summary>The fixed ids of the online scenes' network views: the same on every client.</summary>
public static class OnlineViewIds
{
    public const int LOBBY = 1;
    public const int PARKING_RACE = 2;
}
