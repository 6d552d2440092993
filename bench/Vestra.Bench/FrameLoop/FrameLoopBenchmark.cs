/*
 * Times one frame of the engine's loop against one frame of a hand-written loop, both stepping the
 * same routine bodies. Setup builds the two sides and runs each for three frames, so measured
 * calls step routines already under way, and state carries over from call to call. On the plain
 * side the constructor takes each routine to its first yield; Frame then updates the objects,
 * tests each stored wait and passes the ready routines to Advance, which stores the next wait.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Vestra.Engine.Hosting;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace Vestra.Bench.FrameLoop;

/// <summary>
/// One frame of a scene with 1,000 updating behaviours and 1,000 live routines with mixed yields
/// (next frame, seconds, a condition, a nested routine), against a baseline doing the same work as
/// plain virtual calls and MoveNext loops. Fixed steps are off on both sides so only the loop is measured.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int Count = 1000;
    private const float FrameTime = 1f / 60f;

    private HeadlessHost _host = null!;
    private PlainLoop _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Context.Time.FixedDeltaTime = 0;
        var root = new SceneObject("root");
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.Transform.SetParent(root.Transform);
            var b = obj.AddComponent<Counter>();
            b.StartRoutine(Workload.Mixed(i));
        }
        _host.RunFrames(3, FrameTime);
        _plain = new PlainLoop(Count);
        for (int i = 0; i < 3; i++) _plain.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "plain virtual calls + MoveNext")]
    public void Plain() => _plain.Frame(FrameTime);

    [Benchmark(Description = "engine frame loop")]
    public void Engine() => _host.RunFrame(FrameTime);
}

public sealed class Counter : Behaviour
{
    public int Updates;

    protected internal override void Update() => Updates++;
}

/// <summary>The routine bodies both sides run.</summary>
public static class Workload
{
    public static int Sink;

    public static IEnumerator Mixed(int seed)
    {
        int kind = seed % 4;
        int n = 0;
        while (true)
        {
            Sink += n++;
            switch (kind)
            {
                case 0: yield return null; break;
                case 1: yield return new WaitForSeconds(0.05f); break;
                // The lambda shares n with the loop and changes it, so each wait takes two checks.
                // On the first pass n is 1: odd, so the check fails and leaves n at 2; the next
                // check finds it even and passes.
                case 2: yield return new WaitUntil(() => (n & 1) == 0 || (n++ & 1) == 0); break;
                default: yield return Nested(); break;
            }
        }
    }

    private static IEnumerator Nested()
    {
        Sink++;
        yield return null;
    }
}

/// <summary>A hand-written loop: virtual Update on each object, then each routine advanced when its wait is over.</summary>
public sealed class PlainLoop
{
    private abstract class Updatable
    {
        public abstract void Update();
    }

    private sealed class PlainCounter : Updatable
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    private readonly Updatable[] _objects;
    private readonly IEnumerator[] _routines;
    /// <summary>
    /// An entry stays null until its routine first yields another routine.
    /// </summary>
    private readonly Stack<IEnumerator>?[] _nested;
    private readonly object?[] _waits;
    private readonly float[] _resumeAt;
    private float _time;

    public PlainLoop(int count)
    {
        _objects = new Updatable[count];
        _routines = new IEnumerator[count];
        _nested = new Stack<IEnumerator>?[count];
        _waits = new object?[count];
        _resumeAt = new float[count];
        for (int i = 0; i < count; i++)
        {
            _objects[i] = new PlainCounter();
            _routines[i] = Workload.Mixed(i);
            Advance(i);
        }
    }

    public void Frame(float dt)
    {
        _time += dt;
        foreach (var o in _objects) o.Update();
        for (int i = 0; i < _routines.Length; i++)
        {
            switch (_waits[i])
            {
                case WaitForSeconds when _time < _resumeAt[i]:
                    continue;
                // The condition has side effects, so it must be evaluated once a frame. The
                // continue statements here skip to the next routine; a null wait matches no case
                // and falls through to Advance.
                case WaitUntil until when !until.Condition():
                    continue;
            }
            Advance(i);
        }
    }

    /// <summary>
    /// Steps the innermost unfinished routine until something yields a value that is not itself a
    /// routine. For i = 3, a frame finds Nested finished, pops it, resumes Mixed, pushes the new
    /// Nested and runs that to its null, all in one call.
    /// </summary>
    private void Advance(int i)
    {
        while (true)
        {
            var stack = _nested[i];
            var current = stack != null && stack.Count > 0 ? stack.Peek() : _routines[i];
            if (!current.MoveNext())
            {
                if (stack != null && stack.Count > 0) { stack.Pop(); continue; }
                _waits[i] = null;
                return;
            }
            var value = current.Current;
            if (value is IEnumerator nested)
            {
                (_nested[i] ??= new Stack<IEnumerator>()).Push(nested);
                continue;
            }
            _waits[i] = value;
            // Frame has already added dt to the clock, so the wait counts from the current frame's
            // time.
            if (value is WaitForSeconds s) _resumeAt[i] = _time + s.Seconds;
            return;
        }
    }
}
