using System.Collections;
using System.Runtime.InteropServices;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Routines;

/// <summary>The handle of a started routine. Yield it from another routine to wait until it has finished.</summary>
/// <remarks>
/// The fields the frame pass reads for every waiting routine (what it waits for, when, whether it is done,
/// and the enumerator it prefetches) come first, so they share the object's first cache line; left to the
/// runtime, references come first and these would sit after nine of them, often on a line of their own.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
public sealed class Routine
{
    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        Scheduler = scheduler;
        _owner = owner;
        _top = body;
    }

    [FieldOffset(0)] private IEnumerator _top;
    [FieldOffset(8)] internal WaitKind Wait;
    [FieldOffset(12)] internal int ResumeFrame;
    [FieldOffset(16)] internal float ResumeTime;
    [FieldOffset(20)] private bool _isDone;
    [FieldOffset(21)] private bool _wasStopped;
    [FieldOffset(24)] internal object? WaitObject;
    // The enumerator to go back to when Top ends; further enclosing ones below it on the stack. One level
    // of nesting, the usual case, needs no stack.
    [FieldOffset(32)] private IEnumerator? _parent;
    [FieldOffset(40)] private Stack<IEnumerator>? _outer;
    [FieldOffset(48)] internal RoutineScheduler? Scheduler;
    // Usually one routine waits on another; more spill into the list.
    [FieldOffset(56)] internal Routine? Waiter;
    [FieldOffset(64)] internal List<Routine>? MoreWaiters;
    [FieldOffset(72)] private readonly Behaviour _owner;
    [FieldOffset(80)] private Exception? _failure;

    /// <summary>The enumerator that runs now: the body, or the innermost nested enumerator it yielded.</summary>
    internal IEnumerator Top => _top;

    internal void PushNested(IEnumerator nested)
    {
        if (_parent != null) (_outer ??= new Stack<IEnumerator>()).Push(_parent);
        _parent = _top;
        _top = nested;
    }

    /// <summary>Returns to the enclosing enumerator; false when the body itself has ended.</summary>
    internal bool PopNested()
    {
        if (_parent == null) return false;
        _top = _parent;
        _parent = _outer is { Count: > 0 } outer ? outer.Pop() : null;
        return true;
    }

    public Behaviour Owner => _owner;

    /// <summary>True once the routine has run to its end, failed, or was stopped.</summary>
    public bool IsDone
    {
        get => _isDone;
        internal set => _isDone = value;
    }

    /// <summary>The failure that ended the routine, if any (already logged).</summary>
    public Exception? Failure
    {
        get => _failure;
        internal set => _failure = value;
    }

    public bool WasStopped
    {
        get => _wasStopped;
        internal set => _wasStopped = value;
    }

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
