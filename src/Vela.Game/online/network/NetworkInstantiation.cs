using Vela.Net;

namespace Vela.Network;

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
