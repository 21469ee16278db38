/*
 * Moves components through created, enabled, disabled and destroyed, and calls the per-frame
 * methods of behaviours. Changes enter through Refresh or RefreshHierarchy, and Apply compares a
 * component's flags with its owner's state to decide which calls are due. A newly enabled
 * behaviour waits in firstFrame; RunFirstFrames calls it and adds it to the lists that
 * RunFixedStep, RunFrame and RunAfterFrame walk. QueueDestroy only records a target, which
 * RunDestroyQueue later tears down before compacting the lists. Exceptions from component methods
 * are logged so that a pass goes on.
 */
using System.Reflection;

namespace Vela.Engine.Core;

/// <summary>
/// The lifecycle machinery: which components are live, which behaviours get which moments, the
/// destroy queue and the waiting routines. Main thread only.
/// </summary>
internal static class Runtime
{
    [Flags]
    internal enum Moments
    {
        NONE = 0,
        FIRST_FRAME = 1,
        FRAME = 2,
        AFTER_FRAME = 4,
        FIXED_STEP = 8,
    }

    /// <summary>
    /// Caches the reflection result per type; Reset keeps it because a type's overrides do not
    /// change.
    /// </summary>
    private static readonly Dictionary<Type, Moments> overrides = [];
    private static readonly List<Behaviour> firstFrame = [];
    /// <summary>
    /// Disabled behaviours stay in this list and the two below and are skipped by their live flag;
    /// destroyed ones leave in RunDestroyQueue.
    /// </summary>
    private static readonly List<Behaviour> frame = [];
    private static readonly List<Behaviour> afterFrame = [];
    private static readonly List<Behaviour> fixedStep = [];
    internal static readonly List<Routine> Routines = [];
    /// <summary>
    /// Holds SceneObject and Component targets; RunDestroyQueue passes over anything else.
    /// </summary>
    private static readonly List<object> destroyQueue = [];
    private static readonly List<Component> deferred = [];
    private static int suspendDepth;
    /// <summary>
    /// Set by Finish, so that the lists are scanned only after a component was destroyed.
    /// </summary>
    private static bool compactNeeded;

    public static bool InFrame { get; set; }

    /// <summary>While suspended, lifecycle calls wait until the outermost scope ends, so builders can fill fields first.</summary>
    public static SuspendScope Suspend()
    {
        // Scopes nest: with two open, ending the inner one lowers the depth from 2 to 1 and
        // flushes nothing. Dispose each scope exactly once, as the struct does not remember having
        // been disposed.
        suspendDepth++;
        return new SuspendScope();
    }

    internal readonly struct SuspendScope : IDisposable
    {
        public void Dispose()
        {
            suspendDepth--;
            if (suspendDepth == 0)
            {
                FlushDeferred();
            }
        }
    }

    private static void FlushDeferred()
    {
        // Refresh may create more objects; those join the list and are handled in order.
        for (int i = 0; i < deferred.Count; i++)
        {
            Component c = deferred[i];
            if (c.OwnerOrNull is { } owner && !c.destroyed)
            {
                // Reads the owner's state now, because it may have changed since Refresh deferred
                // the component. A component deferred twice gets no repeated calls, since Apply
                // acts only on a difference.
                Apply(c, owner.IsLive);
            }
        }
        deferred.Clear();
    }

    public static void Refresh(Component c, bool ownerLive)
    {
        if (suspendDepth > 0)
        {
            deferred.Add(c);
            return;
        }
        Apply(c, ownerLive);
    }

