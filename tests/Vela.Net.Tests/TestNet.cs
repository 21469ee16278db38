/*
 * Gives the tests a real server with its clients on loopback, and a recorder of what a client
 * reports. Everything runs on the test's own thread: Turn pumps the server and then each client,
 * and PumpUntil repeats turns until a condition holds or time runs out. Connect and Pair build on
 * that to reach common starting points. Clients have to be made through NewClient, which puts them
 * in the list that Turn and Dispose go through. A Recorder subscribes in its constructor, so it
 * must be created before the events it is to see.
 */
using System.Diagnostics;
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests;

/// <summary>
/// A real server on 127.0.0.1 (a port the OS picks) and real clients, all pumped by the test. The
/// only waiting is inside <see cref="PumpUntil"/>: a short spin between turns so the sockets can
/// deliver, bounded by a timeout that fails the test.
/// </summary>
internal sealed class TestNet : IDisposable
{
    public const string VERSION = "1.0";

    /// <summary>
    /// Turn polls just the clients in this list, so one made elsewhere would never progress.
    /// </summary>
    private readonly List<RoomClient> clients = [];
    private readonly List<string> serverLog = [];
    private readonly List<string> clientLog = [];

    public TestNet(RoomServerOptions? options = null)
    {
        // The log callbacks and the log properties take the same lock, so a line may be added from
        // another thread while a test reads.
        Server = new RoomServer(options, (level, line) => { lock (serverLog) { serverLog.Add($"{level} {line}"); } });
        // Port 0 lets the OS choose a free port, so tests running side by side do not collide.
        // Clients take the real number from Server.Port.
        Server.Start("127.0.0.1", 0);
    }

    public RoomServer Server { get; }

    public IReadOnlyList<string> ServerLog
    {
        // Returns a copy, since a list that grows while a test searches it would throw.
        get { lock (serverLog) { return serverLog.ToList(); } }
    }

    public IReadOnlyList<string> ClientLog
    {
        get { lock (clientLog) { return clientLog.ToList(); } }
    }

    public RoomClient NewClient(string nickname, string version = VERSION, RoomClientOptions? options = null)
    {
        // The client is not connected yet. The user id is the nickname with spaces turned into
        // underscores, so "Player One" becomes "Player_One", and two clients of the same nickname
        // also share their user id.
        var client = new RoomClient(version, (level, line) => { lock (clientLog) { clientLog.Add($"{nickname} {level} {line}"); } }, options)
        {
            Nickname = nickname,
            UserId = nickname.Replace(' ', '_'),
        };
        clients.Add(client);
        return client;
    }

    /// <summary>A client connected and on the master level.</summary>
    public RoomClient Connect(string nickname, string version = VERSION)
    {
        var client = NewClient(nickname, version);
        // True only means that the attempt has begun. The connection itself is made during the
        // turns that follow.
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        PumpUntil(() => client.State == ClientState.CONNECTED, $"{nickname} connects");
        return client;
    }

    /// <summary>Two clients in one fresh room: the first created it and is the master client.</summary>
    public (RoomClient Host, RoomClient Guest) Pair(string room = "Race", RoomOptions? options = null)
    {
        var host = Connect("Host");
        var guest = Connect("Guest");
        Assert.True(host.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 2 }));
        PumpUntil(() => host.InRoom, "host creates the room");
        Assert.True(guest.JoinRoom(room));
        // Both sides are awaited, so a test can rely on the host already counting two players.
        // With the default options the room is then full.
        PumpUntil(() => guest.InRoom && host.Players.Count == 2, "guest joins");
        return (host, guest);
    }

    /// <summary>One turn: the server handles what arrived, each client polls and flushes.</summary>
    public void Turn()
    {
        // The server goes first, so what a client flushes in this turn is handled in the next one
        // at the earliest. A request and its answer therefore take more than one turn.
        Server.Pump();
        // A handler that runs during Poll must not create a client: that would change the list
        // inside this loop and make it throw.
        foreach (var c in clients)
        {
            c.Poll();
            c.Flush();
        }
    }

    public void PumpUntil(Func<bool> condition, string what, double timeoutSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            // Takes at least one turn even if the condition already holds. The condition is tested
            // before the clock, so one that comes true in the last turn still passes.
            Turn();
            if (condition())
            {
                return;
            }
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                // Adds the last 20 lines of both logs, as a time-out by itself does not tell which
                // side stopped.
                Assert.Fail($"timed out after {timeoutSeconds} s waiting until {what}\nserver log:\n{string.Join("\n", ServerLog.TakeLast(20))}\nclient log:\n{string.Join("\n", ClientLog.TakeLast(20))}");
            }
            // SpinWait starts with short spins and then gives up the processor, which leaves the
            // sockets' threads time to deliver.
            spin.SpinOnce();
        }
    }

    /// <summary>Pumps for a stretch of wall time, for checks that something does not happen.</summary>
    public void PumpFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        // The time-out lies 5 s beyond the stretch asked for, 5.15 s for a pause of 0.15 s, so it
        // is the condition that normally ends the wait.
        PumpUntil(() => watch.Elapsed.TotalSeconds >= seconds, $"{seconds} s passed", seconds + 5);
    }

    /// <summary>Lets in-flight traffic settle (loopback round trips are well under a millisecond).</summary>
    public void Settle() => PumpFor(0.15);

    public void Dispose()
    {
        // Clients are closed while the server still exists, and the server goes last.
        foreach (var c in clients)
        {
            c.Dispose();
        }
        Server.Dispose();
    }
}

