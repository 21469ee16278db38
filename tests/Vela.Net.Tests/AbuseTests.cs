/*
 * Sends the room server broken, forged and excessive traffic and checks that it refuses this
 * without harming other players. RemoteCall and Raw build packets byte by byte, which a client in
 * a room or a RawPeer then sends past the normal client methods. TestNet turns the server and its
 * clients, so nothing arrives until a test pumps it; PumpUntil waits for a log line, a counter or
 * a recorded event. Most tests end by proving that the server still serves, often through
 * AssertStillServing.
 */
using LiteNetLib;
using MessagePack;
using Vela.Net.Protocol;
using Vela.Net.Server;

namespace Vela.Net.Tests;

public class AbuseTests
{
    /// <summary>
    /// Written with the protocol's own writer, so the result is a valid call that tests can send as
    /// it is or damage. The array is a copy and outlives the buffer.
    /// </summary>
    internal static byte[] RemoteCall(int viewId, string method, params object?[] args)
    {
        var buffer = new PacketBuffer();
        Wire.WriteRemoteCall(buffer.Clear(), viewId, RemoteCallTarget.OTHERS, method, args);
        return buffer.Written.ToArray();
    }

    /// <summary>Writes a packet's body; by reference, since the writer is a struct that keeps its own position.</summary>
    private delegate void BodyWriter(ref MessagePackWriter writer);

