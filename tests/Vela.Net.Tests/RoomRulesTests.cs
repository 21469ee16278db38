using LiteNetLib;
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests;

/// <summary>
/// The rules the server keeps for a room whatever its clients send: the master client alone
/// shapes the room, a race's results pass once between its players, actor numbers come back,
/// and the rate limits stay with the player across connections.
/// </summary>
public sealed class RoomRulesTests
{
    private const int VIEW = 2;

    [Fact]
    public void Only_the_master_client_changes_the_room_the_track_or_starts_a_race()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);

        Assert.True(guest.SetRoomProperties(new Dictionary<string, object?> { ["track"] = 3 }));
        // The client checks this one itself: sent raw, the server's own check is the one seen.
        guest.SendRaw(new PacketBuffer().Encode(MessageType.SET_ROOM_OPEN, new RoomOpenMessage { IsOpen = false }), DeliveryMethod.ReliableOrdered);
        Assert.True(guest.SendRemoteCall(1, "UpdateTrack", RemoteCallTarget.OTHERS, 2));
        Assert.True(guest.SendRemoteCall(1, "LoadRace", RemoteCallTarget.ALL));
        net.PumpUntil(() => net.Server.RejectedMessages >= 4, "the guest's changes are refused");
        net.Settle();
        Assert.Empty(h.RoomChanges);
        Assert.Empty(h.Calls);
        Assert.True(host.CurrentRoom!.IsOpen);
        Assert.False(host.CurrentRoom.Properties.ContainsKey("track"));
        Assert.Contains(net.ServerLog, l => l.Contains("not-master") && l.Contains("room properties"));

        // The master's own go through, to everyone.
        Assert.True(host.SetRoomProperties(new Dictionary<string, object?> { ["track"] = 3 }));
        Assert.True(host.SendRemoteCall(1, "UpdateTrack", RemoteCallTarget.OTHERS, 2));
        net.PumpUntil(() => g.RoomChanges.Count == 1 && g.Calls.Count(c => !c.IsLocal) == 1, "the master's change arrives");
        Assert.Equal(3, guest.CurrentRoom!.Properties["track"]);
    }

    [Fact]
    public void A_race_result_passes_once_from_each_of_its_players_and_only_between_them()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var h = new Recorder(host);
        var g = new Recorder(guest);

        // Before any race a result goes nowhere.
        Assert.True(guest.SendRemoteCall(VIEW, "StopGameWin", RemoteCallTarget.OTHERS, true));
        net.PumpUntil(() => net.Server.RejectedMessages == 1, "the result before any race is dropped");
        Assert.True(host.SendRemoteCall(1, "LoadRace", RemoteCallTarget.ALL));
        net.PumpUntil(() => g.Calls.Any(c => c.Method == "LoadRace"), "the race starts");

        // Someone who came in after the start is not in the race.
        var third = net.Connect("Third");
        var t = new Recorder(third);
        third.JoinRoom("Three");
        net.PumpUntil(() => third.InRoom && host.Players.Count == 3, "a third player comes in");
        for (int i = 0; i < 5; i++)
        {
            Assert.True(guest.SendRemoteCall(VIEW, i % 2 == 0 ? "StopGameWin" : "StopGameFail", RemoteCallTarget.OTHERS, true));
        }
        Assert.True(third.SendRemoteCall(VIEW, "StopGameFail", RemoteCallTarget.ALL, true));
        net.PumpUntil(() => h.Calls.Count(c => c.Method == "StopGameWin") == 1 && net.Server.RejectedMessages >= 6, "the results are sorted");
        net.Settle();
        Assert.Single(h.Calls, c => c.Method.StartsWith("StopGame", StringComparison.Ordinal));
        Assert.Equal(guest.LocalActorNumber, h.Calls.Single(c => c.Method == "StopGameWin").SenderActorNumber);
        Assert.DoesNotContain(t.Calls, c => !c.IsLocal && c.Method.StartsWith("StopGame", StringComparison.Ordinal));
        Assert.DoesNotContain(g.Calls, c => c.Method.StartsWith("StopGame", StringComparison.Ordinal));
        Assert.Single(net.ServerLog, l => l.Contains("drop result"));

        // The next race takes the three of them, and each may send its result again.
        Assert.True(host.SendRemoteCall(1, "LoadRace", RemoteCallTarget.ALL));
        // Sent once the guest has heard of the start: two clients' packets have no order between them.
        net.PumpUntil(() => g.Calls.Count(c => c.Method == "LoadRace") == 2, "the next race starts");
        Assert.True(guest.SendRemoteCall(VIEW, "StopGameWin", RemoteCallTarget.OTHERS, false));
        net.PumpUntil(() => h.Calls.Count(c => c.Method == "StopGameWin") == 2 && t.Calls.Any(c => c.Method == "StopGameWin"), "the new race's result reaches both others");
    }

    [Fact]
    public void A_hundred_joins_and_drops_leave_the_room_joinable_with_low_actor_numbers()
    {
        double now = 0;
        using var net = new TestNet(new RoomServerOptions { TimeSource = () => now });
        var host = net.Connect("Host");
        Assert.True(host.CreateRoom("Kept", new RoomOptions { MaxPlayers = 2 }));
        net.PumpUntil(() => host.InRoom, "the room is made");
        for (int i = 0; i < 100; i++)
        {
            var joiner = net.Connect("J" + i);
            Assert.True(joiner.JoinRoom("Kept"));
            net.PumpUntil(() => joiner.InRoom, $"join {i}");
            // Else the host's count below could read 1 before it has even seen this join.
            net.PumpUntil(() => host.Players.Count == 2, $"the host sees join {i}");
            if (i % 2 == 0)
            {
                joiner.Disconnect();
            }
            else
            {
                joiner.LeaveRoom();
            }
            // A disconnect notice lost on a busy machine leaves it to the transport's time-out (5 s).
            net.PumpUntil(() => host.Players.Count == 1, $"drop {i}", 15);
        }
        var last = net.Connect("Last");
        Assert.True(last.JoinRandomRoom(2));
        net.PumpUntil(() => last.InRoom, "the room is still found and joined");
        Assert.Equal(2, last.LocalActorNumber);
    }

    [Fact]
    public void Reconnecting_gives_no_fresh_burst_of_calls()
    {
        double now = 0;
        using var net = new TestNet(new RoomServerOptions { TimeSource = () => now });
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        byte[] call = AbuseTests.RemoteCall(1, "Spam");
        for (int i = 0; i < 60; i++)
        {
            guest.SendRaw(call, DeliveryMethod.ReliableOrdered);
        }
        net.PumpUntil(() => h.Calls.Count + net.Server.RejectedMessages >= 60, "the first burst is handled");
        Assert.Equal(40, h.Calls.Count);

        guest.Disconnect();
        net.PumpUntil(() => host.Players.Count == 1, "the guest drops");
        Assert.True(guest.Connect("127.0.0.1", net.Server.Port));
        net.PumpUntil(() => guest.State == ClientState.CONNECTED, "the guest is back");
        Assert.True(guest.JoinRoom("Race"));
        net.PumpUntil(() => guest.InRoom, "and in the room");
        long rejectedBefore = net.Server.RejectedMessages;
        for (int i = 0; i < 40; i++)
        {
            guest.SendRaw(call, DeliveryMethod.ReliableOrdered);
        }
        net.PumpUntil(() => net.Server.RejectedMessages - rejectedBefore >= 40, "the second burst is refused whole");
        net.Settle();
        Assert.Equal(40, h.Calls.Count);

        // Time refills the bucket as usual.
        now = 1;
        guest.SendRaw(call, DeliveryMethod.ReliableOrdered);
        net.PumpUntil(() => h.Calls.Count == 41, "a call after a second goes through");
    }
}
