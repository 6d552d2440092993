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
        Body = body;
    }

    /// <summary>Re-arms a pooled nested routine (nested routines are never handed out, so they can be reused).</summary>
    internal void Reset(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsDone = false;
        Failure = null;
        WasStopped = false;
        Wait = WaitKind.None;
        WaitObject = null;
        Waiter = null;
        MoreWaiters = null;
    }

    internal bool Pooled;

    internal RoutineScheduler? Scheduler { get; set; }

    internal IEnumerator Body { get; private set; }

    internal WaitKind Wait;
    internal int ResumeFrame;
    internal float ResumeTime;
    internal object? WaitObject;
    // Usually one routine waits on another; more spill into the list.
    internal Routine? Waiter;
    internal List<Routine>? MoreWaiters;

    public Behaviour Owner { get; private set; }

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
