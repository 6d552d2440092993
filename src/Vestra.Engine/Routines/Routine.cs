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

    internal RoutineScheduler? Scheduler { get; set; }

    internal IEnumerator Body { get; }

    internal WaitKind Wait;
    internal int ResumeFrame;
    internal float ResumeTime;
    internal object? WaitObject;
    internal List<Routine>? Waiters;
    internal bool Stepping;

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
