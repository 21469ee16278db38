using System.Collections.Concurrent;
using Vela.Net.Directory;
using Vela.Net.Protocol;

namespace Vela.Net.Server;

// The server as one of a cluster. With a room directory attached, the lobby spans every server:
// room lists merge the other servers' rooms, a join or quick game for a room held elsewhere is
// answered with a redirect, and a new room goes to the least-loaded server. Directory calls never
// block the pump: their results come back through a queue the pump drains. When the directory
// cannot be reached the server serves and lists its own rooms, and says so once.
public sealed partial class RoomServer
{
    private const double HEARTBEAT_SECONDS = 1.0;
    private const double PUBLISH_SECONDS = 0.1;
    private const double REFRESH_SECONDS = 3.0;
    private const double LIST_SECONDS = 0.5;

    private readonly ConcurrentQueue<Action> directoryResults = new();
    private readonly HashSet<ServerLobby> unpublished = [];
    private readonly Dictionary<ServerLobby, DirectoryRoom[]> remoteRooms = [];
    private readonly HashSet<ServerLobby> listing = [];
    private readonly HashSet<string> claiming = new(StringComparer.Ordinal);
    private readonly HashSet<Connection> awaitingDirectory = [];
    private readonly Dictionary<string, long> roomCreated = new(StringComparer.Ordinal);
    private readonly HashSet<string> loggedClaimConflicts = new(StringComparer.Ordinal);
    private IRoomDirectory? directory;
    private bool directoryDown;
    private bool loggedCallFailure;
    private bool heartbeatInFlight;
    private double nextHeartbeat;
    private double nextPublish;
    private double nextRefresh;
    private double nextList;
    private string roomNamePrefix = "room-";

    /// <summary>Whether a room directory is attached (the server is one of a cluster).</summary>
    public bool Clustered => Volatile.Read(ref directory) != null;

    /// <summary>False while the directory cannot be reached (the server then lists only its own rooms).</summary>
    public bool DirectoryReachable => !Volatile.Read(ref directoryDown);

    /// <summary>Whether this server holds the room (the pump's thread only; tests and benchmarks).</summary>
    internal bool HasRoom(string name) => rooms.ContainsKey(name);

    /// <summary>Ends the server as a crash would: no goodbyes, no more heartbeats (tests of the cluster's faults).</summary>
    internal void Crash()
    {
        var m = manager;
        manager = null;
        m?.Stop(false);
    }

    /// <summary>Joins the server to a cluster; takes effect at the next pump (safe from any thread).</summary>
    public void UseDirectory(IRoomDirectory roomDirectory)
    {
        ArgumentNullException.ThrowIfNull(roomDirectory);
        directoryResults.Enqueue(() =>
        {
            Volatile.Write(ref directory, roomDirectory);
            // Names the server makes up must not meet another server's.
            roomNamePrefix = "room-" + roomDirectory.Self.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
            nextHeartbeat = nextRefresh = 0;
            Info($"joined the room directory as {roomDirectory.Self.ServerId}");
        });
    }

    /// <summary>Runs what the directory answered since the last pump, on the pump's thread.</summary>
    private void DrainDirectory()
    {
        while (directoryResults.TryDequeue(out var done))
        {
            done();
        }
    }