    public static void RefreshHierarchy(SceneObject obj)
    {
        bool live = obj.IsLive;
        IReadOnlyList<Component> list = obj.Components;
        // Indexing with Count read each time, unlike foreach, tolerates a handler that changes the
        // list during the walk.
        for (int i = 0; i < list.Count; i++)
        {
            Refresh(list[i], live);
        }
        if (!live)
        {
            // Takes effect at once even while suspended. Disabling just a component does not come
            // through here, and Apply does not stop routines itself.
            StopRoutinesOf(obj);
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].SceneObject);
        }
    }

    private static void StopRoutinesOf(SceneObject obj)
    {
        foreach (Component c in obj.Components)
        {
            if (c is Behaviour { routines.Count: > 0 } b)
            {
                b.StopAllRoutines();
            }
        }
    }

    private static void Apply(Component c, bool ownerLive)
    {
        if (c.destroyed)
        {
            return;
        }
        if (ownerLive && !c.created)
        {
            // Set before the call, so a Refresh made inside OnCreated cannot run it again.
            c.created = true;
            Call(c, static x => x.OnCreated(), "created");
            // OnCreated may have destroyed the component or switched its owner off, in which case
            // enabling must not follow.
            if (c.destroyed || c.OwnerOrNull is not { } o || !o.IsLive)
            {
                return;
            }
        }
        // Read after OnCreated, so a component that disables itself there never gets OnEnabled
        // from this pass.
        bool shouldBeLive = ownerLive && c.SelfEnabled && c.created;
        if (shouldBeLive && !c.live)
        {
            c.live = true;
            Call(c, static x => x.OnEnabled(), "enabled");
            // The pending flag keeps a behaviour that is disabled and enabled again before its
            // first frame from being queued twice.
            if (c is Behaviour b && !b.firstFrameDone && !b.firstFramePending)
            {
                b.firstFramePending = true;
                firstFrame.Add(b);
            }
        }
        else if (!shouldBeLive && c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "disabled");
        }
    }

    private static void Call(Component c, Action<Component> moment, string what)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            // The caller has already changed the flag, so a method that throws is not retried.
            Log.Error($"'{c.OwnerOrNull?.Name}' ({c.GetType().Name}) threw when {what}: {e}");
        }
    }

    /// <summary>
    /// Combines one bit per overridden method: a type overriding OnFrame and OnFixedStep yields 2 |
    /// 8 = 10 and joins just those two lists.
    /// </summary>
    private static Moments OverridesOf(Type t)
    {
        if (overrides.TryGetValue(t, out Moments m))
        {
            return m;
        }
        m = Moments.NONE;
        if (Overrides(t, nameof(Behaviour.OnFrame)))
        {
            m |= Moments.FRAME;
        }
        if (Overrides(t, nameof(Behaviour.OnAfterFrame)))
        {
            m |= Moments.AFTER_FRAME;
        }
        if (Overrides(t, nameof(Behaviour.OnFixedStep)))
        {
            m |= Moments.FIXED_STEP;
        }
        overrides[t] = m;
        return m;
    }

    private static bool Overrides(Type t, string method)
    {
        MethodInfo? mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must belong to Behaviour, which rules out a method that merely hides
        // it with new; the declaring type must differ, which rules out the inherited version.
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Frame step 3: "before the first frame" for behaviours that are live and have not had it.</summary>
    public static void RunFirstFrames()
    {
        // Behaviours enabled during these calls are handled in the same pass.
        for (int i = 0; i < firstFrame.Count; i++)
        {
            Behaviour b = firstFrame[i];
            if (b.destroyed)
            {
                b.firstFramePending = false;
                continue;
            }
            if (!b.live)
            {
                // Still pending, so it survives the RemoveAll below and gets its first frame once
                // it is live again.
                continue;
            }
            b.firstFramePending = false;
            b.firstFrameDone = true;
            try
            {
                b.OnFirstFrame();
            }
            catch (Exception e)
            {
                Log.Error($"'{b.OwnerOrNull?.Name}' ({b.GetType().Name}) threw before its first frame: {e}");
            }
            // Joining the lists only now ensures that OnFirstFrame comes before the other moments.
            // A behaviour that threw above is registered all the same.
            Moments m = OverridesOf(b.GetType());
            if ((m & Moments.FRAME) != 0)
            {
                frame.Add(b);
            }
            if ((m & Moments.AFTER_FRAME) != 0)
            {
                afterFrame.Add(b);
            }
            if ((m & Moments.FIXED_STEP) != 0)
            {
                fixedStep.Add(b);
            }
        }
        firstFrame.RemoveAll(static b => !b.firstFramePending);
    }

    public static void RunFixedStep()
    {
        // The count is fixed up front, so behaviours added during the pass wait for the next step.
        int n = fixedStep.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = fixedStep[i];
            if (!b.live || b.destroyed)
            {
                continue;
            }
            try
            {
                b.OnFixedStep();
            }
            catch (Exception e)
            {
                Log.Error($"'{b.OwnerOrNull?.Name}' ({b.GetType().Name}) threw in a fixed step: {e}");
            }
        }
        // Routines resume after the behaviours, so they see the results of this step.
        int r = Routines.Count;
        for (int i = 0; i < r; i++)
        {
            Routines[i].OnFixedStep();
        }
    }

    public static void RunFrame()
    {
        int n = frame.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = frame[i];
            // Checked just before each call, so a behaviour disabled earlier in the same pass is
            // skipped.
            if (!b.live || b.destroyed)
            {
                continue;
            }
            try
            {
                b.OnFrame();
            }
            catch (Exception e)
            {
                Log.Error($"'{b.OwnerOrNull?.Name}' ({b.GetType().Name}) threw in a frame: {e}");
            }
        }
    }

    public static void RunRoutines()
    {
        int n = Routines.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = Routines[i];
            if (!r.IsFinished)
            {
                r.Tick();
            }
        }
        if (Routines.Count > 0)
        {
            // Removing after the loop keeps the indexes valid, and also clears routines that
            // finished in a fixed step.
            Routines.RemoveAll(static r => r.IsFinished);
        }
    }

    public static void RunAfterFrame()
    {
        int n = afterFrame.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = afterFrame[i];
            if (!b.live || b.destroyed)
            {
                continue;
            }
            try
            {
                b.OnAfterFrame();
            }
            catch (Exception e)
            {
                Log.Error($"'{b.OwnerOrNull?.Name}' ({b.GetType().Name}) threw after a frame: {e}");
            }
        }
    }

    public static void QueueDestroy(object target) => destroyQueue.Add(target);

    /// <summary>Frame step 7: destroys what was destroyed during the frame.</summary>
    public static void RunDestroyQueue()
    {
        // Count is read each time, so targets queued by OnDisabled or OnDestroyed are destroyed in
        // this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                // The guards skip a target queued twice, or a component already destroyed along
                // with its object.
                case SceneObject o when !o.IsDestroyed:
                    DestroyHierarchy(o);
                    break;
                case Component c when !c.destroyed:
                    DestroyComponent(c);
                    break;
            }
        }
        destroyQueue.Clear();
        if (compactNeeded)
        {
            frame.RemoveAll(static b => b.destroyed);
            afterFrame.RemoveAll(static b => b.destroyed);
            fixedStep.RemoveAll(static b => b.destroyed);
            firstFrame.RemoveAll(static b => b.destroyed);
            compactNeeded = false;
        }
    }

    public static void DestroyHierarchy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        Transform t = obj.Transform;
        if (t.Parent != null)
        {
            // Detach first so the parent no longer lists it.
            t.SetParentForDestroy();
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }
        TearDown(obj);
    }

    private static void TearDown(SceneObject obj)
    {
        // Children finish before their parent's own components. Both loops walk copies because
        // handlers may change the lists.
        foreach (Transform child in obj.Transform.Children.ToArray())
        {
            TearDown(child.SceneObject);
        }
        foreach (Component c in obj.Components.ToArray())
        {
            Finish(c);
        }
        obj.IsDestroyed = true;
    }

    public static void DestroyComponent(Component c)
    {
        // Finish runs before removal, so OnDisabled and OnDestroyed can still reach the owner.
        Finish(c);
        c.OwnerOrNull?.RemoveComponent(c);
    }

    private static void Finish(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
        }
        if (c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "disabled");
        }
        // Set before OnDestroyed, so destroying the component again from inside it returns early.
        c.destroyed = true;
        // A component that never got OnCreated gets no OnDestroyed either.
        if (c.created)
        {
            Call(c, static x => x.OnDestroyed(), "destroyed");
        }
        compactNeeded = true;
    }

    /// <summary>Forgets all registrations (between test hosts).</summary>
    public static void Reset()
    {
        // Drops everything without calling OnDisabled or OnDestroyed.
        firstFrame.Clear();
        frame.Clear();
        afterFrame.Clear();
        fixedStep.Clear();
        Routines.Clear();
        destroyQueue.Clear();
        deferred.Clear();
        suspendDepth = 0;
        InFrame = false;
    }
}
