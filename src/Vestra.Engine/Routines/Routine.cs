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

    // The enumerator to go back to when Top ends; further enclosing ones below it on the stack. One level
    // of nesting, the usual case, needs no stack.
    private IEnumerator? _parent;
    private Stack<IEnumerator>? _outer;

    internal void PushNested(IEnumerator nested)
    {
        if (_parent != null) (_outer ??= new Stack<IEnumerator>()).Push(_parent);
        _parent = Top;
        Top = nested;
    }

    /// <summary>Returns to the enclosing enumerator; false when the body itself has ended.</summary>
    internal bool PopNested()
    {
        if (_parent == null) return false;
        Top = _parent;
        _parent = _outer is { Count: > 0 } outer ? outer.Pop() : null;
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
