using Vela.Net;

namespace Vela.Network;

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
