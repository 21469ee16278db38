/*
 * Runs several clients against one in-process server and checks how networked objects and scene
 * loads spread through a room. A call on one client changes that client at once; the others learn
 * of it while the net is pumped, and a Recorder on a client keeps the events it raised. Late
 * joiners show what the server has kept for the room, so they tell a removed object from one that
 * was merely announced as gone. Where a test expects nothing to happen, it settles the net first
 * and then asserts.
 */
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Tests;

public class ObjectTests
{
    /// <summary>
    /// A room for three leaves a seat for the late client after the pair has joined.
    /// </summary>
    [Fact]
    public void Others_and_late_joiners_get_the_object_with_its_owner()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var g = new Recorder(guest);
        var rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), 0.5f);
        var car = host.Instantiate("Cars/Sedan", new Vector3(1, 2, 3), rotation, group: 0, data: [7, "red"], viewCount: 3)!;
        // Nothing has been pumped yet, so these checks cover the host's own object: it exists and
        // owns its three view ids before the server has answered. The owner's actor number can be
        // read back from a view id through ViewIds.ActorOf.
        Assert.True(car.IsMine);
        Assert.Equal(host.LocalActorNumber, car.OwnerActorNumber);
        Assert.Equal(3, car.ViewIds.Count);
        Assert.All(car.ViewIds, id => Assert.Equal(host.LocalActorNumber, ViewIds.ActorOf(id)));
        Assert.True(host.IsViewMine(car.FirstViewId));

        net.PumpUntil(() => g.Instantiated.Count == 1, "guest sees it");
        var copy = g.Instantiated[0];
        Assert.False(copy.IsMine);
        Assert.Equal((host.LocalActorNumber, "Cars/Sedan", new Vector3(1, 2, 3), rotation), (copy.OwnerActorNumber, copy.Path, copy.Position, copy.Rotation));
        Assert.Equal(car.ViewIds, copy.ViewIds);
        Assert.Equal([7, "red"], copy.Data!);
        Assert.False(guest.IsViewMine(copy.FirstViewId));

        var late = net.NewClient("Late");
        // The recorder is attached before connecting, which is why "Connected" heads the list
        // below; recorders made after net.Connect miss that event. The exact list also fixes the
        // order: the cached object arrives after the join is reported.
        var l = new Recorder(late);
        late.Connect("127.0.0.1", net.Server.Port);
        net.PumpUntil(() => late.State == ClientState.CONNECTED, "late connects");
        late.JoinRoom("Three");
        net.PumpUntil(() => l.Instantiated.Count == 1, "late joiner gets the cached object");
        Assert.Equal(["Connected", "JoinedRoom", "Instantiated Cars/Sedan"], l.Events);
        Assert.Equal(car.ViewIds, l.Instantiated[0].ViewIds);
    }

    /// <summary>
    /// The default options are in force here, so the owner's leaving takes the car away; the next
    /// test turns that off with CleanupCacheOnLeave.
    /// </summary>
    [Fact]
    public void A_leaving_owners_objects_are_removed_for_the_others()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var h = new Recorder(host);
        var car = guest.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        net.PumpUntil(() => h.Instantiated.Count == 1, "host sees it");
        guest.LeaveRoom();
        net.PumpUntil(() => h.Destroyed.Count == 1, "removed");
        // PlayerLeft comes before Destroyed, so a handler of the removal already knows that the
        // owner is gone.
        Assert.Equal(["Instantiated Cars/Sedan", "PlayerLeft Guest", "Destroyed Cars/Sedan"], h.Events);
        Assert.Equal(ObjectDestroyCause.OWNER_LEFT, h.Destroyed[0].Cause);
        Assert.Null(host.GetObjectOfView(car.FirstViewId));

        var late = net.Connect("Late");
        var l = new Recorder(late);
        late.JoinRoom("Three");
        net.PumpUntil(() => late.InRoom, "late joins");
        // The pump stops as soon as the client is in the room; settling gives a wrongly cached car
        // time to show up before the list is checked.
        net.Settle();
        Assert.Empty(l.Instantiated);
    }

    /// <summary>
    /// Ownership passes to no player: the owner number becomes 0, yet IsViewMine turns true on the
    /// master client, which makes it the one that sends state for the car.
    /// </summary>
    [Fact]
    public void Without_clean_up_an_object_outlives_its_owner_and_the_master_client_sends_for_it()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Keep", new RoomOptions { MaxPlayers = 3, CleanupCacheOnLeave = false });
        var h = new Recorder(host);
        var car = guest.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        net.PumpUntil(() => h.Instantiated.Count == 1, "host sees it");
        guest.LeaveRoom();
        net.PumpUntil(() => h.Has("PlayerLeft Guest"), "guest left");
        Assert.Empty(h.Destroyed);
        Assert.Equal(0, host.GetObjectOfView(car.FirstViewId)!.OwnerActorNumber);
        Assert.True(host.IsViewMine(car.FirstViewId));

        var late = net.Connect("Late");
        var l = new Recorder(late);
        late.JoinRoom("Keep");
        net.PumpUntil(() => l.Instantiated.Count == 1, "late joiner gets the ownerless object");
        Assert.Equal(0, l.Instantiated[0].OwnerActorNumber);
        int ticks = 0;
        // Counts a tick when both the view and the sender match, so data from another sender would
        // leave the count at 0 and the pump below would not be satisfied.
        late.SerializationReceived += (view, sender, reader) => ticks += view == car.FirstViewId && sender == host.LocalActorNumber ? 1 : 0;
        host.RegisterViewWriter(car.FirstViewId, w => w.WriteFloat(1));
        net.PumpUntil(() => ticks > 0, "master client ticks the ownerless car");
    }

    /// <summary>
    /// One object is destroyed and one is kept, so the late joiner's single sedan proves both that
    /// the pick-up left the cache and that the rest of the cache survived.
    /// </summary>
    [Fact]
    public void Destroying_removes_the_object_everywhere_and_from_the_cache()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var g = new Recorder(guest);
        var pickUp = host.Instantiate("Collectable/Ammo", Vector3.Zero, Quaternion.Identity)!;
        var guestCar = guest.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity)!;
        // A client's own objects are not recorded as Instantiated, so the guest's count of 1 is
        // the host's pick-up.
        net.PumpUntil(() => g.Instantiated.Count == 1 && host.GetObjectOfView(guestCar.FirstViewId) != null, "both known");
        // The guest does not own the pick-up, so the client refuses with false and the host can
        // still destroy it.
        Assert.False(guest.DestroyObject(pickUp.FirstViewId));
        Assert.True(host.DestroyObject(pickUp.FirstViewId));
        net.PumpUntil(() => g.Destroyed.Count == 1, "guest drops it");
        Assert.Equal(ObjectDestroyCause.DESTROYED, g.Destroyed[0].Cause);

        var late = net.Connect("Late");
        var l = new Recorder(late);
        late.JoinRoom("Three");
        net.PumpUntil(() => l.Instantiated.Count == 1, "late joiner");
        net.Settle();
        Assert.Equal("Cars/Sedan", l.Instantiated.Single().Path);
    }

    /// <summary>
    /// SendRaw goes round the client's checks, so these refusals come from the server and are read
    /// from its log.
    /// </summary>
    [Fact]
    public void Instantiation_with_another_players_view_ids_is_refused()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        var h = new Recorder(host);
        var forged = new InstantiateRequest
        {
            ViewIds = [ViewIds.Make(host.LocalActorNumber, 5)],
            Path = "Cars/Sedan",
            Pose = [0, 0, 0, 0, 0, 0, 1],
        };
        guest.SendRaw(new PacketBuffer().Encode(MessageType.INSTANTIATE, forged), DeliveryMethod.ReliableOrdered);
        // This request uses the guest's own actor number for the view id, so the path is what gets
        // it refused, as "bad-name" rather than "not-owner".
        var badPath = new InstantiateRequest { ViewIds = [ViewIds.Make(guest.LocalActorNumber, 9)], Path = "../../etc/passwd", Pose = [0, 0, 0, 0, 0, 0, 1] };
        guest.SendRaw(new PacketBuffer().Encode(MessageType.INSTANTIATE, badPath), DeliveryMethod.ReliableOrdered);
        net.PumpUntil(() => net.ServerLog.Any(l => l.Contains("not-owner")) && net.ServerLog.Any(l => l.Contains("bad-name")), "refused");
        net.Settle();
        Assert.Empty(h.Instantiated);
        // The client applies a path check of its own and answers null instead of throwing.
        Assert.Null(host.Instantiate("../x", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void The_master_client_loads_a_scene_for_the_room()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair("Three", new RoomOptions { MaxPlayers = 3 });
        var h = new Recorder(host);
        var g = new Recorder(guest);
        guest.Instantiate("Cars/Sedan", Vector3.Zero, Quaternion.Identity);
        net.PumpUntil(() => h.Instantiated.Count == 1, "an object of the old scene");
        // In a room the guest is not the master client, so its request returns false and the sedan
        // stays.
        Assert.False(guest.LoadScene("Menu"));

        Assert.True(host.LoadScene("Menu"));
        // The master client raises the event inside the call, before the net is pumped.
        Assert.Equal("SceneLoad Menu", h.Events.Last());
        net.PumpUntil(() => g.Has("SceneLoad Menu"), "guest loads it");
        // Loading a scene also drops the guest's own sedan, not just objects received from others.
        Assert.Empty(guest.NetworkObjects);

        var late = net.Connect("Late");
        var l = new Recorder(late);
        late.JoinRoom("Three");
        net.PumpUntil(() => l.Has("SceneLoad Menu"), "late joiner loads it");
        net.Settle();
        // The exact list shows that the late joiner gets the scene but no sedan, so the load
        // emptied the server's object cache too.
        Assert.Equal(["JoinedRoom", "SceneLoad Menu"], l.Events);

        // Outside a room the request is local.
        var alone = net.Connect("Alone");
        var a = new Recorder(alone);
        Assert.True(alone.LoadScene("Menu"));
        Assert.Equal(["SceneLoad Menu"], a.Events);
    }
}
