namespace Vela;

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
