/*
 * Checks how player and room property tables travel, merge and get refused. A client sends a table
 * of changes, the server merges it into what it holds, and the clients in the room, the sender
 * included, raise a change event carrying just the keys that were sent. The tests compare the
 * merged table with that event, since the two differ once a key is removed. Refusals are tested
 * twice, through the client's own methods and with raw packets that reach the server unchecked.
 */
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Tests;

public class PropertyTests
{
    /// <summary>
    /// Seven keys mixing float, int and bool, so a test can see whether value types survive the
    /// trip. The merge test counts on the seven.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(bool ready) => new()
    {
        ["rating"] = 1250.5f,
        ["wins"] = 3,
        ["looses"] = 1,
        ["car_index"] = 2,
        ["car_color"] = 0,
        ["player_level"] = 4,
        ["ready"] = ready,
    };

    /// <summary>
    /// The table is readable on the local player before there is a room, and creating the room must
    /// neither lose nor reset it.
    /// </summary>
    [Fact]
    public void Properties_set_before_joining_go_with_the_join()
    {
        using var net = new TestNet();
        var host = net.Connect("Host");
        Assert.True(host.SetPlayerProperties(Snapshot(false)));
        Assert.Equal(3, host.LocalPlayer.Properties["wins"]);
        host.CreateRoom("Race", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => host.InRoom, "created");
        var guest = net.Connect("Guest");
        guest.JoinRoom("Race");
        net.PumpUntil(() => guest.InRoom, "joined");
        var seen = guest.Players[0].Properties;
        // IsType demands the exact type: a float that came back as a double would fail here even
        // with an equal value.
        Assert.Equal(1250.5f, Assert.IsType<float>(seen["rating"]));
        Assert.Equal(3, Assert.IsType<int>(seen["wins"]));
        Assert.False(Assert.IsType<bool>(seen["ready"]));
        Assert.Equal(3, host.LocalPlayer.Properties["wins"]);
    }

    [Fact]
    public void Properties_set_while_a_join_is_on_its_way_still_arrive()
    {
        using var net = new TestNet();
        var (host, _) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var late = net.Connect("Late");
        late.SetPlayerProperties(new Dictionary<string, object?> { ["wins"] = 1 });
        late.JoinRoom("Three");
        // No pump runs between JoinRoom and this call, so the join is still unanswered. The wait
        // needs "ready" and the assert needs "wins", which shows that the late change is merged
        // with the table set earlier rather than replacing it.
        late.SetPlayerProperties(new Dictionary<string, object?> { ["ready"] = true });
        net.PumpUntil(() => host.Players.Count == 3 && host.Players[2].Properties.ContainsKey("ready"), "both keys arrive");
        Assert.Equal(1, host.Players[2].Properties["wins"]);
    }

