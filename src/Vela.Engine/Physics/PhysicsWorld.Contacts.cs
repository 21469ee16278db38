/*
 * Turns Jitter2's begin and end callbacks into engine contact events in two phases. OnBegin and
 * OnEnd only record a PendingContact with the two shape ids and, for a begin, a point, normal and
 * closing speed. After FixedStep has written the poses back, DispatchContacts resolves the ids
 * through the shapes dictionary and raises the events on both owning bodies, then on the world.
 * Handlers thus run outside world.Step.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Vela.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PendingContact> pendingContacts = [];

    private readonly struct PendingContact(ulong key1, ulong key2, Vector3 point, Vector3 normal, float speed, bool begin)
    {
        public readonly ulong Key1 = key1;
        public readonly ulong Key2 = key2;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal;
        public readonly float Speed = speed;
        public readonly bool Begin = begin;
    }

    /// <summary>
    /// Called for each simulation body created, moving or fixed, because either kind can be the
    /// pair's first body.
    /// </summary>
    private void Subscribe(JBody jb)
    {
        // Both bodies of a pair raise the event; keep the one raised on the pair's first body.
        jb.BeginCollide += a => OnBegin(jb, a);
        jb.EndCollide += a => OnEnd(jb, a);
    }

    private void OnBegin(JBody self, Arbiter a)
    {
        if (a.Body1 != self)
        {
            return;
        }
        ref ContactData data = ref a.Handle.Data;
        Vector3 point = a.Body1.Position;
        Vector3 normal = Vector3.Zero;
        // The low four bits flag contact slots 0 to 3, and the first one in use supplies point and
        // normal: mask 0b0110 takes slot 1. With none set the normal stays zero and the speed
        // comes out as 0.
        uint mask = data.UsageMask;
        if ((mask & 1u) != 0)
        {
            point += (Vector3)data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        else if ((mask & 2u) != 0)
        {
            point += (Vector3)data.Contact1.RelativePosition1;
            normal = data.Contact1.Normal;
        }
        else if ((mask & 4u) != 0)
        {
            point += (Vector3)data.Contact2.RelativePosition1;
            normal = data.Contact2.Normal;
        }
        else if ((mask & 8u) != 0)
        {
            point += (Vector3)data.Contact3.RelativePosition1;
            normal = data.Contact3.Normal;
        }
        // The normal points from the first body towards the second (the way a positive impulse pushes the second).
        Vector3 closing = PointVelocity(a.Body1, point) - PointVelocity(a.Body2, point);
        // A first body moving at 3 m/s straight at a resting second gives 3; a separating pair is
        // clamped to 0.
        float speed = MathF.Max(0f, Vector3.Dot(closing, normal));
        pendingContacts.Add(new PendingContact(data.Key.Key1, data.Key.Key2, point, normal, speed, true));
    }

    private void OnEnd(JBody self, Arbiter a)
    {
        if (a.Body1 != self)
        {
            return;
        }
        ref ContactData data = ref a.Handle.Data;
        pendingContacts.Add(new PendingContact(data.Key.Key1, data.Key.Key2, Vector3.Zero, Vector3.Zero, 0f, false));
    }

    private void DispatchContacts()
    {
        int n = pendingContacts.Count;
        for (int i = 0; i < n; i++)
        {
            PendingContact p = pendingContacts[i];
            // A shape removed or rebuilt since the record was made no longer resolves, so its
            // begin or end is dropped without an event.
            if (!shapes.TryGetValue(p.Key1, out ColliderShape? s1) || !shapes.TryGetValue(p.Key2, out ColliderShape? s2))
            {
                continue;
            }
            // Each side gets the normal pointing towards itself, hence the negated copy for the
            // first collider.
            var first = new SolidContact(s1.Collider, s2.Collider, p.Point, -p.Normal, p.Speed);
            var second = new SolidContact(s2.Collider, s1.Collider, p.Point, p.Normal, p.Speed);
            // One try covers the three calls: a throwing handler skips the rest for this contact,
            // but later contacts still go out.
            try
            {
                if (p.Begin)
                {
                    s1.Collider.owner?.RaiseContactBegan(first);
                    s2.Collider.owner?.RaiseContactBegan(second);
                    ContactBegan?.Invoke(first);
                }
                else
                {
                    s1.Collider.owner?.RaiseContactEnded(first);
                    s2.Collider.owner?.RaiseContactEnded(second);
                    ContactEnded?.Invoke(first);
                }
            }
            catch (Exception e)
            {
                Log.Error($"A contact handler for '{s1.Collider.Name}' and '{s2.Collider.Name}' failed: {e}");
            }
        }
        pendingContacts.RemoveRange(0, n);
    }
}
