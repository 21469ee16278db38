using System.Collections;
using Vela.Engine.Physics;

namespace Vela.Engine.Core;

/// <summary>
/// A component with an enabled flag and the engine's per-frame moments. Override only the moments
/// you need: the engine calls a moment only on behaviour types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool firstFrameDone;
    internal bool firstFramePending;
    internal List<Routine>? routines;

    /// <summary>Switches the behaviour's moments on or off; disabled behaviours keep their state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (OwnerOrNull is { } owner)
            {
                Runtime.Refresh(this, owner.IsLive);
            }
        }
    }

    internal override bool SelfEnabled => enabled;

    internal void SetEnabledForClone(bool value) => enabled = value;

    /// <summary>Active in a scene and enabled, not destroyed.</summary>
    public bool IsActiveAndEnabled => live && !destroyed;

    /// <summary>Once, before the first frame in which the behaviour is active and enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame after all <see cref="OnFrame"/> calls, waiting routines and tweens.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Every fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Each fixed step while a collider overlaps one of this object's triggers.</summary>
    protected internal virtual void OnTriggerContact(Collider other)
    {
    }

    /// <summary>When a collider stops overlapping one of this object's triggers (also when it is removed or deactivated).</summary>
    protected internal virtual void OnTriggerLeave(Collider other)
    {
    }

    /// <summary>On behaviours beside a camera: before it decides what to draw.</summary>
    protected internal virtual void OnBeforeCull()
    {
    }

    /// <summary>On behaviours beside a camera: just before it draws.</summary>
    protected internal virtual void OnBeforeRender()
    {
    }

    /// <summary>On behaviours beside a camera: just after it drew.</summary>
    protected internal virtual void OnAfterRender()
    {
    }

    /// <summary>
    /// Starts a waiting routine: it runs at once up to its first yield, then once a frame after
    /// the per-frame moments. Yield null for the next frame, <see cref="Wait.Seconds"/>,
    /// <see cref="Wait.NextFixedStep"/>, or another routine to wait for it. Routines stop when
    /// the scene object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!live || destroyed)
        {
            Log.Warning($"Routine not started on '{Name}' ({GetType().Name}): the object is inactive");
            routine.Stop();
            return routine;
        }
        routines ??= [];
        routines.Add(routine);
        Runtime.Routines.Add(routine);
        routine.Advance();
        return routine;
    }

    public void StopAllRoutines()
    {
        if (routines == null)
        {
            return;
        }
        foreach (Routine r in routines)
        {
            r.Stop();
        }
        routines.Clear();
    }
}
