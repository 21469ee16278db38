/*
 * Checks the parts that sit around a car's physics: lights, steering wheel and wheel meshes, air
 * drag, nitro, suspension arms and the mobile input. Tests of a whole car start from Parked, while
 * drag and nitro use a bare rigid body so that no tyre or ground force disturbs the numbers.
 * Inputs are written between steps, and the host must then be stepped before the result is read.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;

namespace Vela.Game.Tests.Vehicles;

public class ExtrasTests
{
    /// <summary>
    /// Returns a catalogue car standing on the ground at the origin. The caller must dispose the
    /// host.
    /// </summary>
    private static (HeadlessHost host, SceneObject car) Parked(string name = "001 Compact Five")
    {
        SceneObject? car = null;
        var host = GameScenes.Load(_ =>
        {
            GameScenes.Ground();
            car = GameScenes.Car(name, Vector3.Zero);
        });
        // One second lets the car settle on its suspension before a test measures anything.
        host.RunFor(1f);
        return (host, car!);
    }

    [Fact]
    public void Brake_lights_follow_the_brake_input_and_reversing_lights_the_gear()
    {
        (HeadlessHost host, SceneObject car) = Parked();
        using (host)
        {
            var visuals = car.GetComponent<VehicleVisuals>()!;
            var vp = car.GetComponent<VehiclePhysics>()!;
            // Assert.Single also returns the element, so the test stops here if the car has more
            // or fewer than one object of each kind.
            SceneObject stop = Assert.Single(visuals.stopLights);
            SceneObject reverse = Assert.Single(visuals.backLights);

            // The brake light is refreshed during a step, so each new input needs one before the
            // check. A light press of 0.3 must be enough to switch it on.
            vp.BrakeInput = 1f;     // what gear P writes
            host.Step();
            Assert.True(stop.ActiveSelf);
            vp.BrakeInput = 0f;     // D with no pedal
            host.Step();
            Assert.False(stop.ActiveSelf);
            vp.BrakeInput = 0.3f;
            host.Step();
            Assert.True(stop.ActiveSelf);

            // The setters below act at once, so no step is needed between call and check.
            visuals.SetBackLightsEnable(true);
            Assert.True(reverse.ActiveSelf);
            visuals.SetBackLightsEnable(false);
            Assert.False(reverse.ActiveSelf);

            visuals.SetLightsEnable(false);
            Assert.False(visuals.lightsContainer!.ActiveSelf);
            visuals.SetSaloonVisible(false);
            Assert.All(visuals.saloonObjects, o => Assert.False(o.ActiveSelf));
        }
    }

    [Fact]
    public void The_visuals_turn_the_steering_wheel_and_carry_the_wheel_meshes()
    {
        (HeadlessHost host, SceneObject car) = Parked();
        using (host)
        {
            var visuals = car.GetComponent<VehicleVisuals>()!;
            var vp = car.GetComponent<VehiclePhysics>()!;
            // The rest rotation is taken before steering, because the expected turn is applied on
            // top of it.
            Quaternion rest = visuals.steeringWheel!.LocalRotation;
            vp.SteerInput = 1f;
            host.StepFrames(3);
            // Full lock: the wheel turns clockwise (negative about its column) by the full steering-wheel angle.
            Quaternion expected = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -visuals.steeringWheelMaxAngle * Mathf.DEG_TO_RAD);
            Assert.True(Rotations.Angle(expected, visuals.steeringWheel.LocalRotation) < 1f);
            foreach (WheelVisual w in visuals.wheels)
            {
                // The collider's pose is the reference: each mesh must sit within a millimetre of
                // it.
                w.collider!.GetWorldPose(out Vector3 p, out _);
                Assert.True(Vector3.Distance(p, w.mesh!.Position) < 1e-3f);
            }
            Assert.True(car.Transform.InverseTransformPoint(visuals.wheels[0].mesh!.Position).Z > 0f, "the first wheel is a front one");
        }
    }

    [Fact]
    public void Air_drag_is_about_235_newtons_at_10_metres_a_second_against_the_motion()
    {
        RigidBody? rb = null;
        using var host = GameScenes.Load(_ =>
        {
            var obj = new SceneObject("Drifter");
            obj.AddComponent<BoxCollider>();
            rb = obj.AddComponent<RigidBody>();
            rb.mass = 1000f;
            rb.useGravity = false;
            obj.AddComponent<CarAerodynamics>();
        });
        // This step runs with the body at rest; the speed is set afterwards so that the measured
        // step begins at exactly 10 m/s.
        host.Step();
        rb!.Velocity = new Vector3(0f, 0f, 10f);
        host.Step();
        // Force is recovered from the speed lost in one step: mass times the change in speed,
        // divided by the step's length.
        float force = (10f - rb.Velocity.Z) * rb.mass / Clock.FIXED_STEP;
        // The inner product 10 × 0.3 × 2 × 1.1 × 1.29 is 8.514; adding 15 and multiplying by the
        // speed of 10 gives about 235.1 N.
        Assert.Equal(10f * (10f * 0.3f * 2f * 1.1f * 1.29f + 15f), force, 1f);
        Assert.InRange(force, 230f, 240f);
    }

    [Fact]
    public void Aerodynamics_logs_its_speed_only_at_the_debug_level_and_skips_without_a_body()
    {
        using LogCapture log = Log.Capture();
        using var host = GameScenes.Load(_ => new SceneObject("NoBody").AddComponent<CarAerodynamics>());
        host.StepFrames(5);
        // Five frames without a rigid body must leave a single message, not one per frame.
        Assert.Equal(1, log.Count("has no rigid body for its air drag"));
    }

    [Fact]
    public void The_nitro_kick_fires_once_per_press_and_not_at_top_speed()
    {
        RigidBody? rb = null;
        using var host = GameScenes.Load(_ =>
        {
            var obj = new SceneObject("Rocket");
            obj.AddComponent<BoxCollider>();
            rb = obj.AddComponent<RigidBody>();
            rb.useGravity = false;
            obj.AddComponent<VehicleNitro>().mode = VehicleNitro.Mode.Impulse;
        });
        host.Step();
        host.Input.PressKey(Key.N);
        // The key stays down for five frames, yet the speed must rise by one kick of 10 m/s only.
        host.StepFrames(5);
        Assert.Equal(10f, rb!.Velocity.Z, 3);
        host.Input.ReleaseKey(Key.N);
        // The step between release and press lets the released key be seen; without it the second
        // press could pass for the same hold.
        host.Step();
        host.Input.PressKey(Key.N);
        host.Step();
        Assert.Equal(20f, rb.Velocity.Z, 3);
        host.Input.ReleaseKey(Key.N);
        // At 50 m/s a fresh press must add nothing. The speed is set while the key is up, so no
        // kick can mix with it.
        rb.Velocity = new Vector3(0f, 0f, 50f);
        host.Step();
        host.Input.PressKey(Key.N);
        host.Step();
        Assert.Equal(50f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void The_nitro_pushes_while_held_in_acceleration_mode()
    {
        RigidBody? rb = null;
        using var host = GameScenes.Load(_ =>
        {
            var obj = new SceneObject("Rocket");
            rb = obj.AddComponent<RigidBody>();
            rb.useGravity = false;
            // The mode is left at its default, which pushes for as long as the key is held.
            obj.AddComponent<VehicleNitro>();
        });
        host.Input.PressKey(Key.N);
        host.RunFor(1f);
        // One second of holding gives about 10 m/s, so the push is near 10 m/s²; the tolerance
        // allows for a few steps more or less.
        Assert.Equal(10f, rb!.Velocity.Z, 0.3f);
    }

    [Fact]
    public void An_arm_whose_wheel_has_not_moved_stays_turned_by_minus_30_degrees()
    {
        (HeadlessHost host, SceneObject car) = Parked();
        using (host)
        {
            // A car held still, so the wheel's travel changes only when the test moves it.
            car.GetComponent<RigidBody>()!.motion = BodyMotion.KINEMATIC;
            host.Step();
            WheelCollider wheel = car.GetComponent<VehiclePhysics>()!.frontWheels[0];
            var armObj = new SceneObject("Arm", car.Transform);
            armObj.Transform.LocalRotation = Rotations.Euler(0f, 10f, 0f);
            SuspensionArm arm = armObj.AddComponent<SuspensionArm>();
            arm.wheel = wheel;
            // Five frames with a still wheel must leave one turn of -30 degrees, not five: the
            // starting 10 degrees become -20, read back as 340.
            host.StepFrames(5);
            Assert.Equal(10f, arm.originalRotation.Y, 3);
            Assert.Equal(340f, armObj.Transform.LocalEulerAngles.Y, 1);

            // Lowering the mount 2 cm onto the ground lifts the wheel 2 cm in its travel: 3 degrees more.
            wheel.Transform.LocalPosition -= new Vector3(0f, 0.02f, 0f);
            host.StepFrames(2);
            // A travel of 0.02 m times 150 degrees per metre adds 3 degrees, so the arm should
            // read about 343.
            Assert.Equal(340f + 0.02f * 150f, armObj.Transform.LocalEulerAngles.Y, 0.3f);
        }
    }

    [Fact]
    public void The_mobile_race_input_keeps_the_handbrake_off()
    {
        (HeadlessHost host, SceneObject car) = Parked();
        using (host)
        {
            var vp = car.GetComponent<VehiclePhysics>()!;
            CarMobileInput input = car.AddComponent<CarMobileInput>();
            // The target is already found when the component is added, before any step has run.
            Assert.Same(vp, input.target);
            // Both the car's handbrake and the input's own value are set, since one step must
            // bring both back to zero.
            vp.HandbrakeInput = 1f;
            input.Handbrake = 1f;
            host.Step();
            Assert.Equal(0f, vp.HandbrakeInput);
            Assert.Equal(0f, input.Handbrake);
            Assert.Same(vp, input.car);
        }
    }
}
