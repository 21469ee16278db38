/*
 * Speaks to a server at the transport level and records what comes back, for tests to inspect.
 * Nothing is handled in the background: a test calls Connect or ConnectAs, then Pump repeatedly,
 * and the listener callbacks fill Received and the disconnect properties during those pumps.
 */
using System.Net;
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Tests;

/// <summary>A bare transport peer that says whatever a test wants, bypassing the client's own checks.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly EventBasedLiteNetListener listener = new();
    private readonly LiteNetManager manager;

    public RawPeer()
    {
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            Disconnected = true;
            DisconnectReason = info.Reason;
            // A disconnect with no data, or with data that does not decode, leaves Notice null;
            // the flag and the reason are set regardless.
            if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0
                && Wire.TryDecode<DisconnectNotice>(info.AdditionalData.GetRemainingBytesMemory(), out var notice, out string error))
            {
                Notice = notice;
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _) =>
        {
            // The bytes are copied out before Recycle hands the reader back for reuse.
            Received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        manager = new LiteNetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 2000 };
        // Port 0 lets the system pick a free port, and the last argument turns on manual mode,
        // which is why Pump must be called.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, true);
    }

    public LiteNetPeer? Peer { get; private set; }

    public bool Disconnected { get; private set; }

    public DisconnectReason DisconnectReason { get; private set; }

    public DisconnectNotice? Notice { get; private set; }

    public List<byte[]> Received { get; } = [];

    public bool IsConnected => Peer?.ConnectionState == ConnectionState.Connected;

    public void Connect(int port, byte[] data) => Peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), data);

    /// <summary>Connects with a well-formed handshake.</summary>
    public void ConnectAs(int port, string nickname, string version = TestNet.VERSION, int protocol = NetProtocol.VERSION) =>
        Connect(port, new PacketBuffer().EncodeToArray(new ConnectRequest { ProtocolVersion = protocol, GameVersion = version, Nickname = nickname }));

    /// <summary>
    /// Connect must have run first, as Peer is null until then.
    /// </summary>
    public void Send(byte[] data, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Peer!.Send(data, method);

    public void Pump()
    {
        manager.PollEvents();
        manager.ManualUpdate(1);
    }

    /// <summary>
    /// Stops without sending disconnect messages, so the server gets no goodbye.
    /// </summary>
    public void Dispose() => manager.Stop(false);
}
