/*
 * Checks when routines resume, in what order they run and what ends them, by driving a
 * HeadlessHost frame by frame and comparing frame numbers or journals with worked-out values. Each
 * test creates its host first, then a scene object with a Probe that owns the routines.
 * StartRoutine runs the first step at once, so the frame count at that moment, 0 before a frame
 * has run, is the base of the expected numbers. The yield table goes through ResumeFrame, which
 * combines Body, FrameTrigger and GuiMarker to find the frame in which one kind of yield resumes.
 */
using System.Collections;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using Vestra.Engine.Tests.Scene;
using Vestra.Engine.Timing;

namespace Vestra.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Finishes when a test sets it, so the test decides the frame in which the wait can end.
    /// </summary>
    private sealed class Flag : IAwaitableOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>Raises flags at the start of a given frame, before any routine pass.</summary>
    private sealed class FrameTrigger : Behaviour
    {
        /// <summary>
        /// Frame numbers are absolute, as counted by Time.FrameCount. An action runs once per fixed
        /// step of its frame, five times in a 0.1 s frame, so it has to bear repeating.
        /// </summary>
        public readonly List<(int Frame, Action Action)> At = new();

        protected internal override void FixedUpdate()
        {
            foreach (var (frame, action) in At)
                if (Time.FrameCount == frame) action();
        }
    }

    /// <summary>
    /// Ends count frames after its first step: Frames(2) started in frame 1 yields in frames 1 and
    /// 2 and finishes in frame 3. With 0 it finishes inside the first step, without a yield.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    // The frame each yield resumes in, yielded by the routine's first step (frame 1) and by a step in the
    // frame pass of frame 2, the two places a yielded value is scheduled.
    public static TheoryData<string, int, int> YieldCases => new()
    {
        { "null", 2, 3 },
        { "other value", 2, 3 },
        { "seconds 0.25", 4, 5 },
        { "until flag at frame 3", 3, 3 },
        { "while flag until frame 3", 3, 3 },
        { "operation done at frame 3", 3, 3 },
        { "handle of a two-frame routine", 3, 3 },
        { "nested two-frame enumerator", 3, 4 },
        { "nested enumerator that ends at once", 1, 2 },
        { "end of frame", 2, 2 },
    };

    /// <summary>
    /// The seconds row needs three frames of 0.1 s to cover 0.25 s, so frame 1 leads to 4 and frame
    /// 2 to 5. The handle row gives 3 twice because that routine starts in frame 1 in both runs,
    /// while the nested enumerator starts when it is yielded and so ends a frame later in the
    /// second run.
    /// </summary>
    [Theory]
    [MemberData(nameof(YieldCases))]
    public void Each_yield_kind_resumes_when_the_table_says(string kind, int fromStart, int fromPass)
    {
        Assert.Equal(fromStart, ResumeFrame(kind, firstWaitFrame: false));
        Assert.Equal(fromPass, ResumeFrame(kind, firstWaitFrame: true));
    }

    /// <summary>
    /// Returns the frame in which the code after the yield ran, or -1 if it did not run by frame 6.
    /// With firstWaitFrame the value is yielded in the routine pass of frame 2, otherwise inside
    /// StartRoutine in frame 1.
    /// </summary>
    private static int ResumeFrame(string kind, bool firstWaitFrame)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Probe>();
        var trigger = obj.AddComponent<FrameTrigger>();
        host.RunFrame(0.1f); // frame 1; every frame is 0.1 s (five fixed steps)

        bool flag = false;
        var op = new Flag();
        // Frame 3 lies after both places of yielding, so the waits first meet an unfinished flag
        // or operation. The raise happens in the fixed steps, ahead of the routine pass, which is
        // why these rows resume in frame 3 itself.
        trigger.At.Add((3, () => { flag = true; op.IsDone = true; }));
        // The handle arm already runs the first step of Frames(2) here, in frame 1, whereas the
        // two nested arms just create an enumerator that has not begun.
        object? yielded = kind switch
        {
            "null" => null,
            "other value" => 42,
            "seconds 0.25" => new WaitForSeconds(0.25f),
            "until flag at frame 3" => new WaitUntil(() => flag),
            "while flag until frame 3" => new WaitWhile(() => !flag),
            "operation done at frame 3" => op,
            "handle of a two-frame routine" => owner.StartRoutine(Frames(2)),
            "nested two-frame enumerator" => Frames(2),
            "nested enumerator that ends at once" => Frames(0),
            "end of frame" => WaitForEndOfFrame.Instance,
            _ => throw new ArgumentException(kind),
        };

        int resumedAt = -1;
        bool resumedAfterGui = false;
        // Added after frame 1, so GuiFrame is still -1 when a routine resumes inside StartRoutine,
        // and that case counts as not after the GUI.
        var gui = obj.AddComponent<GuiMarker>();
        owner.StartRoutine(Body(firstWaitFrame, yielded, () => { resumedAt = Time.FrameCount; resumedAfterGui = gui.GuiFrame == Time.FrameCount; }));
        host.RunFrames(5, 0.1f);

        // The frame number alone cannot tell an end-of-frame resume from one in the routine pass
        // of the same frame; whether OnGui has already run in that frame can.
        Assert.Equal(kind == "end of frame", resumedAfterGui);
        return resumedAt;
    }

    private sealed class GuiMarker : Behaviour
    {
        public int GuiFrame = -1;
        protected internal override void OnGui() => GuiFrame = Time.FrameCount;
    }

    private static IEnumerator Body(bool firstWaitFrame, object? yielded, Action resumed)
    {
        if (firstWaitFrame) yield return null;
        yield return yielded;
        resumed();
    }

    /// <summary>
    /// The recorded frames are 0, from inside StartRoutine, then 1 and 2. The third frame run finds
    /// the routine finished and adds nothing.
    /// </summary>
    [Fact]
    public void Starting_runs_the_first_step_at_once()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        var steps = new List<int>();
        var handle = owner.StartRoutine(Record(steps));
        Assert.Equal(new[] { 0 }, steps);
        Assert.False(handle.IsDone);
        host.RunFrames(3);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.True(handle.IsDone);
    }

    private static IEnumerator Record(List<int> steps)
    {
        steps.Add(Time.FrameCount);
        yield return null;
        steps.Add(Time.FrameCount);
        yield return null;
        steps.Add(Time.FrameCount);
    }

    /// <summary>
    /// Failing throws after a yield, so the exception arises in the pass of frame 1 and not inside
    /// StartRoutine. The waiter takes the failed enumerator as ended and runs on.
    /// </summary>
    [Fact]
    public void A_failure_ends_only_its_routine_is_logged_with_its_stack_and_the_waiter_carries_on()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        bool after = false;
        var handle = owner.StartRoutine(Waiter(() => after = true));
        host.RunFrames(3);
        Assert.True(after);
        Assert.True(handle.IsDone);
        var record = Assert.Single(host.Context.Memory.Records, r => r.Level == LogLevel.Exception);
        Assert.IsType<InvalidOperationException>(record.Exception);
        // The exception text is just "boom", so the method name has to come from the logged stack.
        Assert.Contains(nameof(Failing), record.Message);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Waiter(Action after)
    {
        yield return Failing();
        after();
    }

    [Fact]
    public void Failures_in_the_middle_of_the_pass_end_only_their_routines_and_the_pass_goes_on()
    {
        // A body that throws, a condition that throws, and a routine that stops itself and then throws,
        // each between routines that keep ticking: every tick of the frame still runs, in order.
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        var journal = new List<string>();
        IEnumerator Ticker(string name)
        {
            while (true)
            {
                journal.Add(name);
                yield return null;
            }
        }
        IEnumerator ThrowsInBody()
        {
            yield return null;
            throw new InvalidOperationException("body");
        }
        IEnumerator ThrowsInCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition"));
        }
        // Filled in when StartRoutine returns. The routine reads it after its first yield, thus in
        // the next pass, when the handle is already there.
        Routine? self = null;
        IEnumerator StopsItselfThenThrows()
        {
            yield return null;
            owner.StopRoutine(self);
            throw new InvalidOperationException("after stop");
        }
        owner.StartRoutine(Ticker("A"));
        var body = owner.StartRoutine(ThrowsInBody());
        owner.StartRoutine(Ticker("B"));
        var condition = owner.StartRoutine(ThrowsInCondition());
        owner.StartRoutine(Ticker("C"));
        self = owner.StartRoutine(StopsItselfThenThrows());
        owner.StartRoutine(Ticker("D"));

        // Starting the tickers has already written A to D once; clearing leaves just the ticks of
        // the coming frame.
        journal.Clear();
        host.RunFrame(0.01f);
        Assert.Equal(new[] { "A", "B", "C", "D" }, journal);
        // The exception thrown after the routine stopped itself is logged too, next to those of
        // the body and the condition.
        Assert.Equal(3, host.Context.Memory.Records.Count(r => r.Level == LogLevel.Exception));
        Assert.Equal("body", Assert.IsType<InvalidOperationException>(body.Failure).Message);
        Assert.Equal("condition", Assert.IsType<InvalidOperationException>(condition.Failure).Message);
        Assert.True(self.IsDone && self.WasStopped);
        // Seven were started and three have ended; counting the self-stopped one off twice would
        // give 3.
        Assert.Equal(4, host.Context.Scheduler.LiveCount); // the tickers; the self-stopped routine ended once

        // A second frame shows that dropping the three ended routines left the order of the others
        // intact.
        journal.Clear();
        host.RunFrame(0.01f);
        Assert.Equal(new[] { "A", "B", "C", "D" }, journal);
    }

    [Fact]
    public void Stopping_a_routine_or_destroying_its_owner_runs_no_further_steps()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Probe>();
        var journal = new List<string>();
        owner.Journal = journal;
        owner.Label = "p";
        var first = owner.StartRoutine(owner.Forever());
        var second = owner.StartRoutine(owner.Forever());
        // Here the outer routine is the one started, so stopping it with its owner must also
        // silence the enumerator it waits on.
        owner.StartRoutine(WaitOnNested(owner.Forever()));
        owner.StopRoutine(first);
        journal.Clear();
        host.RunFrame(0.01f);
        // The journal also holds the Probe's frame callbacks, so just the routine entries are
        // counted.
        Assert.Equal(2, journal.Count(j => j == "p.routine")); // the second and the nested one
        // The destroy takes effect at the end of the next frame, whose own entries are therefore
        // cleared before silence is checked.
        EngineObject.Destroy(obj);
        host.RunFrame(0.01f);
        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal);
        Assert.True(second.IsDone && second.WasStopped);
        Assert.Equal(0, host.Context.Scheduler.LiveCount);
    }

    private static IEnumerator WaitOnNested(IEnumerator nested)
    {
        yield return nested;
    }

    [Fact]
    public void Nested_enumerators_several_deep_unwind_innermost_first_and_a_failure_resumes_its_parent()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        var journal = new List<string>();
        // Depth 3 throws before it can recurse, which ends the recursion and leaves "out 3"
        // unwritten.
        IEnumerator Level(int depth)
        {
            journal.Add($"in {depth}@{Time.FrameCount}");
            yield return null;
            if (depth == 3) throw new InvalidOperationException("innermost fails");
            yield return Level(depth + 1);
            journal.Add($"out {depth}@{Time.FrameCount}");
        }
        var handle = owner.StartRoutine(Level(0));
        host.RunFrames(5);
        // Each level enters a frame after its parent; the failure at depth 3 (frame 4) ends only that level,
        // and every enclosing one carries on at once, in the same step.
        Assert.Equal(new[] { "in 0@0", "in 1@1", "in 2@2", "in 3@3", "out 2@4", "out 1@4", "out 0@4" }, journal);
        Assert.True(handle.IsDone);
        // The handle is that of the outermost level, which ran to its end; the nested failure
        // shows up in the log and not here.
        Assert.Null(handle.Failure);
        Assert.Single(host.Context.Memory.Records, r => r.Level == LogLevel.Exception);
    }

    [Fact]
    public void Routines_that_start_waiting_during_the_pass_run_next_frame_between_those_already_passed_and_the_rest()
    {
        // A spawner in the middle of the list starts enough routines in one step to outgrow every free
        // slot: the order must still be that of the waits, frame after frame.
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        var journal = new List<string>();
        // Writes its name steps times, the first time inside StartRoutine. With steps 1 it writes
        // nothing in the next frame, where its loop ends.
        IEnumerator Ticker(string name, int steps = int.MaxValue)
        {
            for (int i = 0; i < steps; i++)
            {
                journal.Add(name);
                yield return null;
            }
        }
        var children = Enumerable.Range(0, 150).Select(i => "k" + i).ToArray();
        IEnumerator Spawner()
        {
            journal.Add("S");
            yield return null;
            journal.Add("S");
            // Each child's first step runs inside this call, so all 150 names are written before
            // the spawner yields and before C and D get their turn.
            foreach (var name in children) owner.StartRoutine(Ticker(name));
            while (true)
            {
                yield return null;
                journal.Add("S");
            }
        }
        owner.StartRoutine(Ticker("A"));
        owner.StartRoutine(Ticker("E", steps: 1)); // ends in the spawning frame, leaving one free slot
        owner.StartRoutine(Ticker("B"));
        owner.StartRoutine(Spawner());
        owner.StartRoutine(Ticker("C"));
        owner.StartRoutine(Ticker("D"));

        journal.Clear();
        host.RunFrame(0.01f);
        Assert.Equal(new[] { "A", "B", "S" }.Concat(children).Concat(new[] { "C", "D" }), journal);
        // The children began to wait during the spawner's step and the spawner only after them, so
        // from now on it ticks behind them: S moves from before k0 to after k149.
        var steady = new[] { "A", "B" }.Concat(children).Concat(new[] { "S", "C", "D" }).ToArray();
        for (int frame = 0; frame < 2; frame++)
        {
            journal.Clear();
            host.RunFrame(0.01f);
            Assert.Equal(steady, journal);
        }
        // The five are A, B, the spawner, C and D; E has ended.
        Assert.Equal(5 + children.Length, host.Context.Scheduler.LiveCount);
    }

    /// <summary>
    /// The refusal comes from StartRoutine itself, as an exception and not as a handle that is
    /// already done.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_owner()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Probe>();
        obj.SetActive(false);
        Assert.Throws<EngineException>(() => owner.StartRoutine(Frames(1)));
    }
}
