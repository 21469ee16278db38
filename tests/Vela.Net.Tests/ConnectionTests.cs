/*
 * Takes a client's connection to a single server through its life: handshake, refusal, separation
 * by version, shutdown, disconnect and reconnect, along with the rules for names, paths and
 * command lines. Connection tests on a TestNet pump server and clients together until a condition
 * holds, and read the callbacks from a Recorder, which must be attached before the step it is to
 * witness. A RawPeer takes the client's place where the handshake itself has to be wrong. The
 * threaded server runs by itself, so there only the client is polled.
 */
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests;

public class ConnectionTests
{
    [Fact]
    public void A_client_connects_with_its_nickname_and_syncs_the_clock()
    {
        using var net = new TestNet();
        var client = net.NewClient("Player 1");
        var events = new Recorder(client);
        Assert.True(client.Connect("127.0.0.1", net.Server.Port));
        // Connect only starts the handshake; the state cannot reach CONNECTED until the pumping
        // below carries the answer back.
        Assert.Equal(ClientState.CONNECTING, client.State);
        // The clock is awaited as well as the state, because a connected client need not have its
        // first time sample yet.
        net.PumpUntil(() => client.State == ClientState.CONNECTED && client.Clock.IsSynced, "connected and synced");

        Assert.Equal(["Connected"], events.Events);
        Assert.Equal("Player 1", client.LocalPlayer.Nickname);
        Assert.False(client.InRoom);
        Assert.False(client.IsMasterClient);
        Assert.Equal(1, net.Server.ConnectionCount);
    }

    /// <summary>
    /// The limit is 24 characters: the row of 24 digits passes and the one of 25 fails. Letters
    /// outside ASCII are allowed, while a name of spaces alone, a tab or angle brackets are not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("A", true)]
    [InlineData("Player_1.x-2 y", true)]
    [InlineData("   ", false)]
    [InlineData("123456789012345678901234", true)]
    [InlineData("1234567890123456789012345", false)]
    [InlineData("bad<name>", false)]
    [InlineData("tab\tname", false)]
    [InlineData("Ærø", true)]
    public void Nickname_rules(string nickname, bool valid) => Assert.Equal(valid, NameRules.IsValidNickname(nickname));

