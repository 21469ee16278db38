using System.Numerics;
using Vela.Engine.Core;
using Vela.Net;
using Vela.Net.Protocol;

namespace Vela.Network;

// Views, networked objects, remote calls and ticks.
public sealed partial class NetworkSession
{
    /// <summary>Calls held while a scene loads, at most this many (a flood is dropped).</summary>
    private const int MAX_WAITING_CALLS = 256;

    private readonly Dictionary<int, NetworkView> views = [];
    private readonly Dictionary<int, SceneObject> objects = [];
    private readonly List<NetworkObjectInfo> waitingObjects = [];
    private readonly Queue<Call> waitingCalls = new();
    private readonly Queue<Call> ranHere = new();
    private int sending;

    /// <summary>The live view with this id, or null.</summary>
    public NetworkView? FindView(int viewId) => views.TryGetValue(viewId, out NetworkView? v) && !v.IsDestroyed ? v : null;

    /// <summary>
    /// Creates a networked object from the template at resource path <paramref name="path"/>: every
    /// other client in the room makes its copy, this client owns it. The template must carry at
    /// least one <see cref="NetworkView"/>; they get the object's view ids in depth-first order.
    /// Null (with a log line) when the template is missing or the client is not in a room.
    /// </summary>
    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, int group = 0, object?[]? data = null,
        RemoteCallAccess access = RemoteCallAccess.OWNER_AND_MASTER)
    {
        SceneObject? template = ResourceStore.Load<SceneObject>(path);
        if (template == null)
        {
            Log.Error($"Cannot create '{path}' through the service: there is no such template");
            return null;
        }
        int count = ViewsOf(template).Length;
        if (count == 0 || count > NetLimits.MAX_VIEWS_PER_OBJECT)
        {
            Log.Error($"Cannot create '{path}' through the service: it has {count} network views (1..{NetLimits.MAX_VIEWS_PER_OBJECT})");
            return null;
        }
        NetworkObjectInfo? record = client.Instantiate(path, position, rotation, group, data, count, access);
        if (record == null)
        {
            return null;
        }
        return Create(template, record, mine: true);
    }

    internal void RegisterView(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out NetworkView? other) && other != view && !other.IsDestroyed)
        {
            Log.Error($"Two network views use id {view.ViewId} ('{other.Name}' and '{view.Name}'); the newer one takes it");
        }
        views[view.ViewId] = view;
        // The client runs the writer only while this client may send for the view.
        if (view.IsSceneView || view.IsMine)
        {
            client.RegisterViewWriter(view.ViewId, view.WriteTick);
        }
    }

    internal void ForgetView(NetworkView view)
    {
        int id = view.ViewId;
        if (!views.TryGetValue(id, out NetworkView? registered) || registered != view)
        {
            return;
        }
        views.Remove(id);
        client.UnregisterViewWriter(id);
        if (view.Record is { } record && record.FirstViewId == id)
        {
            objects.Remove(id);
            // Our object went (its scene ended, or it was destroyed): the others lose their copies too.
            if (view.IsMine && client.InRoom && client.GetObjectOfView(id) != null)
            {
                client.DestroyObject(id);
            }
        }
    }

    private static NetworkView[] ViewsOf(SceneObject obj) => obj.GetComponentsInChildren<NetworkView>(true);

    private SceneObject Create(SceneObject template, NetworkObjectInfo record, bool mine)
    {
        NetworkView[] bound = [];
        // Ids and owner are in place before the components' creation moments run.
        SceneObject obj = SceneObject.Instantiate(template, record.Position, record.Rotation, clone =>
        {
            bound = ViewsOf(clone);
            for (int i = 0; i < bound.Length && i < record.ViewIds.Count; i++)
            {
                bound[i].Bind(record.ViewIds[i], record, mine);
                RegisterView(bound[i]);
            }
        });
        objects[record.FirstViewId] = obj;
        var info = new NetworkInstantiation(bound[0], record, client.CurrentRoom?.GetPlayer(record.OwnerActorNumber), mine);
        foreach (INetworkInstantiated c in obj.GetComponentsInChildren<INetworkInstantiated>(true))
        {
            try
            {
                c.OnNetworkInstantiated(info);
            }
            catch (Exception e)
            {
                Log.Error($"{c} failed when its object was created through the service: {e}");
            }
        }
        return obj;
    }

    private void OnObjectInstantiated(NetworkObjectInfo info)
    {
        // A copy belongs to the scene that is coming, not the one going.
        if (Scenes.PendingLoad != null)
        {
            waitingObjects.Add(info);
            return;
        }
        CreateCopy(info);
    }

    private void CreateCopy(NetworkObjectInfo info)
    {
        if (objects.ContainsKey(info.FirstViewId))
        {
            return;
        }
        // The path came from another machine: only templates made to be networked are created.
        SceneObject? template = ResourceStore.Contains(info.Path) ? ResourceStore.Load<SceneObject>(info.Path) : null;
        if (template == null)
        {
            DropOnce("path:" + info.Path, $"Networked object '{info.Path}' of player #{info.OwnerActorNumber} not created: this game has no such template");
            return;
        }
        int count = ViewsOf(template).Length;
        if (count == 0 || count != info.ViewIds.Count)
        {
            DropOnce("views:" + info.Path, $"Networked object '{info.Path}' of player #{info.OwnerActorNumber} not created: it has {info.ViewIds.Count} views here {count}");
            return;
        }
        Create(template, info, mine: false);
    }

    private void OnObjectDestroyed(NetworkObjectInfo info, ObjectDestroyCause cause)
    {
        waitingObjects.RemoveAll(w => w.FirstViewId == info.FirstViewId);
        if (objects.Remove(info.FirstViewId, out SceneObject? obj) && obj.IsAlive())
        {
            SceneObject.Destroy(obj);
        }
    }

    private void OnRemoteCall(RemoteCallInfo call)
    {
        var routed = new Call(call.ViewId, call.Method, call.Arguments, new RemoteCallContext(call.SenderActorNumber, call.Sender, call.SentTime, call.IsLocal));
        if (sending > 0 && call.IsLocal)
        {
            ranHere.Enqueue(routed);
            return;
        }
        RouteCall(routed);
    }

    /// <summary>
    /// Sends a remote call for a view. The local run of a call to all (or to the master client, when
    /// this is it) happens before this returns but after the call is queued for the wire, so that what
    /// the method itself sends (properties, more calls) reaches the others after the call, in the
    /// order it happened here.
    /// </summary>
    public bool SendRemoteCall(int viewId, string method, RemoteCallTarget target, params object?[] args)
    {
        bool sent;
        sending++;
        try
        {
            sent = client.SendRemoteCall(viewId, method, target, args);
        }
        finally
        {
            sending--;
        }
        if (sending == 0)
        {
            while (ranHere.TryDequeue(out Call call))
            {
                RouteCall(call);
            }
        }
        return sent;
    }

    /// <summary>Hands a call to its view; while a scene loads, calls for views not yet there wait for it.</summary>
    internal void RouteCall(Call call)
    {
        NetworkView? view = FindView(call.ViewId);
        if (view == null)
        {
            bool objectComing = waitingObjects.Any(w => w.ViewIds.Contains(call.ViewId));
            if ((Scenes.PendingLoad != null || objectComing) && waitingCalls.Count < MAX_WAITING_CALLS)
            {
                waitingCalls.Enqueue(call);
                return;
            }
            DropOnce($"view:{call.ViewId}:{call.Method}", $"Remote call {call.Method} dropped: there is no view {call.ViewId} here");
            return;
        }
        Deliver(view, call);
    }

    private void Deliver(NetworkView view, Call call)
    {
        switch (view.Dispatch(call.Method, call.Arguments, call.Context, out string error))
        {
            case RemoteMethods.Outcome.NO_METHOD:
                DropOnce($"method:{view.Name}:{call.Method}", $"Remote call {call.Method} dropped: nothing on '{view.Name}' takes it");
                break;
            case RemoteMethods.Outcome.BAD_ARGUMENTS:
                DropOnce($"args:{view.Name}:{call.Method}:{error}", $"Remote call {call.Method} to '{view.Name}' dropped: {error}");
                break;
        }
    }

    internal readonly record struct Call(int ViewId, string Method, IReadOnlyList<object?> Arguments, RemoteCallContext Context);

    internal void OnTick(int viewId, int sender, ViewStreamReader reader)
    {
        NetworkView? view = FindView(viewId);
        if (view == null || view.IsMine)
        {
            return;
        }
        // The server checks ownership too; a copy follows only its owner.
        if (!view.IsSceneView && sender != view.OwnerActorNumber && view.OwnerActorNumber != 0)
        {
            DropOnce($"tick:{viewId}:{sender}", $"Ticks for view {viewId} from #{sender} dropped: the view belongs to #{view.OwnerActorNumber}");
            return;
        }
        view.ReadTick(reader, new ViewTickInfo(viewId, sender, client.NetworkTime));
    }

    /// <summary>After a scene load: the copies and calls that waited for it.</summary>
    private void DeliverWaiting()
    {
        if (waitingObjects.Count > 0)
        {
            NetworkObjectInfo[] pending = [.. waitingObjects];
            waitingObjects.Clear();
            foreach (NetworkObjectInfo info in pending)
            {
                if (client.InRoom && client.GetObjectOfView(info.FirstViewId) != null)
                {
                    CreateCopy(info);
                }
            }
        }
        int count = waitingCalls.Count;
        for (int i = 0; i < count; i++)
        {
            Call call = waitingCalls.Dequeue();
            if (FindView(call.ViewId) is { } view)
            {
                Deliver(view, call);
            }
            else
            {
                DropOnce($"view:{call.ViewId}:{call.Method}", $"Remote call {call.Method} dropped: there is no view {call.ViewId} here");
            }
        }
    }

    private void ClearWaiting()
    {
        waitingObjects.Clear();
        waitingCalls.Clear();
    }
}
