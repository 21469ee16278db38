using Vela.Net;
using Vela.Network;

namespace Vela;

/// <summary>The players' "car" and "spawn" numbers, as the lap race reads them from the room.</summary>
public static class LapRaceProperties
{
    /// <summary>The "car" number of player <paramref name="actor"/>; 1 (the first car) when unset or unreadable.</summary>
    public static int CarNumberOf(int actor) => Read(Player(actor), MultiplayerConstants.PROPERTY_CAR, 1);

    public static int SpawnOf(int actor) => Read(Player(actor), MultiplayerConstants.PROPERTY_SPAWN, 0);

    public static int Read(RoomPlayer? player, string key, int fallback)
    {
        if (player != null && player.Properties.TryGetValue(key, out object? value)
            && RemoteCallArguments.TryConvert(value, typeof(int), out object? number) && number is int n)
        {
            return n;
        }
        return fallback;
    }

    private static RoomPlayer? Player(int actor)
    {
        RoomClient? client = NetworkSession.CurrentOrNull?.Client;
        if (client == null)
        {
            return null;
        }
        return actor == 0 ? client.LocalPlayer : client.CurrentRoom?.GetPlayer(actor);
    }
}

/// <summary>Resource names of the lap race.</summary>
public static class LapRaceResources
{
    public const string EXPLOSION = "Explosion";

    /// <summary>The lap-race car templates are "Car" and the "car" number.</summary>
    public const string CAR_PREFIX = "Car";

    public const string MENU_SCENE = "Menu";
}
