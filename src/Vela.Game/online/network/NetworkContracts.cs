using Vela.Net;

namespace Vela.Network;

/// <summary>
/// Marks a method that other clients may run by name through the <see cref="NetworkView"/> of its
/// scene object. Only marked methods are reachable: a peer can never call an arbitrary public method.
/// The parameters take the decoded arguments in order; a last parameter of type
/// <see cref="RemoteCallContext"/>, if present, receives who sent the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute
{
}

/// <summary>A component whose state a <see cref="NetworkView"/> sends on each serialisation tick.</summary>
public interface IViewSerializable
{
    /// <summary>Owner side: write this tick's values.</summary>
    void WriteView(ViewStreamWriter writer);

    /// <summary>Copy side: read the values in the order <see cref="WriteView"/> wrote them.</summary>
    void ReadView(ViewStreamReader reader, ViewTickInfo info);
}

/// <summary>About one received serialisation tick; <paramref name="NetworkTime"/> is when it arrived here, on the service's clock (ticks carry no send time).</summary>
public readonly record struct ViewTickInfo(int ViewId, int SenderActorNumber, double NetworkTime);

/// <summary>Told when its object was created through the service, on the creating client and on every copy.</summary>
public interface INetworkInstantiated
{
    void OnNetworkInstantiated(NetworkInstantiation info);
}

/// <summary>How a networked object came to be on this client.</summary>
public sealed class NetworkInstantiation
{
    internal NetworkInstantiation(NetworkView view, NetworkObjectInfo record, RoomPlayer? instantiator, bool byLocalPlayer)
    {
        View = view;
        Record = record;
        Instantiator = instantiator;
        ByLocalPlayer = byLocalPlayer;
    }

    /// <summary>The object's first view.</summary>
    public NetworkView View { get; }

    /// <summary>The service's record of the object (path, view ids, pose, group, data).</summary>
    public NetworkObjectInfo Record { get; }

    public int InstantiatorActorNumber => Record.OwnerActorNumber;

    /// <summary>The player who created it, when still in the room.</summary>
    public RoomPlayer? Instantiator { get; }

    /// <summary>The local player created it (this is the owner's own object).</summary>
    public bool ByLocalPlayer { get; }

    public object?[]? Data => Record.Data;
}

/// <summary>Who sent a remote call; a method may take it as its last parameter.</summary>
public sealed class RemoteCallContext
{
    public RemoteCallContext(int senderActorNumber, RoomPlayer? sender, double sentTime, bool isLocal)
    {
        SenderActorNumber = senderActorNumber;
        Sender = sender;
        SentTime = sentTime;
        IsLocal = isLocal;
    }

    /// <summary>Stamped by the server; 0 for a call run here outside a room.</summary>
    public int SenderActorNumber { get; }

    public RoomPlayer? Sender { get; }

    /// <summary>Network time, seconds, at which the server relayed it (now, for a call run here).</summary>
    public double SentTime { get; }

    /// <summary>This client sent it (a call to all runs on the sender too).</summary>
    public bool IsLocal { get; }
}
