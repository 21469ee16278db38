/*
 * Checks the online parts that need no server: the player card, the profile snapshot, the car's
 * tick format and smoothing, the opponent look, room names and address parsing. A headless host
 * supplies scenes and frames, and the constructor registers the cars and online content that the
 * tests then load or instantiate. Ticks are built by hand with Tick and given to NetworkCar
 * directly or through NetworkSession.OnTick, so position, speed and timing are known exactly. Many
 * cases call static helpers and compare plain values.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela.Game.Tests.Online;

/// <summary>The pieces without a network: the player card, the networked car's stream and smoothing, the opponent look, the names.</summary>
public sealed class OnlinePartsTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 50f);

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the content is
    /// registered. Loading from "Cars/" and listing the car configs in the tests depend on this
    /// registration.
    /// </summary>
    public OnlinePartsTests()
    {
        CarCatalogue.Register();
        OnlineContent.Register();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order matters: the car index in a snapshot selects an entry of this list.
    /// </summary>
    private static List<CarConfig> Cars() => VelaResources.Cars.GetAll().Select(c => c.GetComponent<CarConfig>()!).ToList();

    /// <summary>
    /// Wins, losses and car are typed as object so that a test can pass a string, a null or a
    /// double where the card expects an int.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(object? wins, object? losses, object? car, bool ready = false, int level = 3) => new()
    {
        [PlayerProperty.RATING_PROPERTY] = 1234.5f,
        [PlayerProperty.WINS_PROPERTY] = wins,
        [PlayerProperty.LOOSES_PROPERTY] = losses,
        [PlayerProperty.CAR_PROPERTY] = car,
        [PlayerProperty.CAR_COLOR_PROPERTY] = 7,
        [PlayerProperty.PLAYER_LEVEL_PROPERTY] = level,
        [PlayerProperty.PLAYER_READY_PROPERTY] = ready,
    };

    /// <summary>
    /// The rate is wins divided by all games: 3 and 1 give 3 / 4, or 75.00%. No games at all gives
    /// 0.00% instead of a division by zero. In the last case the sum of the two counts does not fit
    /// an int, so it has to be added in a wider type to reach 50.00%.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "75.00%")]
    [InlineData(0, 0, "0.00%")]
    [InlineData(1, 2, "33.33%")]
    [InlineData(0, 5, "0.00%")]
    [InlineData(int.MaxValue, int.MaxValue, "50.00%")]
    public void The_win_rate_has_two_decimals_and_a_per_cent_sign(int wins, int losses, string shown) =>
        Assert.Equal(shown, PlayerInfoHolder.FormatWinRate(wins, losses));

    [Fact]
    public void A_card_fills_from_the_snapshot_and_empties_to_zeros_with_a_rate_of_0_point_0()
    {
        Canvas canvas = UiFactory.Canvas("Cards");
        PlayerInfoHolder card = OnlineScenes.Card(canvas, "Card", Vector2.Zero, Vector2.Zero, "Waiting");
        List<CarConfig> cars = Cars();
        Sprite unknown = OnlineScenes.UnknownCarIcon();

        card.Fill("Bob", Snapshot(3, 1, 0, ready: true), cars, unknown);
        Assert.True(card.mainPanel!.ActiveSelf);
        Assert.False(card.placeholderObject!.ActiveSelf);
        Assert.Equal("Bob", card.NameText!.Value);
        Assert.Equal("3", card.levelText!.Value);
        Assert.Equal("3", card.wins!.Value);
        Assert.Equal("1", card.looses!.Value);
        Assert.Equal("75.00%", card.winLooseRate!.Value);
        Assert.True(card.readyObject!.ActiveSelf);
        Assert.Same(cars[0].CarIcon, card.CarIcon!.Sprite);

        // Outside the car list on either side: the unknown-car icon. Rating and colour change nothing.
        foreach (int index in new[] { -1, cars.Count })
        {
            // These are the nearest invalid indexes, one below the first car and one above the
            // last. The counts of 0 and 0 also take the card through the no-games rate.
            card.Fill("Bob", Snapshot(0, 0, index), cars, unknown);
            Assert.Same(unknown, card.CarIcon.Sprite);
            Assert.Equal("0.00%", card.winLooseRate.Value);
            Assert.False(card.readyObject.ActiveSelf);
        }
        // Count - 1 is the last valid index and must still show that car's own icon, which pins
        // the upper bound.
        card.Fill("Bob", Snapshot(0, 0, cars.Count - 1), cars, unknown);
        Assert.Same(cars[^1].CarIcon, card.CarIcon.Sprite);

        // A foreign client's odd values count as zero rather than break the card.
        card.Fill("Eve", Snapshot("many", null, 2.5), cars, unknown);
        // "many", null and 2.5 are not ints, so each is read as 0. For the car that means index 0
        // and the first car's icon, not the unknown-car icon.
        Assert.Equal("0", card.wins.Value);
        Assert.Equal("0", card.looses.Value);
        Assert.Same(cars[0].CarIcon, card.CarIcon.Sprite);

        card.Clear();
        Assert.False(card.mainPanel.ActiveSelf);
        Assert.True(card.placeholderObject.ActiveSelf);
        Assert.Null(card.CarIcon.Sprite);
        Assert.Equal(string.Empty, card.NameText.Value);
        // A cleared card shows a rate of "0.0", unlike the "0.00%" that Fill writes for a player
        // without games.
        Assert.Equal(["0", "0", "0", "0.0"], new[] { card.levelText.Value, card.wins.Value, card.looses.Value, card.winLooseRate.Value });
        Assert.False(card.readyObject.ActiveSelf);

        // Without a placeholder the body stays as it was.
        PlayerInfoHolder own = OnlineScenes.Card(canvas, "Own", Vector2.Zero, Vector2.Zero, null);
        // A null placeholder text builds a card with nothing to swap in, so Clear must leave the
        // main panel visible.
        own.Fill("Ann", Snapshot(1, 0, 1), cars, unknown);
        own.Clear();
        Assert.True(own.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void The_snapshot_holds_the_seven_keys_in_order_with_the_profile_values()
    {
        // The in-memory store starts empty, which is why the colour and level, not set below, come
        // out as 0.
        ProfileStore.UseInMemory();
        PlayerInfo.OnlineRating = 12.5f;
        PlayerInfo.OnlineWins = 4;
        PlayerInfo.OnlineLooses = 2;
        PlayerInfo.CurrentCarIndex = 5;
        Dictionary<string, object?> s = PlayerSnapshot.Build(ready: true);
        // The comparison covers the order of the keys as well as their names, so adding or moving
        // an entry in PlayerSnapshot.Build fails here.
        Assert.Equal(["rating", "wins", "looses", "car_index", "car_color", "player_level", "ready"], s.Keys);
        // The values are boxed, so their types count too: the rating must stay a float and the
        // counts ints, or other clients reading them by type would see something else.
        Assert.Equal([12.5f, 4, 2, 5, 0, 0, true], s.Values);
    }

    /// <summary>
    /// Instantiates a copy of the loaded car, so changes made by a test do not touch the stored
    /// resource.
    /// </summary>
    private static SceneObject Car(string name = "002 Sport Coupe") =>
        SceneObject.Instantiate(ResourceStore.Load<SceneObject>("Cars/" + name)!, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Writes one tick in the field order that NetworkCar.ReadView expects: steer, pedal,
    /// handbrake, position, rotation, velocity. The stream has no field names, so a change of order
    /// in WriteView or ReadView must be repeated here.
    /// </summary>
    private static ViewStreamReader Tick(float steer, float pedal, float handbrake, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        var w = new ViewStreamWriter();
        w.WriteFloat(steer);
        w.WriteFloat(pedal);
        w.WriteFloat(handbrake);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteVector3(velocity);
        return new ViewStreamReader(w.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Throttle and brake travel as one signed number. A positive value is throttle and a negative
    /// one is brake with its sign removed, so -0.4 gives throttle 0 and brake 0.4. The pedal not in
    /// use is set to 0, not left at its last value.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f, 0f)]
    [InlineData(-0.4f, 0f, 0.4f)]
    [InlineData(0f, 0f, 0f)]
    public void A_copy_splits_throttle_minus_brake_back_into_its_pedals(float sent, float throttle, float brake)
    {
        SceneObject car = Car();
        NetworkCar net = car.GetComponent<NetworkCar>()!;
        VehiclePhysics vp = car.GetComponent<VehiclePhysics>()!;
        host.RunFor(0.5f);
        // The last argument, 812.5, is the tick's time and must end up in updateTime, from which
        // the copy extrapolates.
        net.ReadView(Tick(0.3f, sent, 1f, new Vector3(1f, 2f, 3f), Quaternion.Identity, new Vector3(0f, 0f, 4f)), new ViewTickInfo(5, 2, 812.5));
        Assert.Equal(0.3f, vp.SteerInput);
        Assert.Equal(throttle, vp.ThrottleInput);
        Assert.Equal(brake, vp.BrakeInput);
        Assert.Equal(1f, vp.HandbrakeInput);
        Assert.Equal(new Vector3(1f, 2f, 3f), net.correctPlayerPos);
        Assert.Equal(new Vector3(0f, 0f, 4f), net.currentVelocity);
        Assert.Equal(812.5, net.updateTime);
    }

    [Fact]
    public void The_owner_sends_six_values_with_throttle_and_brake_as_their_difference()
    {
        SceneObject car = Car();
        VehiclePhysics vp = car.GetComponent<VehiclePhysics>()!;
        vp.SteerInput = -0.25f;
        // Both pedals are pressed equally, so the difference sent is 0.5 - 0.5 = 0, and a receiver
        // sees neither.
        vp.ThrottleInput = 0.5f;
        vp.BrakeInput = 0.5f;
        var w = new ViewStreamWriter();
        car.GetComponent<NetworkCar>()!.WriteView(w);
        // Thirteen floats of four bytes: three inputs, three for position, four for rotation and
        // three for velocity, 52 bytes in all.
        Assert.Equal(13 * 4, w.Length);
        var r = new ViewStreamReader(w.WrittenSpan.ToArray());
        Assert.Equal(-0.25f, r.ReadFloat());
        Assert.Equal(0f, r.ReadFloat());
        Assert.Equal(0f, r.ReadFloat());
        Assert.Equal(car.Transform.Position, r.ReadVector3());
        Assert.Equal(car.Transform.Rotation, r.ReadQuaternion());
        // The velocity is read only to move past it, so that Remaining can show there is nothing
        // after the sixth value.
        r.ReadVector3();
        Assert.Equal(0, r.Remaining);

        // A short or broken tick is dropped whole, with one line.
        using LogCapture log = Log.Capture();
        NetworkCar net = car.GetComponent<NetworkCar>()!;
        // Eight bytes hold only two of the thirteen floats. The next tick has its full length but
        // a NaN steer value, so length and content are both checked.
        net.ReadView(new ViewStreamReader(new byte[8]), default);
        net.ReadView(Tick(float.NaN, 0f, 0f, Vector3.Zero, Quaternion.Identity, Vector3.Zero), default);
        Assert.Equal(Vector3.Zero, net.correctPlayerPos);
        // Two bad ticks leave a single log line, so the warning is not repeated for the second.
        Assert.Equal(1, log.Count("dropped a tick"));
    }

    [Fact]
    public void Smoothing_closes_eight_per_cent_a_step_toward_the_extrapolated_place()
    {
        const float step = 0.02f;
        // Before any update the target is the origin: the copy is pulled there.
        (Vector3 p, Quaternion q) = NetworkCar.Follow(new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.Zero, default, Vector3.Zero, 5f, step);
        // Eight per cent of the 10 units to the origin is 0.8, which leaves 9.2. The five seconds
        // since the update add nothing because the velocity is zero.
        Assert.Equal(9.2f, p.X, 4);
        // The default target rotation is all zeros, which is no valid rotation, so Follow must
        // keep the present one.
        Assert.Equal(Quaternion.Identity, q);

        // Without further updates the target runs on in a straight line at the last velocity.
        Vector3 position = Vector3.Zero;
        var velocity = new Vector3(0f, 0f, 5f);
        for (int i = 1; i <= 200; i++)
        {
            (position, _) = NetworkCar.Follow(position, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, velocity, i * step, step);
        }
        Assert.Equal(0f, position.X);
        // After 200 steps of 0.02 s the target is 4 s x 5 = 20 along Z. The copy trails a moving
        // target: each step adds 0.1 to the gap and closes 8% of it, which settles near 1.15 and
        // puts the copy at about 18.85. Follow uses the full 4 s, so the one-second limit of the
        // stalled stream is applied by its caller.
        Assert.InRange(position.Z, 17.5f, 20f);

        // The rotation turns by the same share.
        Quaternion turned = Rotations.Euler(0f, 90f, 0f);
        (_, Quaternion r) = NetworkCar.Follow(Vector3.Zero, Quaternion.Identity, Vector3.Zero, turned, Vector3.Zero, 0f, step);
        // Eight per cent of 90 degrees is 7.2. The range leaves room for an interpolation that
        // does not turn at an exactly even rate.
        Assert.InRange(Rotations.Angle(Quaternion.Identity, r), 6f, 8f);
    }

    /// <summary>Stands in for a copy's own wheels, which drive it on the owner's inputs at about the owner's speed.</summary>
    private sealed class Cruise : Behaviour
    {
        public Vector3 velocity;

        /// <summary>
        /// Moves on the fixed step, like physics, so it falls behind the clock when long frames
        /// leave some steps out.
        /// </summary>
        protected override void OnFixedStep() => Transform.Position += velocity * Clock.DeltaTime;
    }

    [Fact]
    public void After_slow_frames_a_copy_follows_the_owner_to_where_it_is_and_a_stalled_stream_holds_it_a_second_on()
    {
        // Ticks and extrapolation run on the clock's real time while Cruise runs on fixed steps.
        // The gap between the two is what this test creates.
        NetworkSession.TimeSource = () => Clock.RealTimeSinceStartup;
        var velocity = new Vector3(0f, 0f, 10f);
        var obj = new SceneObject("Copy");
        // Kept inactive while it is put together, so that the view has its id and its observed
        // list before it wakes.
        obj.SetActive(false);
        NetworkCar net = obj.AddComponent<NetworkCar>();
        Cruise wheels = obj.AddComponent<Cruise>();
        wheels.velocity = velocity;
        NetworkView view = obj.AddComponent<NetworkView>();
        view.sceneViewId = 40;
        view.observed = [net];
        obj.SetActive(true);
        // Outside a room a scene view follows the master client's ticks: a copy.
        Assert.True(net.IsCopy);

        // The owner drives on at 10 m/s; each tick says where it is as the tick arrives.
        Vector3 Hear()
        {
            Vector3 owner = velocity * (float)NetworkSession.Current.NetworkTime;
            // Hands the tick to the session as if player 2 had sent it, so routing by view id is
            // covered without a server.
            NetworkSession.Current.OnTick(view.ViewId, 2, Tick(0f, 0.5f, 0f, owner, Quaternion.Identity, velocity));
            return owner;
        }

        // Five quarter-second frames: physics catches up only 0.1 s of each.
        host.FrameSeconds = 0.25f;
        // Five frames of 0.25 s move the owner 12.5 m, while physics covers about 0.5 s, or 5 m.
        // Smoothing has to make up the rest.
        for (int i = 0; i < 5; i++)
        {
            Hear();
            host.Step();
        }
        host.FrameSeconds = 1f / 60f;
        // Two seconds at 60 frames a second with a tick on each sixth frame, which is ten ticks a
        // second.
        for (int i = 0; i < 120; i++)
        {
            if (i % 6 == 0)
            {
                Hear();
            }
            host.Step();
        }
        Vector3 truePlace = velocity * (float)NetworkSession.Current.NetworkTime;
        // At 10 m/s, 0.3 m is 0.03 s of travel. A copy that kept the lag from the slow frames
        // would be metres away.
        Assert.InRange(Vector3.Distance(obj.Transform.Position, truePlace), 0f, 0.3f);

        // No more ticks, and nothing of its own moving it: it settles a second's travel past the last one.
        wheels.Enabled = false;
        Vector3 last = Hear();
        host.RunFor(3f);
        // One second at 10 m/s is 10 m past the last tick, although three seconds go by. The
        // narrow upper bound shows that the copy does not run further.
        Assert.InRange(obj.Transform.Position.Z, last.Z + 10f - 0.2f, last.Z + 10f + 0.01f);
    }

    [Fact]
    public void The_opponent_look_reaches_every_object_and_renderer_of_the_car()
    {
        SceneObject car = Car();
        var material = new Material(ShaderKind.GLASS, Color.red, "ghost");
        MultiplayerSpawnController.SetLayerAndMaterial(car, PhysicsLayers.OPPONENT_CAR, material);
        // Passing true includes inactive children, so a part that is switched on later already has
        // the right layer.
        Assert.All(car.GetComponentsInChildren<Transform>(true), t => Assert.Equal(PhysicsLayers.OPPONENT_CAR, t.SceneObject.Layer));
        MeshRenderer wheel = car.GetComponentsInChildren<MeshRenderer>(true).Single(m => m.Name == "WheelFL Mesh");
        // Looks up one wheel by name because Assert.All passes on an empty list. Single throws if
        // the mesh is missing.
        Assert.Same(material, wheel.sharedMaterial);
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(true), m => Assert.Same(material, m.sharedMaterial));
        // A null car must be accepted without an exception.
        MultiplayerSpawnController.SetLayerAndMaterial(null, 1, material);
    }

    [Fact]
    public void Single_player_switches_the_three_network_parts_off_and_a_car_without_them_is_left_alone()
    {
        SceneObject car = Car();
        // The view has to observe exactly the NetworkCar beforehand, or switching the pair off
        // would prove little.
        Assert.Same(car.GetComponent<NetworkCar>(), car.GetComponent<NetworkView>()!.observed.Single());
        Utils.DisableMultiplayerComponents(car);
        Assert.False(car.GetComponent<NetworkView>()!.Enabled);
        Assert.False(car.GetComponent<NetworkCar>()!.Enabled);
        Assert.False(car.GetComponent<MultiplayerSpawnController>()!.Enabled);
        Assert.True(car.GetComponent<VehiclePhysics>()!.Enabled);
        Assert.True(car.GetComponent<CollidersDetector>()!.Enabled);

        SceneObject plain = SceneObject.Instantiate(CarBuilder.Build(CarCatalogue.Sheets[0]));
        // ToArray records the states before the call. A lazy query would be evaluated afterwards
        // and compare the result with itself.
        bool[] before = plain.GetComponentsInChildren<Behaviour>(true).Select(b => b.Enabled).ToArray();
        Utils.DisableMultiplayerComponents(plain);
        Assert.Equal(before, plain.GetComponentsInChildren<Behaviour>(true).Select(b => b.Enabled).ToArray());
    }

    /// <summary>
    /// The nickname is shortened, not the time, as the time makes the name differ. In the second
    /// case 24 letters and the nine characters of 1234.5677 make 33, one over the limit, so the
    /// final x is dropped.
    /// </summary>
    [Theory]
    [InlineData("Player1", 12.34567f, "Player112.34567")]
    [InlineData("Abcdefghijklmnopqrstuvwx", 1234.5677f, "Abcdefghijklmnopqrstuvw1234.5677")]
    [InlineData("Ann", 0f, "Ann0")]
    public void A_taken_room_name_is_retried_as_the_nickname_and_the_game_time_within_32_characters(string nickname, float time, string expected)
    {
        string name = NetMenu.RetryRoomName(nickname, time);
        Assert.Equal(expected, name);
        Assert.True(name.Length <= NetLimits.MAX_ROOM_NAME_LENGTH);
        Assert.True(NameRules.IsValidRoomName(name));
    }

    /// <summary>
    /// The port must lie between 1 and 65535 and the host may not be empty. An IPv6 host needs
    /// brackets, since in ::1:5055 the port cannot be told from the address. A null host in the
    /// data marks an address that must be refused.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("games.example.org:7000", "games.example.org", 7000)]
    [InlineData("[::1]:5055", "::1", 5055)]
    [InlineData("127.0.0.1", null, 0)]
    [InlineData("127.0.0.1:0", null, 0)]
    [InlineData("127.0.0.1:70000", null, 0)]
    [InlineData("::1:5055", null, 0)]
    [InlineData(":5055", null, 0)]
    public void Server_addresses_are_host_colon_port(string address, string? host, int port)
    {
        bool ok = ServerConnector.TryParseAddress(address, out string h, out int p);
        Assert.Equal(host != null, ok);
        if (ok)
        {
            Assert.Equal(host, h);
            Assert.Equal(port, p);
        }
    }
}