/// <summary>Records a client's callbacks in order, as "Name arg".</summary>
internal sealed class Recorder
{
    /// <summary>
    /// Grows for as long as the client lives. Tests compare it whole, so a change to the texts
    /// built below breaks them.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<RemoteCallInfo> Calls = [];
    public readonly List<NetworkObjectInfo> Instantiated = [];
    public readonly List<(NetworkObjectInfo Object, ObjectDestroyCause Cause)> Destroyed = [];
    public readonly List<(RoomPlayer Player, IReadOnlyDictionary<string, object?> Changed)> PlayerChanges = [];
    public readonly List<IReadOnlyDictionary<string, object?>> RoomChanges = [];
    /// <summary>
    /// Holds failed creates, joins and random joins together; the text in Events tells which kind
    /// each was.
    /// </summary>
    public readonly List<(short Code, string Message)> Failures = [];
    public readonly List<IReadOnlyList<RoomInfo>> RoomLists = [];
    /// <summary>
    /// Null until the client disconnects; a later disconnect replaces the earlier one.
    /// </summary>
    public (DisconnectCause Cause, string Reason)? Disconnect;

    /// <summary>
    /// Most handlers add a text to Events, and those with data worth checking also keep it in a
    /// typed list. Nothing that happened before this call is recorded.
    /// </summary>
    public Recorder(RoomClient c)
    {
        c.Connected += () => Events.Add("Connected");
        c.Disconnected += (cause, reason) => { Events.Add("Disconnected " + cause); Disconnect = (cause, reason); };
        c.LobbyJoined += () => Events.Add("LobbyJoined");
        c.RoomListUpdated += list => { Events.Add("RoomList " + list.Count); RoomLists.Add(list); };
        c.CreateRoomFailed += (code, m) => { Events.Add("CreateRoomFailed " + code); Failures.Add((code, m)); };
        c.JoinRoomFailed += (code, m) => { Events.Add("JoinRoomFailed " + code); Failures.Add((code, m)); };
        c.JoinRandomFailed += (code, m) => { Events.Add("JoinRandomFailed " + code); Failures.Add((code, m)); };
        c.RoomCreated += () => Events.Add("RoomCreated");
        c.JoinedRoom += () => Events.Add("JoinedRoom");
        c.LeftRoom += () => Events.Add("LeftRoom");
        c.PlayerEntered += p => Events.Add("PlayerEntered " + p.Nickname);
        c.PlayerLeft += p => Events.Add("PlayerLeft " + p.Nickname);
        c.MasterClientSwitched += p => Events.Add("MasterClientSwitched " + p.Nickname);
        c.RoomPropertiesChanged += changed => { Events.Add("RoomPropertiesChanged"); RoomChanges.Add(changed); };
        c.PlayerPropertiesChanged += (p, changed) => { Events.Add("PlayerPropertiesChanged " + p.Nickname); PlayerChanges.Add((p, changed)); };
        c.RemoteCallReceived += call => { Events.Add("RemoteCall " + call.Method); Calls.Add(call); };
        c.ObjectInstantiated += o => { Events.Add("Instantiated " + o.Path); Instantiated.Add(o); };
        c.ObjectDestroyed += (o, cause) => { Events.Add("Destroyed " + o.Path); Destroyed.Add((o, cause)); };
        c.SceneLoadRequested += name => Events.Add("SceneLoad " + name);
    }

    /// <summary>
    /// Matches the whole text, argument included, anywhere in the history. An event from an earlier
    /// step therefore satisfies a later wait for the same text.
    /// </summary>
    public bool Has(string e) => Events.Contains(e);
}
