/*
 * Exercises the two-way link between a RigidBody and its Transform, along with forces, compound
 * bodies, contacts and removal from the physics world. Each test builds its scene in a
 * PhysicsScenes.Load lambda, advances the host, and then reads transforms, velocities or ray hits.
 * Tests about a single step count steps exactly, while tests about a resting state run for a time
 * and compare within a tolerance.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;

namespace Vela.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_the_ground_and_its_pose_reaches_the_transform()
    {
        RigidBody? box = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground();
            box = PhysicsScenes.Box("Box", new Vector3(0f, 3f, 0f));
        });
        // At 9.81 m/s² a fall of 0.3 s covers about 0.44 m, from 3 to roughly 2.56, which clears
        // the 2.8 limit while the box is still in the air.
        host.RunFor(0.3f);
        Assert.True(box!.Transform.Position.Y < 2.8f, "the transform should follow the falling body");
        host.RunFor(3f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_the_transform_by_code_moves_the_body()
    {
        RigidBody? box = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground();
            box = PhysicsScenes.Box("Box", new Vector3(0f, 0.5f, 0f));
        });
        host.RunFor(1f);
        // The box has had a second to come to rest, so the move has to reach a body that is no
        // longer moving. If it changed only the transform, a later step would write the body's old
        // pose back over it.
        box!.Transform.SetPositionAndRotation(new Vector3(5f, 0.5f, 2f), Rotations.Euler(0f, 90f, 0f));
        host.RunFor(0.5f);
        Assert.Equal(5f, box.Transform.Position.X, 0.02f);
        Assert.Equal(2f, box.Transform.Position.Z, 0.02f);
        // The ray asks the physics world itself, so it shows that the collision shape moved along
        // with the transform.
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(5f, 5f, 2f), -Rotations.Up, 10f, out RayHit hit));
        Assert.Same(box, hit.Body);
    }

    /// <summary>
    /// The box weighs the default 10 kg. FORCE and IMPULSE are divided by that mass, FORCE and
    /// ACCELERATION are multiplied by the step length, and VELOCITY_CHANGE is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.FORCE, 100f, 0.2f)]          // 100 N on 10 kg for one 0.02 s step
    [InlineData(ForceKind.ACCELERATION, 10f, 0.2f)]     // 10 m/s² for one step
    [InlineData(ForceKind.IMPULSE, 10f, 1f)]            // 10 N·s on 10 kg
    [InlineData(ForceKind.VELOCITY_CHANGE, 3f, 3f)]
    public void Each_force_kind_changes_the_velocity_by_its_own_rule(ForceKind kind, float amount, float expectedSpeed)
    {
        RigidBody? box = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            box = PhysicsScenes.Box("Box", Vector3.Zero);
            box.useGravity = false;
        });
        host.Step();
        box!.AddForce(new Vector3(amount, 0f, 0f), kind);
        host.Step();
        Assert.Equal(expectedSpeed, box.Velocity.X, 3);
        // A force must act for one step and then be gone: if 0.2 m/s were added again in these
        // five steps, the speed would be 1.2. Equality to three decimals also rules out noticeable
        // default damping.
        host.StepFrames(5);
        Assert.Equal(expectedSpeed, box.Velocity.X, 3);
    }

    [Fact]
    public void Boxes_on_an_object_and_its_children_make_one_body_with_its_centre_of_mass_between_them()
    {
        RigidBody? rb = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            var obj = new SceneObject("Dumbbell");
            // The body is added before either collider exists, so its shape has to be put together
            // from colliders that arrive later, one of them on a child object.
            rb = obj.AddComponent<RigidBody>();
            rb.useGravity = false;
            obj.AddComponent<BoxCollider>().center = new Vector3(-1f, 0f, 0f);
            var child = new SceneObject("Right", obj.Transform);
            child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            child.AddComponent<BoxCollider>();
        });
        host.Step();
        // Two equal boxes at x = -1 and x = 1 balance at 0.
        Assert.Equal(Vector3.Zero, rb!.centerOfMass);
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(1f, 5f, 0f), -Rotations.Up, 10f, out RayHit right));
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(-1f, 5f, 0f), -Rotations.Up, 10f, out RayHit left));
        Assert.Same(rb, right.Body);
        Assert.Same(rb, left.Body);
        Assert.NotSame(left.collider, right.collider);
        // A push at one end turns the whole body.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 100f), new Vector3(1f, 0f, 0f), ForceKind.IMPULSE);
        host.Step();
        // The torque is the arm (1, 0, 0) crossed with the push (0, 0, 100), which is (0, -100,
        // 0), so the spin about Y must be negative.
        Assert.True(rb.AngularVelocity.Y < -0.1f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_reports_the_contact()
    {
        RigidBody? platform = null;
        RigidBody? box = null;
        var began = new List<SolidContact>();
        using var host = PhysicsScenes.Load(_ =>
        {
            platform = PhysicsScenes.Box("Platform", Vector3.Zero, size: new Vector3(4f, 1f, 4f));
            platform.motion = BodyMotion.KINEMATIC;
            box = PhysicsScenes.Box("Box", new Vector3(0f, 2f, 0f));
        });
        // Subscribing after the load loses nothing, because the box starts with its underside at
        // 1.5, a metre above the platform's top at 0.5.
        platform!.ContactBegan += began.Add;
        host.RunFor(1.5f);
        // The box stays on the platform for the rest of the run, so a single entry shows that the
        // event marks the start of a contact and is not raised on each step.
        SolidContact c = Assert.Single(began);
        Assert.Same(box!.GetComponent<BoxCollider>(), c.Other);
        Assert.Same(box, c.OtherBody);
        Assert.True(c.Speed > 1f, $"impact speed {c.Speed}");
        Assert.True(c.Normal.Y < -0.9f, $"normal {c.Normal} should point from the box down into the platform");
        Assert.Equal(0f, platform.Transform.Position.Y, 4);

        // A kinematic body travels by its set velocity: one second at 1 m/s lifts the resting box
        // from y = 1 to about 2, and 1.8 leaves some margin.
        platform.Velocity = new Vector3(0f, 1f, 0f);
        host.RunFor(1f);
        Assert.True(box.Transform.Position.Y > 1.8f, "the rising platform should lift the box");
    }

    [Fact]
    public void A_body_removed_from_the_scene_leaves_the_world()
    {
        RigidBody? box = null;
        using var host = PhysicsScenes.Load(_ =>
        {
            PhysicsScenes.Ground();
            box = PhysicsScenes.Box("Box", new Vector3(0f, 0.5f, 0f));
        });
        host.Step();
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(0f, 5f, 0f), -Rotations.Up, 10f, out RayHit hit));
        Assert.Same(box, hit.Body);
        // Deactivation has to take effect at once, since the next ray is cast without a step in
        // between; after reactivation the test steps first.
        box!.SceneObject.SetActive(false);
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(0f, 5f, 0f), -Rotations.Up, 10f, out hit));
        Assert.Null(hit.Body);
        Assert.Equal("Ground", hit.collider!.Name);
        box.SceneObject.SetActive(true);
        host.Step();
        Assert.True(PhysicsWorld.Active.Raycast(new Vector3(0f, 5f, 0f), -Rotations.Up, 10f, out hit));
        Assert.Same(box, hit.Body);
    }
}