    /// <summary>
    /// Calls the directory; <paramref name="onResult"/> or <paramref name="onFailure"/> runs later in
    /// the pump. Only a failed heartbeat (<paramref name="heartbeat"/>) counts the directory as gone:
    /// a single call may fail while the membership replaces a dead silo, and is answered from what
    /// the server knows.
    /// </summary>
    private void Ask<T>(Func<IRoomDirectory, Task<T>> call, Action<T> onResult, Action? onFailure = null, bool heartbeat = false)
    {
        var d = directory!;
        Task<T> task;
        try
        {
            task = call(d);
        }
        catch (Exception e)
        {
            CallFailed(e, heartbeat);
            onFailure?.Invoke();
            return;
        }
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                var result = t.Result;
                directoryResults.Enqueue(() => onResult(result));
            }
            else
            {
                var error = (Exception?)t.Exception?.GetBaseException() ?? new TimeoutException("cancelled");
                directoryResults.Enqueue(() =>
                {
                    CallFailed(error, heartbeat);
                    onFailure?.Invoke();
                });
            }
        }, TaskScheduler.Default);
    }

    private void Tell(Func<IRoomDirectory, Task> call) =>
        Ask(async d => { await call(d); return true; }, _ => { });

    private void CallFailed(Exception e, bool heartbeat)
    {
        if (heartbeat)
        {
            DirectoryFailed(e);
            return;
        }
        if (!loggedCallFailure)
        {
            loggedCallFailure = true;
            log?.Invoke(NetLogLevel.WARNING, $"server: a room directory call failed ({e.GetType().Name}: {e.Message}); publishing this server's rooms again");
        }
        // A lost activation forgets what it was told: tell it again soon.
        nextRefresh = Math.Min(nextRefresh, time() + 0.5);
    }

    private void DirectoryFailed(Exception e)
    {
        if (directoryDown)
        {
            return;
        }
        Volatile.Write(ref directoryDown, true);
        log?.Invoke(NetLogLevel.WARNING, $"server: the room directory cannot be reached ({e.GetType().Name}: {e.Message}); serving and listing this server's rooms only");
        foreach (var lobby in remoteRooms.Keys)
        {
            MarkListDirty(lobby);
        }
        remoteRooms.Clear();
    }

    private void DirectoryBack()
    {
        if (!directoryDown)
        {
            return;
        }
        Volatile.Write(ref directoryDown, false);
        Info("the room directory is reachable again");
        nextRefresh = 0;
        nextList = 0;
    }

    private void ClusterHousekeeping(double now)
    {
        if (directory == null)
        {
            return;
        }
        if (now >= nextHeartbeat && !heartbeatInFlight)
        {
            nextHeartbeat = now + HEARTBEAT_SECONDS;
            heartbeatInFlight = true;
            int players = connections.Count;
            int count = rooms.Count;
            Ask(async d => { await d.Report(players, count); return true; },
                _ => { heartbeatInFlight = false; DirectoryBack(); },
                () => heartbeatInFlight = false, heartbeat: true);
        }
        if (directoryDown)
        {
            return;
        }
        if (now >= nextRefresh)
        {
            // In full now and then: an activation lost with its silo is whole again after one round.
            nextRefresh = now + REFRESH_SECONDS;
            foreach (var lobby in lobbies.Values)
            {
                unpublished.Add(lobby);
            }
            foreach (var room in rooms.Values)
            {
                Reclaim(room);
            }
        }
        if (now >= nextPublish && unpublished.Count > 0)
        {
            nextPublish = now + PUBLISH_SECONDS;
            foreach (var lobby in unpublished)
            {
                string key = KeyOf(lobby.Key);
                var entries = lobby.Rooms.Select(ToEntry).ToArray();
                Tell(d => d.Publish(key, entries));
            }
            unpublished.Clear();
        }
        if (now >= nextList)
        {
            nextList = now + LIST_SECONDS;
            foreach (var lobby in lobbies.Values)
            {
                if (lobby.Members.Count > 0 && listing.Add(lobby))
                {
                    FetchRemoteRooms(lobby);
                }
            }
        }
    }

    private void FetchRemoteRooms(ServerLobby lobby)
    {
        string key = KeyOf(lobby.Key);
        string self = directory!.Self.ServerId;
        Ask(d => d.List(key), list =>
        {
            listing.Remove(lobby);
            if (directoryDown || !lobbies.ContainsKey(lobby.Key))
            {
                return;
            }
            var others = list.Where(r => r.ServerId != self).ToArray();
            var before = remoteRooms.GetValueOrDefault(lobby) ?? [];
            if (!others.SequenceEqual(before, RoomEntryComparer.LISTED))
            {
                remoteRooms[lobby] = others;
                MarkListDirty(lobby);
            }
        }, () => listing.Remove(lobby));
    }

    private void Reclaim(ServerRoom room)
    {
        var entry = ToEntry(room);
        Ask(d => d.Claim(entry), holder =>
        {
            if (holder != null && loggedClaimConflicts.Add(room.Name))
            {
                log?.Invoke(NetLogLevel.WARNING, $"server: room '{room.Name}' is also held by {holder.ServerId} (made while the directory was away); joins by name go there");
            }
        });
    }

    // ----- hooks the room handlers call -----

    /// <summary>A room's listing changed: the directory hears at the next publish.</summary>
    private void MarkPublish(ServerLobby lobby)
    {
        if (directory != null)
        {
            unpublished.Add(lobby);
        }
    }

    private void OnRoomAdded(ServerRoom room)
    {
        if (directory != null)
        {
            roomCreated[room.Name] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            MarkPublish(room.Lobby);
        }
    }

    private void OnRoomRemoved(ServerRoom room)
    {
        if (directory == null)
        {
            return;
        }
        roomCreated.Remove(room.Name);
        loggedClaimConflicts.Remove(room.Name);
        MarkPublish(room.Lobby);
        if (!directoryDown)
        {
            string name = room.Name;
            Tell(d => d.Release(name));
        }
    }

    private void OnPlayerOnline(Connection c)
    {
        if (directory != null && !directoryDown)
        {
            string nickname = c.Nickname;
            Tell(d => d.PlayerOnline(nickname));
        }
    }

    private void OnPlayerOffline(Connection c)
    {
        awaitingDirectory.Remove(c);
        if (directory != null && !directoryDown)
        {
            string nickname = c.Nickname;
            Tell(d => d.PlayerOffline(nickname));
        }
    }

    /// <summary>The rooms a lobby's list shows: this server's, then the other servers', oldest first.</summary>
    private IEnumerable<RoomListEntry> ListedRooms(ServerLobby lobby)
    {
        foreach (var r in lobby.Rooms)
        {
            yield return new RoomListEntry { Name = r.Name, IsOpen = r.IsOpen, PlayerCount = r.Members.Count, MaxPlayers = r.MaxPlayers };
        }
        if (remoteRooms.TryGetValue(lobby, out var remote))
        {
            foreach (var r in remote)
            {
                if (!rooms.ContainsKey(r.Name))
                {
                    yield return new RoomListEntry { Name = r.Name, IsOpen = r.IsOpen, PlayerCount = r.Players, MaxPlayers = r.MaxPlayers };
                }
            }
        }
    }

    private void MarkListDirty(ServerLobby lobby)
    {
        if (lobby.Members.Count > 0)
        {
            dirtyLobbies.Add(lobby);
        }
    }

    private bool AwaitingDirectory(Connection c) => awaitingDirectory.Contains(c);

    /// <summary>A create in a cluster: placed on the least-loaded server, its name claimed across the cluster. True when handled here.</summary>
    private bool CreateInCluster(Connection c, CreateRoomRequest m, string name)
    {
        if (directory == null || directoryDown)
        {
            return false;
        }
        if (rooms.ContainsKey(name) || claiming.Contains(name))
        {
            Fail(c, MessageType.CREATE_ROOM, RoomErrorCode.ROOM_NAME_TAKEN, $"a room named '{name}' already exists");
            return true;
        }
        awaitingDirectory.Add(c);
        if (m.Placed)
        {
            ClaimThenCreate(c, m, name);
            return true;
        }
        string self = directory.Self.ServerId;
        Ask(d => d.Place(), server =>
        {
            if (!StillWaiting(c))
            {
                return;
            }
            if (server != null && server.ServerId != self)
            {
                awaitingDirectory.Remove(c);
                Redirect(c, MessageType.CREATE_ROOM, server.Host, server.Port, null);
                return;
            }
            ClaimThenCreate(c, m, name);
        }, () => CreateHereIfWaiting(c, m, name));
        return true;
    }

    private void ClaimThenCreate(Connection c, CreateRoomRequest m, string name)
    {
        if (directoryDown)
        {
            CreateHereIfWaiting(c, m, name);
            return;
        }
        claiming.Add(name);
        var entry = new DirectoryRoom(name, KeyOf(new LobbyKey(m.LobbyName, m.LobbyKind, c.GameVersion)), directory!.Self.ServerId,
            directory.Self.Host, directory.Self.Port, 1, m.MaxPlayers, m.IsOpen, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), null);
        Ask(d => d.Claim(entry), holder =>
        {
            claiming.Remove(name);
            if (holder != null)
            {
                if (StillWaiting(c))
                {
                    awaitingDirectory.Remove(c);
                    Fail(c, MessageType.CREATE_ROOM, RoomErrorCode.ROOM_NAME_TAKEN, $"a room named '{name}' already exists");
                }
                return;
            }
            if (!CreateHereIfWaiting(c, m, name) && !rooms.ContainsKey(name))
            {
                string n = name;
                Tell(d => d.Release(n));
            }
        }, () =>
        {
            claiming.Remove(name);
            CreateHereIfWaiting(c, m, name);
        });
    }

    private bool CreateHereIfWaiting(Connection c, CreateRoomRequest m, string name)
    {
        if (!StillWaiting(c))
        {
            return false;
        }
        awaitingDirectory.Remove(c);
        CreateHere(c, m, name);
        return true;
    }

    /// <summary>A join by name for a room this server does not hold. True when the directory is asked.</summary>
    private bool JoinInCluster(Connection c, JoinRoomRequest m)
    {
        if (directory == null || directoryDown || !NameRules.IsValidRoomName(m.Name))
        {
            return false;
        }
        awaitingDirectory.Add(c);
        string self = directory.Self.ServerId;
        Ask(d => d.Find(m.Name), room =>
        {
            if (!StillWaiting(c))
            {
                return;
            }
            awaitingDirectory.Remove(c);
            if (rooms.ContainsKey(m.Name))
            {
                // Made here meanwhile.
                OnJoinRoom(c, m);
                return;
            }
            if (room == null || room.ServerId == self)
            {
                Fail(c, MessageType.JOIN_ROOM, RoomErrorCode.ROOM_NOT_FOUND, $"no room named '{WireValues.Shorten(m.Name)}'");
                return;
            }
            // The lobby's list is fresher about seats than the name's entry: no move for a room already full.
            room = Listed(room) ?? room;
            if (!room.Lobby.StartsWith(c.GameVersion + "\n", StringComparison.Ordinal))
            {
                Fail(c, MessageType.JOIN_ROOM, RoomErrorCode.WRONG_GAME_VERSION, $"room '{room.Name}' runs another game version");
                return;
            }
            if (!room.IsOpen)
            {
                Fail(c, MessageType.JOIN_ROOM, RoomErrorCode.ROOM_CLOSED, $"room '{room.Name}' is closed");
                return;
            }
            if (room.Players >= (room.MaxPlayers == 0 ? NetLimits.MAX_PLAYERS_PER_ROOM : room.MaxPlayers))
            {
                Fail(c, MessageType.JOIN_ROOM, RoomErrorCode.ROOM_FULL, $"room '{room.Name}' is full");
                return;
            }
            Redirect(c, MessageType.JOIN_ROOM, room.Host, room.Port, room.Name);
        }, () =>
        {
            if (StillWaiting(c))
            {
                awaitingDirectory.Remove(c);
                Fail(c, MessageType.JOIN_ROOM, RoomErrorCode.ROOM_NOT_FOUND, $"no room named '{WireValues.Shorten(m.Name)}' on this server");
            }
        });
        return true;
    }

    /// <summary>A quick game no room of this server fits: the oldest fitting room elsewhere. True when the directory is asked.</summary>
    private bool JoinRandomInCluster(Connection c, JoinRandomRoomRequest m)
    {
        if (directory == null || directoryDown)
        {
            return false;
        }
        awaitingDirectory.Add(c);
        string key = KeyOf(new LobbyKey(m.LobbyName, m.LobbyKind, c.GameVersion));
        var expected = m.ExpectedProperties;
        int max = m.ExpectedMaxPlayers;
        Ask(d => d.FindOpen(key, max, expected), room =>
        {
            if (!StillWaiting(c))
            {
                return;
            }
            awaitingDirectory.Remove(c);
            if (room == null)
            {
                Fail(c, MessageType.JOIN_RANDOM_ROOM, RoomErrorCode.NO_MATCH_FOUND, "no open room matches");
                return;
            }
            Redirect(c, MessageType.JOIN_RANDOM_ROOM, room.Host, room.Port, room.Name);
        }, () =>
        {
            if (StillWaiting(c))
            {
                awaitingDirectory.Remove(c);
                Fail(c, MessageType.JOIN_RANDOM_ROOM, RoomErrorCode.NO_MATCH_FOUND, "no open room matches");
            }
        });
        return true;
    }

    private DirectoryRoom? Listed(DirectoryRoom room)
    {
        foreach (var (lobby, list) in remoteRooms)
        {
            if (KeyOf(lobby.Key) == room.Lobby)
            {
                return list.FirstOrDefault(r => r.Name == room.Name && r.ServerId == room.ServerId);
            }
        }
        return null;
    }

    private bool StillWaiting(Connection c) =>
        awaitingDirectory.Contains(c) && !c.Closing && c.Member == null && connections.ContainsKey(c.Peer.Id);

    private void Redirect(Connection c, MessageType operation, string host, int port, string? roomName)
    {
        Info($"{c}: {operation} served by {host}:{port}{(roomName != null ? $" (room '{roomName}')" : "")}");
        Send(c, MessageType.REDIRECT, new RedirectMessage { Operation = operation, Host = host, Port = port, RoomName = roomName });
    }

    private DirectoryRoom ToEntry(ServerRoom r) => new(
        r.Name, KeyOf(r.Lobby.Key), directory!.Self.ServerId, directory.Self.Host, directory.Self.Port,
        r.Members.Count, r.MaxPlayers, r.IsOpen, roomCreated.GetValueOrDefault(r.Name),
        r.Properties.Count == 0 ? null : new Dictionary<string, object?>(r.Properties, StringComparer.Ordinal));

    private static string KeyOf(LobbyKey key) => LobbyKeys.Of(key.GameVersion, (int)key.Kind, key.Name);

    /// <summary>Two listings are the same when what the room list shows is.</summary>
    private sealed class RoomEntryComparer : IEqualityComparer<DirectoryRoom>
    {
        public static readonly RoomEntryComparer LISTED = new();

        public bool Equals(DirectoryRoom? a, DirectoryRoom? b) => a != null && b != null && a.Name == b.Name
            && a.Players == b.Players && a.MaxPlayers == b.MaxPlayers && a.IsOpen == b.IsOpen;

        public int GetHashCode(DirectoryRoom r) => HashCode.Combine(r.Name, r.Players, r.IsOpen);
    }
}
