namespace Vela.Net;

/// <summary>A remote call delivered to this client (or run locally for a call to all).</summary>
public sealed class RemoteCallInfo
{
    internal RemoteCallInfo(int viewId, string method, object?[] arguments, int senderActorNumber, RoomPlayer? sender, double sentTime)
    {
        ViewId = viewId;
        Method = method;
        Arguments = arguments;
        SenderActorNumber = senderActorNumber;
        Sender = sender;
        SentTime = sentTime;
    }

    public int ViewId { get; }

    public string Method { get; }

    /// <summary>Positional arguments; decode with <see cref="RemoteCallArguments.TryDecode"/> against the method's parameter types.</summary>
    public object?[] Arguments { get; }

    /// <summary>Stamped by the server, never taken from the sender's word.</summary>
    public int SenderActorNumber { get; }

    public RoomPlayer? Sender { get; }

    /// <summary>Network time when the server relayed it (the local network time for a local call).</summary>
    public double SentTime { get; }

    public bool IsLocal => Sender?.IsLocal == true;
}
