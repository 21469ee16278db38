/*
 * Puts the driving session of the day, night and online scenes through the same steps and compares
 * gears, panels, texts and cameras. The tests work through the Driving base class, whose Open
 * picks a ParkingScene or an online race, so one test body serves every mode. Input and placement
 * take effect as frames are stepped, which is why Tap and Press step two frames themselves and a
 * placement is followed by Frames. The car is moved straight into the bay or onto an obstacle; the
 * NEXT test alone drives there.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.UI;
using Vela.Game.Tests.Online;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Parking;

/// <summary>The one driving session under every mode: the same cases give the same verdicts, and NEXT starts a clean level.</summary>
public class DrivingSessionTests
{
    public enum Mode
    {
        DAY,
        NIGHT,
        ONLINE,
    }

    public enum Case
    {
        PARK,
        CONTACT,
        RESTART,
    }

    /// <summary>
    /// The cases share their opening checks. PARK returns early, CONTACT and RESTART both touch an
    /// obstacle, and RESTART then goes on to park. Online has no RESTART row, so that last branch
    /// runs by day and by night.
    /// </summary>
    [Theory]
    [InlineData(Mode.DAY, Case.PARK)]
    [InlineData(Mode.DAY, Case.CONTACT)]
    [InlineData(Mode.DAY, Case.RESTART)]
    [InlineData(Mode.NIGHT, Case.PARK)]
    [InlineData(Mode.NIGHT, Case.CONTACT)]
    [InlineData(Mode.NIGHT, Case.RESTART)]
    [InlineData(Mode.ONLINE, Case.PARK)]
    [InlineData(Mode.ONLINE, Case.CONTACT)]
    public void Every_mode_parks_fails_and_restarts_by_the_same_rules(Mode mode, Case test)
    {
        using Driving d = Driving.Open(mode);
        DrivingSession s = d.Session;
        Assert.Same(s.Car, s.Level!.playerCar);
        Assert.Equal((int)Transmission.P, s.Gear);
        Assert.True(s.DrivingScreenShown);

        // R lights the reversing lamps in every mode.
        d.Tap(Key.DIGIT_2);
        Assert.Equal((int)Transmission.R, s.Gear);
        Assert.All(s.Visuals!.backLights, l => Assert.True(l.ActiveSelf));
        // Digit 4 selects D, which must put the lamps out again. The car stays in D for the
        // placements that follow.
        d.Tap(Key.DIGIT_4);
        Assert.All(s.Visuals.backLights, l => Assert.False(l.ActiveSelf));

        DrivingReadout readout = SceneObject.FindAnyOfType<DrivingReadout>()!;
        if (test == Case.PARK)
        {
            // P short of the bay is told, and is no park.
            d.PlaceInBay(metresShort: 5f);
            d.Frames(10);
            d.Tap(Key.DIGIT_1);
            Assert.True(readout.statusPanel!.ActiveSelf);
            Assert.Equal("Not inside the bay yet", readout.statusText!.Value);
            // Out of P before the car is moved, so that it arrives in the bay in D and the shift
            // to P remains a separate step.
            d.Tap(Key.DIGIT_4);
            d.PlaceInBay();
            d.Frames(30);
            Assert.False(s.ResultShown, "standing in the bay in D is not parked");
            // A tutorial level says it with its own parking hint; elsewhere the status line does.
            if (s.Level.parkingHelpIndicator is { ActiveSelf: true })
            {
                // One hint at a time: with the level's own indicator up, the status panel must
                // stay hidden. A level whose indicator is null or inactive takes the other branch.
                Assert.False(readout.statusPanel.ActiveSelf);
            }
            else
            {
                Assert.True(readout.statusPanel.ActiveSelf);
                Assert.Equal("Inside the bay: shift to P to park  (1)", readout.statusText.Value);
                // A key rebound while driving (from the pause menu) is named at once.
                DriveActions.BindKey(DriveAction.GEAR_P, 0, Key.Z);
                d.Frames(1);
                Assert.Equal("Inside the bay: shift to P to park  (Z)", readout.statusText.Value);
                // Needed before the tap below: at this point P is bound to Z, and the park is made
                // with digit 1.
                DriveActions.Reset();
            }
            d.Tap(Key.DIGIT_1);
            d.Frames(2);
            Assert.True(s.parkedPanel.Active);
            Assert.False(s.failedPanel.Active);
            Assert.False(s.DrivingScreenShown);
            // The car is parked and the result is up, so the contact steps below do not apply.
            return;
        }

        Collider obstacle = d.PlaceOnObstacle();
        d.Frames(30);
        Assert.True(s.Touched);
        Assert.True(s.failedPanel.Active);
        // The panel names what was hit, and both touching points are marked.
        string what = s.TouchedWhat;
        // The obstacle is picked by the distance of its centre, and the car may meet a neighbour
        // first, so a kerb or a wheel stop is accepted as well.
        Assert.Contains(what, new[] { ContactReport.Describe(obstacle), "the kerb", "a wheel stop" });
        Assert.Contains(SceneObject.FindAllOfType<Text>(), t => t.SceneObject.ActiveInHierarchy && t.Value == $"The car touched {what}.");
        Assert.Equal(2, SceneObject.FindAllOfType<MeshRenderer>().Count(r => r.SceneObject.Name == "Dot" && r.SceneObject.ActiveInHierarchy));
        if (mode != Mode.ONLINE)
        {
            // The camera swings round to the side of the contact, so the marks are in view.
            GameCameraController camera = s.Camera!;
            Assert.Equal(GameCameraController.CameraMode.TP_Free, camera.cameraMode);
            d.Frames(120);
            Vector3 toContact = s.ContactPoint!.Value - s.Car!.Transform.Position;
            Vector3 toCamera = camera.mainCamera!.Transform.Position - s.Car.Transform.Position;
            // A positive dot product on the ground plane means that the two directions are less
            // than 90 degrees apart. With the contact at (1, 0), a camera at (2, -5) gives 2 and
            // passes, while one at (-1, -5) gives -1 and fails.
            Assert.True(toContact.X * toCamera.X + toContact.Z * toCamera.Z > 0f, $"camera at {toCamera} looks away from the contact at {toContact}");
            // It looks down from high enough for the marks to be seen past the car and the panel.
            Assert.True(toCamera.Y > 3.5f, $"camera at {toCamera} is too low to see the contact");
        }
        // The contact itself moved the selector from D to P. The placement below therefore puts
        // the car in the bay in P, which would count as parked had nothing been touched.
        Assert.Equal((int)Transmission.P, s.Gear);
        // Touched, then moved into the bay in P: the attempt is lost, it does not park.
        d.PlaceInBay();
        d.Frames(30);
        Assert.False(s.parkedPanel.Active);

        if (test == Case.RESTART)
        {
            d.Press("Restart");
            d.Frames(2);
            Assert.False(s.Touched);
            Assert.False(s.ResultShown);
            // A dot already marked destroyed is let through, so the check is on marks still alive,
            // whether shown or hidden.
            Assert.DoesNotContain(SceneObject.FindAllOfType<MeshRenderer>(), r => r.SceneObject.Name == "Dot" && !r.SceneObject.IsDestroyed);
            Assert.Equal(GameCameraController.CameraMode.TP_Main, s.Camera!.cameraMode);
            Assert.True(s.DrivingScreenShown);
            Assert.Equal(0, s.Level.CurrentStageIndex);
            Assert.True(Vector3.Distance(s.Spawn!.Position, s.Car!.Transform.Position) < 0.2f);
            // The restarted level has to accept the same park as a fresh one: into D, into the
            // bay, then P. This shows that the earlier touch no longer blocks the result.
            d.Tap(Key.DIGIT_4);
            d.PlaceInBay();
            d.Frames(30);
            d.Tap(Key.DIGIT_1);
            d.Frames(2);
            Assert.True(s.parkedPanel.Active);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NEXT_after_a_park_starts_the_next_level_clean(bool byEnter)
    {
        using var p = new ParkingScene(0);
        GameController game = p.Game;
        p.Gear(Transmission.D);
        // The function gives the metres left to the middle of the bay: with the car 8 m short, X
        // is -8 and the result 8, falling to 0 on arrival.
        p.DriveTo(() => -p.InEndPoint.X);
        p.Host.StepFrames(10);
        p.Gear(Transmission.P);
        p.Host.Step();
        Assert.True(game.LevelFinished);
        Assert.Equal(1, PlayerInfo.LevelReached);

        if (byEnter)
        {
            p.Input.TapKey(Key.ENTER);
        }
        else
        {
            // Single throws when no active Next button exists or when there are two, so an
            // ambiguous screen fails here and not at a later check.
            Button next = SceneObject.FindAllOfType<Button>().Single(b => b.Name == "Next" && b.SceneObject.ActiveInHierarchy);
            p.Input.Click(next.Rect.WorldRect.center);
        }
        // The checks wait 120 frames, so a result panel that came up late in the new level would
        // be caught too.
        p.Host.StepFrames(120);

        Assert.Equal(1, game.CurrentLevelIndex);
        Assert.False(game.LevelFinished);
        Assert.False(game.completeLevelSettings.Active);
        Assert.True(game.gameLevelContainer!.ActiveSelf);
        Assert.Equal(0, game.levelController!.CurrentStageIndex);
        // Still 1: finishing level 0 stored it, and starting level 1 must not raise it.
        Assert.Equal(1, PlayerInfo.LevelReached);
    }

    /// <summary>
    /// The cycle is TP_Main, FP_Main, TP_Free and back to TP_Main. It is stepped by key, button and
    /// key, so both inputs must advance the same state. The three mirror cameras are on in FP_Main
    /// and off again once it is left.
    /// </summary>
    [Theory]
    [InlineData(Mode.DAY)]
    [InlineData(Mode.ONLINE)]
    public void The_view_key_and_button_go_seat_orbit_chase_with_mirrors_only_in_the_seat(Mode mode)
    {
        using Driving d = Driving.Open(mode);
        GameCameraController camera = d.Session.Camera!;
        FirstPersonCameraState seat = camera.firstPerson;
        Assert.Equal(GameCameraController.CameraMode.TP_Main, camera.cameraMode);
        Assert.False(seat.leftCamera!.Enabled);

        d.Tap(Key.C);
        Assert.Equal(GameCameraController.CameraMode.FP_Main, camera.cameraMode);
        Assert.True(seat.leftCamera.Enabled && seat.rightCamera!.Enabled && seat.backCamera!.Enabled);
        Assert.True(Vector3.Distance(camera.mainCamera!.Transform.Position, d.Session.Car!.GetComponent<VehicleConfig>()!.driverView!.Position) < 0.05f);

        d.Press("View Button");
        Assert.Equal(GameCameraController.CameraMode.TP_Free, camera.cameraMode);
        Assert.False(seat.leftCamera.Enabled);
        d.Tap(Key.C);
        Assert.Equal(GameCameraController.CameraMode.TP_Main, camera.cameraMode);
    }

    /// <summary>One mode's scene, seen through its session.</summary>
    private abstract class Driving : IDisposable
    {
        public abstract DrivingSession Session { get; }

        public abstract ScriptedInput Input { get; }

        /// <summary>
        /// Steps the scene the way its mode needs; the online version goes through its world and
        /// not straight to the host.
        /// </summary>
        public abstract void Frames(int count);

        public abstract void Dispose();

        /// <summary>
        /// DAY and NIGHT differ only in the scene that Single loads. The caller owns the result and
        /// must dispose it, which tears down the scene or world underneath.
        /// </summary>
        public static Driving Open(Mode mode) => mode == Mode.ONLINE ? new Online() : new Single(mode == Mode.NIGHT);

        public void Tap(Key key)
        {
            Input.TapKey(key);
            Frames(2);
        }

        /// <summary>
        /// Clicks the centre of the one active button with this name, then steps two frames. The
        /// button must be on screen, since Single throws on no match or on several.
        /// </summary>
        public void Press(string button)
        {
            Button b = SceneObject.FindAllOfType<Button>().Single(x => x.Name == button && x.SceneObject.ActiveInHierarchy);
            Input.Click(b.Rect.WorldRect.center);
            Frames(2);
        }

        /// <summary>The car at rest in the middle of the current bay (or short of it), facing its way.</summary>
        public void PlaceInBay(float metresShort = 0f)
        {
            Transform bay = Session.Level!.CurrentEndPointDetector!.Transform;
            Vector3 way = bay.Right;
            // The bay's x axis is the way to face, so going back along it leaves the car short of
            // the middle. The yaw comes from that axis: (0, 0, 1) gives 0 degrees and (1, 0, 0)
            // gives 90. The 0.3 m lift lets the car drop onto its wheels.
            Place(bay.Position - way * metresShort + new Vector3(0f, 0.3f, 0f), MathF.Atan2(way.X, way.Z) * Mathf.RAD_TO_DEG);
        }

        /// <summary>The car dropped onto the obstacle nearest the bay (a wheel stop, a kerb, a parked car).</summary>
        public Collider PlaceOnObstacle()
        {
            Vector3 bay = Session.Level!.CurrentEndPointDetector!.Transform.Position;
            // Triggers are left out because they give no contact. Nearness is measured between
            // transform positions, not surfaces. With no obstacle in the level MinBy returns null
            // and the next line throws.
            Collider obstacle = SceneObject.FindAllOfType<Collider>()
                .Where(c => !c.isTrigger && c.SceneObject.Layer == PhysicsLayers.OBSTACLE)
                .MinBy(c => Vector3.Distance(c.Transform.Position, bay))!;
            Place(obstacle.Transform.Position + new Vector3(0f, 0.3f, 0f), 0f);
            return obstacle;
        }

        private void Place(Vector3 position, float yaw) =>
            OnlineWorld.Place(Session.Car!, position, Rotations.Euler(0f, yaw, 0f));
    }

    private sealed class Single(bool night) : Driving
    {
        private readonly ParkingScene scene = new(0, scene: night ? VelaScene.GAME_DARK : VelaScene.GAME);

        public override DrivingSession Session => scene.Game.Session;

        public override ScriptedInput Input => scene.Input;

        public override void Frames(int count) => scene.Host.StepFrames(count);

        public override void Dispose() => scene.Dispose();
    }

    private sealed class Online : Driving
    {
        private readonly OnlineWorld world = new(realLevels: true);
        private readonly NetRaceManager1 race;

        /// <summary>
        /// The order matters: the race can be loaded once the client is in a room, and Session has
        /// a value once the race has been found. Waiting for racing as well means that a test
        /// starts with a car that can be driven.
        /// </summary>
        public Online()
        {
            world.EnterLobby("Ann");
            OnlineWorld.Press("CreateGame");
            world.PumpUntil(() => OnlineWorld.Client.InRoom, "Ann's room");
            OnlineWorld.Lobby.LoadRace();
            race = world.WaitForRace();
            world.WaitForRacing(race);
        }

        public override DrivingSession Session => race.Session;

        public override ScriptedInput Input => world.Host.Input;

        public override void Frames(int count) => world.Frames(count);

        public override void Dispose() => world.Dispose();
    }
}
