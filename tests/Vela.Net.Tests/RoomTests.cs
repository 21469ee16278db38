/*
 * Checks room creation, joining, matchmaking, lobby lists, leaving and master client changes
 * against a real server and real clients. A test builds its own TestNet, sends a request through a
 * client and then pumps until the expected state shows, because requests only start work and
 * nothing moves between turns. Recorders keep callbacks from the moment they are attached, so
 * where they are created decides which events an exact list comparison sees. Waits often cover
 * several clients at once, since clients hear of the same change at different moments.
 */
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests;

public class RoomTests
{
    [Fact]
    public void Create_and_join_raise_their_callbacks_in_order()
    {
        // Both recorders are attached before the room exists, so the exact lists below hold the
        // whole story from creation on.
        using var net = new TestNet();
        var host = net.Connect("Host");
        var guest = net.Connect("Guest");
        var h = new Recorder(host);
        var g = new Recorder(guest);
        host.CreateRoom("Race", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => host.InRoom, "created");
        guest.JoinRoom("Race");
        // Waits for both sides: the guest can be in the room before the host has heard of it, and
        // the host's list would then lack its last entry.
        net.PumpUntil(() => guest.InRoom && h.Has("PlayerEntered Guest"), "joined");

        // The creator gets RoomCreated and then JoinedRoom, and the guest only JoinedRoom. Neither
        // gets PlayerEntered for itself or for someone already inside.
        Assert.Equal(["RoomCreated", "JoinedRoom", "PlayerEntered Guest"], h.Events);
        Assert.Equal(["JoinedRoom"], g.Events);
        Assert.Equal([1, 2], guest.Players.Select(p => p.ActorNumber));
        Assert.Equal(["Host", "Guest"], guest.Players.Select(p => p.Nickname));
        Assert.True(host.IsMasterClient);
        Assert.Equal(1, guest.MasterClient!.ActorNumber);
        Assert.Equal(2, guest.LocalActorNumber);
        Assert.True(guest.LocalPlayer.IsLocal);
        Assert.Equal("Race", guest.CurrentRoom!.Name);
        Assert.Equal(2, guest.CurrentRoom.MaxPlayers);
    }

    [Fact]
    public void Failed_joins_give_their_codes()
    {
        using var net = new TestNet();
        // Pair makes a room of two places and fills both, so the next join by name has to fail.
        var (host, guest) = net.Pair("Full");
        var third = net.Connect("Third");
        var t = new Recorder(third);

        // Failures only grows, so the count before the request tells a new failure from an older
        // one. The bool that act returns is not checked: a request refused without a failure
        // callback shows up as a time-out. The state check makes sure that the failure left the
        // client connected and able to make the next request.
        void Expect(Func<bool> act, short code)
        {
            int before = t.Failures.Count;
            act();
            net.PumpUntil(() => t.Failures.Count > before, $"failure {code}");
            Assert.Equal(code, t.Failures[^1].Code);
            Assert.Equal(ClientState.CONNECTED, third.State);
        }

        Expect(() => third.JoinRoom("Full"), RoomErrorCode.ROOM_FULL);
        Expect(() => third.JoinRoom("Nowhere"), RoomErrorCode.ROOM_NOT_FOUND);
        Expect(() => third.CreateRoom("Full"), RoomErrorCode.ROOM_NAME_TAKEN);
        // Pins the number itself, because the recorded event text checked at the end of this test
        // spells it out.
        Assert.Equal(32766, RoomErrorCode.ROOM_NAME_TAKEN);
        Expect(() => third.CreateRoom("bad/name"), RoomErrorCode.INVALID_NAME);

        var open = net.Connect("Opener");
        open.CreateRoom("Closed", new RoomOptions { MaxPlayers = 4 });
        net.PumpUntil(() => open.InRoom, "second room");
        Assert.True(open.SetRoomOpen(false));
        // Waits until the opener sees its room closed. The join below travels on another
        // connection, and packets of two clients have no order between them.
        net.PumpUntil(() => !open.CurrentRoom!.IsOpen, "closed");
        Expect(() => third.JoinRoom("Closed"), RoomErrorCode.ROOM_CLOSED);
        Assert.True(t.Has("CreateRoomFailed 32766"));
    }

