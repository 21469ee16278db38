namespace Vela.Net.Protocol;

/// <summary>Who a remote call is delivered to.</summary>
public enum RemoteCallTarget : byte
{
    /// <summary>Every client in the room; the sender runs it at once, before it is sent.</summary>
    ALL = 0,
    /// <summary>Every other client in the room.</summary>
    OTHERS = 1,
    /// <summary>The room's master client only (run at once when the sender is the master client).</summary>
    MASTER_CLIENT = 2,
}