    /// <summary>
    /// A path is relative, with single forward slashes between its segments. An empty segment, a
    /// dot segment or a backslash makes it invalid, while a space inside a name is fine.
    /// </summary>
    [Theory]
    [InlineData("Cars/Sedan", true)]
    [InlineData("Collectable/Ammo Box", true)]
    [InlineData("Car3", true)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Cars\\Sedan", false)]
    [InlineData("Cars//Sedan", false)]
    [InlineData("Cars/./Sedan", false)]
    [InlineData("", false)]
    public void Resource_path_rules(string path, bool valid) => Assert.Equal(valid, NameRules.IsValidResourcePath(path));

    [Fact]
    public void A_nickname_the_service_would_refuse_is_reported_as_a_disconnect()
    {
        using var net = new TestNet();
        var client = net.NewClient("no<good>");
        var events = new Recorder(client);
        // Connect returns false, but the callback waits for the next poll and is not raised inside
        // the call, so a caller hears of this refusal the same way as of one from the server.
        Assert.False(client.Connect("127.0.0.1", net.Server.Port));
        Assert.Empty(events.Events);
        net.PumpUntil(() => events.Disconnect != null, "reported in the next poll");
        Assert.Equal(DisconnectCause.INVALID_NICKNAME, events.Disconnect!.Value.Cause);
        Assert.Equal(ClientState.DISCONNECTED, client.State);
    }

    [Fact]
    public void The_server_refuses_bad_handshakes_with_a_reason()
    {
        // A required version is set so that the 0.9 handshake has something to differ from.
        using var net = new TestNet(new RoomServerOptions { RequiredGameVersion = TestNet.VERSION });
        // Each case pairs one broken handshake with the cause it must bring; the 25 character
        // nickname is one over the limit.
        var cases = new (Action<RawPeer> Connect, DisconnectCause Cause)[]
        {
            (p => p.ConnectAs(net.Server.Port, "Old", protocol: NetProtocol.VERSION + 1), DisconnectCause.PROTOCOL_MISMATCH),
            (p => p.ConnectAs(net.Server.Port, "Other", version: "0.9"), DisconnectCause.GAME_VERSION_MISMATCH),
            (p => p.ConnectAs(net.Server.Port, "bad<nick>"), DisconnectCause.INVALID_NICKNAME),
            (p => p.ConnectAs(net.Server.Port, new string('x', 25)), DisconnectCause.INVALID_NICKNAME),
            (p => p.Connect(net.Server.Port, [0x93, 0x01, 0xc1]), DisconnectCause.MALFORMED_TRAFFIC),
        };
        foreach (var (connect, cause) in cases)
        {
            using var raw = new RawPeer();
            connect(raw);
            // TestNet does not know the raw peer, so the condition pumps it before reading its
            // state.
            net.PumpUntil(() => { raw.Pump(); return raw.Disconnected; }, $"refusal {cause}");
            Assert.Equal(cause, raw.Notice?.Cause);
            Assert.False(string.IsNullOrEmpty(raw.Notice!.Reason));
        }
        // A refused peer must not stay behind as a counted connection.
        Assert.Equal(0, net.Server.ConnectionCount);
    }

    [Fact]
    public void A_client_of_another_required_version_hears_why()
    {
        using var net = new TestNet(new RoomServerOptions { RequiredGameVersion = "2.0" });
        var client = net.NewClient("Bob", "1.0");
        var events = new Recorder(client);
        client.Connect("127.0.0.1", net.Server.Port);
        net.PumpUntil(() => events.Disconnect != null, "refused");
        Assert.Equal(DisconnectCause.GAME_VERSION_MISMATCH, events.Disconnect!.Value.Cause);
        // The reason has to name both the version the server wants and the one the client has, so
        // that a player can tell which to change.
        Assert.Contains("2.0", events.Disconnect.Value.Reason);
        Assert.Contains("1.0", events.Disconnect.Value.Reason);
        Assert.Equal(ClientState.DISCONNECTED, client.State);
    }

    [Fact]
    public void Clients_of_different_versions_never_meet()
    {
        // No version is required here, so the server admits both clients and has to keep them
        // apart by itself.
        using var net = new TestNet();
        var host = net.Connect("Host", "1.0");
        var other = net.Connect("Other", "2.0");
        var otherEvents = new Recorder(other);
        host.JoinLobby("New_lobby");
        other.JoinLobby("New_lobby");
        net.PumpUntil(() => host.InLobby && other.InLobby, "both in the lobby");
        host.CreateRoom("Race", new RoomOptions { MaxPlayers = 2 });
        net.PumpUntil(() => host.InRoom, "room made");
        // An absence cannot be waited for, so 0.4 s of pumping gives a room list time to arrive
        // before it is checked to be empty.
        net.PumpFor(0.4);
        Assert.Empty(other.RoomList);

        // A join by name does not depend on the list, so hiding the room is not enough and the
        // version has to be checked on the join too.
        other.JoinRoom("Race");
        net.PumpUntil(() => otherEvents.Failures.Count == 1, "join by name refused");
        Assert.Equal(RoomErrorCode.WRONG_GAME_VERSION, otherEvents.Failures[0].Code);

        other.JoinLobby("New_lobby");
        net.PumpUntil(() => other.InLobby, "back in the lobby");
        // Asking for 2 matches the room's MaxPlayers and one place is free, so only the version
        // can rule the room out.
        other.JoinRandomRoom(2);
        net.PumpUntil(() => otherEvents.Failures.Count == 2, "random join finds nothing");
        Assert.Equal(RoomErrorCode.NO_MATCH_FOUND, otherEvents.Failures[1].Code);
        Assert.Single(host.Players);
    }

    [Fact]
    public void Shutdown_tells_clients_why()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var events = new Recorder(guest);
        net.Server.Stop("maintenance at noon");
        net.PumpUntil(() => events.Disconnect != null, "the guest hears of the shutdown");
        Assert.Equal(DisconnectCause.SERVER_SHUTDOWN, events.Disconnect!.Value.Cause);
        Assert.Equal("maintenance at noon", events.Disconnect.Value.Reason);
        // The room state must go with the connection, or the client would still claim a room that
        // no server holds.
        Assert.False(guest.InRoom);
        Assert.Null(guest.CurrentRoom);
    }

    [Fact]
    public void A_client_that_disconnects_leaves_its_room()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var hostEvents = new Recorder(host);
        var guestEvents = new Recorder(guest);
        guest.Disconnect();
        // The guest's own report and the host's news of it travel separately and may come in
        // different turns, so both are awaited.
        net.PumpUntil(() => guestEvents.Disconnect != null && hostEvents.Has("PlayerLeft Guest"), "guest gone");
        Assert.Equal(DisconnectCause.CLIENT_DISCONNECT, guestEvents.Disconnect!.Value.Cause);
        Assert.Single(host.Players);
        Assert.Equal(1, net.Server.ConnectionCount);