    [Fact]
    public void Changes_merge_and_reach_everyone_with_the_changed_keys()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);
        guest.SetPlayerProperties(Snapshot(false));
        // The guest waits for its own recorder as well, because a player's change is reported back
        // to the player who made it.
        net.PumpUntil(() => h.PlayerChanges.Count == 1 && g.PlayerChanges.Count == 1, "snapshot seen");

        // Of these four keys "ready" replaces a value and three are new, so the merged table grows
        // from 7 to 10. The long does not fit an int, and 0.5 is a double where the snapshot's
        // rating is a float.
        guest.SetPlayerProperties(new Dictionary<string, object?> { ["ready"] = true, ["note"] = "hi", ["big"] = 5_000_000_000L, ["half"] = 0.5 });
        net.PumpUntil(() => h.PlayerChanges.Count == 2 && g.PlayerChanges.Count == 2, "change seen");
        var (player, changed) = h.PlayerChanges[1];
        Assert.Equal("Guest", player.Nickname);
        // The event names the four sent keys, not the ten merged ones. They are sorted here so the
        // test does not depend on dictionary order.
        Assert.Equal(["big", "half", "note", "ready"], changed.Keys.Order());
        Assert.Equal(5_000_000_000L, Assert.IsType<long>(changed["big"]));
        Assert.Equal(0.5, Assert.IsType<double>(changed["half"]));
        var merged = host.Players.Single(p => p.Nickname == "Guest").Properties;
        Assert.Equal(10, merged.Count);
        Assert.True((bool)merged["ready"]!);
        Assert.Equal(3, merged["wins"]);
        Assert.Equal(merged.Count, guest.LocalPlayer.Properties.Count);

        // A null value removes the key from the merged table, while the change event still lists
        // it so that listeners can notice the removal.
        guest.SetPlayerProperties(new Dictionary<string, object?> { ["note"] = null });
        net.PumpUntil(() => h.PlayerChanges.Count == 3, "removal seen");
        Assert.False(host.Players[1].Properties.ContainsKey("note"));
        Assert.True(h.PlayerChanges[2].Changed.ContainsKey("note"));
    }

    /// <summary>
    /// The host's own recorder must see the change too, just as with player properties.
    /// </summary>
    [Fact]
    public void Room_properties_reach_everyone()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);
        host.SetRoomProperties(new Dictionary<string, object?> { ["track"] = 3 });
        net.PumpUntil(() => h.RoomChanges.Count == 1 && g.RoomChanges.Count == 1, "room change seen");
        Assert.Equal(3, guest.CurrentRoom!.Properties["track"]);
        Assert.Equal(["track"], g.RoomChanges[0].Keys);
    }

    [Fact]
    public void Tables_over_the_limits_are_refused_on_both_sides()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        // The three cases break different limits: 65 keys, 20 values of 250 characters (5000 in
        // total), and a key of 33 characters.
        var tooManyKeys = Enumerable.Range(0, 65).ToDictionary(i => "k" + i, i => (object?)i);
        var tooBig = Enumerable.Range(0, 20).ToDictionary(i => "k" + i, i => (object?)new string('x', 250));
        var cases = new Dictionary<string, object?>[]
        {
            new() { [new string('k', 33)] = 1 },
            tooManyKeys,
            tooBig,
        };
        foreach (var table in cases)
        {
            Assert.False(guest.SetPlayerProperties(table));
            Assert.False(guest.SetRoomProperties(table));
        }
        // An unsupported value type throws, whereas a table over the limits returns false.
        Assert.Throws<ArgumentException>(() => guest.SetPlayerProperties(new Dictionary<string, object?> { ["v"] = new float[3] }));

        // Forged past the client: the server refuses the same tables, and a table that only
        // grows too big once merged.
        var packet = new PacketBuffer();
        foreach (var table in cases)
        {
            guest.SendRaw(packet.Encode(MessageType.SET_PLAYER_PROPERTIES, new SetPropertiesRequest { Properties = table }), DeliveryMethod.ReliableOrdered);
        }
        // Each half holds 2500 characters and the two share no key, so merging would give 20 keys
        // and 5000 characters, as much text as the refused tooBig table.
        var half = Enumerable.Range(0, 10).ToDictionary(i => "a" + i, i => (object?)new string('y', 250));
        var otherHalf = Enumerable.Range(0, 10).ToDictionary(i => "b" + i, i => (object?)new string('z', 250));
        guest.SetPlayerProperties(half);
        guest.SetPlayerProperties(otherHalf);
        net.PumpUntil(() => h.PlayerChanges.Count == 1 && net.ServerLog.Any(l => l.Contains("bad-properties")), "refusals");
        // The wait can end at the first "bad-properties" line, so the remaining refusals need time
        // before the host's changes are counted.
        net.Settle();
        Assert.Single(h.PlayerChanges);
        // Ten keys means the first half stayed whole and nothing of the refused half was merged
        // in.
        Assert.Equal(10, host.Players[1].Properties.Count);
        Assert.True(guest.InRoom);
    }

    /// <summary>
    /// The client throws on an array value, so the bytes are sent raw. The server logs this as
    /// "malformed", not as "bad-properties".
    /// </summary>
    [Fact]
    public void A_forged_array_value_is_refused_as_malformed()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        // SET_PLAYER_PROPERTIES { "v": [1, 2] } written by hand.
        byte[] forged = [(byte)MessageType.SET_PLAYER_PROPERTIES, 0x91, 0x81, 0xa1, (byte)'v', 0x92, 0x01, 0x02];
        guest.SendRaw(forged, DeliveryMethod.ReliableOrdered);
        net.PumpUntil(() => net.ServerLog.Any(l => l.Contains("malformed")), "refused");
        net.Settle();
        Assert.Empty(h.PlayerChanges);
    }
}
