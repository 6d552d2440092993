using System.Collections;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Routines;

/// <summary>The handle of a started routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Routine
{
    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Top = body;
    }

    /// <summary>The enumerator that runs now: the body, or the innermost nested enumerator it yielded.</summary>
    internal IEnumerator Top { get; private set; }

    private Stack<IEnumerator>? _nested;

    internal void PushNested(IEnumerator nested)
    {
        (_nested ??= new Stack<IEnumerator>()).Push(Top);
        Top = nested;
    }

    /// <summary>Returns to the enclosing enumerator; false when the body itself has ended.</summary>
    internal bool PopNested()
    {
        if (_nested == null || _nested.Count == 0) return false;
        Top = _nested.Pop();
        return true;
    }

    internal RoutineScheduler? Scheduler { get; set; }


    internal WaitKind Wait;
    internal int ResumeFrame;
    internal float ResumeTime;
    internal object? WaitObject;
    // Usually one routine waits on another; more spill into the list.
    internal Routine? Waiter;
    internal List<Routine>? MoreWaiters;

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end, failed, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The failure that ended the routine, if any (already logged).</summary>
    public Exception? Failure { get; internal set; }

    public bool WasStopped { get; internal set; }

    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        Until,
        While,
        EndOfFrame,
        Routine,
        Operation,
    }
}
