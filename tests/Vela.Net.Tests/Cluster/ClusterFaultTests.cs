/*
 * Exercises two failures of a clustered room service: a server killed while its room is in play,
 * and a directory whose calls time out. The first runs on the fixture's real silos, the second on
 * one TestNet server given an in-memory directory. Both wait for each effect by pumping. The crash
 * stops a member of the class fixture for good, so a test added here that uses the fixture may
 * find one server fewer.
 */
using Vela.Net.Directory;
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests.Cluster;

/// <summary>A server of the cluster dies mid-race; a server loses its directory.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class ClusterFaultTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const int LOBBY_VIEW = 1;

    [Fact]
    public async Task A_server_that_dies_mid_race_drops_its_players_and_its_rooms_and_the_others_race_on()
    {
        using var net = new ClusterNet(cluster);
        // The 1.5 s timeout lets the doomed server's players notice its silence well inside the 10
        // s that PumpUntil allows by default.
        var quickDrop = new RoomClientOptions { DisconnectTimeoutMs = 1500 };
        var hostA = net.Connect("DoomedHost", 0, quickDrop);
        Assert.True(hostA.CreateRoom("Doomed", new RoomOptions { MaxPlayers = 2 }));
        net.PumpUntil(() => hostA.InRoom, "the first room is made");
        // Placement decides where the room lands, so its server is looked up and not taken to be
        // the one the host connected to.
        int doomed = net.HolderOf("Doomed");
        // The guest enters by another server, so its join has to cross over: a holder of 2 gives
        // (2 + 1) % 3 = 0.
        var guestA = net.Connect("DoomedGuest", (doomed + 1) % ClusterFixture.SERVERS, quickDrop);
        Assert.True(guestA.JoinRoom("Doomed"));
        net.PumpUntil(() => guestA.InRoom && hostA.Players.Count == 2, "the first race is full");

        // The second room must land on a different server. That relies on placement by load, as
        // the doomed server already has the first race's two players; the NotEqual below guards
        // it.
        var hostB = net.Connect("SurvivorHost", doomed);
        Assert.True(hostB.CreateRoom("Survivor", new RoomOptions { MaxPlayers = 2 }));
        net.PumpUntil(() => hostB.InRoom, "the second room is made");
        int survivor = net.HolderOf("Survivor");
        Assert.NotEqual(doomed, survivor);
        // This guest also enters by the doomed server, and has to be in its room on the survivor
        // before the crash, or it would lose its connection too.
        var guestB = net.Connect("SurvivorGuest", doomed);
        Assert.True(guestB.JoinRoom("Survivor"));
        net.PumpUntil(() => guestB.InRoom && hostB.Players.Count == 2, "the second race is full");
        // The server indexes 0, 1 and 2 add up to 3, so this is the one that holds neither room:
        // doomed 0 and survivor 2 leave 1.
        int watching = 3 - doomed - survivor;
        var watcher = net.Connect("Watcher", watching);
        net.PumpUntil(() => watcher.RoomList.Count(r => r.Name is "Doomed" or "Survivor") == 2, "both rooms are listed");

        var a = new Recorder(hostA);
        var b = new Recorder(guestA);
        await cluster.Members[doomed].Crash();

        net.PumpUntil(() => a.Disconnect != null && b.Disconnect != null, "the dead server's players lose their connection");
        // A crash sends no goodbye, so the client may learn of it from silence or from a
        // connection error; either cause will do.
        Assert.Contains(a.Disconnect!.Value.Cause, new[] { DisconnectCause.TIMEOUT, DisconnectCause.CONNECTION_LOST });
        net.PumpUntil(() => watcher.RoomList.All(r => r.Name != "Doomed") && watcher.RoomList.Any(r => r.Name == "Survivor"),
            "the dead server's room leaves the list, the other's stays", timeoutSeconds: 15);

        var host = new Recorder(hostB);
        Assert.True(guestB.SendRemoteCall(LOBBY_VIEW, "ConfirmLoad", RemoteCallTarget.OTHERS, true));
        net.PumpUntil(() => host.Calls.Count == 1, "the other race goes on");
        // New rooms avoid the dead server.
        var late = net.Connect("Late", watching);
        Assert.True(late.CreateRoom("After"));
        net.PumpUntil(() => late.InRoom, "a room is made after the crash");
        // HolderOf skips stopped members, so an index of 0 or more means that a running server
        // holds the room.
        Assert.True(net.HolderOf("After") >= 0);
    }

    [Fact]
    public void Without_its_directory_a_server_serves_and_lists_its_own_rooms_and_says_so_once()
    {
        var directory = new AbsentDirectory();
        using var net = new TestNet();
        net.Server.UseDirectory(directory);
        net.Turn();
        Assert.True(net.Server.Clustered);

        var (host, guest) = net.Pair("Local");
        var lister = net.Connect("Lister");
        lister.JoinLobby("");
        net.PumpUntil(() => lister.RoomList.Any(r => r.Name == "Local" && r.PlayerCount == 2), "the server lists its own room");
        var events = new Recorder(lister);
        // The directory is still failing, and the player must nevertheless get an ordinary refusal
        // instead of waiting without an answer.
        Assert.True(lister.JoinRoom("Elsewhere"));
        net.PumpUntil(() => events.Failures.Count == 1, "a room it does not hold is not found");
        Assert.Equal(RoomErrorCode.ROOM_NOT_FOUND, events.Failures[0].Code);
        // The extra pumping leaves time for repeated failures, so that Assert.Single below would
        // catch a log line written for each one.
        net.PumpFor(1.2);
        Assert.False(net.Server.DirectoryReachable);
        Assert.Single(net.ServerLog, l => l.Contains("room directory cannot be reached", StringComparison.Ordinal));

        directory.Reachable = true;
        net.PumpUntil(() => net.Server.DirectoryReachable, "the directory comes back");
        Assert.Contains(net.ServerLog, l => l.Contains("reachable again", StringComparison.Ordinal));
        net.PumpUntil(() => directory.Published.ContainsKey("Local"), "its rooms are published again");
    }

    /// <summary>A directory that times out until told otherwise; then it holds only what it is told.</summary>
    private sealed class AbsentDirectory : IRoomDirectory
    {
        /// <summary>
        /// Volatile because the test flips it while directory calls may read it on another thread.
        /// </summary>
        public volatile bool Reachable;

        public System.Collections.Concurrent.ConcurrentDictionary<string, DirectoryRoom> Published { get; } = new();

        public DirectoryServer Self { get; } = new("127.0.0.1:1", "127.0.0.1", 1, 0, 0, null);

        /// <summary>
        /// The failure comes back as a faulted task and is not thrown by the call itself, so the
        /// server meets it where it observes the task, as with a remote call that times out.
        /// </summary>
        private Task<T> Answer<T>(T value) => Reachable ? Task.FromResult(value) : Task.FromException<T>(new TimeoutException("no directory"));

        public Task Report(int players, int rooms) => Answer(true);

        public Task Leave() => Answer(true);

        public Task<DirectoryServer?> Place() => Answer<DirectoryServer?>(null);

        public Task<DirectoryRoom?> Claim(DirectoryRoom room) => Answer<DirectoryRoom?>(null);

        public Task Release(string roomName) => Answer(true);

        public Task<DirectoryRoom?> Find(string roomName) => Answer<DirectoryRoom?>(null);

        public Task<DirectoryRoom?> FindOpen(string lobby, int expectedMaxPlayers, Dictionary<string, object?>? expected) => Answer<DirectoryRoom?>(null);

        public Task Publish(string lobby, DirectoryRoom[] rooms)
        {
            // Rooms are stored only while reachable, so finding Local in Published proves that the
            // server published it after the directory came back.
            if (Reachable)
            {
                foreach (var r in rooms)
                {
                    Published[r.Name] = r;
                }
            }
            return Answer(true);
        }

        public Task<DirectoryRoom[]> List(string lobby) => Answer(Array.Empty<DirectoryRoom>());

        public Task PlayerOnline(string nickname) => Answer(true);

        public Task PlayerOffline(string nickname) => Answer(true);
    }
}