    [Fact]
    public void Only_the_master_client_opens_and_closes_the_room()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        // The client refuses by itself here, so this line alone would say nothing about the
        // server.
        Assert.False(guest.SetRoomOpen(false));

        // Forged past the client's own check: the server refuses it too.
        guest.SendRaw(new PacketBuffer().Encode(MessageType.SET_ROOM_OPEN, new RoomOpenMessage { IsOpen = false }), LiteNetLib.DeliveryMethod.ReliableOrdered);
        // Without this wait the checks below would pass before the server had even read the forged
        // message.
        net.PumpUntil(() => net.ServerLog.Any(l => l.Contains("not-master")), "refusal logged");
        Assert.True(host.CurrentRoom!.IsOpen);
        Assert.True(guest.CurrentRoom!.IsOpen);
    }

    [Fact]
    public void Random_join_fills_rooms_in_order_and_honours_the_expected_size()
    {
        using var net = new TestNet();
        var first = net.Connect("First");
        var second = net.Connect("Second");
        // Rooms are made one at a time, each awaited, so that their order on the server is fixed:
        // R1 and R2 with two places, then R3 with four.
        first.CreateRoom("R1", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => first.InRoom, "R1");
        second.CreateRoom("R2", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => second.InRoom, "R2");
        var big = net.Connect("Big");
        big.CreateRoom("R3", new RoomOptions { MaxPlayers = 4 });
        net.PumpUntil(() => big.InRoom, "R3");

        var a = net.Connect("A");
        var b = net.Connect("B");
        var c = net.Connect("C");
        var cEvents = new Recorder(c);
        // A and B are matched one after the other. R1 goes from one player to two and is full, so
        // B's same request falls through to R2.
        a.JoinRandomRoom(2);
        net.PumpUntil(() => a.InRoom, "A matched");
        b.JoinRandomRoom(2);
        net.PumpUntil(() => b.InRoom, "B matched");
        Assert.Equal("R1", a.CurrentRoom!.Name);
        Assert.Equal("R2", b.CurrentRoom!.Name);

        // R1 and R2 are full now. R3 has three free places, but its size is 4 and not the 2 asked
        // for, so the request fails. Asked again without a size, R3 matches.
        c.JoinRandomRoom(2);
        net.PumpUntil(() => cEvents.Failures.Count == 1, "no room of two left");
        Assert.Equal(RoomErrorCode.NO_MATCH_FOUND, cEvents.Failures[0].Code);
        c.JoinRandomRoom();
        net.PumpUntil(() => c.InRoom, "any size matches R3");
        Assert.Equal("R3", c.CurrentRoom!.Name);
    }

    [Fact]
    public void Random_join_matches_expected_room_properties()
    {
        using var net = new TestNet();
        var host = net.Connect("Host");
        host.CreateRoom("Track2", new RoomOptions { MaxPlayers = 2, InitialProperties = new Dictionary<string, object?> { ["track"] = 2 } });
        net.PumpUntil(() => host.InRoom, "room");
        var guest = net.Connect("Guest");
        var g = new Recorder(guest);
        // The size fits and a place is free, so only the track, 3 against the room's 2, can make
        // this fail. The same request with 2 then succeeds.
        guest.JoinRandomRoom(2, new Dictionary<string, object?> { ["track"] = 3 });
        net.PumpUntil(() => g.Failures.Count == 1, "no match");
        guest.JoinRandomRoom(2, new Dictionary<string, object?> { ["track"] = 2 });
        net.PumpUntil(() => guest.InRoom, "match");
        Assert.Equal(2, guest.CurrentRoom!.Properties["track"]);
    }

    [Fact]
    public void Matchmaking_stays_within_the_lobby_named()
    {
        using var net = new TestNet();
        // A lobby is told apart by name and kind together. The room goes into this one, and the
        // three requests below differ from each other only in the lobby they name.
        var lobby = new LobbyId("New_lobby", LobbyKind.SQL_FILTER);
        var host = net.Connect("Host");
        host.CreateRoom("Typed", new RoomOptions { MaxPlayers = 2 }, lobby);
        net.PumpUntil(() => host.InRoom, "created in the typed lobby");
        var guest = net.Connect("Guest");
        var g = new Recorder(guest);
        guest.JoinRandomRoom(2);
        net.PumpUntil(() => g.Failures.Count == 1, "nothing in the default lobby");
        // Leaving out the kind gives a LobbyId of the same name that is not equal to the typed
        // one, so there is still no match. The wait asks for two failures because the first is
        // still in the list.
        guest.JoinRandomRoom(2, lobby: new LobbyId("New_lobby"));
        net.PumpUntil(() => g.Failures.Count == 2, "nothing in a lobby of the same name but another kind");
        guest.JoinRandomRoom(2, lobby: lobby);
        net.PumpUntil(() => guest.InRoom, "matched in the typed lobby");
        Assert.Equal("Typed", guest.CurrentRoom!.Name);
    }

    [Fact]
    public void The_lobby_list_follows_the_rooms()
    {
        using var net = new TestNet();
        var watcher = net.Connect("Watcher");
        var w = new Recorder(watcher);
        watcher.JoinLobby("New_lobby", LobbyKind.SQL_FILTER);
        net.PumpUntil(() => w.RoomLists.Count == 1, "first list");
        // The first list arrives after LobbyJoined even when there is nothing to list; the 0 is
        // the number of rooms in it.
        Assert.Equal(["LobbyJoined", "RoomList 0"], w.Events);
        Assert.Empty(watcher.RoomList);
        // A failed random join leaves the watcher in the lobby, still hearing its list.
        Assert.True(watcher.JoinRandomRoom(2));
        net.PumpUntil(() => w.Failures.Count == 1, "no room to join");
        Assert.True(watcher.InLobby);

        var host = net.Connect("Host");
        host.JoinLobby("New_lobby", LobbyKind.SQL_FILTER);
        net.PumpUntil(() => host.InLobby, "host in lobby");
        // The spaces around the name are part of it. It must come back unchanged in the list and
        // be given in the same form to join.
        host.CreateRoom(" Player1 ", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => watcher.RoomList.Count == 1, "room listed");
        var listed = watcher.RoomList[0];
        // The creator counts as a player, hence one of two places taken in a room nobody else has
        // joined.
        Assert.Equal((" Player1 ", true, 1, 2), (listed.Name, listed.IsOpen, listed.PlayerCount, listed.MaxPlayers));

        var guest = net.Connect("Guest");
        guest.JoinRoom(" Player1 ");
        // The length is checked before the index, so a moment with an empty list makes the wait go
        // on and not throw.
        net.PumpUntil(() => watcher.RoomList.Count == 1 && watcher.RoomList[0].PlayerCount == 2, "count updated");
        host.SetRoomOpen(false);
        net.PumpUntil(() => !watcher.RoomList[0].IsOpen, "closed shown");
        guest.LeaveRoom();
        host.LeaveRoom();
        // No time to live was set for this room, so it goes once both players have left, from the
        // watcher's list and from the server.
        net.PumpUntil(() => watcher.RoomList.Count == 0, "empty room gone from the list");
        Assert.Equal(0, net.Server.RoomCount);

        // A room made in another lobby is not listed here.
        host.JoinLobby("Other");
        // The name is checked along with InLobby, so that being in some other lobby does not end
        // the wait early.
        net.PumpUntil(() => host.InLobby && host.LobbyName == "Other", "other lobby");
        host.CreateRoom("Elsewhere");
        net.PumpUntil(() => host.InRoom, "made elsewhere");
        // Nothing arrives to wait for when the room is rightly not listed, so the test pumps for a
        // stretch of time in which a wrong list update could still come in.
        net.PumpFor(0.4);
        Assert.Empty(watcher.RoomList);
    }

    [Fact]
    public void Leaving_returns_to_the_master_level()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        // Attached after Pair, so the lists start empty and the comparison below sees only what
        // leaving causes.
        var g = new Recorder(guest);
        var h = new Recorder(host);
        Assert.True(guest.LeaveRoom());
        net.PumpUntil(() => g.Has("Connected") && h.Has("PlayerLeft Guest"), "left");
        Assert.Equal(["LeftRoom", "Connected"], g.Events);
        Assert.Equal(ClientState.CONNECTED, guest.State);
        Assert.Null(guest.CurrentRoom);
        Assert.Equal(0, guest.LocalActorNumber);
        // There is no room left to leave, so the second call returns false.
        Assert.False(guest.LeaveRoom());

        // The lowest free actor number on rejoining: numbers are reused, so no run of joins uses them up.
        guest.JoinRoom("Race");
        net.PumpUntil(() => guest.InRoom, "rejoined");
        // The host still holds 1 and the guest gave 2 back on leaving, so 2 is again the lowest
        // free number.
        Assert.Equal(2, guest.LocalActorNumber);
    }

    [Fact]
    public void The_master_client_switches_to_the_lowest_actor_when_it_leaves()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var third = net.Connect("Third");
        third.JoinRoom("Three");
        // All three must know of each other before the recorders are attached. A late
        // PlayerEntered would otherwise land in the guest's list and break the exact comparison.
        net.PumpUntil(() => third.InRoom && host.Players.Count == 3 && guest.Players.Count == 3, "three in");
        var g = new Recorder(guest);
        var t = new Recorder(third);
        host.LeaveRoom();
        net.PumpUntil(() => g.Has("MasterClientSwitched Guest") && t.Has("MasterClientSwitched Guest"), "switched");
        // The host had number 1, the guest has 2 and the third 3, so the guest is the lowest left.
        // Each client hears that the host left before it hears who takes over.
        Assert.Equal(["PlayerLeft Host", "MasterClientSwitched Guest"], g.Events);
        Assert.True(guest.IsMasterClient);
        Assert.False(third.IsMasterClient);
        Assert.True(guest.LocalPlayer.IsMasterClient);
        Assert.Equal(guest.LocalActorNumber, third.MasterClient!.ActorNumber);
    }

    [Fact]
    public void An_empty_room_lives_for_its_time_to_live()
    {
        // The server reads this variable through the lambda as its clock, in seconds, so assigning
        // to it moves time at once without any waiting.
        double now = 0;
        using var net = new TestNet(new RoomServerOptions { TimeSource = () => now });
        var host = net.Connect("Host");
        host.CreateRoom("Kept", new RoomOptions { MaxPlayers = 2, EmptyRoomTtlMs = 10_000 });
        net.PumpUntil(() => host.InRoom, "created");
        host.LeaveRoom();
        net.PumpUntil(() => !host.InRoom && host.State == ClientState.CONNECTED, "left");
        // The room was left at 0 and lives 10,000 ms, so at 9.9 it has a tenth of a second to go.
        // The Turn lets the server look at the new time.
        now = 9.9;
        net.Turn();
        Assert.Equal(1, net.Server.RoomCount);

        // Still joinable while it waits; the joiner becomes the master client.
        host.JoinRoom("Kept");
        net.PumpUntil(() => host.InRoom, "rejoined the empty room", 2);
        Assert.True(host.IsMasterClient);
        host.LeaveRoom();
        net.PumpUntil(() => host.State == ClientState.CONNECTED, "left again");
        // Left for the second time at 9.9, the room would last until 19.9 at the latest, so at 30
        // one turn is enough to remove it.
        now = 30;
        net.Turn();
        Assert.Equal(0, net.Server.RoomCount);
    }

    [Fact]
    public void Operations_in_the_wrong_state_are_refused_locally()
    {
        using var net = new TestNet();
        // NewClient only creates the client and does not connect it, so the three requests below
        // fail on its own state.
        var client = net.NewClient("Early");
        Assert.False(client.JoinLobby("New_lobby"));
        Assert.False(client.CreateRoom("X"));
        Assert.False(client.JoinRandomRoom());
        var (host, _) = net.Pair();
        // The host is already in a room here, which rules out creating another or entering a
        // lobby.
        Assert.False(host.CreateRoom("Second"));
        Assert.False(host.JoinLobby("New_lobby"));
    }
}
