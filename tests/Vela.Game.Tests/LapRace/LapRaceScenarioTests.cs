/*
 * Drives whole races with the game as Ann, the room's master, and scripted peers that run no game
 * code of their own. Each test starts a race through LapRaceWorld, usually waits for the racing
 * state, then moves cars by placing them and sends a peer's remote calls by hand. Calls travel
 * through a real server, so a test pumps frames until a condition holds before it asserts. To show
 * that a call was refused, it waits for the count of dropped calls to rise and then checks that
 * nothing changed.
 */
using Vela.Engine.Core;
using Vela.Engine.Physics;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;
using Vela.Game.Tests.Online;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela.Game.Tests.LapRace;

/// <summary>The lap race end to end: the game as master against scripted peers, through a real server on loopback.</summary>
public sealed class LapRaceScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one has its own server, room and peers,
    /// and Dispose takes them down.
    /// </summary>
    private readonly LapRaceWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Countdown_start_gates_laps_and_the_end_panel()
    {
        NetRaceManager race = world.StartWith("Bob");
        // Step: before the start the spawn sets the place, and the countdown is 4 s.
        Assert.Equal(1, race.localCar!.currentPosition);
        Assert.Equal(RaceState.COUNTDOWN, race.localCar.state);
        world.Online.PumpUntil(() => race.state == RaceState.COUNTDOWN, "the countdown starts");
        // The start is a moment in network time, not a local timer. The last argument compares to
        // one decimal place, which leaves room for the frames already pumped.
        Assert.Equal(4.0, race.startTimestamp - NetworkSession.Current.NetworkTime, 1);
        // The text is written by a later frame than the change of state, so one frame must pass
        // before it is read.
        world.Online.Frames(1);
        Assert.Equal("4", race.messagesGUI!.Value);
        world.WaitForRacing(race);
        Assert.Equal("GO!", race.messagesGUI.Value);
        // Ann's car and Bob's: the ranking holds the peers' cars too.
        Assert.Equal(2, race.carControllers.Count);
        Assert.True(race.LocalWeapons!.Enabled);
        Assert.Equal((int)VehicleMobileInput.Transmission.D, race.Session.Gear);
        // The accelerator key drives the car off the grid.
        world.Online.Host.Input.PressKey(Vela.Engine.Input.Key.W);
        world.Online.Frames(60);
        world.Online.Host.Input.ReleaseKey(Vela.Engine.Input.Key.W);
        Assert.True(race.localCar.GetComponent<RigidBody>()!.Speed > 1f);

        // Step: a skipped gate gains nothing.
        SceneObject car = race.localCar.SceneObject;
        int gates = LapRaceWorld.GateCount;
        // Gate 1 is the one due, so touching gate 2 first must not count as progress.
        world.DriveThrough(car, LapRaceWorld.Gate(2));
        Assert.Equal(0, race.localCar.waypointsPassed);
        world.DriveThrough(car, LapRaceWorld.Gate(1));
        Assert.Equal(1, race.localCar.waypointsPassed);
        Assert.Same(LapRaceWorld.Gate(2), race.localCar.currentWaypoint);
        float before = race.localCar.distanceTraveled;
        Assert.True(before > 0f);

        // Step: the rest of the first lap counts a lap at the start and finish gate.
        for (int g = 2; g <= gates; g++)
        {
            // Gate 1 is already behind the car, so this loop starts at 2. The highest-numbered
            // gate is the start and finish, and passing it completes the lap.
            world.DriveThrough(car, LapRaceWorld.Gate(g));
        }
        Assert.Equal(1, race.localCar.lapsCompleted);
        // Shows the lap being driven, so one completed lap of two already reads 2.
        Assert.Equal("2/2", race.lapGUI!.Value);
        Assert.Equal("1", race.positionGUI!.Value);
        world.Online.PumpUntil(() => race.raceTime > NetRaceManager.GO_SECONDS, "GO! has had its time");
        Assert.Equal(string.Empty, race.messagesGUI.Value);

        // Step: the second lap finishes; the master settles the car for everyone.
        for (int g = 1; g <= gates; g++)
        {
            // The second lap starts from gate 1 again, since the order of gates begins afresh
            // after the finish line.
            world.DriveThrough(car, LapRaceWorld.Gate(g));
        }
        world.Online.PumpUntil(() => world.Peers[0].Got("CorrectedTimeAndPosition"), "Bob hears the settled time");
        Assert.Equal(RaceState.FINISHED, race.localCar.state);
        // Stays at 1 although two laps were driven: the final lap ends the race for the car and is
        // not added to the count.
        Assert.Equal(1, race.localCar.lapsCompleted);
        Assert.False(race.localCar.Enabled);
        // Bob's car has not driven a lap, so Ann's own finish is enough to end the race on her
        // device and bring up the panel.
        Assert.Equal(RaceState.FINISHED, race.state);
        Assert.True(race.endRacePanel!.SceneObject.ActiveInHierarchy);
        object?[] args = world.Peers[0].ArgsOf("CorrectedTimeAndPosition");
        // The call carries the time first and the place second, so this is Ann's first place.
        Assert.Equal(1, args[1]);
        // The settled result must go out once, however many frames pass after the finish.
        Assert.Equal(1, world.Peers[0].Count("CorrectedTimeAndPosition"));
        world.Online.Frames(2);
        Assert.StartsWith("Ann - 00:", race.endRaceGUIs[0].playerMessage!.Value);
    }

    [Fact]
    public void Firing_needs_a_cooled_weapon_with_rounds_and_a_forged_finish_is_dropped()
    {
        NetRaceManager race = world.StartWith("Bob");
        world.WaitForRacing(race);
        WeaponManager weapons = race.LocalWeapons!;
        Assert.All(weapons.weapons, w => Assert.Equal(Weapon.START_AMMO, w.currentAmmo));
        Weapon shot = weapons.weaponSelected!;
        Assert.Equal(LapRaceContent.SLOW_SHOT, shot.Name);

        Assert.True(weapons.Fire());
        Assert.Equal(9, shot.currentAmmo);
        // Straight after the first shot the weapon still has nine rounds, so the cooldown alone
        // refuses this one.
        Assert.False(weapons.Fire());
        world.Online.PumpUntil(() => shot.currentTime <= 0f, "the cooldown runs out");
        // Emptied only after the cooldown has run out, so the refusal below can come only from the
        // lack of rounds.
        shot.currentAmmo = 0;
        Assert.False(weapons.Fire());
        shot.currentAmmo = 3;
        Assert.True(weapons.Fire());
        PeerPlayer bob = world.Peers[0];

        // Step: the fire key, the gamepad's button and the on-screen button each fire once the weapon has cooled.
        var input = world.Online.Host.Input;
        // Five rounds cover the three triggers and the later shot at the barrier.
        shot.currentAmmo = 5;
        Action[] triggers =
        [
            () => input.TapKey(Vela.Engine.Input.Key.F),
            () => input.SetGamepad(0, new Vela.Engine.Input.GamepadState(Vector2.Zero, Vector2.Zero, 0f, 0f, WeaponManager.PAD_FIRE)),
            () => OnlineWorld.Press("Fire"),
        ];
        foreach (Action pull in triggers)
        {
            // Without this wait a trigger could be refused by the cooldown left from the shot
            // before it.
            world.Online.PumpUntil(() => shot.currentTime <= 0f, "the weapon cools");
            int fired = weapons.ShotsFired;
            pull();
            world.Online.Frames(2);
            // Lets go of the gamepad button; held down, it could fire again during the next
            // trigger's turn.
            input.SetGamepad(0, default);
            Assert.Equal(fired + 1, weapons.ShotsFired);
        }
        // Finds a bullet fired on this device whose view Bob's client also knows. Bob can only
        // make a call on a view he has, and the search runs again on each pump because bullets
        // come and go.
        Bullet? Seen() => SceneObject.FindAllOfType<Bullet>().FirstOrDefault(b => b.local && bob.Client.GetObjectOfView(b.View!.ViewId) != null);
        world.Online.PumpUntil(() => Seen() != null, "Bob sees a shot");

        // Step: Bob, far from it, claims to have ended Ann's bullet: it flies on.
        Bullet bullet = Seen()!;
        // The count runs on from earlier drops, so it is read just before the call. Its rise
        // proves the call has arrived, without which the check that the bullet lives would pass
        // too early.
        int dropped = LapRaceTrust.Dropped;
        bob.Call(bullet.View!.ViewId, "Finish", RemoteCallTarget.OTHERS);
        world.Online.PumpUntil(() => LapRaceTrust.Dropped > dropped, "the forged finish arrives");
        Assert.True(bullet.IsAlive());

        // Step: Bob settling his own car's place is the master's word, not his: dropped.
        CarRaceControl bobsCar = SceneObject.FindAllOfType<CarRaceControl>().Single(c => c != race.localCar);
        dropped = LapRaceTrust.Dropped;
        // Sent to all, so Ann's game receives it as master and has to turn it down. The arguments
        // claim a time of one second and first place.
        bob.Call(world.PeerCars[0].FirstViewId, "CorrectedTimeAndPosition", RemoteCallTarget.ALL, 1f, 1);
        world.Online.PumpUntil(() => LapRaceTrust.Dropped > dropped, "Bob's claim arrives");
        Assert.Equal(RaceState.RACING, bobsCar.state);

        // Step: a shot down the straight meets the barrier at its end well inside its lifetime and ends on every device.
        world.Online.PumpUntil(() => shot.currentTime <= 0f, "the weapon cools");
        int finishes = bob.Count("Finish");
        // Earlier bullets may still be about, so the new shot is picked out as the one missing
        // from this snapshot.
        Bullet[] before = SceneObject.FindAllOfType<Bullet>();
        Assert.True(weapons.Fire());
        Bullet flying = SceneObject.FindAllOfType<Bullet>().Single(b => !before.Contains(b));
        float firedAt = Clock.Time;
        world.Online.PumpUntil(() => !flying.IsAlive(), "the shot ends");
        Assert.True(Clock.Time - firedAt < 2.5f);
        // The barrier ends the shot without the hit call being made.
        Assert.False(flying.wasHitCalled);
        world.Online.PumpUntil(() => bob.Count("Finish") > finishes, "Bob's copy is ended too");

        // Step: the cycle key selects the mine.
        weapons.Cycle();
        Assert.Equal(LapRaceContent.SPIN_MINE, weapons.weaponSelected!.Name);
        // The picture on the panel must follow the selection, not just the weapon itself.
        Assert.Same(weapons.weaponSelected.sprite, weapons.weaponImageGUI!.Sprite);
    }

    [Fact]
    public void An_enemy_mine_spins_the_car_for_half_a_second_then_explodes_and_own_mines_do_nothing()
    {
        NetRaceManager race = world.StartWith("Bob");
        world.WaitForRacing(race);
        SceneObject car = race.localCar!.SceneObject;
        PeerPlayer bob = world.Peers[0];

        // Step: Ann's own mine under her car does nothing to it.
        race.LocalWeapons!.Cycle();
        // Placing the car where it already stands brings it to rest, so the mine is laid from a
        // still car.
        OnlineWorld.Place(car, car.Transform.Position, car.Transform.Rotation);
        Assert.True(race.LocalWeapons.Fire());
        BulletEffectSpin own = SceneObject.FindAllOfType<BulletEffectSpin>().Single();
        OnlineWorld.Place(car, own.Transform.Position + new Vector3(0f, 0.3f, 0f), car.Transform.Rotation);
        world.Online.Frames(10);
        // A mine records the car it has caught, so null after ten frames of contact means it
        // ignored its owner.
        Assert.Null(own.car);

        // Step: Bob's mine under Ann's car spins it for 0.5 s of steps, then explodes everywhere.
        Vector3 at = car.Transform.Position + car.Transform.Forward * 30f;
        // Created by Bob's client, so Bob owns the mine and it counts as an enemy's for Ann's car.
        bob.Client.Instantiate("Bullets/" + LapRaceContent.SPIN_MINE, at, Quaternion.Identity, 0, null, 1, RemoteCallAccess.ROOM);
        // Two, because Ann's mine did not go off and still lies on the circuit.
        world.Online.PumpUntil(() => SceneObject.FindAllOfType<BulletEffectSpin>().Length == 2, "Bob's mine is on the circuit");
        BulletEffectSpin mine = SceneObject.FindAllOfType<BulletEffectSpin>().Single(b => b != own);
        OnlineWorld.Place(car, at + new Vector3(0f, 0.3f, 0f), car.Transform.Rotation);
        world.Online.PumpUntil(() => mine.car != null, "the mine hits Ann's car");
        world.Online.PumpUntil(() => !mine.IsAlive(), "the mine explodes");
        // The spin is counted in physics steps: 0.5 s at 0.02 s a step makes 25.
        Assert.Equal(25, mine.SpunSteps);
        Assert.NotNull(SceneObject.Find(LapRaceResources.EXPLOSION + "(Clone)") ?? SceneObject.FindAllOfType<ExplosionPuff>().FirstOrDefault()?.SceneObject);
        world.Online.PumpUntil(() => bob.Got("Finish"), "Bob is told the mine has gone");
    }

    [Fact]
    public void Pickups_respawn_after_their_cooldown_and_an_enemy_slow_down_halves_the_others()
    {
        NetRaceManager race = world.StartWith("Bob");
        world.WaitForRacing(race);
        PeerPlayer bob = world.Peers[0];
        CollectableSpawn point = SceneObject.FindAllOfType<CollectableSpawn>().First();
        SceneObject slowTemplate = ResourceStore.Load<SceneObject>("Collectable/" + LapRaceContent.SLOW_ALL)!;
        foreach (CollectableSpawn p in SceneObject.FindAllOfType<CollectableSpawn>())
        {
            // Emptied so that no other point puts down a pick-up that could touch Ann's car or be
            // mistaken for this one.
            p.collectables = [];
        }
        point.collectables = [slowTemplate.GetComponent<CollectableEffect>()!];
        point.Reset();
        // Ends the wait at once, so the test need not sit through a cooldown for the first
        // pick-up.
        point.currentTime = 0f;
        // While its pick-up lies there the point is closed to spawning; it opens again when the
        // pick-up is collected.
        world.Online.PumpUntil(() => point.Current is { } c && c.Name.StartsWith(LapRaceContent.SLOW_ALL, StringComparison.Ordinal) && !point.spawnEnabled, "the point spawns its one kind");
        CollectableEffect pickup = point.Current!;

        // Step: Bob collects it: Ann's car goes at half its top speed for 5 s.
        VehiclePhysics physics = race.localCar!.GetComponent<VehiclePhysics>()!;
        float top = physics.maxSpeedForward;
        int view = pickup.GetComponent<NetworkView>()!.ViewId;
        world.Online.PumpUntil(() => bob.Client.GetObjectOfView(view) != null, "Bob has the pick-up");
        // Bob's client runs no pick-up code, so the test sends both halves of a collection: the
        // master reopens the point, and the other players take the effect.
        bob.Call(view, "ResetSpawn", RemoteCallTarget.MASTER_CLIENT);
        bob.Call(view, "PreHitOnEnemies", RemoteCallTarget.OTHERS);
        world.Online.PumpUntil(() => physics.maxSpeedForward < top && point.spawnEnabled, "Ann's car is slowed and the point may spawn again");
        // The slow-down and the point's cooldown both start at the collection, so one moment
        // serves to measure both.
        float reset = Clock.Time;
        Assert.Equal(top * 0.5f, physics.maxSpeedForward, 3);
        // A second claim on the same pick-up is dropped.
        int dropped = LapRaceTrust.Dropped;
        bob.Call(view, "PreHitOnEnemies", RemoteCallTarget.OTHERS);
        world.Online.PumpUntil(() => LapRaceTrust.Dropped > dropped, "the second claim arrives");

        // Step: the slow-down lasts 5 s; the point waits the power-up cooldown (5 s) after the collection, then spawns again.
        float? respawned = null, restored = null;
        // Both waits run over the same five seconds, so one pump watches them together. Waiting
        // for one and then the other would note the second too late.
        world.Online.PumpUntil(() =>
        {
            if (respawned == null && point.Current != pickup && point.Current.IsAlive())
            {
                respawned = Clock.Time;
            }
            // Compares exactly: the top speed must come back to the very value it had, or the pump
            // never ends well.
            if (restored == null && physics.maxSpeedForward == top)
            {
                restored = Clock.Time;
            }
            return respawned != null && restored != null;
        }, "the slow-down ends and the next pick-up comes", 20);
        Assert.InRange(restored!.Value - reset, 4.8f, 5.2f);
        Assert.InRange(respawned!.Value - reset, 4.8f, 5.2f);

        // Step: Ann collecting an enemy pick-up leaves her car alone and tells Bob.
        CollectableEffect next = point.Current!;
        // Now Ann is the collector, so the slow-down is meant for the others and her own top speed
        // must not move.
        next.EventHit(race.localCar.SceneObject);
        world.Online.PumpUntil(() => bob.Got("PreHitOnEnemies"), "Bob hears of it");
        Assert.Equal(top, physics.maxSpeedForward);
    }

    [Fact]
    public void A_player_who_leaves_mid_race_drops_out_and_the_race_goes_on()
    {
        NetRaceManager race = world.StartWith("Bob", "Cat");
        world.WaitForRacing(race);
        Assert.Equal(3, race.carControllers.Count);
        world.Peers[1].Client.Disconnect();
        world.Online.PumpUntil(() => race.carControllers.Count == 2, "Cat's car leaves the ranking");
        Assert.Contains(world.Online.Log.Lines, l => l.Contains("Cat disconnected...", StringComparison.Ordinal));
        Assert.Equal(RaceState.RACING, race.state);
        world.Online.Frames(5);
        // A few frames later the count must still be two: Cat's car is not taken back in and
        // nobody else is dropped.
        Assert.Equal(2, race.carControllers.Count);
    }

    [Fact]
    public void The_touch_pedals_stay_out_of_sight_until_touched_and_fade_under_the_keys()
    {
        NetRaceManager race = world.StartWith("Bob");
        world.WaitForRacing(race);
        TouchControlsReveal reveal = SceneObject.FindAnyOfType<TouchControlsReveal>()!;
        Assert.True(reveal.SceneObject.ActiveInHierarchy);
        CanvasGroup group = reveal.group!;
        var input = world.Online.Host.Input;
        input.PressKey(Vela.Engine.Input.Key.W);
        world.Online.Frames(30);
        input.ReleaseKey(Vela.Engine.Input.Key.W);
        // Driving with the keys alone must not bring the pedals into view.
        Assert.Equal(0f, group.Alpha);

        PedalButton gas = reveal.SceneObject.GetComponentsInChildren<PedalButton>().Single(b => b.pedal == Pedal.ACCELERATOR);
        input.PointerDown(gas.GetComponent<UiRect>()!.WorldRect.center);
        world.Online.Frames(30);
        Assert.Equal(1f, group.Alpha);
        // The finger has to be lifted first, since the fade is tested with the keys as the only
        // input.
        input.PointerUp();
        input.PressKey(Vela.Engine.Input.Key.S);
        // The pedals do not vanish at once, so the key is held for 360 frames to let the fade run
        // its course.
        world.Online.Frames(6 * 60);
        input.ReleaseKey(Vela.Engine.Input.Key.S);
        Assert.Equal(0f, group.Alpha);
    }
}
