/*
 * Runs clients against three room servers that share one directory, and checks that the lobby
 * behaves as one whichever server a client enters by. Each cluster-wide test builds a ClusterNet
 * over the fixture's servers and asks HolderOf where a room landed, because placement decides
 * that. Further clients then enter by chosen servers, so that listing, joining by name and quick
 * game have to cross between them. The servers outlive the single test, while its clients end when
 * the ClusterNet is disposed.
 */
using Vela.Net.Protocol;

namespace Vela.Net.Tests.Cluster;

/// <summary>Three room servers behind one lobby: rooms are found, joined and placed across them.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class ClusterLobbyTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [Fact]
    public void A_room_made_on_one_server_is_listed_joined_by_name_and_found_by_quick_game_from_the_others()
    {
        using var net = new ClusterNet(cluster);
        var host = net.Connect("Host", 0);
        Assert.True(host.CreateRoom("Alpha", new RoomOptions { MaxPlayers = 3 }));
        net.PumpUntil(() => host.InRoom, "the host is in its room");
        int holder = net.HolderOf("Alpha");
        // Making a room can itself move the host: it connected to server 0 but must now be on
        // whichever server holds Alpha.
        Assert.Equal(holder, net.ServerOf(host));
        // Counting on from the holder modulo 3 gives three different servers: a holder of 2 makes
        // other 0 and third 1.
        int other = (holder + 1) % ClusterFixture.SERVERS;
        int third = (holder + 2) % ClusterFixture.SERVERS;

        var watcher = net.Connect("Watcher", other);
        net.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "Alpha" && r.PlayerCount == 1), "another server lists the room");

        var guest = net.Connect("Guest", other);
        Assert.True(guest.JoinRoom("Alpha"));
        net.PumpUntil(() => guest.InRoom && host.Players.Count == 2, "the guest joins by name through a redirect");
        // A redirect moves the connection itself, so the guest's server port is now the holder's.
        Assert.Equal(holder, net.ServerOf(guest));

        var quick = net.Connect("Quick", third);
        Assert.True(quick.JoinRandomRoom());
        net.PumpUntil(() => quick.InRoom && host.Players.Count == 3, "quick game finds the room on another server");
        Assert.Equal("Alpha", quick.CurrentRoom!.Name);

        // Full now: the list elsewhere says so, and a quick game finds nothing to join.
        net.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "Alpha" && r.PlayerCount == 3), "the list elsewhere follows the room");
        var late = net.Connect("Late", other);
        var events = new Recorder(late);
        // Asking for 3 matches Alpha's MaxPlayers, so the room is passed over because it is full
        // and not because of its size.
        Assert.True(late.JoinRandomRoom(expectedMaxPlayers: 3));
        net.PumpUntil(() => events.Failures.Count > 0, "the late quick game fails");
        Assert.Equal(RoomErrorCode.NO_MATCH_FOUND, events.Failures[0].Code);
        // The client may still be on its way back to the lobby when the failure is reported, so
        // either state is accepted.
        Assert.True(late.InLobby || late.State == ClientState.CONNECTED);
    }

    [Fact]
    public void A_redirected_player_keeps_its_nickname_and_properties_and_its_failure_callback()
    {
        using var net = new ClusterNet(cluster);
        var host = net.Connect("Keeper", 1);
        Assert.True(host.CreateRoom("Props", new RoomOptions { MaxPlayers = 2 }));
        net.PumpUntil(() => host.InRoom, "the host is in its room");
        int holder = net.HolderOf("Props");
        var guest = net.Connect("Mover", (holder + 1) % ClusterFixture.SERVERS);
        // The properties are set on the first server, before any room is joined, so the holder can
        // only know them if the redirect carries them over.
        Assert.True(guest.SetPlayerProperties(new Dictionary<string, object?> { ["car"] = 3, ["rating"] = 512 }));
        var hostEvents = new Recorder(host);
        var guestEvents = new Recorder(guest);
        Assert.True(guest.JoinRoom("Props"));
        net.PumpUntil(() => host.Players.Count == 2 && guest.InRoom, "the guest arrives");

        // Single also fails if the redirect left a second entry for the guest in the host's player
        // list.
        var seen = host.Players.Single(p => p.ActorNumber != host.LocalActorNumber);
        Assert.Equal("Mover", seen.Nickname);
        Assert.Equal(3, seen.Properties["car"]);
        Assert.Equal(512, seen.Properties["rating"]);
        // One join to the game: no second Connected, no Disconnected.
        Assert.DoesNotContain("Connected", guestEvents.Events);
        Assert.DoesNotContain(guestEvents.Events, e => e.StartsWith("Disconnected", StringComparison.Ordinal));
        Assert.Contains("PlayerEntered Mover", hostEvents.Events);

        // A join of a full room elsewhere fails as a join, and the player is in a lobby again.
        var third = net.Connect("Third", (holder + 2) % ClusterFixture.SERVERS);
        var thirdEvents = new Recorder(third);
        Assert.True(third.JoinRoom("Props"));
        net.PumpUntil(() => thirdEvents.Failures.Count > 0, "the full room is refused");
        Assert.Equal(RoomErrorCode.ROOM_FULL, thirdEvents.Failures[0].Code);
        // A refused redirect must leave the client usable. The next join depends on this wait,
        // since it starts from the lobby.
        net.PumpUntil(() => third.InLobby && third.State == ClientState.CONNECTED, "back in a lobby");

        Assert.True(third.JoinRoom("Nowhere"));
        net.PumpUntil(() => thirdEvents.Failures.Count > 1, "an unknown room is refused");
        // Failures pile up in the recorder, so index 1 is the second refusal and index 0 is still
        // ROOM_FULL.
        Assert.Equal(RoomErrorCode.ROOM_NOT_FOUND, thirdEvents.Failures[1].Code);
    }

    [Fact]
    public void New_rooms_go_to_the_least_loaded_servers_and_names_are_the_clusters()
    {
        using var net = new ClusterNet(cluster);
        // Four players load server 2 and leave servers 0 and 1 empty. The wait below also outlasts
        // players from an earlier test that the registry may still count.
        var crowd = Enumerable.Range(0, 4).Select(i => net.Connect($"Crowd{i}", 2)).ToList();
        // Heartbeats carry server 2's load to the registry.
        net.PumpUntil(() => cluster.Registry().Result.All(s => s.Port == net[2].Port ? s.Players >= 4 : s.Players == 0), "server 2 reports its crowd, the others none");

        Assert.True(crowd[0].CreateRoom("East"));
        net.PumpUntil(() => crowd[0].InRoom, "the first room is made");
        // The server that took East now has a player and a room, so West is expected on the one
        // that is still empty.
        Assert.True(crowd[1].CreateRoom("West"));
        net.PumpUntil(() => crowd[1].InRoom, "the second room is made");
        Assert.NotEqual(2, net.HolderOf("East"));
        Assert.NotEqual(2, net.HolderOf("West"));
        Assert.NotEqual(net.HolderOf("East"), net.HolderOf("West"));

        // A name taken on one server is taken on all.
        var events = new Recorder(crowd[2]);
        // This player entered by server 2, which does not hold East, so the refusal has to come
        // from what the servers share.
        Assert.True(crowd[2].CreateRoom("East"));
        net.PumpUntil(() => events.Failures.Count > 0, "the taken name is refused");
        Assert.Equal(RoomErrorCode.ROOM_NAME_TAKEN, events.Failures[0].Code);
    }

    [Fact]
    public void An_old_client_hears_version_mismatch()
    {
        using var peer = new RawPeer();
        peer.ConnectAs(cluster.Members[0].Server.Port, "Old", protocol: NetProtocol.VERSION - 1);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The raw peer is not a ClusterNet client, so the test pumps it and its server by hand.
        // Running out of the 5 s does not fail here; the missing notice then fails the assertion
        // below.
        while (!peer.Disconnected && watch.Elapsed.TotalSeconds < 5)
        {
            cluster.Members[0].Server.Pump();
            peer.Pump();
            Thread.Yield();
        }
        Assert.Equal(DisconnectCause.PROTOCOL_MISMATCH, peer.Notice?.Cause);
        Assert.StartsWith("version mismatch", peer.Notice!.Reason, StringComparison.Ordinal);
    }
}
