using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Tweening;

/// <summary>The tweening facility: moves, rotates and fades over a duration in scaled time.</summary>
public static class Tweener
{
    public const Easing DEFAULT_EASING = Easing.EASE_OUT_QUAD;

    private static readonly List<Tween> running = [];
    private static readonly List<Tween> started = [];

    /// <summary>Tweens held by the facility, including those that finished this frame and await removal.</summary>
    public static int RunningCount => running.Count + started.Count;

    /// <summary>Tweens still to run: not finished, not cancelled, target not destroyed.</summary>
    public static int AliveCount
    {
        get
        {
            int n = 0;
            foreach (Tween tw in running)
            {
                n += tw.IsDone || tw.TargetGone ? 0 : 1;
            }
            foreach (Tween tw in started)
            {
                n += tw.IsDone || tw.TargetGone ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        Vector3 from = t.Position;
        return Add(t, duration, k =>
        {
            if (!t.IsDestroyed)
            {
                t.Position = Vector3.Lerp(from, to, k);
            }
        });
    }

    /// <summary>Rotates to world Euler angles, each angle the shortest way round.</summary>
    public static Tween Rotate(Transform t, Vector3 toEuler, float duration)
    {
        Vector3 from = t.EulerAngles;
        return Add(t, duration, k =>
        {
            if (!t.IsDestroyed)
            {
                t.EulerAngles = new Vector3(
                    Mathf.LerpAngle(from.X, toEuler.X, k),
                    Mathf.LerpAngle(from.Y, toEuler.Y, k),
                    Mathf.LerpAngle(from.Z, toEuler.Z, k));
            }
        });
    }

    /// <summary>Rotates to a world rotation along the shortest arc.</summary>
    public static Tween Rotate(Transform t, Quaternion to, float duration)
    {
        Quaternion from = t.Rotation;
        return Add(t, duration, k =>
        {
            if (!t.IsDestroyed)
            {
                t.Rotation = Quaternion.Slerp(from, to, k);
            }
        });
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, written through <paramref name="set"/>; <paramref name="target"/> groups it for <see cref="CompleteAll"/>.</summary>
    public static Tween Value(object target, float from, float to, float duration, Action<float> set) =>
        Add(target, duration, k => set(Mathf.LerpUnclamped(from, to, k)));

    /// <summary>Jumps every running tween of the target to its end value now.</summary>
    public static void CompleteAll(object target)
    {
        Flush();
        // By index: a completion callback may start tweens, which wait in the started list.
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            Tween tw = running[i];
            if (ReferenceEquals(tw.Target, target))
            {
                tw.Complete();
            }
        }
    }

    public static void CancelAll(object target)
    {
        Flush();
        foreach (Tween tw in running)
        {
            if (ReferenceEquals(tw.Target, target))
            {
                tw.Cancel();
            }
        }
    }

    public static bool IsTweening(object target)
    {
        foreach (Tween tw in running)
        {
            if (!tw.IsDone && !tw.TargetGone && ReferenceEquals(tw.Target, target))
            {
                return true;
            }
        }
        foreach (Tween tw in started)
        {
            if (!tw.IsDone && !tw.TargetGone && ReferenceEquals(tw.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    private static Tween Add(object target, float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tw = new Tween(target, Math.Max(0f, float.IsFinite(duration) ? duration : 0f), apply);
        started.Add(tw);
        if (duration <= 0f)
        {
            // A zero-length tween sets its end value at once.
            tw.Complete();
        }
        return tw;
    }

    private static void Flush()
    {
        if (started.Count > 0)
        {
            running.AddRange(started);
            started.Clear();
        }
    }

    /// <summary>Runs every tween one frame further (the engine loop calls this after the waiting routines).</summary>
    internal static void Step(float dt)
    {
        Flush();
        for (int i = 0; i < running.Count; i++)
        {
            running[i].Advance(dt);
        }
        running.RemoveAll(static t => t.IsDone);
    }

    internal static void Reset()
    {
        running.Clear();
        started.Clear();
    }

    /// <summary>The frame system that steps the tweens; added to every engine loop.</summary>
    public sealed class FrameSystem : IFrameSystem
    {
        public int Order => 100;

        public void Frame() => Step(Clock.FrameDelta);
    }
}
