using System.Numerics;
using LiteNetLib;
using MessagePack;
using Vela.Net.Protocol;

namespace Vela.Net;

// Remote calls, networked objects, serialisation ticks and scene loads.
public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetworkObjectInfo> objectsByView = [];
    private readonly List<(int ViewId, Action<ViewStreamWriter> Write)> viewWriters = [];
    private readonly HashSet<int> usedViewIndices = [];
    private readonly ViewStreamWriter tickWriter = new();
    private readonly ViewStreamReader tickReader = new();
    private int sendRate = 10;
    private double nextTick;
    private int nextViewIndex = 1;

    /// <summary>The networked objects known in this room, by their first view id.</summary>
    public IEnumerable<NetworkObjectInfo> NetworkObjects => objectsByView.Where(kv => kv.Key == kv.Value.FirstViewId).Select(kv => kv.Value);

    public NetworkObjectInfo? GetObjectOfView(int viewId) => objectsByView.GetValueOrDefault(viewId);

    /// <summary>Whether this client sends the ticks of a view: its own objects, and as master client the scene views and objects whose owner left.</summary>
    public bool IsViewMine(int viewId)
    {
        if (!InRoom)
        {
            return false;
        }
        if (ViewIds.IsSceneView(viewId))
        {
            return IsMasterClient;
        }
        return objectsByView.TryGetValue(viewId, out var obj)
            && (obj.OwnerActorNumber == LocalActorNumber || (obj.OwnerActorNumber == 0 && IsMasterClient));
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the view's copies. A call to all runs here at once (raising
    /// <see cref="RemoteCallReceived"/>) before it is sent; a call to the master client runs here
    /// instead of being sent when this client is the master. Arguments: null, booleans, integers,
    /// floats, doubles, strings, byte arrays, arrays of these, vectors and quaternions.
    /// </summary>
    public bool SendRemoteCall(int viewId, string method, RemoteCallTarget target, params object?[] args)
    {
        if (!NameRules.IsValidMethodName(method))
        {
            throw new ArgumentException($"'{method}' is not a method name", nameof(method));
        }
        args ??= [];
        if (args.Length > NetLimits.MAX_ARGUMENTS)
        {
            throw new ArgumentException($"at most {NetLimits.MAX_ARGUMENTS} arguments", nameof(args));
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (!WireValues.IsArgument(args[i], 1))
            {
                throw new ArgumentException($"argument {i} of '{method}' ({args[i]?.GetType().Name}) cannot travel", nameof(args));
            }
        }
        if (!InRoom)
        {
            Warn($"remote call '{method}' dropped: not in a room");
            return false;
        }
        if (!MayCall(viewId))
        {
            Warn($"remote call '{method}' dropped: view {viewId} is not this client's to call");
            return false;
        }
        bool runHere = target == RemoteCallTarget.ALL || (target == RemoteCallTarget.MASTER_CLIENT && IsMasterClient);
        bool send = !(target == RemoteCallTarget.MASTER_CLIENT && IsMasterClient);
        byte[]? encoded = null;
        if (send)
        {
            Wire.WriteRemoteCall(packet.Clear(), viewId, target, method, args);
            if (packet.Written.Length > NetLimits.MAX_REMOTE_CALL_BYTES)
            {
                Warn($"remote call '{method}' dropped: {packet.Written.Length} bytes, more than {NetLimits.MAX_REMOTE_CALL_BYTES}");
                return false;
            }
            // Encoded before the local run, so what goes out is what was asked even if a handler changes the arrays.
            encoded = packet.Written.ToArray();
        }
        if (runHere)
        {
            Raise(RemoteCallReceived, new RemoteCallInfo(viewId, method, args, LocalActorNumber, LocalPlayer, NetworkTime));
        }
        if (encoded != null)
        {
            if (!InRoom || peer == null)
            {
                Info($"remote call '{method}' not sent: the room was left while it ran here");
                return false;
            }
            peer.Send(encoded, DeliveryMethod.ReliableOrdered);
        }
        return true;
    }

    /// <summary>
    /// Creates a networked object from the template at <paramref name="path"/> on every other client in
    /// the room (and on later joiners). This client owns it; the returned record holds its view ids
    /// (<paramref name="viewCount"/> of them), which the caller gives the local copy. Null when not possible now.
    /// </summary>
    public NetworkObjectInfo? Instantiate(string path, Vector3 position, Quaternion rotation, int group = 0, object?[]? data = null,
        int viewCount = 1, RemoteCallAccess callAccess = RemoteCallAccess.OWNER_AND_MASTER)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(viewCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(viewCount, NetLimits.MAX_VIEWS_PER_OBJECT);
        if (data != null)
        {
            if (data.Length > NetLimits.MAX_ARGUMENTS)
            {
                throw new ArgumentException($"at most {NetLimits.MAX_ARGUMENTS} instantiation data items", nameof(data));
            }
            foreach (var item in data)
            {
                if (!WireValues.IsArgument(item, 1))
                {
                    throw new ArgumentException($"instantiation data of type {item?.GetType().Name} cannot travel", nameof(data));
                }
            }
        }
        if (!NameRules.IsValidResourcePath(path))
        {
            log?.Invoke(NetLogLevel.ERROR, $"net: cannot instantiate '{WireValues.Shorten(path)}': not a resource path");
            return null;
        }
        if (!InRoom || peer == null)
        {
            Warn($"cannot instantiate '{path}': not in a room");
            return null;
        }
        var ids = AllocateViewIds(viewCount);
        if (ids == null)
        {
            Warn($"cannot instantiate '{path}': no free view ids");
            return null;
        }
        var request = new InstantiateRequest
        {
            ViewIds = ids,
            Path = path,
            Pose = [position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W],
            Group = group,
            Data = data,
            Access = callAccess,
        };
        var bytes = packet.Encode(MessageType.INSTANTIATE, request);
        if (bytes.Length > NetLimits.MAX_INSTANTIATE_BYTES)
        {
            FreeViewIds(ids);
            Warn($"cannot instantiate '{path}': {bytes.Length} bytes, more than {NetLimits.MAX_INSTANTIATE_BYTES}");
            return null;
        }
        peer.Send(bytes, DeliveryMethod.ReliableOrdered);
        var info = new NetworkObjectInfo(LocalActorNumber, ids, path, position, rotation, group, data, callAccess, true, NetworkTime);
        foreach (var id in ids)
        {
            objectsByView[id] = info;
        }
        return info;
    }

    /// <summary>
    /// Removes a networked object for everyone else (and from the late joiners' cache); the owner or the
    /// master client only. The caller destroys its own copy; the others get <see cref="ObjectDestroyed"/>.
    /// </summary>
    public bool DestroyObject(int viewId)
    {
        if (!InRoom || !objectsByView.TryGetValue(viewId, out var obj))
        {
            Warn($"destroy ignored: view {viewId} is not a networked object in this room");
            return false;
        }
        if (obj.OwnerActorNumber != LocalActorNumber && !IsMasterClient)
        {
            Warn($"destroy ignored: view {viewId} belongs to #{obj.OwnerActorNumber}");
            return false;
        }
        if (!SendControl(MessageType.DESTROY, new DestroyRequest { ViewId = obj.FirstViewId }))
        {
            return false;
        }
        ForgetObject(obj);
        return true;
    }

    /// <summary>
    /// Registers what a view writes on each serialisation tick. The writer runs inside
    /// <see cref="Flush"/> at <see cref="SendRate"/> while this client may send for the view
    /// (<see cref="IsViewMine"/>); writing nothing skips the tick.
    /// </summary>
    public void RegisterViewWriter(int viewId, Action<ViewStreamWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (!ViewIds.IsValid(viewId))
        {
            throw new ArgumentOutOfRangeException(nameof(viewId));
        }
        UnregisterViewWriter(viewId);
        viewWriters.Add((viewId, write));
    }

    public void UnregisterViewWriter(int viewId)
    {
        for (int i = viewWriters.Count - 1; i >= 0; i--)
        {
            if (viewWriters[i].ViewId == viewId)
            {
                viewWriters.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Loads a scene by name: in a room only the master client may, and everyone in the room (later
    /// joiners too) gets <see cref="SceneLoadRequested"/>; outside a room it is a local request.
    /// This client's own request is raised at once.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!NameRules.IsValidSceneName(name))
        {
            throw new ArgumentException($"'{name}' is not a scene name", nameof(name));
        }
        if (InRoom)
        {
            if (!IsMasterClient)
            {
                Warn($"scene '{name}' not loaded: only the master client loads a scene for the room");
                return false;
            }
            if (!SendControl(MessageType.LOAD_SCENE, new SceneMessage { Name = name }))
            {
                return false;
            }
            CurrentRoom!.SceneName = name;
            // The old scene's objects go with it on every client, so the server drops their cache too.
            foreach (var obj in NetworkObjects.ToList())
            {
                ForgetObject(obj);
            }
        }
        Raise(SceneLoadRequested, name);
        return true;
    }

    private bool MayCall(int viewId)
    {
        if (ViewIds.IsSceneView(viewId))
        {
            return true;
        }
        if (!objectsByView.TryGetValue(viewId, out var obj))
        {
            return false;
        }
        if (obj.OwnerActorNumber == LocalActorNumber || obj.CallAccess == RemoteCallAccess.ROOM)
        {
            return true;
        }
        return IsMasterClient && (obj.CallAccess == RemoteCallAccess.OWNER_AND_MASTER || obj.OwnerActorNumber == 0);
    }

    private void SendDueTicks(double now)
    {
        if (viewWriters.Count == 0 || now < nextTick)
        {
            return;
        }
        double interval = 1.0 / sendRate;
        nextTick = nextTick + interval < now ? now + interval : nextTick + interval;

        var buffer = packet.Clear();
        var writer = new MessagePackWriter(buffer);
        Wire.WriteTickHeader(ref writer, MessageType.VIEW_TICKS);
        int entries = 0;
        for (int i = 0; i < viewWriters.Count; i++)
        {
            var (viewId, write) = viewWriters[i];
            if (!IsViewMine(viewId))
            {
                continue;
            }
            tickWriter.Reset();
            try
            {
                write(tickWriter);
            }
            catch (Exception e)
            {
                log?.Invoke(NetLogLevel.ERROR, $"net: the writer of view {viewId} threw: {e}");
                continue;
            }
            if (tickWriter.Overflowed)
            {
                WarnOnce("overflow:" + viewId, $"view {viewId} wrote more than {NetLimits.MAX_VIEW_PAYLOAD_BYTES} bytes; its ticks are dropped");
                continue;
            }
            if (tickWriter.Length == 0)
            {
                continue;
            }
            // An entry is at most the id (5), the bin header (3) and the payload.
            writer.Flush();
            if (entries > 0 && buffer.WrittenCount + 8 + tickWriter.Length > NetLimits.MAX_TICK_BATCH_BYTES)
            {
                peer!.Send(packet.Written, DeliveryMethod.Sequenced);
                buffer = packet.Clear();
                writer = new MessagePackWriter(buffer);
                Wire.WriteTickHeader(ref writer, MessageType.VIEW_TICKS);
                entries = 0;
            }
            writer.Write(viewId);
            writer.Write(tickWriter.WrittenSpan);
            entries++;
        }
        writer.Flush();
        if (entries > 0)
        {
            peer!.Send(packet.Written, DeliveryMethod.Sequenced);
        }
    }

    private int[]? AllocateViewIds(int count)
    {
        var ids = new int[count];
        int found = 0;
        for (int tries = 0; tries < ViewIds.PER_ACTOR - 1 && found < count; tries++)
        {
            int index = nextViewIndex;
            nextViewIndex = nextViewIndex >= ViewIds.PER_ACTOR - 1 ? 1 : nextViewIndex + 1;
            if (usedViewIndices.Add(index))
            {
                ids[found++] = ViewIds.Make(LocalActorNumber, index);
            }
        }
        if (found < count)
        {
            FreeViewIds(ids.AsSpan(0, found).ToArray());
            return null;
        }
        return ids;
    }

    private void FreeViewIds(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            if (ViewIds.ActorOf(id) == LocalActorNumber)
            {
                usedViewIndices.Remove(id % ViewIds.PER_ACTOR);
            }
        }
    }

    private void ForgetObject(NetworkObjectInfo obj)
    {
        foreach (var id in obj.ViewIds)
        {
            objectsByView.Remove(id);
        }
        FreeViewIds(obj.ViewIds);
    }

    private void ResetRoomState()
    {
        // Writers of a room's objects end with the room; scene views live on with their scene.
        viewWriters.RemoveAll(w => !ViewIds.IsSceneView(w.ViewId));
        objectsByView.Clear();
        usedViewIndices.Clear();
        nextViewIndex = 1;
    }
}
