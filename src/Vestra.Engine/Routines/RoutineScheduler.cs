using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;

namespace Vestra.Engine.Routines;

/// <summary>
/// Advances routines. A yielded value decides the next step: null or any other value, the next frame;
/// <see cref="WaitForSeconds"/>, after that game time; <see cref="WaitUntil"/>/<see cref="WaitWhile"/>,
/// the first frame the condition allows, tested once per frame; <see cref="WaitForEndOfFrame"/>, after
/// rendering; a <see cref="Routine"/>, as soon as it ends; an un-started <see cref="IEnumerator"/>, run
/// nested to its end; an <see cref="IAwaitableOperation"/>, the first frame it is done. A failure ends
/// only the routine that raised it and is logged; a routine waiting on it resumes as if it had finished.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly TimeState _time;
    // Routines waiting on frames, time, conditions or operations, in the order they began to wait; the
    // frame pass walks them in that order. The pass compacts the array in place: a routine that waits
    // again, or one that starts waiting during the pass, takes the next free slot behind the read cursor,
    // which keeps the order of a list rebuilt from scratch without copying every routine every frame.
    private Routine[] _waiting = new Routine[64];
    private int _write;            // slots [0, _write) hold the routines already placed
    private int _limit = 64;       // adds go straight to _write while _write < _limit
    private int _read;             // during the pass: slots [_read, _end) are still to be visited
    private int _end;
    private bool _passing;
    private List<Routine> _endOfFrame = new();
    private List<Routine> _spareEndList = new();

    internal RoutineScheduler(TimeState time) => _time = time;

    /// <summary>Routines that have started and not yet ended.</summary>
    public int LiveCount { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        (owner.LiveRoutines ??= new List<Routine>()).Add(routine);
        LiveCount++;
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.WasStopped = true;
        End(routine, null, resumeWaitersNow: false);
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.LiveRoutines;
        if (list == null || list.Count == 0) return;
        foreach (var r in list.ToArray()) Stop(r);
    }

    /// <summary>
    /// Advances the routine until it waits or ends. A yielded un-started enumerator runs nested on the
    /// routine's own stack: when it ends, or fails (logged, not passed on), its parent goes on at once.
    /// </summary>
    private void Step(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                if (r.IsDone) return; // stopped itself, then failed: ended already
                if (r.PopNested()) continue;
                End(r, e, resumeWaitersNow: true);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (r.PopNested()) continue;
                End(r, null, resumeWaitersNow: true);
                return;
            }
            var value = top.Current;
            if (value == null)
            {
                // The most common yield, handled here without the type tests.
                Wait(r, Routine.WaitKind.NextFrame);
                return;
            }
            if (!Schedule(r, value)) return;
        }
    }

    /// <summary>Records what the routine waits for; true when it may continue at once.</summary>
    private bool Schedule(Routine r, object? value)
    {
        r.WaitObject = null;
        r.ResumeFrame = _time.FrameCount + 1;
        switch (value)
        {
            case null:
                Wait(r, Routine.WaitKind.NextFrame);
                return false;
            case WaitForSeconds seconds:
                r.ResumeTime = _time.TimeSinceStart + seconds.Seconds;
                Wait(r, Routine.WaitKind.Seconds);
                return false;
            case WaitUntil until:
                Wait(r, Routine.WaitKind.Until, until.Condition);
                return false;
            case WaitWhile whileCondition:
                Wait(r, Routine.WaitKind.While, whileCondition.Condition);
                return false;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                return false;
            case Routine handle:
                return WaitOn(r, handle);
            case IEnumerator nested:
                r.PushNested(nested);
                return true;
            case IAwaitableOperation operation:
                Wait(r, Routine.WaitKind.Operation, operation);
                return false;
            default:
                Wait(r, Routine.WaitKind.NextFrame);
                return false;
        }
    }

    private bool WaitOn(Routine r, Routine handle)
    {
        if (handle.IsDone)
        {
            // Ended already (a nested routine that finished in its first step): carry on now.
            return true;
        }
        r.Wait = Routine.WaitKind.Routine;
        r.WaitObject = handle;
        if (handle.Waiter == null) handle.Waiter = r;
        else (handle.MoreWaiters ??= new List<Routine>()).Add(r);
        return false;
    }

    private void End(Routine r, Exception? failure, bool resumeWaitersNow)
    {
        r.IsDone = true;
        r.Failure = failure;
        r.Wait = Routine.WaitKind.None;
        r.WaitObject = null;
        r.Owner.LiveRoutines?.Remove(r);
        LiveCount--;
        var first = r.Waiter;
        var more = r.MoreWaiters;
        r.Waiter = null;
        r.MoreWaiters = null;
        if (first != null) Resume(first, resumeWaitersNow);
        if (more != null)
            foreach (var w in more) Resume(w, resumeWaitersNow);
    }

    private void Resume(Routine waiter, bool now)
    {
        if (waiter.IsDone) return;
        if (now)
        {
            Step(waiter);
            return;
        }
        waiter.Wait = Routine.WaitKind.NextFrame;
        waiter.ResumeFrame = _time.FrameCount + 1;
        AddWaiting(waiter);
    }

    /// <summary>Puts a routine among those the next frame's pass looks at, waiting for that.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Wait(Routine r, Routine.WaitKind kind, object? waitObject = null)
    {
        r.WaitObject = waitObject;
        r.ResumeFrame = _time.FrameCount + 1;
        r.Wait = kind;
        AddWaiting(r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddWaiting(Routine r)
    {
        if (_write < _limit)
        {
            // In a steady pass the routine goes back to the slot it was read from: no store needed.
            ref var slot = ref _waiting[_write++];
            if (slot != r) slot = r;
        }
        else AddWaitingSlow(r);
    }

    /// <summary>
    /// No free slot: outside the pass the array grows; inside it, the routines still to be visited move to
    /// the far end of a (possibly larger) array, leaving a gap at least as large as their number, so moves
    /// stay rare however many routines start during one pass.
    /// </summary>
    private void AddWaitingSlow(Routine r)
    {
        if (!_passing)
        {
            Array.Resize(ref _waiting, _waiting.Length * 2);
            _limit = _waiting.Length;
            _waiting[_write++] = r;
            return;
        }
        int unread = _end - _read;
        int needed = _write + unread + Math.Max(unread, 16);
        var target = _waiting;
        if (target.Length < needed)
        {
            target = new Routine[Math.Max(needed, _waiting.Length * 2)];
            Array.Copy(_waiting, target, _write);
        }
        int newRead = target.Length - unread;
        Array.Copy(_waiting, _read, target, newRead, unread);
        _waiting = target;
        _read = newRead;
        _limit = newRead;
        _end = target.Length;
        _waiting[_write++] = r;
    }

    /// <summary>
    /// Asks for both cache lines of an object a few iterations before the pass reads it. Routines and
    /// their enumerators lie wherever they were allocated, scattered among the scene's objects, and the
    /// pass would otherwise wait on a cache miss for each. A hint only: a stale address is harmless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(object o)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    // The frame pass runs routine code without a handler of its own per routine: a failure unwinds to
    // RunFramePass, which finds the routine that raised it here and what it was doing.
    private Routine? _stepping;
    private PassPhase _phase;
    private int _passFrame;
    private float _passNow;

    private enum PassPhase : byte
    {
        None,
        Stepping,   // in the routine's MoveNext
        Testing,    // in its condition or operation
    }

    /// <summary>The frame pass, after every Update.</summary>
    internal void RunFramePass()
    {
        // A frame run from inside a routine leaves the routines to the pass already under way.
        if (_passing || _write == 0) return;
        _passing = true;
        _end = _write;
        _write = 0;
        _read = 0;
        _limit = 0;
        _passFrame = _time.FrameCount;
        _passNow = _time.TimeSinceStart;
        try
        {
            while (true)
            {
                Routine? goOn = null;
                try
                {
                    RunPass();
                    return;
                }
                catch (Exception e)
                {
                    // Only a failure of routine code is the routine's; anything else leaves the pass.
                    var phase = _phase;
                    if (phase == PassPhase.None) throw;
                    var failed = _stepping!;
                    _phase = PassPhase.None;
                    Log.Exception(e);
                    // A nested enumerator that fails hands back to its parent, which goes on at once.
                    if (phase == PassPhase.Stepping && !failed.IsDone && failed.PopNested()) goOn = failed;
                    else if (!failed.IsDone) End(failed, e, resumeWaitersNow: true);
                }
                if (goOn != null) Step(goOn);
            }
        }
        finally
        {
            _phase = PassPhase.None;
            _stepping = null;
            // Whatever was not visited (a failure escaped the pass) keeps its place after those placed.
            int unread = _end - _read;
            if (unread > 0 && _read != _write) Array.Copy(_waiting, _read, _waiting, _write, unread);
            _write += unread;
            if (_end > _write) Array.Clear(_waiting, _write, _end - _write);
            _read = _end = 0;
            _limit = _waiting.Length;
            _passing = false;
        }
    }

    /// <summary>
    /// The pass itself, from the cursors in the fields to the end. Routines are stepped here rather than
    /// through <see cref="Step"/>: the loop has no exception handling (a failure unwinds to the caller,
    /// which carries on from the cursors), so it keeps its state in registers and pays no call per step.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunPass()
    {
        // Cursors live in locals between calls; before anything that can run routine code (which may
        // add routines) they go back to the fields, and come back from them after.
        var items = _waiting;
        int read = _read, write = _write, end = _end;
        int frame = _passFrame;
        float now = _passNow;
        while (read < end)
        {
            // The routine six ahead, and the enumerator of the one three ahead (its routine is in cache by now).
            if (read + 6 < end) Prefetch(items[read + 6]);
            if (read + 3 < end) Prefetch(items[read + 3].Top);
            var r = items[read++];
            if (r.IsDone) continue;
            if (frame >= r.ResumeFrame)
            {
                var wait = r.Wait;
                if (wait != Routine.WaitKind.Seconds || now >= r.ResumeTime)
                {
                    _read = read;
                    _limit = read;
                    _write = write;
                    _stepping = r;
                    if (wait is not (Routine.WaitKind.NextFrame or Routine.WaitKind.Seconds) && !Ready(r))
                    {
                        if (!r.IsDone) AddWaiting(r);
                    }
                    else
                    {
                        while (!r.IsDone)
                        {
                            var top = r.Top;
                            _phase = PassPhase.Stepping;
                            bool moved = top.MoveNext();
                            _phase = PassPhase.None;
                            if (r.IsDone) break; // stopped from inside its own step
                            if (!moved)
                            {
                                if (r.PopNested()) continue;
                                End(r, null, resumeWaitersNow: true);
                                break;
                            }
                            var value = top.Current;
                            if (value == null)
                            {
                                Wait(r, Routine.WaitKind.NextFrame);
                                break;
                            }
                            // Time and condition waits, the next most common, also without the call.
                            if (value is WaitForSeconds seconds)
                            {
                                r.ResumeTime = _time.TimeSinceStart + seconds.Seconds;
                                Wait(r, Routine.WaitKind.Seconds);
                                break;
                            }
                            if (value is WaitUntil until)
                            {
                                Wait(r, Routine.WaitKind.Until, until.Condition);
                                break;
                            }
                            if (value is IEnumerator nested)
                            {
                                // None of the wait types is an enumerator, so this is the order Schedule tests in.
                                r.PushNested(nested);
                                continue;
                            }
                            if (!Schedule(r, value)) break;
                        }
                    }
                    items = _waiting;
                    read = _read;
                    write = _write;
                    end = _end;
                    continue;
                }
            }
            // Still waiting: it keeps its place, which in a steady frame is the slot it was read from.
            if (write != read - 1) items[write] = r;
            write++;
        }
        _read = read;
        _write = write;
    }

    /// <summary>Whether the condition or operation a routine waits on lets it go on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Ready(Routine r)
    {
        _phase = PassPhase.Testing;
        bool ready = r.Wait switch
        {
            Routine.WaitKind.Until => ((Func<bool>)r.WaitObject!)(),
            Routine.WaitKind.While => !((Func<bool>)r.WaitObject!)(),
            Routine.WaitKind.Operation => ((IAwaitableOperation)r.WaitObject!).IsDone,
            _ => true,
        };
        _phase = PassPhase.None;
        return ready;
    }

    /// <summary>The end-of-frame pass, after rendering and the GUI.</summary>
    internal void RunEndOfFramePass()
    {
        if (_endOfFrame.Count == 0) return;
        var processing = _endOfFrame;
        _endOfFrame = _spareEndList;
        _endOfFrame.Clear();
        foreach (var r in processing)
            if (!r.IsDone) Step(r);
        processing.Clear();
        _spareEndList = processing;
    }
}