    private static byte[] Raw(MessageType type, BodyWriter body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        // The type goes first, as a one-byte MessagePack integer for values below 128; the body
        // follows through the same writer.
        writer.Write((byte)type);
        body(ref writer);
        // Bytes still held by the writer reach the buffer only on Flush, so it must come before
        // the read.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The pair still talks through the server: a call from one reaches the other.</summary>
    private static void AssertStillServing(TestNet net, RoomClient from, RoomClient to)
    {
        var received = new List<string>();
        void OnCall(RemoteCallInfo call) => received.Add(call.Method);
        to.RemoteCallReceived += OnCall;
        // The remainder is taken before the joining, so a tick count of 123456 gives Probe456. The
        // changing name helps tell this probe from earlier ones.
        string probe = "Probe" + Environment.TickCount64 % 1000;
        Assert.True(from.SendRemoteCall(1, probe, RemoteCallTarget.OTHERS));
        net.PumpUntil(() => received.Contains(probe), "the probe call goes through");
        // Removing the handler keeps this list from collecting calls after the check, as the same
        // client may be probed again.
        to.RemoteCallReceived -= OnCall;
    }

    /// <summary>
    /// Each row holds a case name, the complete packet and the cause that the server's log must
    /// give for refusing it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPackets
    {
        get
        {
            // Three valid packets serve as raw material: the cases swap the type byte with [1..],
            // cut the end with [..^2] or append bytes, so that one thing is wrong at a time.
            var valid = RemoteCall(1, "UpdateTrack", 2);
            var lobby = new PacketBuffer().Encode(MessageType.JOIN_LOBBY, new LobbyMessage { LobbyName = "x" }).ToArray();
            var welcome = new PacketBuffer().Encode(MessageType.WELCOME, new WelcomeMessage { ServerTime = 12.5, Nickname = "Guest" }).ToArray();
            return new()
            {
                // The real call with its type byte changed: only the type is wrong.
                { "type zero", [0x00, .. valid[1..]], "unknown-type" },
                { "unknown type", [0x7e, .. valid[1..]], "unknown-type" },
                { "a type only the server sends", welcome, "unknown-type" },
                // Type 10 written as a MessagePack uint8 (0xcc 0x0a) rather than the fixint 0x0a.
                { "type not a fixint", [0xcc, .. valid], "unknown-type" },
                { "truncated call", valid[..^2], "malformed" },
                { "oversize call", [.. valid, .. new byte[2000]], "oversize" },
                { "trailing bytes", [.. lobby, 0x00], "malformed" },
                // A whole, well-formed body of another message (a time and a name) under the room-creation type.
                { "wrong body type", [(byte)MessageType.CREATE_ROOM, .. welcome[1..]], "malformed" },
                { "forged 4G array header", Raw(MessageType.REMOTE_CALL, (ref MessagePackWriter w) => { w.Write(1); w.Write((byte)0); w.Write("X"); w.WriteArrayHeader(uint.MaxValue); }), "malformed" },
                { "arguments nested too deep", Raw(MessageType.REMOTE_CALL, (ref MessagePackWriter w) => { w.Write(1); w.Write((byte)0); w.Write("X"); w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.Write(1); }), "malformed" },
                { "a map as argument", Raw(MessageType.REMOTE_CALL, (ref MessagePackWriter w) => { w.Write(1); w.Write((byte)0); w.Write("X"); w.WriteArrayHeader(1); w.WriteMapHeader(0); }), "malformed" },
                { "unknown target", Raw(MessageType.REMOTE_CALL, (ref MessagePackWriter w) => { w.Write(1); w.Write((byte)9); w.Write("X"); w.WriteArrayHeader(0); }), "malformed" },
                // A well-formed first entry, then bytes MessagePack never uses where the second should be.
                { "garbage ticks", Raw(MessageType.VIEW_TICKS, (ref MessagePackWriter w) => { w.Write(1); w.Write(new byte[16]); w.WriteRaw(new byte[] { 0xc1, 0xc1, 0xc1 }); }), "malformed" },
                { "tick payload too big", Raw(MessageType.VIEW_TICKS, (ref MessagePackWriter w) => { w.Write(1); w.Write(new byte[600]); }), "malformed" },
                { "time that is not a number", Raw(MessageType.TIME_REQUEST, (ref MessagePackWriter w) => w.Write(double.NaN)), "malformed" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void A_bad_packet_is_logged_and_dropped_and_the_sender_stays(string name, byte[] packet, string cause)
    {
        // Each case is the whole packet its name says, not a stub the server would refuse for its length alone.
        Assert.True(packet.Length > 3, $"{name}: {packet.Length} bytes");
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        guest.SendRaw(packet, DeliveryMethod.ReliableOrdered);
        // The log line must name the expected cause; a refusal for some other reason would time
        // out here.
        net.PumpUntil(() => net.ServerLog.Any(l => l.Contains("reject") && l.Contains(cause)), $"{name} is refused as {cause}");
        Assert.True(guest.InRoom);
        AssertStillServing(net, guest, host);
        // UpdateTrack and X are the method names used in the damaged calls, so neither may have
        // reached the other player.
        Assert.DoesNotContain(h.Events, e => e.StartsWith("RemoteCall UpdateTrack") || e.StartsWith("RemoteCall X"));
        Assert.DoesNotContain(net.ServerLog, l => l.Contains("ERROR"));
    }

    [Fact]
    public void Each_cause_is_logged_once_per_connection()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        for (int i = 0; i < 10; i++)
        {
            guest.SendRaw([0x7e], DeliveryMethod.ReliableOrdered);
        }
        // Waiting for all ten refusals matters: only then does a single log line show that the
        // repeats were kept quiet.
        net.PumpUntil(() => net.Server.RejectedMessages >= 10, "all refused");
        Assert.Single(net.ServerLog, l => l.Contains("unknown-type"));
    }

    [Fact]
    public void A_call_flood_is_cut_to_the_bucket_and_persistent_abuse_disconnects()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);
        var call = RemoteCall(1, "Spam");
        for (int i = 0; i < 100; i++)
        {
            guest.SendRaw(call, DeliveryMethod.ReliableOrdered);
        }
        // Of 100 calls at least 50 must be refused, which leaves at most 50 to be delivered.
        // Settle then lets those still on their way arrive before they are counted.
        net.PumpUntil(() => net.Server.RejectedMessages >= 50, "flood handled");
        net.Settle();
        Assert.InRange(h.Calls.Count, 40, 50);
        Assert.True(guest.InRoom);

        // The first burst only cost the guest its surplus calls; this longer one must end the
        // connection.
        for (int i = 0; i < 300; i++)
        {
            guest.SendRaw(call, DeliveryMethod.ReliableOrdered);
        }
        // Both sides are awaited: the flooder learns why it was cut off, and the host sees the
        // player leave.
        net.PumpUntil(() => g.Disconnect != null && h.Has("PlayerLeft Guest"), "the flooder is disconnected");
        Assert.Equal(DisconnectCause.RATE_LIMIT_EXCEEDED, g.Disconnect!.Value.Cause);
        Assert.True(host.InRoom);
    }

    [Fact]
    public void A_stream_of_malformed_packets_disconnects_the_sender()
    {
        // The limit is lowered to 20 so that the 30 bad packets below are enough to pass it.
        using var net = new TestNet(new RoomServerOptions { MaxInvalidPerWindow = 20 });
        var (host, guest) = net.Pair();
        var g = new Recorder(guest);
        for (int i = 0; i < 30; i++)
        {
            guest.SendRaw([(byte)MessageType.VIEW_TICKS, 0xc1], DeliveryMethod.ReliableOrdered);
        }
        // A player count of 1 means that the host alone is left in the room.
        net.PumpUntil(() => g.Disconnect != null && host.Players.Count == 1, "disconnected");
        Assert.Equal(DisconnectCause.MALFORMED_TRAFFIC, g.Disconnect!.Value.Cause);
    }

    [Fact]
    public void Random_packets_from_a_raw_peer_leave_the_server_serving_the_others()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        // A fixed seed gives the same sequence of random values on each run, which makes a failure
        // easier to repeat.
        var random = new Random(20240611);

        // Connect requests of random bytes are refused.
        var refused = new List<RawPeer>();
        for (int i = 0; i < 5; i++)
        {
            var raw = new RawPeer();
            var junk = new byte[random.Next(1, 600)];
            random.NextBytes(junk);
            raw.Connect(net.Server.Port, junk);
            refused.Add(raw);
        }

        using var fuzz = new RawPeer();
        fuzz.ConnectAs(net.Server.Port, "Fuzz");
        // Raw peers are not turned by TestNet, so they are pumped inside the condition; otherwise
        // the connection would not complete.
        net.PumpUntil(() => { fuzz.Pump(); refused.ForEach(r => r.Pump()); return fuzz.IsConnected; }, "the fuzzer connects");
        var types = Enum.GetValues<MessageType>();
        // The server may drop the fuzzer along the way, and the loop then ends early; that counts
        // as a valid outcome.
        for (int i = 0; i < 3000 && !fuzz.Disconnected; i++)
        {
            var data = new byte[random.Next(0, 900)];
            random.NextBytes(data);
            // About two in three non-empty packets get a real type byte, so they pass the type
            // check and put random bytes before the body readers. The others test the type check
            // itself.
            if (data.Length > 0 && random.Next(3) > 0)
            {
                data[0] = (byte)types[random.Next(types.Length)];
            }
            fuzz.Send(data, random.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
            // Both ends are turned every 50 packets, so the server works through the traffic while
            // more is being sent.
            if (i % 50 == 0)
            {
                fuzz.Pump();
                net.Turn();
            }
        }
        net.PumpFor(0.3);
        refused.ForEach(r => { r.Pump(); r.Dispose(); });

        Assert.DoesNotContain(net.ServerLog, l => l.StartsWith("ERROR"));
        AssertStillServing(net, guest, host);
        AssertStillServing(net, host, guest);
        // A refusal is the expected answer: it shows that the server still accepts connections,
        // handles a join and knows that the room is full.
        var late = net.Connect("Late");
        late.JoinRoom("Race");
        var l = new Recorder(late);
        net.PumpUntil(() => l.Failures.Count == 1, "a newcomer is served (the room is full)");
        Assert.Equal(RoomErrorCode.ROOM_FULL, l.Failures[0].Code);
    }

    [Fact]
    public void A_message_past_the_fragment_cap_is_not_assembled()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        using var big = new RawPeer();
        big.ConnectAs(net.Server.Port, "Big");
        net.PumpUntil(() => { big.Pump(); return big.IsConnected; }, "connected");
        // The first byte is a valid type, so the size is what should stop this message.
        var huge = new byte[200_000];
        huge[0] = (byte)MessageType.JOIN_LOBBY;
        big.Send(huge, DeliveryMethod.ReliableOrdered);
        // There is no event to wait for when something must not happen, so a fixed 200 turns give
        // the fragments time to arrive.
        for (int i = 0; i < 200; i++)
        {
            big.Pump();
            net.Turn();
        }
        // A message that had been put together would be refused as oversize under this peer's
        // name; no such line means that it never got that far.
        Assert.DoesNotContain(net.ServerLog, l => l.Contains("'Big'") && l.Contains("oversize"));
        AssertStillServing(net, guest, host);
    }
}
