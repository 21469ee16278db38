using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib.Layers;
using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>
/// Notes when a time reply reaches the socket, on the transport's receive thread, so a reply that
/// waits for the next frame's poll does not count that wait as round trip. It only reads packets.
/// An optional inner layer lets a test or benchmark see the bytes as well.
/// </summary>
internal sealed class ArrivalStampLayer : PacketLayerBase
{
    private const int SLOTS = 32;
    // A reply is the type byte, then two float64s: 0x51 0xcb [8] 0xcb [8].
    private const int REPLY_LENGTH = 19;

    private readonly long[] sentBits = new long[SLOTS];
    private readonly long[] arrivals = new long[SLOTS];
    private readonly PacketLayerBase? inner;
    private int next;

    public ArrivalStampLayer(PacketLayerBase? inner = null)
        : base(inner?.ExtraPacketSizeForLayer ?? 0)
    {
        this.inner = inner;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        var span = data.AsSpan(0, length);
        for (int i = 0; i + REPLY_LENGTH <= span.Length; i++)
        {
            if (span[i] == (byte)MessageType.TIME_REPLY && span[i + 1] == 0xcb && span[i + 10] == 0xcb)
            {
                long bits = BinaryPrimitives.ReadInt64BigEndian(span.Slice(i + 2, 8));
                lock (sentBits)
                {
                    sentBits[next] = bits;
                    arrivals[next] = Stopwatch.GetTimestamp();
                    next = (next + 1) % SLOTS;
                }
            }
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);

    /// <summary>When the reply to the request sent at <paramref name="clientSend"/> arrived, if it was seen.</summary>
    public bool TryGetArrival(double clientSend, out double arrival)
    {
        long bits = BitConverter.DoubleToInt64Bits(clientSend);
        lock (sentBits)
        {
            for (int i = 0; i < SLOTS; i++)
            {
                if (sentBits[i] == bits && arrivals[i] != 0)
                {
                    arrival = LocalClock.FromTimestamp(arrivals[i]);
                    return true;
                }
            }
        }
        arrival = 0;
        return false;
    }
}
