/*
 * Models wheels as rays with suspension and friction, applied as impulses to the owning body
 * before world.Step integrates it. For each vehicle StepWheels adds gravity, casts the wheels,
 * pushes the suspensions, iterates friction and updates the spin. The phases hand results on
 * through WheelCollider fields and so must keep their order: CastWheel sets the contact,
 * SuspensionForce the load, PrepareFriction the directions, effective masses and limits that
 * SolveFriction reads. Ground that is a dynamic body receives the opposite impulse.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Friction passes after the suspension: enough for four wheels to agree, few enough to stay cheap.</summary>
    private const int FRICTION_PASSES = 4;

    private void StepWheels(float dt)
    {
        for (int v = 0; v < vehicles.Count; v++)
        {
            RigidBody rb = vehicles[v];
            JBody? jb = rb.body;
            if (jb == null)
            {
                continue;
            }
            List<WheelCollider> list = rb.wheels;
            bool dynamic = jb.MotionType == MotionType.Dynamic;
            if (dynamic && rb.useGravity)
            {
                // ApplyParameters switches the simulation's own gravity off for bodies with
                // wheels, so without this line they would float.
                jb.Velocity += world.Gravity * dt;
            }
            for (int i = 0; i < list.Count; i++)
            {
                CastWheel(list[i], jb);
            }
            // A kinematic or static body still casts its wheels, which keeps their hit data
            // current, but takes no impulses and turns no wheel.
            if (!dynamic)
            {
                continue;
            }

            // All suspension impulses first, from one state, so no wheel sees another's push.
            for (int i = 0; i < list.Count; i++)
            {
                SuspensionForce(list[i], jb, dt);
            }
            for (int i = 0; i < list.Count; i++)
            {
                WheelCollider w = list[i];
                if (w.grounded && w.normalImpulse > 0f)
                {
                    Push(jb, w.groundBody, w.groundNormal * w.normalImpulse, w.contact);
                }
            }

            for (int i = 0; i < list.Count; i++)
            {
                PrepareFriction(list[i], jb, dt);
            }
            // Each solve sees the velocity left by the wheel before it, so repeating the round
            // lets the wheels' shares settle instead of favouring the first in the list.
            for (int pass = 0; pass < FRICTION_PASSES; pass++)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].grounded)
                    {
                        SolveFriction(list[i], jb);
                    }
                }
            }
            for (int i = 0; i < list.Count; i++)
            {
                Spin(list[i], jb, dt);
            }
        }
    }

    private void CastWheel(WheelCollider w, JBody jb)
    {
        Transform t = w.Transform;
        Vector3 mount = t.Position;
        Vector3 up = t.Up;
        float travel = MathF.Max(w.suspensionDistance, 0f);
        float radius = MathF.Max(w.radius, 0.01f);
        rayMask = LayerMatrix.CollisionMask(w.SceneObject.Layer);
        rayIgnore = jb;
        bool hit = world.DynamicTree.RayCast(mount, -up, travel + radius, rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        rayIgnore = null;
        if (!hit || proxy is not ColliderShape shape)
        {
            // With no ground in reach the suspension hangs at full length and carries no load.
            w.grounded = false;
            w.length = travel;
            w.normalImpulse = 0f;
            w.groundBody = null;
            w.hit = default;
            return;
        }
        Vector3 n = normal;
        if (n.LengthSquared() < 0.5f)
        {
            // The ray started inside the ground: treat it as fully compressed against it.
            n = up;
        }
        w.grounded = true;
        // Travel 0.3, radius 0.35 and a hit at 0.5 give length 0.15, so the spring is compressed
        // by 0.15. A hit nearer than the radius clamps to 0, which is full compression.
        w.length = Math.Clamp(lambda - radius, 0f, travel);
        w.contact = mount - up * lambda;
        w.groundNormal = Vector3.Normalize(n);
        JBody ground = shape.RigidBody;
        // Null stands for ground that counts as at rest and immovable: RelativeVelocity,
        // EffectiveMass and Push then leave it out.
        w.groundBody = ground.MotionType == MotionType.Dynamic ? ground : null;
        w.hit.point = w.contact;
        w.hit.normal = w.groundNormal;
        w.hit.collider = shape.Collider;
    }

    private static void SuspensionForce(WheelCollider w, JBody jb, float dt)
    {
        if (!w.grounded)
        {
            w.normalImpulse = 0f;
            w.hit.force = 0f;
            return;
        }
        float travel = MathF.Max(w.suspensionDistance, 0f);
        float compression = travel - w.length;
        Vector3 up = w.Transform.Up;
        Vector3 rel = RelativeVelocity(jb, w.groundBody, w.contact);
        float closing = -Vector3.Dot(rel, up);
        // Spring 20000 at 0.1 m and damper 1500 at 0.5 m/s closing give 2000 + 750 = 2750 N. The
        // clamp at 0 lets the suspension push the body but not pull it down on rebound.
        float force = MathF.Max(0f, w.spring * compression + w.damper * closing);
        if (!float.IsFinite(force))
        {
            force = 0f;
        }
        // This impulse is also the load from which the grip limit and rolling resistance are
        // worked out.
        w.normalImpulse = force * dt;
        w.hit.force = force;
    }

    private static void PrepareFriction(WheelCollider w, JBody jb, float dt)
    {
        w.appliedLong = 0f;
        w.appliedLat = 0f;
        w.brakeAccum = 0f;
        if (!w.grounded)
        {
            return;
        }
        Vector3 n = w.groundNormal;
        Transform t = w.Transform;
        Vector3 forward = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(t.Up, w.SteerAngle * Mathf.DEG_TO_RAD));
        Vector3 f = forward - n * Vector3.Dot(forward, n);
        // When the steered forward direction is almost parallel to the ground normal, its
        // projection vanishes; the cross product replaces it so that normalising has a length to
        // work with.
        if (f.LengthSquared() < 1e-8f)
        {
            f = Vector3.Cross(t.Right, n);
        }
        f = Vector3.Normalize(f);
        w.dirLong = f;
        w.dirLat = Vector3.Cross(n, f);
        w.massLong = EffectiveMass(jb, w.groundBody, w.contact, w.dirLong);
        w.massLat = EffectiveMass(jb, w.groundBody, w.contact, w.dirLat);
        // The floor keeps the divisions by radius finite when it is set to zero or below.
        float radius = MathF.Max(w.radius, 0.01f);
        // Torque over radius is a force at the contact, and times dt an impulse: 200 / 0.4 * 0.02
        // = 10.
        w.driveImpulse = w.MotorTorque / radius * dt;
        w.brakeLimit = w.BrakeTorque / radius * dt + MathF.Max(0f, w.rollingResistance) * w.normalImpulse;
    }

    /// <summary>
    /// One friction pass for one wheel: the brake (and rolling resistance) holds the rolling
    /// direction up to its limit, the side grip holds the sideways direction, the drive pushes;
    /// together they stay inside the friction circle of grip × load.
    /// </summary>
    private static void SolveFriction(WheelCollider w, JBody jb)
    {
        Vector3 rel = RelativeVelocity(jb, w.groundBody, w.contact);
        float vLong = Vector3.Dot(rel, w.dirLong);
        float vLat = Vector3.Dot(rel, w.dirLat);
        // The clamp acts on the total brake impulse so far, not on this pass's share. Only the
        // difference from what was already applied is pushed below, so a later pass can take back
        // part of an earlier one.
        float brake = Math.Clamp(w.brakeAccum - vLong * w.massLong, -w.brakeLimit, w.brakeLimit);
        float along = w.driveImpulse + brake;
        float side = w.appliedLat - vLat * w.massLat;
        float limit = MathF.Max(w.grip, 0f) * w.normalImpulse;
        float total = MathF.Sqrt(along * along + side * side);
        // With along 30, side 40 and limit 25 the total is 50, so both are halved to 15 and 20 and
        // the direction is kept.
        if (total > limit)
        {
            float s = total > 1e-9f ? limit / total : 0f;
            along *= s;
            side *= s;
        }
        float dLong = along - w.appliedLong;
        float dLat = side - w.appliedLat;
        w.brakeAccum = brake;
        w.appliedLong = along;
        w.appliedLat = side;
        Vector3 impulse = w.dirLong * dLong + w.dirLat * dLat;
        if (impulse.LengthSquared() > 0f)
        {
            Push(jb, w.groundBody, impulse, w.contact);
        }
    }

    private static void Spin(WheelCollider w, JBody jb, float dt)
    {
        float radius = MathF.Max(w.radius, 0.01f);
        if (w.grounded)
        {
            float vLong = Vector3.Dot(RelativeVelocity(jb, w.groundBody, w.contact), w.dirLong);
            // A wheel counts as locked only when the brake is at its limit and the contact still
            // slides faster than 0.05 m/s; otherwise it rolls with the ground.
            bool locked = w.BrakeTorque > 0f && MathF.Abs(w.brakeAccum) >= w.brakeLimit * 0.999f && MathF.Abs(vLong) > 0.05f;
            w.angularSpeed = locked ? 0f : vLong / radius;
        }
        else if (w.BrakeTorque > 0f)
        {
            w.angularSpeed = 0f;
        }
        else
        {
            w.angularSpeed *= 0.99f;
        }
        w.spinDegrees = Mathf.Repeat(w.spinDegrees + w.angularSpeed * dt * Mathf.RAD_TO_DEG, 360f);
    }

    private static Vector3 RelativeVelocity(JBody jb, JBody? ground, Vector3 point)
    {
        Vector3 v = PointVelocity(jb, point);
        if (ground != null)
        {
            v -= PointVelocity(ground, point);
        }
        return v;
    }

    private static Vector3 PointVelocity(JBody jb, Vector3 point)
    {
        Vector3 r = point - (Vector3)jb.Position;
        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, r);
    }

    /// <summary>
    /// The impulse needed per unit of velocity change at the point along dir, with dynamic ground
    /// yielding as well. A vanishing sum returns 0, which switches the correction off instead of
    /// dividing by zero.
    /// </summary>
    private static float EffectiveMass(JBody jb, JBody? ground, Vector3 point, Vector3 dir)
    {
        float k = InverseMassAlong(jb, point, dir);
        if (ground != null)
        {
            k += InverseMassAlong(ground, point, dir);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static float InverseMassAlong(JBody jb, Vector3 point, Vector3 dir)
    {
        ref RigidBodyData data = ref jb.Data;
        Vector3 r = point - (Vector3)jb.Position;
        JVector rxd = Vector3.Cross(r, dir);
        Vector3 turned = JVector.Transform(rxd, data.InverseInertiaWorld);
        // The linear share plus the turning share. For 1000 kg pushed through the centre of mass,
        // r × dir is 0 and the result is 0.001; an offset push adds to it.
        return 1f / jb.Mass + Vector3.Dot(turned, rxd);
    }

    private static void Push(JBody jb, JBody? ground, Vector3 impulse, Vector3 point)
    {
        JVector j = impulse;
        JVector p = point;
        jb.ApplyImpulse(j, p);
        if (ground != null)
        {
            JVector back = -impulse;
            ground.ApplyImpulse(back, p);
        }
    }
}
