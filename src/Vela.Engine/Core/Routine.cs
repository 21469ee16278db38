/*
 * Runs an iterator in steps, pausing at each yielded value until the wait it stands for is over.
 * Runtime calls Tick from its routine pass and OnFixedStep from its fixed step; both lead to
 * Advance, which runs the iterator to its next wait and records that wait in the fields. A routine
 * is finished when its stack runs empty, when Stop is called or when its body throws.
 */
using System.Collections;

namespace Vela.Engine.Core;

/// <summary>A running waiting routine; see <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested iterator is on top; the one below resumes when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    /// <summary>
    /// A Clock.Time value, meaningful only while waitingFor is a SecondsWait.
    /// </summary>
    private float resumeAt;
    private bool waitsForFixedStep;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop()
    {
        IsFinished = true;
        stack.Clear();
    }

    internal void OnFixedStep()
    {
        // Clearing the flag before Advance lets the body yield another fixed-step wait, which then
        // holds until the next step.
        if (waitsForFixedStep)
        {
            waitsForFixedStep = false;
            Advance();
        }
    }

    /// <summary>Called once a frame; resumes the routine if what it waits for has happened.</summary>
    internal void Tick()
    {
        if (IsFinished || waitsForFixedStep)
        {
            return;
        }
        // A null wait matches no case and falls through to Advance, so yielding null resumes at
        // the next Tick.
        switch (waitingFor)
        {
            case Wait.SecondsWait:
                if (Clock.Time < resumeAt)
                {
                    return;
                }
                break;
            case Wait.UntilWait until:
                if (!until.Condition())
                {
                    return;
                }
                break;
            case Routine other:
                // A routine that was stopped or threw also counts as finished, so its waiter goes
                // on.
                if (!other.IsFinished)
                {
                    return;
                }
                break;
        }
        Advance();
    }

    internal void Advance()
    {
        waitingFor = null;
        while (!IsFinished && stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of '{SafeName()}' ({Owner.GetType().Name}) threw: {e}");
                // Drops the whole stack: outer iterators do not get the chance to catch what a
                // nested one threw.
                Stop();
                return;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    waitingFor = null;
                    return;
                case Wait.SecondsWait s:
                    waitingFor = s;
                    // At Clock.Time 10 with 2.5 seconds, the routine resumes in the first Tick
                    // where the time is at least 12.5.
                    resumeAt = Clock.Time + s.Seconds;
                    return;
                case Wait.FixedStepWait:
                    waitsForFixedStep = true;
                    return;
                case Wait.UntilWait u:
                    waitingFor = u;
                    return;
                case IEnumerator nested:
                    // The loop goes straight on into the nested iterator, so entering or leaving
                    // one costs no frame.
                    stack.Push(nested);
                    continue;
                case Routine other:
                    waitingFor = other;
                    return;
                default:
                    waitingFor = null;
                    return;
            }
        }
        if (stack.Count == 0)
        {
            IsFinished = true;
        }
    }

    private string SafeName() => Owner.OwnerOrNull?.Name ?? "?";
}
