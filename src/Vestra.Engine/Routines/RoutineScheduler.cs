using System.Collections;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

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
    private List<Routine> _frameWaiters = new();
    private List<Routine> _spareFrameList = new();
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
            if (!Schedule(r, top.Current)) return;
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
                r.Wait = Routine.WaitKind.NextFrame;
                _frameWaiters.Add(r);
                return false;
            case WaitForSeconds seconds:
                r.Wait = Routine.WaitKind.Seconds;
                r.ResumeTime = _time.TimeSinceStart + seconds.Seconds;
                _frameWaiters.Add(r);
                return false;
            case WaitUntil until:
                r.Wait = Routine.WaitKind.Until;
                r.WaitObject = until.Condition;
                _frameWaiters.Add(r);
                return false;
            case WaitWhile whileCondition:
                r.Wait = Routine.WaitKind.While;
                r.WaitObject = whileCondition.Condition;
                _frameWaiters.Add(r);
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
                r.Wait = Routine.WaitKind.Operation;
                r.WaitObject = operation;
                _frameWaiters.Add(r);
                return false;
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                _frameWaiters.Add(r);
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
        _frameWaiters.Add(waiter);
    }

    /// <summary>The frame pass, after every Update.</summary>
    internal void RunFramePass()
    {
        if (_frameWaiters.Count == 0) return;
        var processing = _frameWaiters;
        _frameWaiters = _spareFrameList;
        _frameWaiters.Clear();
        int frame = _time.FrameCount;
        float now = _time.TimeSinceStart;
        for (int i = 0; i < processing.Count; i++)
        {
            var r = processing[i];
            if (r.IsDone) continue;
            // Conditions and operations, which can throw, are tested out of line: the loop itself stays free
            // of exception handling, which keeps it fast.
            bool ready = frame >= r.ResumeFrame && r.Wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.Seconds => now >= r.ResumeTime,
                _ => TestCondition(r),
            };
            if (ready) Step(r);
            else if (!r.IsDone) _frameWaiters.Add(r);
        }
        processing.Clear();
        _spareFrameList = processing;
    }

    /// <summary>A condition or an operation that is tested; one that throws ends its routine (logged).</summary>
    private bool TestCondition(Routine r)
    {
        try
        {
            return r.Wait switch
            {
                Routine.WaitKind.Until => ((Func<bool>)r.WaitObject!)(),
                Routine.WaitKind.While => !((Func<bool>)r.WaitObject!)(),
                Routine.WaitKind.Operation => ((IAwaitableOperation)r.WaitObject!).IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Log.Exception(e);
            End(r, e, resumeWaitersNow: true);
            return false;
        }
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
