/*
 * Checks how view state is written, sent and read, first on the stream writer and reader alone and
 * then between clients over a real server. In the network tests a client registers a writer for a
 * view id, pumping makes it tick, and the other clients get a reader through
 * SerializationReceived. WriteCar is the shared payload, and its field order is the format that
 * reading code has to follow. The later tests check who may tick a view: its owner, or the master
 * client for scene views.
 */
using LiteNetLib;
using MessagePack;
using Vela.Net.Protocol;

namespace Vela.Net.Tests;

public class SerializationTests
{
    /// <summary>
    /// Writes 52 bytes: three floats (12), a vector (12), a quaternion (16) and another vector
    /// (12). The stream carries no field names or types, so a change of order or size here must be
    /// repeated in the reads and in the checks for 52.
    /// </summary>
    private static void WriteCar(ViewStreamWriter w)
    {
        w.WriteFloat(0.25f);
        w.WriteFloat(-0.4f);
        w.WriteFloat(0f);
        w.WriteVector3(new Vector3(10, 0.5f, -3));
        w.WriteQuaternion(new Quaternion(0, 0.6f, 0, 0.8f));
        w.WriteVector3(new Vector3(4, 0, 1));
    }

    [Fact]
    public void The_stream_reads_back_what_was_written_in_order()
    {
        var writer = new ViewStreamWriter();
        WriteCar(writer);
        Assert.Equal(52, writer.Length);
        // The ints cover a negative number, one too big for a single byte and the lowest int there
        // is, since their encoding varies in length.
        writer.WriteInt(-1);
        writer.WriteInt(300);
        writer.WriteInt(int.MinValue);
        writer.WriteBool(true);
        writer.WriteDouble(1234.5678);
        writer.WriteVector2(new Vector2(1, 2));

        var reader = new ViewStreamReader(writer.WrittenSpan.ToArray());
        Assert.Equal(0.25f, reader.ReadFloat());
        Assert.Equal(-0.4f, reader.ReadFloat());
        Assert.Equal(0f, reader.ReadFloat());
        Assert.Equal(new Vector3(10, 0.5f, -3), reader.ReadVector3());
        Assert.Equal(new Quaternion(0, 0.6f, 0, 0.8f), reader.ReadQuaternion());
        Assert.Equal(new Vector3(4, 0, 1), reader.ReadVector3());
        Assert.Equal(-1, reader.ReadInt());
        Assert.Equal(300, reader.ReadInt());
        Assert.Equal(int.MinValue, reader.ReadInt());
        Assert.True(reader.ReadBool());
        Assert.Equal(1234.5678, reader.ReadDouble());
        Assert.Equal(new Vector2(1, 2), reader.ReadVector2());
        // Nothing left over and no overrun together show that each read took just as many bytes as
        // its write produced.
        Assert.Equal(0, reader.Remaining);
        Assert.False(reader.Overrun);
    }

    [Fact]
    public void Reading_past_the_end_gives_zeros_and_flags_it()
    {
        // Two bytes cannot hold a four-byte float. The read gives 0 and sets Overrun without
        // throwing, and later reads go on giving zeros, so callers have to look at the flag to
        // tell a real zero from a missing one.
        var reader = new ViewStreamReader(new byte[] { 1, 2 });
        Assert.Equal(0f, reader.ReadFloat());
        Assert.True(reader.Overrun);
        Assert.Equal(Vector3.Zero, reader.ReadVector3());
        // In a varint a set top bit says that another byte follows. An int needs five bytes at
        // most, and none of these six ends the number, so the read gives 0 and sets the flag.
        var varint = new ViewStreamReader(new byte[] { 0xff, 0xff, 0xff, 0xff, 0xff, 0xff });
        Assert.Equal(0, varint.ReadInt());
        Assert.True(varint.Overrun);

        // The double fills all eight bytes, so the float has no room. It is left out whole: Length
        // stays 8 and Overflowed is set.
        var small = new ViewStreamWriter(8);
        small.WriteDouble(1);
        small.WriteFloat(1);
        Assert.True(small.Overflowed);
        Assert.Equal(8, small.Length);
    }

    [Fact]
    public void The_owner_ticks_and_the_copy_reads_the_values()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var car = host.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        var received = new List<(int View, int Sender, Vector3 Position, Quaternion Rotation, int Length)>();
        guest.SerializationReceived += (view, sender, reader) =>
        {
            // Reads in the order WriteCar wrote. The tuple's arguments are evaluated from left to
            // right, so position is read before rotation. The last vector stays unread, which does
            // no harm: Length is still the full 52.
            float steer = reader.ReadFloat();
            float throttle = reader.ReadFloat();
            float handbrake = reader.ReadFloat();
            received.Add((view, sender, reader.ReadVector3(), reader.ReadQuaternion(), reader.Length));
        };
        host.SendRate = 20;
        host.RegisterViewWriter(car.FirstViewId, WriteCar);
        net.PumpUntil(() => received.Count >= 3, "ticks arrive");
        var first = received[0];
        Assert.Equal((car.FirstViewId, host.LocalActorNumber, new Vector3(10, 0.5f, -3), new Quaternion(0, 0.6f, 0, 0.8f), 52),
            (first.View, first.Sender, first.Position, first.Rotation, first.Length));

