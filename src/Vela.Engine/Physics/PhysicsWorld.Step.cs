/*
 * Advances the simulation by one fixed step. Prepare copies scene changes in, queued forces and
 * then wheels act, world.Step integrates, and WriteBack moves the transforms. Contacts and
 * triggers are delivered last, once the stepping flag is cleared, so their handlers see the new
 * poses and a raycast from them can sync the world again.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Vela.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// While true, a nested FixedStep returns at once and Sync skips Prepare.
    /// </summary>
    private bool stepping;

    /// <summary>One fixed step of <paramref name="dt"/> seconds (the engine loop passes 0.02).</summary>
    public void FixedStep(float dt)
    {
        if (disposed || stepping || !(dt > 0f))
        {
            return;
        }
        stepping = true;
        try
        {
            Prepare();
            ApplyPendingForces();
            StepWheels(dt);
            world.Step(dt, false);
            WriteBack();
            StepCount++;
        }
        finally
        {
            stepping = false;
        }
        DispatchContacts();
        UpdateTriggers();
    }

    /// <summary>
    /// Drains the forces queued on each body. Only dynamic bodies receive them, yet the queues are
    /// emptied for the others too, so nothing builds up and bursts out when a body later turns
    /// dynamic.
    /// </summary>
    private void ApplyPendingForces()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            JBody? jb = rb.body;
            if (jb != null && jb.MotionType == MotionType.Dynamic)
            {
                if (rb.pendingImpulse != Vector3.Zero)
                {
                    jb.ApplyImpulse(rb.pendingImpulse);
                }
                if (rb.pendingVelocityChange != Vector3.Zero)
                {
                    jb.Velocity += rb.pendingVelocityChange;
                    jb.SetActivationState(true);
                }
                if (rb.pendingAngularImpulse != Vector3.Zero)
                {
                    ApplyAngularImpulse(jb, rb.pendingAngularImpulse);
                    jb.SetActivationState(true);
                }
                if (rb.pendingAngularVelocityChange != Vector3.Zero)
                {
                    jb.AngularVelocity += rb.pendingAngularVelocityChange;
                    jb.SetActivationState(true);
                }
            }
            rb.pendingImpulse = Vector3.Zero;
            rb.pendingVelocityChange = Vector3.Zero;
            rb.pendingAngularImpulse = Vector3.Zero;
            rb.pendingAngularVelocityChange = Vector3.Zero;
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            JBody? jb = rb.body;
            if (jb == null || jb.MotionType == MotionType.Static)
            {
                continue;
            }
            bool active = jb.IsActive;
            Transform t = rb.Transform;
            // Testing wasActive gives a body one more write in the step it falls asleep, so its
            // final pose reaches the transform.
            if (active || rb.wasActive)
            {
                // The transform still holds the pose before this step: with the new one, the two drawn between.
                Vector3 before = t.Position;
                Quaternion beforeRotation = t.Rotation;
                Quaternion rot = jb.Orientation;
                // The simulation places a body by its centre of mass. With the centre at (5, 1,
                // 0), ComLocal (0, 1, 0) and no rotation, the transform goes to (5, 0, 0).
                Vector3 pos = (Vector3)jb.Position - Vector3.Transform(rb.ComLocal, rot);
                t.SetPositionAndRotation(pos, rot);
                // Storing the version of this write keeps FollowTransform from taking it for a
                // move made by code.
                rb.writtenVersion = t.Version;
                t.RecordStep(before, beforeRotation);
            }
            else
            {
                t.EndStepMotion();
            }
            rb.wasActive = active;
        }
    }
}
