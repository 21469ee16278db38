/*
 * Exercises NetworkView and NetworkSession inside a headless host, with no connection. Remote
 * calls go straight into RouteCall through Send, and the Receiver behaviour writes down what
 * arrives as text. State ticks are written by one view into a buffer and handed to another through
 * OnTick, so one process plays both owner and copy. The last test covers behaviour outside a room.
 * Objects with a view are set up inactive and activated last, because the view takes its id when
 * it starts.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Network;
using Vela.Net;

namespace Vela.Game.Tests.Network;

/// <summary>
/// The engine side of the room service without a server: calls enter the session as the client
/// hands them over (arguments in their wire forms) and ticks as the bytes an owner wrote.
/// </summary>
public class NetworkViewTests
{
    private const int VIEW = 7;

    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// One line per executed call, in order of arrival. Comparing the whole list also catches
        /// calls that ran twice or should not have run.
        /// </summary>
        public readonly List<string> calls = [];

        [RemoteCallable]
        public void UpdateTrack(int index) => calls.Add($"UpdateTrack {index}");

        [RemoteCallable]
        public void StartCountdown(double at) => calls.Add($"StartCountdown {at}");

        [RemoteCallable]
        public void ReceiveColor(float r, float g, float b, string name) => calls.Add($"ReceiveColor {r} {g} {b} {name}");

        [RemoteCallable]
        public void Place(Vector3 position, Quaternion rotation, float[] extra) =>
            calls.Add($"Place {position} {rotation} {string.Join(",", extra)}");

        [RemoteCallable]
        public void StopGameWin(bool opponentLoose, RemoteCallContext context) =>
            calls.Add($"StopGameWin {opponentLoose} from #{context.SenderActorNumber}");

        [RemoteCallable]
        public void Pick(int n) => calls.Add($"Pick int {n}");

        [RemoteCallable]
        public void Pick(string s) => calls.Add($"Pick string {s}");

        [RemoteCallable]
        public void Boom() => throw new InvalidOperationException("boom");

        // Public but not marked: no peer may reach it.
        public void LeaveGame() => calls.Add("LeaveGame");
    }

    private sealed class Second : Behaviour
    {
        /// <summary>
        /// Counts runs of a method that Receiver also has, to show that one call reaches both
        /// behaviours.
        /// </summary>
        public int tracks;

        [RemoteCallable]
        public void UpdateTrack(int index) => tracks++;
    }

    private static (HeadlessHost Host, NetworkView View, Receiver Receiver) SceneView()
    {
        // The host goes back to the caller, which has to dispose it; the tests do so with a using
        // block.
        var host = new HeadlessHost();
        // Built inactive, as a scene builder would: the view binds to its id when the object starts.
        var obj = new SceneObject("Menu");
        obj.SetActive(false);
        NetworkView view = obj.AddComponent<NetworkView>();
        view.sceneViewId = VIEW;
        Receiver receiver = obj.AddComponent<Receiver>();
        obj.SetActive(true);
        return (host, view, receiver);
    }

    /// <summary>
    /// Enters where a received call would be routed, so arguments must already look as they do
    /// after transport. The sender is actor 3, which is the "#3" expected in the StopGameWin line.
    /// </summary>
    private static void Send(int viewId, string method, params object?[] args) =>
        NetworkSession.Current.RouteCall(new NetworkSession.Call(viewId, method, args, new RemoteCallContext(3, null, 0, false)));

    [Fact]
    public void Calls_reach_the_marked_method_by_name_with_arguments_decoded_from_their_wire_forms()
    {
        (HeadlessHost host, NetworkView view, Receiver receiver) = SceneView();
        using (host)
        {
            // Added after the view has started and bound its id, so a behaviour that joins later
            // must still be found when a call comes in.
            Second second = view.SceneObject.AddComponent<Second>();
            Assert.True(view.IsBound);
            Assert.Equal(VIEW, view.ViewId);
            Assert.True(view.IsSceneView);

            // Numbers may arrive in another type than the parameter has: a long for an int, a
            // float for a double, a double or long for a float. Vectors, rotations and float
            // arrays arrive as object arrays, whose elements may also be of mixed number types.
            Send(VIEW, "UpdateTrack", 2L);
            Send(VIEW, "StartCountdown", 12.5f);
            Send(VIEW, "ReceiveColor", 0.25, 0.5, 1L, "Ann");
            Send(VIEW, "Place", new object[] { 1f, 2f, 3f }, new object[] { 0f, 0f, 0f, 1.0 }, new object[] { 1L, 2.5 });
            Send(VIEW, "StopGameWin", true);
            // Both overloads take one argument, so its type alone decides which one runs.
            Send(VIEW, "Pick", "b");
            Send(VIEW, "Pick", 4);

            Assert.Equal(
            [
                "UpdateTrack 2",
                "StartCountdown 12.5",
                "ReceiveColor 0.25 0.5 1 Ann",
                $"Place {new Vector3(1, 2, 3)} {Quaternion.Identity} 1,2.5",
                "StopGameWin True from #3",
                "Pick string b",
                "Pick int 4",
            ], receiver.calls);
            // Every behaviour of the object with that method runs it.
            Assert.Equal(1, second.tracks);
        }
    }

    [Fact]
    public void Unknown_methods_unmarked_methods_and_wrong_arguments_are_dropped_with_one_line_per_cause()
    {
        (HeadlessHost host, NetworkView _, Receiver receiver) = SceneView();
        using (host)
        using (LogCapture log = Log.Capture())
        {
            // Three rounds repeat each mistake, yet the counts below must stay at one. A peer that
            // keeps sending the same bad call cannot flood the log.
            for (int i = 0; i < 3; i++)
            {
                Send(VIEW, "Nope");
                Send(VIEW, "LeaveGame");
                Send(VIEW, "UpdateTrack", "two");
                Send(VIEW, "UpdateTrack", 1, 2);
                // The cast comes before the addition, so this is the long 2147483648 and not a
                // wrapped int. It is one above the int range and is refused, while the 2L in the
                // test above fits and is accepted.
                Send(VIEW, "UpdateTrack", (long)int.MaxValue + 1);
                Send(VIEW, "StopGameWin", 1);
                // The cast matters: a bare null would be taken as the whole argument array,
                // whereas this passes one argument that is null.
                Send(VIEW, "UpdateTrack", (object?)null);
                Send(VIEW + 1, "UpdateTrack", 1);
            }

            Assert.Empty(receiver.calls);
            Assert.Equal(1, log.Count("Remote call Nope dropped"));
            Assert.Equal(1, log.Count("Remote call LeaveGame dropped"));
            Assert.Equal(1, log.Count("argument 0 (String) does not fit a Int32"));
            Assert.Equal(1, log.Count("2 arguments for 1 parameters"));
            Assert.Equal(1, log.Count("argument 0 (Int64) does not fit a Int32"));
            Assert.Equal(1, log.Count("argument 0 (Int32) does not fit a Boolean"));
            Assert.Equal(1, log.Count("argument 0 (null) does not fit a Int32"));
            Assert.Equal(1, log.Count($"there is no view {VIEW + 1}"));

            // A method that throws is logged with its object; the next call still runs.
            Send(VIEW, "Boom");
            Send(VIEW, "UpdateTrack", 1);
            // The exception stays inside the routing of the one call; the log line names object
            // and behaviour, and UpdateTrack still runs after it.
            Assert.True(log.Contains("Remote call Boom on 'Menu' (Receiver) failed"));
            Assert.Equal(["UpdateTrack 1"], receiver.calls);
        }
    }

    private sealed class Steer : Behaviour, IViewSerializable
    {
        public float steer;
        public int gear;

        public void WriteView(ViewStreamWriter writer)
        {
            // The stream is read back purely by position, so ReadView must read the same types in
            // the same order as they are written here.
            writer.WriteFloat(steer);
            writer.WriteInt(gear);
        }

        public void ReadView(ViewStreamReader reader, ViewTickInfo info)
        {
            steer = reader.ReadFloat();
            gear = reader.ReadInt();
        }
    }

    private sealed class Pose : Behaviour, IViewSerializable
    {
        public Vector3 position;
        public bool braking;
        public int sender;

        public void WriteView(ViewStreamWriter writer)
        {
            writer.WriteVector3(position);
            writer.WriteBool(braking);
        }

        public void ReadView(ViewStreamReader reader, ViewTickInfo info)
        {
            position = reader.ReadVector3();
            braking = reader.ReadBool();
            // Taken from the tick's info and not from the bytes, so it does not add to the length
            // of the tick.
            sender = info.SenderActorNumber;
        }
    }

    private static (NetworkView View, Steer Steer, Pose Pose) Car(string name, int sceneViewId, bool poseFirst)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        Steer steer = obj.AddComponent<Steer>();
        Pose pose = obj.AddComponent<Pose>();
        // A component left out of the list sends nothing.
        obj.AddComponent<Second>();
        NetworkView view = obj.AddComponent<NetworkView>();
        // The list order, not the order in which components were added, decides how the tick is
        // laid out. It is set, like the id, before the object becomes active.
        view.observed = poseFirst ? [pose, steer] : [steer, pose];
        view.sceneViewId = sceneViewId;
        obj.SetActive(true);
        return (view, steer, pose);
    }

    [Fact]
    public void A_tick_carries_the_observed_components_in_list_order_and_a_copy_reads_them_back_in_that_order()
    {
        using var host = new HeadlessHost();
        (NetworkView owner, Steer steer, Pose pose) = Car("Owner", 20, poseFirst: false);
        steer.steer = -0.5f;
        // Zig-zag coding turns 3 into 6, which fits in one byte, so the whole tick comes to 4 + 1
        // + 12 + 1 = 18 bytes.
        steer.gear = 3;
        pose.position = new Vector3(1f, 2f, 3f);
        pose.braking = true;
        var writer = new ViewStreamWriter();
        owner.WriteTick(writer);
        // float, zig-zag int, three floats, bool.
        Assert.Equal(4 + 1 + 12 + 1, writer.Length);
        // ToArray makes a copy, which is needed because the writer is reset and used again further
        // down while these bytes are still being read.
        byte[] tick = writer.WrittenSpan.ToArray();

        (NetworkView copy, Steer copySteer, Pose copyPose) = Car("Copy", 21, poseFirst: false);
        // The 4 is the sending actor, which Pose picks up as its sender. Each delivery gets a new
        // reader so that it starts at the first byte.
        NetworkSession.Current.OnTick(copy.ViewId, 4, new ViewStreamReader(tick));
        Assert.Equal(-0.5f, copySteer.steer);
        Assert.Equal(3, copySteer.gear);
        Assert.Equal(new Vector3(1f, 2f, 3f), copyPose.position);
        Assert.True(copyPose.braking);
        Assert.Equal(4, copyPose.sender);

        // A copy that lists them the other way round reads other values: the order is the contract.
        (NetworkView swapped, Steer _, Pose swappedPose) = Car("Swapped", 22, poseFirst: true);
        // Here Pose reads first, so the steering value -0.5 lands in position.X and the bytes
        // after it are read out of step too.
        NetworkSession.Current.OnTick(swapped.ViewId, 4, new ViewStreamReader(tick));
        Assert.NotEqual(new Vector3(1f, 2f, 3f), swappedPose.position);

        // A disabled view neither writes nor reads.
        owner.Enabled = false;
        // Emptied first, so a length of zero afterwards shows that the disabled view added
        // nothing.
        writer.Reset();
        owner.WriteTick(writer);
        Assert.Equal(0, writer.Length);
        copy.Enabled = false;
        // The earlier tick left (1, 2, 3) here. Without clearing it, a tick wrongly applied would
        // look the same as one ignored.
        copyPose.position = Vector3.Zero;
        NetworkSession.Current.OnTick(copy.ViewId, 4, new ViewStreamReader(tick));
        Assert.Equal(Vector3.Zero, copyPose.position);
    }

    [Fact]
    public void Outside_a_room_a_view_is_its_players_own_and_networked_creation_fails_with_a_reason()
    {
        using var host = new HeadlessHost();
        using LogCapture log = Log.Capture();
        SceneObject plain = SceneObject.CreateTemplate("Plain");
        ResourceStore.Register("Cars/Plain", () => plain);
        SceneObject networked = SceneObject.CreateTemplate("Networked");
        networked.AddComponent<NetworkView>();
        ResourceStore.Register("Cars/Networked", () => networked);

        // The three templates fail for different reasons: not registered, registered but without a
        // network view, and correct but used outside a room. The caller gets null in each case,
        // and the log tells them apart.
        Assert.Null(NetworkSession.Current.Instantiate("Cars/Missing", Vector3.Zero, Quaternion.Identity));
        Assert.Null(NetworkSession.Current.Instantiate("Cars/Plain", Vector3.Zero, Quaternion.Identity));
        Assert.Null(NetworkSession.Current.Instantiate("Cars/Networked", Vector3.Zero, Quaternion.Identity));
        Assert.True(log.Contains("there is no such template"));
        Assert.True(log.Contains("it has 0 network views"));
        Assert.True(log.Contains("not in a room"));

        // A plain local copy, as in single player. The view has no id and is not bound, yet it
        // counts as the player's own, so code that checks IsMine keeps working.
        SceneObject single = SceneObject.Instantiate(networked);
        NetworkView view = single.GetComponent<NetworkView>()!;
        Assert.False(view.IsBound);
        Assert.True(view.IsMine);
        // Sending without a room reports false instead of throwing, so a caller can tell that
        // nothing went out.
        Assert.False(view.SendRemoteCall("UpdateTrack", Vela.Net.Protocol.RemoteCallTarget.ALL, 1));
    }
}
