/*
 * Checks idle expiry against a live server with times passed in by hand, so nothing waits on a
 * real clock.
 */
using Vela.Net.Server;

namespace Vela.Net.Tests;

public sealed class IdleWatchTests
{
    [Fact]
    public void The_watch_expires_only_after_the_idle_time_with_nobody_connected()
    {
        using var net = new TestNet();
        var watch = new IdleWatch(net.Server, 10, now: 0);
        Assert.False(watch.Expired(9.9));
        var a = net.Connect("A");
        var b = net.Connect("B");
        Assert.False(watch.Expired(50));
        a.Disconnect();
        net.PumpUntil(() => net.Server.ConnectionCount == 1, "A goes");
        Assert.False(watch.Expired(100));
        b.Disconnect();
        net.PumpUntil(() => net.Server.ConnectionCount == 0, "B goes");
        // The idle time counts from the moment the last one left, not from the start.
        Assert.False(watch.Expired(105));
        // The check at 105 is the first to find nobody connected, so the limit of 10 runs out at
        // 115, not at 110 counted from the check at 100.
        Assert.False(watch.Expired(114.9));
        Assert.True(watch.Expired(115.1));
    }
}
