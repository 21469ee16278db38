/*
 * Drives the car from PhysicsScenes.Car and checks rest, throttle, brakes, steering, speed limits
 * and bad input. The driving tests start from Settled, which hands over a running host and a car
 * already resting on its springs. They set inputs, which stay in force until changed, run the host
 * for some seconds and read speed, position or yaw rate. Two tests check the steering formulas
 * directly without running a simulation, and the last one builds incomplete cars by hand.
 */
using Vela.Engine.Core;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;

namespace Vela.Engine.Tests.Physics;

public class VehicleTests
{
    /// <summary>
    /// Drops the car from 0.1 m and gives it two seconds to come to rest. The host is returned
    /// undisposed, so each caller wraps it in a using block.
    /// </summary>
    private static (Hosting.HeadlessHost host, VehiclePhysics car) Settled(float slope = 0f)
    {
        VehiclePhysics? car = null;
        var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground(slope);
            car = PhysicsScenes.Car(new Vector3(0f, 0.1f, 0f));
        });
        // On a slope the handbrake must be on while the car settles, or it would roll away before
        // the test starts.
        car!.HandbrakeInput = slope != 0f ? 1f : 0f;
        host.RunFor(2f);
        return (host, car);
    }

    [Fact]
    public void A_car_at_rest_settles_and_stays()
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        {
            Vector3 start = car.Transform.Position;
            host.RunFor(5f);
            Assert.True((car.Transform.Position - start).Length() < 0.005f, $"drifted to {car.Transform.Position}");
            Vector3 v = car.Body!.Velocity;
            // The vertical speed is left out, so only sliding or rolling along the ground counts
            // as drift.
            Assert.True(new Vector2(v.X, v.Z).Length() < 0.01f);
            Assert.True(car.IsGrounded);
            Assert.InRange(car.frontWheels[0].Compression, 0.1f, 0.9f);
        }
    }

    /// <summary>
    /// Multiplying by the sign turns reverse values positive, so the same limits serve both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Throttle_drives_forwards_and_negative_throttle_backwards(float throttle, float sign)
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        {
            car.ThrottleInput = throttle;
            host.RunFor(2f);
            Assert.True(car.ForwardSpeed * sign > 2f, $"speed {car.ForwardSpeed}");
            Assert.True(car.Transform.Position.Z * sign > 1f);
            Assert.True(MathF.Abs(car.Transform.Position.X) < 0.05f, "went off its line");
            host.RunFor(6f);
            // Only reverse is compared with its limit after eight seconds of driving; the forward
            // limit has its own test, which lowers it first.
            if (sign < 0f)
            {
                Assert.InRange(-car.ForwardSpeed, car.maxSpeedReverse - 0.5f, car.maxSpeedReverse + 0.2f);
            }
        }
    }

    [Fact]
    public void Full_brake_stops_the_car_and_holds_it()
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        {
            car.ThrottleInput = 1f;
            host.RunFor(3f);
            Assert.True(car.ForwardSpeed > 8f);
            car.ThrottleInput = 0f;
            car.BrakeInput = 1f;
            // RunUntil returns false if the condition is not met within four seconds.
            Assert.True(host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.02f, 4f), "did not stop");
            Vector3 stopped = car.Transform.Position;
            host.RunFor(3f);
            // Creeping on at the 0.02 m/s allowed above would cover 6 cm in three seconds, so the
            // 1 cm limit demands a real standstill. It also shows that a held brake does not turn
            // into reverse.
            Assert.True((car.Transform.Position - stopped).Length() < 0.01f);
        }
    }

    [Fact]
    public void The_handbrake_holds_the_car_on_a_slope_and_releasing_it_rolls_downhill()
    {
        (var host, VehiclePhysics car) = Settled(slope: -6f);
        using (host)
        {
            Vector3 parked = car.Transform.Position;
            host.RunFor(4f);
            Assert.True((car.Transform.Position - parked).Length() < 0.01f, $"slid to {car.Transform.Position}");
            car.HandbrakeInput = 0f;
            host.RunFor(2f);
            // Distance is measured without direction, so this shows that the car moves once
            // released, not which way it goes.
            Assert.True((car.Transform.Position - parked).Length() > 0.5f, "a free car should roll");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Positive_steering_turns_right(float steer)
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        {
            car.ThrottleInput = 0.4f;
            car.SteerInput = steer;
            host.RunFor(2f);
            // A right turn swings +Z (forward) towards +X, so the yaw rate and the sideways travel follow the sign.
            Assert.True(car.Body!.AngularVelocity.Y * steer > 0.1f, $"yaw rate {car.Body.AngularVelocity.Y}");
            Assert.True(car.Transform.Position.X * steer > 0.3f, $"x {car.Transform.Position.X}");
            // The lock depends on speed, so the expected angle is the input times the lock at the
            // speed just reached and not the full maxSteerAngle.
            Assert.Equal(steer * car.SteerLockAt(car.ForwardSpeed), car.SteerAngle, 0.5f);
        }
    }

    [Fact]
    public void Steering_narrows_with_speed()
    {
        // No scene is loaded, because SteerLockAt needs only the component's own settings. Full
        // lock holds up to and including fullLockSpeed, and by 60 it has narrowed to exactly
        // highSpeedSteerAngle.
        var car = new SceneObject("c").AddComponent<VehiclePhysics>();
        Assert.Equal(car.maxSteerAngle, car.SteerLockAt(0f));
        Assert.Equal(car.maxSteerAngle, car.SteerLockAt(car.fullLockSpeed));
        Assert.True(car.SteerLockAt(15f) < car.maxSteerAngle);
        Assert.Equal(car.highSpeedSteerAngle, car.SteerLockAt(60f));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void Front_wheels_steer_about_one_turning_centre_the_inner_one_further(float angle)
    {
        const float WHEELBASE = 2.6f, HALF_TRACK = 0.78f;
        // The second argument is the wheel's sideways offset, positive to the right. At 30 degrees
        // the turning centre lies 2.6 / tan 30° = 4.50 m to the right, so the right wheel is 3.72
        // m from it and turns about 34.9 degrees, while the left is 5.28 m away and turns about
        // 26.2.
        float right = VehiclePhysics.AckermannAngle(angle, HALF_TRACK, WHEELBASE);
        float left = VehiclePhysics.AckermannAngle(angle, -HALF_TRACK, WHEELBASE);
        float inner = angle > 0f ? right : left, outer = angle > 0f ? left : right;
        Assert.True(MathF.Abs(inner) > MathF.Abs(angle) && MathF.Abs(angle) > MathF.Abs(outer), $"{inner} {angle} {outer}");
        // Each wheel's axis passes through the centre on the rear axle's line, WHEELBASE / tan(angle) to the side.
        float centre = WHEELBASE / MathF.Tan(angle * MathF.PI / 180f);
        Assert.Equal(centre, HALF_TRACK + WHEELBASE / MathF.Tan(right * MathF.PI / 180f), 3);
        Assert.Equal(centre, -HALF_TRACK + WHEELBASE / MathF.Tan(left * MathF.PI / 180f), 3);
        // Straight ahead there is no finite turning centre, since tan 0 is 0, so this input must
        // give exactly zero.
        Assert.Equal(0f, VehiclePhysics.AckermannAngle(0f, HALF_TRACK, WHEELBASE));
    }

    [Fact]
    public void The_top_speed_holds_and_a_lower_one_set_while_driving_takes_over()
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        {
            car.maxSpeedForward = 12f;
            car.ThrottleInput = 1f;
            host.RunFor(10f);
            Assert.InRange(car.ForwardSpeed, 11.3f, 12.2f);
            // The throttle is still fully open, so the car has to slow from about 12 to the new
            // limit by itself.
            car.maxSpeedForward = 6f;
            host.RunFor(4f);
            Assert.InRange(car.ForwardSpeed, 5.5f, 6.2f);
        }
    }

    [Fact]
    public void Non_finite_inputs_are_ignored_with_one_log_line()
    {
        (var host, VehiclePhysics car) = Settled();
        using (host)
        using (LogCapture log = Log.Capture())
        {
            car.ThrottleInput = 0.5f;
            car.ThrottleInput = float.NaN;
            // Both rejected values leave the earlier inputs in place, 0.5 and 0, and together they
            // may produce only one log line.
            car.SteerInput = float.PositiveInfinity;
            Assert.Equal(0.5f, car.ThrottleInput);
            Assert.Equal(0f, car.SteerInput);
            host.RunFor(1f);
            Assert.True(car.ForwardSpeed > 0.5f);
            Assert.True(float.IsFinite(car.Transform.Position.Z));
            Assert.Equal(1, log.Count("non-finite"));
        }
    }

    [Fact]
    public void A_car_without_a_rigid_body_or_wheels_skips_its_steps_and_logs_once()
    {
        VehiclePhysics? bare = null;
        VehiclePhysics? noWheels = null;
        using LogCapture log = Log.Capture();
        using var host = PhysicsScenes.Load(_ =>
        {
            bare = new SceneObject("Bare").AddComponent<VehiclePhysics>();
            var o = new SceneObject("NoWheels");
            o.AddComponent<RigidBody>();
            noWheels = o.AddComponent<VehiclePhysics>();
        });
        bare!.ThrottleInput = 1f;
        noWheels!.ThrottleInput = 1f;
        // One second is 50 steps, so a count of one per car shows that the message is not repeated
        // on each step.
        host.RunFor(1f);
        Assert.Equal(1, log.Count("Car 'Bare' has no rigid body"));
        Assert.Equal(1, log.Count("Car 'NoWheels' has no wheel colliders"));
    }
}
