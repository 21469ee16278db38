using Vela.Net;
using Vela.Net.Protocol;

namespace Vela.Network;

/// <summary>
/// Makes its scene object one object across the clients of a room. It carries the view id, the
/// owner and whether this client is the owner, sends the observed components' state on each
/// serialisation tick (owner) or hands them the received values (copies), and delivers remote calls
/// by method name to the <see cref="RemoteCallableAttribute"/> methods of the components on its
/// own scene object.
/// A view placed in a scene has a fixed <see cref="sceneViewId"/> (1..99,999, the same on every
/// client); a view on a template gets its id when the object is created through the service.
/// Outside a room a view is not bound and counts as this client's own.
/// </summary>
public sealed class NetworkView : Behaviour
{
    /// <summary>The id of a view placed in a scene; 0 on templates of networked objects.</summary>
    public int sceneViewId;

    /// <summary>What the ticks carry, in this order: each must be an <see cref="IViewSerializable"/>.</summary>
    public Component[] observed = [];

    private int viewId;
    private int ownerActorNumber;
    private bool ownObject;
    private NetworkObjectInfo? record;

    /// <summary>0 until the view is bound (a scene view is bound from its creation).</summary>
    public int ViewId => viewId;

    /// <summary>Bound to a view id: a scene view, or part of an object created through the service.</summary>
    public bool IsBound => viewId != 0;

    public bool IsSceneView => viewId != 0 && ViewIds.IsSceneView(viewId);

    /// <summary>The player whose client sends this view's ticks: the creator; 0 for scene views (the master client acts for them).</summary>
    public int OwnerActorNumber => ownerActorNumber;

    /// <summary>The actor who created the object; 0 for scene views.</summary>
    public int InstantiatorActorNumber => record?.OwnerActorNumber ?? 0;

    /// <summary>The service's record of the object this view belongs to; null for scene views and unbound views.</summary>
    public NetworkObjectInfo? Record => record;

    /// <summary>
    /// This client drives the view: its own objects, scene views on the master client, and any view
    /// that is not bound (a car in a single-player game is its player's own).
    /// </summary>
    public bool IsMine
    {
        get
        {
            if (!IsBound)
            {
                return true;
            }
            if (IsSceneView)
            {
                return NetworkSession.CurrentOrNull?.Client.IsMasterClient == true;
            }
            return ownObject;
        }
    }

    /// <summary>
    /// Sends <paramref name="method"/> to the copies of this view (a call to all runs here at once).
    /// False when it cannot go now (not bound, not in a room); bad arguments throw.
    /// </summary>
    public bool SendRemoteCall(string method, RemoteCallTarget target, params object?[] args)
    {
        if (!IsBound)
        {
            Log.Warning($"Remote call {method} on '{Name}' not sent: the view is not networked");
            return false;
        }
        return NetworkSession.Current.SendRemoteCall(viewId, method, target, args);
    }

    protected override void OnCreated()
    {
        if (sceneViewId != 0 && viewId == 0)
        {
            if (!ViewIds.IsSceneView(sceneViewId))
            {
                Log.Error($"Network view on '{Name}': scene view id {sceneViewId} is outside 1..{ViewIds.PER_ACTOR - 1}");
                return;
            }
            viewId = sceneViewId;
            NetworkSession.Current.RegisterView(this);
        }
    }

    protected override void OnDestroyed()
    {
        if (viewId != 0)
        {
            NetworkSession.CurrentOrNull?.ForgetView(this);
        }
    }

    /// <summary>Binds a view of an object created through the service.</summary>
    internal void Bind(int id, NetworkObjectInfo info, bool mine)
    {
        viewId = id;
        record = info;
        ownerActorNumber = info.OwnerActorNumber;
        ownObject = mine;
    }

    /// <summary>The owner's tick: each observed component in order. Writes nothing while disabled.</summary>
    internal void WriteTick(ViewStreamWriter writer)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        foreach (Component c in observed)
        {
            if (c is IViewSerializable s && !c.IsDestroyed)
            {
                s.WriteView(writer);
            }
        }
    }

    /// <summary>A copy's tick: each observed component reads in the order the owner wrote.</summary>
    internal void ReadTick(ViewStreamReader reader, ViewTickInfo info)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        foreach (Component c in observed)
        {
            if (c is IViewSerializable s && !c.IsDestroyed)
            {
                s.ReadView(reader, info);
            }
        }
    }

    /// <summary>Runs a received call on this object's components; <paramref name="error"/> says why it was dropped.</summary>
    internal RemoteMethods.Outcome Dispatch(string method, IReadOnlyList<object?> args, RemoteCallContext context, out string error)
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            error = "the object is gone";
            return RemoteMethods.Outcome.NO_METHOD;
        }
        return RemoteMethods.Invoke(SceneObject, method, args, context, out error);
    }
}
