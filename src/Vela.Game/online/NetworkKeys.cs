namespace Vela;

/// <summary>Keys of the player custom properties the online mode keeps on the room service.</summary>
public static class PlayerProperty
{
    public const string RATING_PROPERTY = "rating";
    public const string WINS_PROPERTY = "wins";
    public const string LOOSES_PROPERTY = "looses";
    public const string CAR_PROPERTY = "car_index";
    public const string CAR_COLOR_PROPERTY = "car_color";
    public const string PLAYER_LEVEL_PROPERTY = "player_level";
    public const string PLAYER_READY_PROPERTY = "ready";
}

/// <summary>Keys of the room custom properties.</summary>
public static class RoomProperty
{
    /// <summary>The selected track, 1-based (one more than the index "UpdateTrack" carries).</summary>
    public const string TRACK_PROPERTY = "track";

    /// <summary>The race id, a 32-bit integer the master client raises each time it sends the room to a race.</summary>
    public const string RACE_PROPERTY = "race";

    /// <summary>The room's race id, 0 before its first race.</summary>
    public static int RaceId(Vela.Net.Room? room) =>
        room != null && room.Properties.TryGetValue(RACE_PROPERTY, out object? value)
            && Vela.Net.RemoteCallArguments.TryConvert(value, typeof(int), out object? id) ? (int)id! : 0;
}

/// <summary>The two player keys the lap race reads.</summary>
public static class MultiplayerConstants
{
    public const string PROPERTY_CAR = "car";
    public const string PROPERTY_SPAWN = "spawn";
}

/// <summary>Where a race stands (the online parking race and the lap race).</summary>
public enum RaceState
{
    PRE_START = 0,
    COUNTDOWN = 1,
    RACING = 2,
    FINISHED = 3,
}

/// <summary>The fixed ids of the online scenes' network views: the same on every client.</summary>
public static class OnlineViewIds
{
    public const int LOBBY = 1;
    public const int PARKING_RACE = 2;
}

/// <summary>The player snapshot: the seven player properties, always published whole, from the profile.</summary>
public static class PlayerSnapshot
{
    /// <summary>The snapshot as the profile stands now, in its fixed key order.</summary>
    public static Dictionary<string, object?> Build(bool ready) => new(StringComparer.Ordinal)
    {
        [PlayerProperty.RATING_PROPERTY] = PlayerInfo.OnlineRating,
        [PlayerProperty.WINS_PROPERTY] = PlayerInfo.OnlineWins,
        [PlayerProperty.LOOSES_PROPERTY] = PlayerInfo.OnlineLooses,
        [PlayerProperty.CAR_PROPERTY] = PlayerInfo.CurrentCarIndex,
        [PlayerProperty.CAR_COLOR_PROPERTY] = 0,
        [PlayerProperty.PLAYER_LEVEL_PROPERTY] = PlayerInfo.PlayerLevel,
        [PlayerProperty.PLAYER_READY_PROPERTY] = ready,
    };

    /// <summary>Sets the snapshot as the local player's properties (merged by the service; no expected values).</summary>
    public static bool Publish(bool ready)
    {
        Vela.Net.RoomClient client = Vela.Network.NetworkSession.Current.Client;
        if (!client.IsConnected)
        {
            return false;
        }
        return client.SetPlayerProperties(Build(ready));
    }
}
