/*
 * Finds what each trigger box overlaps and reports it to the behaviours on the trigger's scene
 * object. UpdateTriggers runs at the end of a fixed step: it snapshots the triggers as world-space
 * boxes, fills each one's touchingNext from the broad-phase tree and from the other triggers, and
 * only then calls handlers. Colliders in touching but not in touchingNext get a leave, after which
 * the two lists swap roles. Leaves owed by triggers that left the world or became solid wait in
 * pendingLeaves.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Vela.Engine.Core;

namespace Vela.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryHits = [];
    private readonly List<TriggerBox> triggerBoxes = [];
    private readonly List<(BoxCollider trigger, Collider other)> pendingLeaves = [];

    private struct TriggerBox
    {
        public JVector center;
        public JQuaternion rotation;
        public JVector half;
        public JBoundingBox bounds;
        public SceneObject? sceneObject;
        public RigidBody? owner;
        public int layerBit;
        public int seen;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> hits;

        public readonly void Add(in IDynamicTreeProxy item) => hits.Add(item);
    }

    /// <summary>A trigger that left the world owes the colliders it touched a leave, delivered at the next step.</summary>
    private void QueueLeaves(BoxCollider trigger)
    {
        if (trigger.touching == null)
        {
            return;
        }
        foreach (Collider other in trigger.touching)
        {
            pendingLeaves.Add((trigger, other));
        }
        trigger.touching.Clear();
        trigger.touchingNext?.Clear();
    }

    /// <summary>
    /// Overlap tests after the step: each trigger box against the solid shapes and the other triggers
    /// on layers it sees (never its own body's), then, per trigger, a leave for each collider it no
    /// longer touches and a contact for each it touches, to every live behaviour on its scene object.
    /// A trigger that sees no layer any trigger is on skips the trigger pairs altogether, and one that
    /// sees nothing skips the solid query too: most triggers (gates, bullets, bays) see only bodies.
    /// </summary>
    private void UpdateTriggers()
    {
        // Contact handlers have just run and may have changed the structure, so it is resolved
        // again before the list is read.
        ResolveStructure();
        int n = triggers.Count;
        triggerBoxes.Clear();
        int triggerLayers = 0;
        for (int i = 0; i < n; i++)
        {
            BoxCollider trigger = triggers[i];
            // Index i must match triggers[i] in later passes, so a trigger outside this world
            // still gets an entry, which its null scene object and zero layer bit exclude.
            TriggerBox box = BoxOf(trigger);
            if (trigger.world == this)
            {
                SceneObject obj = trigger.SceneObject;
                box.sceneObject = obj;
                box.owner = trigger.owner;
                box.layerBit = 1 << obj.Layer;
                box.seen = LayerMatrix.TriggerMask(obj.Layer);
                triggerLayers |= box.layerBit;
            }
            triggerBoxes.Add(box);
        }
        // The span views the list's own storage, so triggerBoxes must not change size while it is
        // in use.
        Span<TriggerBox> boxes = CollectionsMarshal.AsSpan(triggerBoxes);
        for (int i = 0; i < n; i++)
        {
            BoxCollider trigger = triggers[i];
            List<Collider> next = trigger.touchingNext!;
            // Cleared even for a trigger skipped just below, so one that now sees nothing ends up
            // with an empty set and its former contacts get their leaves.
            next.Clear();
            ref readonly TriggerBox box = ref boxes[i];
            if (box.sceneObject == null || box.seen == 0)
            {
                continue;
            }
            int seen = box.seen;
            var primitive = SupportPrimitives.CreateBox(box.half);

            queryHits.Clear();
            var sink = new ProxySink { hits = queryHits };
            world.DynamicTree.Query(ref sink, in box.bounds);
            for (int h = 0; h < queryHits.Count; h++)
            {
                if (queryHits[h] is not ColliderShape shape)
                {
                    continue;
                }
                BoxCollider other = shape.Collider;
                // The owner null test matters: without it a trigger fixed in the world would take
                // every fixed collider, whose owner is null too, for a part of its own body.
                if (other.world != this || (box.owner != null && other.owner == box.owner) || (seen & (1 << other.SceneObject.Layer)) == 0)
                {
                    continue;
                }
                Jitter2.Dynamics.RigidBody body = shape.RigidBody;
                JQuaternion orientation = body.Orientation;
                JVector position = body.Position;
                // The tree query compared axis-aligned bounds only; this tests the oriented shapes
                // themselves.
                if (NarrowPhase.Overlap(in primitive, in shape, in box.rotation, in orientation, in box.center, in position))
                {
                    next.Add(other);
                }
            }

            // Triggers on layers 3 and 5 make triggerLayers 40; a trigger that sees only layer 0
            // has mask 1, and 1 & 40 is 0, so the pair loop is skipped.
            if ((seen & triggerLayers) == 0)
            {
                continue;
            }
            // Each pair is tested from both sides, because one layer may see the other without
            // being seen by it.
            for (int j = 0; j < n; j++)
            {
                ref readonly TriggerBox ob = ref boxes[j];
                // A trigger out of this world has no scene object here and a layer bit of 0.
                if ((seen & ob.layerBit) == 0 || j == i || ob.sceneObject == box.sceneObject
                    || (box.owner != null && ob.owner == box.owner) || JBoundingBox.Disjoint(in box.bounds, in ob.bounds))
                {
                    continue;
                }
                var otherPrimitive = SupportPrimitives.CreateBox(ob.half);
                if (NarrowPhase.Overlap(in primitive, in otherPrimitive, in box.rotation, in ob.rotation, in box.center, in ob.center))
                {
                    next.Add(triggers[j]);
                }
            }
        }

        // Leaves that handlers cause to be queued from here on stay behind for the next step.
        int leaves = pendingLeaves.Count;
        for (int i = 0; i < leaves; i++)
        {
            (BoxCollider trigger, Collider other) = pendingLeaves[i];
            Deliver(trigger, other, leave: true);
        }
        pendingLeaves.RemoveRange(0, leaves);

        for (int i = 0; i < n; i++)
        {
            BoxCollider trigger = triggers[i];
            // A handler earlier in this loop may have taken the trigger out of the world; its
            // touching list is left alone so that QueueLeaves can settle it.
            if (trigger.world != this)
            {
                continue;
            }
            List<Collider> before = trigger.touching!;
            List<Collider> now = trigger.touchingNext!;
            for (int k = 0; k < before.Count; k++)
            {
                if (!now.Contains(before[k]))
                {
                    Deliver(trigger, before[k], leave: true);
                }
            }
            // A contact is repeated in every step for as long as the overlap lasts, not just on
            // entry.
            for (int k = 0; k < now.Count; k++)
            {
                Deliver(trigger, now[k], leave: false);
            }
            // The lists are swapped rather than copied, and the old one is emptied for reuse.
            trigger.touching = now;
            trigger.touchingNext = before;
            before.Clear();
        }
    }

    private static TriggerBox BoxOf(BoxCollider c)
    {
        c.GetWorldBox(out Vector3 centre, out Quaternion rot, out Vector3 half);
        // Adding the absolute rotated half axes gives the enclosing axis-aligned box: half (1, 1,
        // 1) turned 45° about Y yields an extent of about (1.41, 1, 1.41).
        Vector3 ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rot));
        Vector3 ay = Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rot));
        Vector3 az = Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rot));
        Vector3 extent = ax + ay + az;
        return new TriggerBox
        {
            center = centre,
            rotation = rot,
            half = half,
            bounds = new JBoundingBox(centre - extent, centre + extent),
        };
    }

    /// <summary>
    /// Tells only the trigger's own scene object, and nothing at all once the trigger is destroyed
    /// or its object is not live, which drops leaves still queued for it. Each behaviour has its
    /// own try, so one that throws does not silence the rest.
    /// </summary>
    private static void Deliver(BoxCollider trigger, Collider other, bool leave)
    {
        if (trigger.IsDestroyed || !trigger.SceneObject.IsLive)
        {
            return;
        }
        IReadOnlyList<Component> list = trigger.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (leave)
                {
                    b.OnTriggerLeave(other);
                }
                else
                {
                    b.OnTriggerContact(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"'{trigger.Name}' ({b.GetType().Name}) threw on a trigger {(leave ? "leave" : "contact")} with '{other.Name}': {e}");
            }
        }
    }
}
