namespace Vela;

/// <summary>Keys of the room custom properties.</summary>
public static class RoomProperty
{
    /// <summary>The selected track, 1-based (one more than the index "UpdateTrack" carries).</summary>
    public const string TRACK_PROPERTY = "track";
}
