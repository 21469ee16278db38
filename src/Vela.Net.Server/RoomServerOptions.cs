namespace Vela.Net.Server;

/// <summary>Settings of a <see cref="RoomServer"/>; the defaults suit a public server.</summary>
public sealed class RoomServerOptions
{
    public int MaxConnections { get; set; } = 4000;

    public int MaxRooms { get; set; } = 10_000;

    public int MaxLobbies { get; set; } = 1000;

    /// <summary>When set, clients of any other game version are refused at connect; otherwise versions share the server but never meet.</summary>
    public string? RequiredGameVersion { get; set; }

    /// <summary>Shortest time between two room lists pushed to a lobby, seconds.</summary>
    public double RoomListInterval { get; set; } = 0.25;

    /// <summary>How long the threaded server waits between pumps, milliseconds.</summary>
    public int PumpIntervalMs { get; set; } = 1;

    public int DisconnectTimeoutMs { get; set; } = 5000;

    public int PingIntervalMs { get; set; } = 250;

    /// <summary>Reliable fragments one message may have: 64 bound a message to about 64 KB.</summary>
    public ushort MaxFragmentsCount { get; set; } = 64;

    public int MaxObjectsPerRoom { get; set; } = 2000;

    public int MaxObjectsPerPlayer { get; set; } = 500;

    // Token buckets per connection and class: sustained rate a second, and burst.
    public (double Rate, double Burst) TickLimit { get; set; } = (30, 30);

    public (double Rate, double Burst) RemoteCallLimit { get; set; } = (20, 40);

    public (double Rate, double Burst) PropertyLimit { get; set; } = (5, 10);

    public (double Rate, double Burst) RoomOperationLimit { get; set; } = (2, 5);

    public (double Rate, double Burst) InstantiateLimit { get; set; } = (10, 20);

    public (double Rate, double Burst) TimeLimit { get; set; } = (10, 20);

    /// <summary>Length of the window in which abuse is counted, seconds.</summary>
    public double AbuseWindow { get; set; } = 10;

    /// <summary>Messages dropped by the rate limits within a window before the connection is closed.</summary>
    public int MaxRateDropsPerWindow { get; set; } = 200;

    /// <summary>Malformed, oversized or unknown messages within a window before the connection is closed.</summary>
    public int MaxInvalidPerWindow { get; set; } = 50;

    /// <summary>How long a player's rate limits are kept after its last connection closed, seconds.</summary>
    public double RateMemorySeconds { get; set; } = 120;

    /// <summary>The remote call by which the master client sends the room to a new race.</summary>
    public string RaceStartCall { get; set; } = "LoadRace";

    /// <summary>
    /// Remote calls that carry a race's result: forwarded only between that race's players, and
    /// only once from each of them per race.
    /// </summary>
    public IReadOnlyList<string> ResultCalls { get; set; } = ["StopGameWin", "StopGameFail"];

    /// <summary>Remote calls only the master client may send (it chooses the track and starts the race).</summary>
    public IReadOnlyList<string> MasterOnlyCalls { get; set; } = ["UpdateTrack", "LoadRace", "StartCountdown"];

    /// <summary>
    /// The server's clock in seconds: the network time every room shares; by default a monotonic
    /// clock from the start. A test that drives its clients on a manual clock drives this one with it.
    /// </summary>
    public Func<double>? TimeSource { get; set; }
}
