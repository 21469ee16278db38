namespace Vela;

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
