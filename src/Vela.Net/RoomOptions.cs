namespace Vela.Net;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>0 for the server's limit (64).</summary>
    public int MaxPlayers { get; set; }

    /// <summary>How long an empty room stays (0: removed when the last player leaves; at most 300,000).</summary>
    public int EmptyRoomTtlMs { get; set; }

    /// <summary>Remove a leaving player's networked objects for the others (and from the cache late joiners get).</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public IReadOnlyDictionary<string, object?>? InitialProperties { get; set; }
}