        host.UnregisterViewWriter(car.FirstViewId);
        // Ticks sent before the writer was removed may still be on their way, so they are let in
        // before counting. At 20 ticks a second, the 0.2 s after that would bring about four more
        // if ticking went on.
        net.Settle();
        int count = received.Count;
        net.PumpFor(0.2);
        Assert.Equal(count, received.Count);
    }

    [Fact]
    public void Ticks_follow_the_send_rate()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var car = host.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        int ticks = 0;
        guest.SerializationReceived += (_, _, _) => ticks++;
        host.RegisterViewWriter(car.FirstViewId, WriteCar);
        net.PumpUntil(() => ticks > 0, "first tick");
        // Starts counting at a tick that has arrived, so the time taken to create the car and
        // register the writer is not measured.
        ticks = 0;
        net.PumpFor(1.0);
        // With the send rate left at its default, about ten ticks are expected in the second. The
        // margin of three each way allows for uneven timing on a busy machine.
        Assert.InRange(ticks, 7, 13);
    }

    [Fact]
    public void Only_the_owner_or_the_master_client_may_tick_a_view()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var hostCar = host.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        // The guest must know the car first. Otherwise its silence could come from an unknown view
        // and would not show that ownership is checked.
        net.PumpUntil(() => guest.GetObjectOfView(hostCar.FirstViewId) != null, "guest knows the car");
        var hostTicks = new List<(int View, int Sender)>();
        host.SerializationReceived += (view, sender, _) => hostTicks.Add((view, sender));
        var guestTicks = new List<(int View, int Sender)>();
        guest.SerializationReceived += (view, sender, _) => guestTicks.Add((view, sender));

        // The client does not tick a view it does not own, nor a scene view unless it is the master client.
        bool wrote = false;
        // Registering is accepted for views the guest may not tick; its writers are just not
        // called. The flag shows that directly, without relying on what reaches the host.
        guest.RegisterViewWriter(hostCar.FirstViewId, w => { wrote = true; w.WriteFloat(1); });
        guest.RegisterViewWriter(5, w => { wrote = true; w.WriteFloat(1); });
        host.RegisterViewWriter(5, w => w.WriteFloat(2));
        // The host's ticks of scene view 5 double as a clock: by the second one the guest has had
        // turns enough to call its own writers, had it meant to.
        net.PumpUntil(() => guestTicks.Count >= 2, "scene view ticks from the master client");
        Assert.False(wrote);
        Assert.All(guestTicks, t => Assert.Equal((5, host.LocalActorNumber), t));

        // Forged past the client: the server drops the entries that are not the sender's.
        var buffer = new PacketBuffer();
        // Builds the message by hand: the type byte, then pairs of a view id and its bytes. One
        // entry is for the host's car and one for the scene view, and the guest may tick neither.
        var w = new MessagePackWriter(buffer.Clear());
        w.Write((byte)MessageType.VIEW_TICKS);
        w.Write(hostCar.FirstViewId);
        w.Write(new byte[52]);
        w.Write(5);
        w.Write(new byte[4]);
        w.Flush();
        guest.SendRaw(buffer.Written, DeliveryMethod.Sequenced);
        // The log line shows that the server has handled the message. The pause after it gives an
        // entry passed on by mistake time to reach the host, so the empty list means something.
        net.PumpUntil(() => net.ServerLog.Any(l => l.Contains("not-owner") && l.Contains($"view {hostCar.FirstViewId}")), "refused");
        net.Settle();
        Assert.Empty(hostTicks);
    }

    [Fact]
    public void The_new_master_client_takes_over_scene_views()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var third = net.Connect("Third");
        third.JoinRoom("Three");
        net.PumpUntil(() => third.InRoom, "third in");
        var senders = new List<int>();
        third.SerializationReceived += (view, sender, _) => senders.Add(sender);
        // Both clients register a writer for the same scene view, but only the current master
        // client's is called. When the role moves, the guest's writer starts without being
        // registered again.
        host.RegisterViewWriter(7, w => w.WriteInt(1));
        guest.RegisterViewWriter(7, w => w.WriteInt(2));
        net.PumpUntil(() => senders.Count > 0, "host ticks the scene view");
        host.LeaveRoom();
        net.PumpUntil(() => guest.IsMasterClient, "guest is master");
        // Drops the ticks that came from the host, so that the check below covers only those
        // received after the guest took over.
        senders.Clear();
        net.PumpUntil(() => senders.Count >= 2, "guest ticks the scene view");
        Assert.All(senders, s => Assert.Equal(guest.LocalActorNumber, s));
    }
}
