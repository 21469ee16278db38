/*
 * Checks the drawn pose of a transform, which is interpolated between fixed steps, against its
 * Position, which changes only when a step runs. Glider sets up a body at constant speed and hands
 * back the host, which the caller must dispose. The tests then step frame by frame and look for
 * smooth motion, for a clean jump after code places the body, and for children and a camera that
 * follow the drawn body. A step is 0.02 s and a frame 1/144 s, so about 2.88 frames pass per step.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;

namespace Vela.Engine.Tests.Physics;

/// <summary>Moving bodies drawn between their last two fixed steps, at a frame rate the step does not divide.</summary>
public class DrawnPoseTests
{
    private const float FPS = 144f;

    /// <summary>A box gliding along +X at 5 m/s while turning at 1 rad/s about Y, with nothing to slow it.</summary>
    private static (HeadlessHost Host, RigidBody Box) Glider()
    {
        RigidBody? box = null;
        HeadlessHost host = PhysicsScenes.Load(_ =>
        {
            box = PhysicsScenes.Box("Glider", new Vector3(0f, 5f, 0f));
            box.useGravity = false;
            box.canSleep = false;
            box.angularDrag = 0f;
            box.Velocity = new Vector3(5f, 0f, 0f);
            box.AngularVelocity = new Vector3(0f, 1f, 0f);
        });
        host.FrameSeconds = 1f / FPS;
        // Ten frames are about 0.069 s, enough for three steps, so there are two step poses to
        // draw between.
        host.StepFrames(10);
        return (host, box!);
    }

    /// <summary>
    /// Gives the turn about Y within -pi to pi. For a pure yaw by angle a, W is cos(a/2) and Y is
    /// sin(a/2), so the two arguments become sin(a) and cos(a).
    /// </summary>
    private static float Yaw(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X));

    [Fact]
    public void A_body_at_constant_speed_moves_every_drawn_frame_between_its_last_two_step_poses()
    {
        (HeadlessHost host, RigidBody box) = Glider();
        using HeadlessHost _ = host;
        Transform t = box.Transform;
        // At 5 m/s a step moves 0.1 m.
        Vector3 stepNow = t.Position, stepBefore = stepNow - new Vector3(0.1f, 0f, 0f);
        Vector3 drawnBefore = t.DrawnPosition;
        float yawBefore = Yaw(t.DrawnRotation);
        int placementStood = 0;
        for (int frame = 0; frame < 144; frame++)
        {
            host.Step();
            // A changed Position is the sign that a step ran in this frame. A frame is shorter
            // than a step, so at most one can have run, and shifting by one pose is enough.
            if (t.Position != stepNow)
            {
                stepBefore = stepNow;
                stepNow = t.Position;
            }
            else
            {
                placementStood++;
            }
            Vector3 drawn = t.DrawnPosition;
            Assert.True(drawn.X > drawnBefore.X, $"frame {frame}: drawn at x {drawn.X}, the frame before at {drawnBefore.X}");
            Assert.InRange(drawn.X, stepBefore.X - 1e-4f, stepNow.X + 1e-4f);
            Assert.Equal(5f, drawn.Y, 3);
            float yaw = Yaw(t.DrawnRotation);
            // The second condition accepts the wrap from pi to -pi, where a growing turn reads as
            // a large drop.
            Assert.True(yaw > yawBefore || yaw < yawBefore - MathF.PI, $"frame {frame}: drawn turn stood at {yaw}");
            // The matrix and the separate position must agree exactly, as no tolerance is given.
            Assert.Equal(t.DrawnPosition, t.DrawnLocalToWorld.Translation);
            drawnBefore = drawn;
            yawBefore = yaw;
        }
        // Without interpolation the placement stands still in about two frames of three.
        Assert.InRange(placementStood, 80, 110);
    }

    /// <summary>Puts the body far away from its fixed-step moment (a restart done by a game rule).</summary>
    private sealed class TeleportInStep : Behaviour
    {
        public bool armed;

        protected internal override void OnFixedStep()
        {
            if (armed)
            {
                // Disarmed first, so the body is moved once; the test also watches this flag to
                // learn that the move has happened.
                armed = false;
                Transform.SetPositionAndRotation(new Vector3(100f, 5f, 0f), Quaternion.Identity);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_placed_by_code_snaps_to_its_new_place_without_sliding_from_the_old(bool fromFixedStep)
    {
        (HeadlessHost host, RigidBody box) = Glider();
        using HeadlessHost _ = host;
        Transform t = box.Transform;
        TeleportInStep teleport = box.SceneObject.AddComponent<TeleportInStep>();
        host.StepFrames(2);
        if (fromFixedStep)
        {
            teleport.armed = true;
            // Steps until a fixed step has done the move. The limit of 0.1 s spans five steps.
            host.RunUntil(() => !teleport.armed, 0.1f);
        }
        else
        {
            t.SetPositionAndRotation(new Vector3(100f, 5f, 0f), Quaternion.Identity);
            // The drawn pose must follow at once, before another step runs.
            Assert.Equal(new Vector3(100f, 5f, 0f), t.DrawnPosition);
            Assert.Equal(Quaternion.Identity, t.DrawnRotation);
        }
        float last = float.MinValue;
        for (int frame = 0; frame < 20; frame++)
        {
            Assert.True(t.DrawnPosition.X >= 100f - 1e-3f, $"frame {frame}: drawn at x {t.DrawnPosition.X}, on the way from the old place");
            // The drawn position may stand still or advance but must not go back, which would show
            // a blend with an older pose.
            Assert.True(t.DrawnPosition.X >= last);
            last = t.DrawnPosition.X;
            host.Step();
        }
        // The last sample follows 19 steps of the host, about 0.13 s or 0.66 m at 5 m/s. Even
        // drawn one fixed step behind, the body is well past 0.3 m, so its velocity survived the
        // placement.
        Assert.True(last > 100.3f, "the body keeps moving after the snap");
    }

    [Fact]
    public void Parts_under_a_body_and_a_view_point_on_it_are_drawn_with_the_body()
    {
        (HeadlessHost host, RigidBody box) = Glider();
        using HeadlessHost _ = host;
        var wheel = new SceneObject("Wheel", box.Transform);
        wheel.Transform.LocalPosition = new Vector3(0.8f, -0.3f, 1.2f);
        wheel.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        var hub = new SceneObject("Hub", wheel.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var eye = new SceneObject("Mirror view", box.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 0.5f, -1f);
        Camera mirror = eye.AddComponent<Camera>();
        float mostBehind = 0f;
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            Matrix4x4 body = box.Transform.DrawnLocalToWorld;
            // Rebuilds the hub's place by hand: its offset (0,0.1,0) is rolled by the wheel's 90
            // degrees to (-0.1,0,0), moved to (0.7,-0.3,1.2) in the body's space, then carried by
            // the drawn body matrix. Row vectors are used, so rotation stands before translation.
            Vector3 hubDrawn = Vector3.Transform(Vector3.Transform(new Vector3(0f, 0.1f, 0f), Matrix4x4.CreateFromQuaternion(wheel.Transform.LocalRotation) * Matrix4x4.CreateTranslation(wheel.Transform.LocalPosition)), body);
            Assert.True(Vector3.Distance(hubDrawn, hub.Transform.DrawnPosition) < 1e-4f, $"frame {frame}: hub drawn at {hub.Transform.DrawnPosition}, expected {hubDrawn}");
            Assert.True(Rotations.Angle(box.Transform.DrawnRotation * wheel.Transform.LocalRotation, wheel.Transform.DrawnRotation) < 0.05f);
            // Inverting the view matrix gives camera to world, whose translation is the point the
            // camera looks from.
            Matrix4x4.Invert(mirror.worldToCameraMatrix, out Matrix4x4 camToWorld);
            Assert.True(Vector3.Distance(Vector3.Transform(eye.Transform.LocalPosition, body), camToWorld.Translation) < 1e-4f, $"frame {frame}: the mirror looks from where the car is not drawn");
            // The body travels along +X, so this difference is how far drawing lags. The lower
            // bound checked after the loop fails if the drawn pose merely equals the step pose.
            mostBehind = MathF.Max(mostBehind, box.Transform.Position.X - box.Transform.DrawnPosition.X);
        }
        // Between steps the car is drawn behind where the rules see it (a step is 0.1 m here).
        Assert.InRange(mostBehind, 0.03f, 0.1f + 1e-3f);
    }
}
