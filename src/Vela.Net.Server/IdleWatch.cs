namespace Vela.Net.Server;

/// <summary>
/// Tells a server that serves the players of one machine when to end: once nobody has been
/// connected for <paramref name="idleSeconds"/>. The count starts at once, so a server that
/// nobody ever reaches ends too. Times are the caller's clock, seconds.
/// </summary>
public sealed class IdleWatch(RoomServer server, double idleSeconds, double now)
{
    private double idleSince = now;
    private bool idle = true;

    public double IdleSeconds { get; } = idleSeconds;

    /// <summary>True once the server has had no connection for <see cref="IdleSeconds"/>.</summary>
    public bool Expired(double now)
    {
        if (server.ConnectionCount > 0)
        {
            idle = false;
            return false;
        }
        if (!idle)
        {
            idle = true;
            idleSince = now;
        }
        return now - idleSince >= IdleSeconds;
    }
}