        // The same client can connect again.
        Assert.True(guest.Connect("127.0.0.1", net.Server.Port));
        net.PumpUntil(() => guest.State == ClientState.CONNECTED, "reconnected");
    }

    [Fact]
    public void A_client_may_reconnect_from_its_disconnect_callback()
    {
        using var net = new TestNet();
        var client = net.Connect("Again");
        // The counter is hooked up after the first connection is made, so a count of 1 means the
        // reconnect alone.
        int connects = 0;
        client.Connected += () => connects++;
        // The handler calls Connect from within the disconnect report, so the client must have
        // finished with the old connection by the time it raises the event.
        client.Disconnected += (_, _) => client.Connect("127.0.0.1", net.Server.Port);
        client.Disconnect();
        net.PumpUntil(() => connects == 1 && client.State == ClientState.CONNECTED, "reconnected from the callback");
        // Pumping on shows that late traffic or cleanup from the old connection does not take down
        // the new one.
        net.PumpFor(0.2);
        Assert.Equal(ClientState.CONNECTED, client.State);
        Assert.Equal(1, net.Server.ConnectionCount);
    }

    [Fact]
    public void Disconnecting_while_connecting_still_reports_it()
    {
        using var net = new TestNet();
        var client = net.NewClient("Hasty");
        var events = new Recorder(client);
        client.Connect("127.0.0.1", net.Server.Port);
        // Nothing is pumped between the two calls, so the client is still connecting when it gives
        // up and must never report Connected.
        client.Disconnect();
        net.PumpUntil(() => events.Disconnect != null, "disconnect reported");
        Assert.Equal(DisconnectCause.CLIENT_DISCONNECT, events.Disconnect!.Value.Cause);
        Assert.DoesNotContain("Connected", events.Events);
    }

    [Fact]
    public void An_unreachable_server_fails_the_connection()
    {
        using var net = new TestNet();
        // The port is read while the server still runs, so that the client then tries one where
        // the server has stopped listening.
        int port = net.Server.Port;
        net.Server.Stop();
        // Two attempts keep the failure inside the 10 s limit of the wait below.
        var client = net.NewClient("Alone", options: new RoomClientOptions { MaxConnectAttempts = 2 });
        var events = new Recorder(client);
        client.Connect("127.0.0.1", port);
        net.PumpUntil(() => events.Disconnect != null, "the connection fails", 10);
        Assert.Equal(DisconnectCause.CONNECT_FAILED, events.Disconnect!.Value.Cause);
    }

    [Fact]
    public void The_threaded_server_serves_without_the_caller_pumping_it()
    {
        var lines = new List<string>();
        // The log callback may run on the server's own thread, so the list is locked.
        using var server = new RoomServer(log: (_, line) => { lock (lines) { lines.Add(line); } });
        server.StartThreaded("127.0.0.1", 0);
        Assert.Equal(System.Net.IPAddress.Loopback, server.BindAddress);
        using var client = new RoomClient(TestNet.VERSION) { Nickname = "Solo" };
        var events = new Recorder(client);
        client.Connect("127.0.0.1", server.Port);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        // The stopwatch is shared by all the waits, so the 5 s limit covers the whole exchange and
        // not each step.
        void Until(Func<bool> condition)
        {
            while (!condition())
            {
                Assert.True(watch.Elapsed.TotalSeconds < 5, "timed out");
                client.Poll();
                client.Flush();
                spin.SpinOnce();
            }
        }
        Until(() => client.State == ClientState.CONNECTED);
        client.CreateRoom("Solo");
        Until(() => client.InRoom);
        // The client is told it is in the room only after the server has made it, so the count can
        // be read without a further wait.
        Assert.Equal(1, server.RoomCount);
        server.Stop("bye");
        Until(() => events.Disconnect != null);
        Assert.Equal((DisconnectCause.SERVER_SHUTDOWN, "bye"), events.Disconnect!.Value);
        Assert.False(server.IsRunning);
    }

    /// <summary>
    /// Without flags the server gets loopback and port 5055. The flags work in either order, and
    /// port 0 is accepted, which leaves the choice of a free port to the system.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "127.0.0.1", 5055)]
    [InlineData(new[] { "--bind", "0.0.0.0", "--port", "7000" }, "0.0.0.0", 7000)]
    [InlineData(new[] { "--port", "0", "--bind", "::1" }, "::1", 0)]
    public void The_command_line_reads_bind_and_port(string[] args, string bind, int port)
    {
        Assert.True(ServerCommandLine.TryParse(args, out var line, out _));
        Assert.Equal(bind, line!.BindAddress);
        Assert.Equal(port, line.Port);
    }

    /// <summary>
    /// Refused are an unknown flag, a port that is no number, one above 65535, a flag without its
    /// value, and a host name where an address is needed.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--port", "x")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--bind", "server.example")]
    public void Unknown_or_bad_flags_print_usage_and_exit_2(params string[] args)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
        // Main gets the arguments the parser has just refused, so it returns its exit code instead
        // of going on to serve.
        Assert.Equal(2, Program.Main(args));
    }
}
