/*
 * Checks remote calls from sending through routing to decoding of their arguments. A client whose
 * call targets itself runs it inside SendRemoteCall, and the server passes calls on to the other
 * targets, whose recorders fill as the net is pumped. Received arguments stay loosely typed until
 * RemoteCallArguments.TryDecode fits them to a list of parameter types. Who may call on a view is
 * checked by the sending client and again by the server, so the ownership test also sends packets
 * that skip the client.
 */
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Tests;

public class RemoteCallTests
{
    /// <summary>
    /// No test instantiates an object for this view, yet host, guest and third player may all call
    /// on it; the ownership rules tested at the end concern views of instantiated objects.
    /// </summary>
    private const int LOBBY_VIEW = 1;

    [Fact]
    public void A_call_to_all_runs_on_the_sender_first()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);
        Assert.True(host.SendRemoteCall(LOBBY_VIEW, "UpdateTrack", RemoteCallTarget.ALL, 2));
        // Checked before any pump, so the host's call ran locally without waiting for the server.
        Assert.Equal(["RemoteCall UpdateTrack"], h.Events);
        Assert.True(h.Calls[0].IsLocal);
        net.PumpUntil(() => g.Calls.Count == 1, "guest receives");
        net.Settle();
        // Still one call after settling: the server does not echo a call to ALL back to its
        // sender.
        Assert.Single(h.Calls);
        Assert.Equal(host.LocalActorNumber, g.Calls[0].SenderActorNumber);
        Assert.Equal("Host", g.Calls[0].Sender!.Nickname);
        Assert.Equal(LOBBY_VIEW, g.Calls[0].ViewId);
        Assert.Equal([2], g.Calls[0].Arguments);
    }

    [Fact]
    public void Others_and_master_client_targets_reach_only_their_targets()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var third = net.Connect("Third");
        third.JoinRoom("Three");
        // The guest must know of the third player as well, so the calls start from a room that is
        // complete for both.
        net.PumpUntil(() => third.InRoom && guest.Players.Count == 3, "three in");
        var h = new Recorder(host);
        var g = new Recorder(guest);
        var t = new Recorder(third);

        // The expected counts follow from the three calls. ConfirmLoad goes to host and third; the
        // third's ResetSpawn goes to the host; the host's own ResetSpawn runs locally at once.
        // That gives the host 3, the third 1 and the guest 0.
        guest.SendRemoteCall(LOBBY_VIEW, "ConfirmLoad", RemoteCallTarget.OTHERS, true);
        third.SendRemoteCall(LOBBY_VIEW, "ResetSpawn", RemoteCallTarget.MASTER_CLIENT);
        host.SendRemoteCall(LOBBY_VIEW, "ResetSpawn", RemoteCallTarget.MASTER_CLIENT);
        Assert.Equal(["RemoteCall ResetSpawn"], h.Events);
        net.PumpUntil(() => h.Calls.Count == 3 && t.Calls.Count == 1, "delivered");
        net.Settle();
        Assert.Empty(g.Calls);
        Assert.True(h.Calls[0].IsLocal);
        // The local call came first and is skipped. The other two come from different senders, so
        // their arrival order is not fixed and they are sorted before comparing.
        Assert.Equal(["ConfirmLoad from 2", "ResetSpawn from 3"], h.Calls.Skip(1).Select(c => $"{c.Method} from {c.SenderActorNumber}").Order());
        Assert.Equal("ConfirmLoad", t.Calls.Single().Method);
    }

    /// <summary>
    /// Rows hold the value sent, the parameter type to decode against and the value expected. Some
    /// rows change type on the way: three floats become a Vector3, and the int 3 becomes 3f or the
    /// byte 3.
    /// </summary>
    public static TheoryData<object?, Type, object?> ArgumentCases => new()
    {
        { 7, typeof(int), 7 },
        { -2_000_000_000, typeof(int), -2_000_000_000 },
        { 1.5f, typeof(float), 1.5f },
        { 12345.678901234, typeof(double), 12345.678901234 },
        { true, typeof(bool), true },
        { "Player1", typeof(string), "Player1" },
        { null, typeof(string), null },
        { 9_000_000_000L, typeof(long), 9_000_000_000L },
        { new[] { 1f, 2f, 3f }, typeof(float[]), new[] { 1f, 2f, 3f } },
        { new[] { 4, 5 }, typeof(int[]), new[] { 4, 5 } },
        { new Vector3(1, 2, 3), typeof(Vector3), new Vector3(1, 2, 3) },
        { new[] { 1f, 2f, 3f }, typeof(Vector3), new Vector3(1, 2, 3) },
        { new Quaternion(0, 0.6f, 0, 0.8f), typeof(Quaternion), new Quaternion(0, 0.6f, 0, 0.8f) },
        { 3, typeof(float), 3f },
        { 3, typeof(byte), (byte)3 },
    };

    /// <summary>
    /// The second argument, "tail", shows that decoding the first leaves its neighbour in place,
    /// even when the first is an array, a vector or null.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Arguments_travel_and_decode_against_the_parameter_types(object? value, Type type, object? expected)
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var g = new Recorder(guest);
        host.SendRemoteCall(LOBBY_VIEW, "Receive", RemoteCallTarget.OTHERS, value, "tail");
        net.PumpUntil(() => g.Calls.Count == 1, "received");
        Assert.True(RemoteCallArguments.TryDecode(g.Calls[0].Arguments, [type, typeof(string)], out var decoded, out var error), error);
        Assert.Equal(expected, decoded[0]);
        Assert.Equal("tail", decoded[1]);
    }

    /// <summary>
    /// In order: too few arguments, a string for an int, a fraction for an int, 300 for a byte that
    /// ends at 255, and a bool for a float. A misfit gives false and an error text, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new object[] { 1 }, new[] { typeof(int), typeof(int) })]
    [InlineData(new object[] { "x" }, new[] { typeof(int) })]
    [InlineData(new object[] { 1.5f }, new[] { typeof(int) })]
    [InlineData(new object[] { 300 }, new[] { typeof(byte) })]
    [InlineData(new object[] { true }, new[] { typeof(float) })]
    public void Arguments_that_do_not_fit_are_reported(object[] args, Type[] types)
    {
        Assert.False(RemoteCallArguments.TryDecode(args, types, out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The three causes are an unsupported type, a method name with a space, and a string argument
    /// of 600 characters. They throw, unlike a call refused for ownership, which returns false.
    /// </summary>
    [Fact]
    public void Unsupported_arguments_throw_at_the_sender()
    {
        using var net = new TestNet();
        var (host, _) = net.Pair();
        Assert.Throws<ArgumentException>(() => host.SendRemoteCall(LOBBY_VIEW, "X", RemoteCallTarget.ALL, new object()));
        Assert.Throws<ArgumentException>(() => host.SendRemoteCall(LOBBY_VIEW, "bad name", RemoteCallTarget.ALL));
        Assert.Throws<ArgumentException>(() => host.SendRemoteCall(LOBBY_VIEW, "X", RemoteCallTarget.ALL, new string('x', 600)));
    }

    [Fact]
    public void Calls_on_views_are_checked_against_ownership()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var g = new Recorder(guest);
        var hostCar = host.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        var guestCar = guest.Instantiate("Cars/Sedan", Vector3.One, Quaternion.Identity)!;
        // Room access is what later lets the guest call on this pick-up although the host owns it.
        var pickUp = host.Instantiate("Collectable/Ammo", Vector3.Zero, Quaternion.Identity, callAccess: RemoteCallAccess.ROOM)!;
        // A client's own objects are not recorded, so the host waits for one car and the guest for
        // the host's car and pick-up.
        net.PumpUntil(() => h.Instantiated.Count == 1 && g.Instantiated.Count == 2, "objects known");

        // The guest may not call on the host's car; the client refuses before sending.
        Assert.False(guest.SendRemoteCall(hostCar.FirstViewId, "ReceiveColor", RemoteCallTarget.OTHERS, 1f, 1f, 1f, "Guest"));
        // Forged past the client: the server drops it, and the guest stays connected.
        var forged = new PacketBuffer();
        Wire.WriteRemoteCall(forged.Clear(), hostCar.FirstViewId, RemoteCallTarget.OTHERS, "ReceiveColor", [1f]);
        guest.SendRaw(forged.Written, DeliveryMethod.ReliableOrdered);
        // Actor 9 is not in this room of two, so the view belongs to no known object and is logged
        // as "unknown-view", a different ground from the "not-owner" above.
        Wire.WriteRemoteCall(forged.Clear(), ViewIds.Make(9, 1), RemoteCallTarget.OTHERS, "Ghost", []);
        guest.SendRaw(forged.Written, DeliveryMethod.ReliableOrdered);

        // Allowed: the owner, the master client on another's object, anyone on a room-access object.
        guest.SendRemoteCall(guestCar.FirstViewId, "Own", RemoteCallTarget.OTHERS);
        host.SendRemoteCall(guestCar.FirstViewId, "CorrectedTimeAndPosition", RemoteCallTarget.OTHERS, 75.25f, 1);
        guest.SendRemoteCall(pickUp.FirstViewId, "PreHitOnEnemies", RemoteCallTarget.OTHERS);
        net.PumpUntil(() => h.Calls.Count == 2 && g.Calls.Count == 1, "allowed calls");
        // Settling gives the two forged calls time to arrive, had the server passed them on.
        net.Settle();
        Assert.Equal(["Own", "PreHitOnEnemies"], h.Calls.Select(c => c.Method));
        Assert.Equal("CorrectedTimeAndPosition", g.Calls.Single().Method);
        // The logged view id ties this refusal to the host's car.
        Assert.Contains(net.ServerLog, l => l.Contains("not-owner") && l.Contains(hostCar.FirstViewId.ToString()));
        Assert.Contains(net.ServerLog, l => l.Contains("unknown-view"));
        Assert.True(guest.InRoom);
    }
}
