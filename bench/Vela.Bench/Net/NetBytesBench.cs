using System.Diagnostics;
using System.Net;
using LiteNetLib.Layers;
using Vela.Net;
using Vela.Net.Bots;
using Vela.Net.Protocol;
using Vela.Net.Server;
using static Vela.Bench.Net.NetBenchSupport;

namespace Vela.Bench.Net;

/// <summary>
/// Wire bytes of one car's serialisation tick (52 bytes of payload), transport header included,
/// as the server relays it to the other car and as the owner sends it, next to the payload itself
/// as the baseline. Two race bots, one room, three seconds.
/// </summary>
public sealed class NetBytesBench : IBenchScenario
{
    public string Name => "net-bytes";

    public void Run(string[] args)
    {
        using var server = new RoomServer();
        server.Start("127.0.0.1", 0);
        var sent = new Spy();
        var received = new Spy();
        var owner = new RaceBot("Owner", "bench", 1, new RoomClientOptions { ManualMode = true, PacketLayer = sent }) { RoomName = "bytes", CreatesRoom = true };
        var copy = new RaceBot("Copy", "bench", 2, new RoomClientOptions { ManualMode = true, PacketLayer = received }) { RoomName = "bytes" };
        owner.Start("127.0.0.1", server.Port);
        copy.Start("127.0.0.1", server.Port);
        var watch = Stopwatch.StartNew();
        bool counting = false;
        while (watch.Elapsed.TotalSeconds < 15)
        {
            server.Pump();
            owner.Update();
            copy.Update();
            if (!counting && owner.IsRacing && copy.IsRacing && copy.TicksReceived > 2)
            {
                counting = true;
                sent.Clear();
                received.Clear();
                watch.Restart();
            }
            if (counting && watch.Elapsed.TotalSeconds >= 3)
            {
                break;
            }
            Thread.Sleep(1);
        }
        owner.Dispose();
        copy.Dispose();

        int relayed = received.TickDatagram((byte)MessageType.VIEW_TICKS_FORWARD);
        int own = sent.TickDatagram((byte)MessageType.VIEW_TICKS);
        Console.WriteLine($"tick payload bytes: {RaceBot.TICK_BYTES}");
        Console.WriteLine($"bytes per tick sent: {own}");
        Console.WriteLine($"bytes per tick: {relayed}");
        Console.WriteLine($"tick framing bytes: {relayed - RaceBot.TICK_BYTES}");
        Console.WriteLine($"tick bytes ratio: {F((double)relayed / RaceBot.TICK_BYTES)}");
    }

    /// <summary>Notes the length and first bytes of each datagram in and out.</summary>
    private sealed class Spy : PacketLayerBase
    {
        private readonly List<(int Length, byte[] Head)> packets = [];

        public Spy()
            : base(0)
        {
        }

        public void Clear()
        {
            lock (packets)
            {
                packets.Clear();
            }
        }

        /// <summary>The most common length of datagrams that carry a tick batch of exactly one 52-byte view.</summary>
        public int TickDatagram(byte type)
        {
            lock (packets)
            {
                // The type byte follows the transport's 4-byte sequenced header.
                var lengths = packets.Where(p => p.Head.Length > 4 && p.Head[4] == type && p.Length >= RaceBot.TICK_BYTES).Select(p => p.Length).ToList();
                return lengths.Count == 0 ? -1 : lengths.GroupBy(l => l).OrderByDescending(g => g.Count()).First().Key;
            }
        }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => Note(data, 0, length);

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) => Note(data, offset, length);

        private void Note(byte[] data, int offset, int length)
        {
            lock (packets)
            {
                packets.Add((length, data.AsSpan(offset, Math.Min(8, length)).ToArray()));
            }
        }
    }
}
