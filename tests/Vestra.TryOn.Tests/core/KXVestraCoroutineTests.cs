/*
 * Pins down how coroutines report values and failures through KXVestraCoroutineWithData and
 * KXVestraCoroutineUtils. Each test starts a small iterator on an owner behaviour, steps the
 * headless host by frames, and then reads the wrapper or the collected callbacks. A failure can
 * arrive in two ways, thrown by the iterator or yielded as an ordinary value, and the two differ
 * in what gets logged. The host's in-memory log is therefore part of what is checked.
 */
using System.Collections;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.core;

public class KXVestraCoroutineTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Setup()
    {
        var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// With no arguments this ends on its first MoveNext without producing a value.
    /// </summary>
    private static IEnumerator Values(params object?[] values)
    {
        foreach (var v in values) yield return v;
    }

    /// <summary>
    /// As an iterator, it throws while being stepped and not when it is called: with steps 0 the
    /// first MoveNext throws, with 2 the third does.
    /// </summary>
    private static IEnumerator ThrowAfter(int steps, Exception e)
    {
        for (int i = 0; i < steps; i++) yield return null;
        throw e;
    }

    /// <summary>
    /// Counts the Exception level only; RunThrowingIterator writes at Error level, so its lines are
    /// not included.
    /// </summary>
    private static int ExceptionLogs(HeadlessHost host) => host.Context.Memory.Records.Count(r => r.Level == LogLevel.Exception);

    [Fact]
    public void A_target_that_ends_in_its_first_step_leaves_everything_empty_and_is_finished_at_once()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var wrapper = new KXVestraCoroutineWithData(owner, Values());
        // No frame has run yet, so the constructor itself must have taken the first step.
        Assert.True(wrapper.Coroutine.IsDone);
        Assert.Null(wrapper.Result);
        Assert.Null(wrapper.Exception);
    }

    [Fact]
    public void A_failure_in_the_first_step_is_recorded_and_logged_before_the_constructor_returns_and_costs_one_frame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var failure = new KXBundleException("Can not load bundle.");
        var wrapper = new KXVestraCoroutineWithData(owner, ThrowAfter(0, failure));
        Assert.Same(failure, wrapper.Exception);
        Assert.Equal(1, ExceptionLogs(host));
        // The failure is already known here, but anything waiting on the coroutine resumes only
        // after another frame.
        Assert.False(wrapper.Coroutine.IsDone);
        host.RunFrame(0.01f);
        Assert.True(wrapper.Coroutine.IsDone);
    }

    [Fact]
    public void Result_keeps_the_last_produced_value()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var wrapper = new KXVestraCoroutineWithData(owner, Values(true, false));
        host.RunFrames(3);
        Assert.True(wrapper.Coroutine.IsDone);
        // Each produced value replaces the one before, so true is overwritten by false.
        Assert.Equal(false, wrapper.Result);
        Assert.Null(wrapper.Exception);
    }

    [Fact]
    public void A_failure_produced_as_a_value_ends_the_wrapper_without_a_log_entry()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var failure = new KXCatalogException("Can not load catalog.");
        // Yielding an exception object stops the wrapper: the 2 after it never becomes the Result.
        var wrapper = new KXVestraCoroutineWithData(owner, Values(1, failure, 2));
        host.RunFrames(4);
        Assert.Same(failure, wrapper.Exception);
        Assert.Same(failure, wrapper.Result);
        Assert.True(wrapper.Coroutine.IsDone);
        Assert.Equal(0, ExceptionLogs(host));
    }

    [Fact]
    public void A_failure_deep_in_nested_wrappers_travels_out_as_a_value()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var failure = new KXBundleException("Can not instantiate bundle.");

        IEnumerator Inner() => ThrowAfter(2, failure);
        IEnumerator Middle()
        {
            var inner = new KXVestraCoroutineWithData(owner, Inner());
            // The wait must come before the read: the inner routine fails only on its third step,
            // so until then its Exception is still null.
            yield return inner.Coroutine;
            // Hands the failure on as a value, which the enclosing wrapper takes as its own
            // failure; Outer does the same one level up.
            yield return inner.Exception;
        }
        IEnumerator Outer()
        {
            var middle = new KXVestraCoroutineWithData(owner, Middle());
            yield return middle.Coroutine;
            yield return middle.Exception;
            yield return "not reached";
        }

        var outer = new KXVestraCoroutineWithData(owner, Outer());
        host.RunFrames(10);
        Assert.True(outer.Coroutine.IsDone);
        Assert.Same(failure, outer.Exception);
        Assert.IsType<KXBundleException>(outer.Exception);
        Assert.Equal(1, ExceptionLogs(host)); // logged once, where it was raised
    }

    [Fact]
    public void A_routine_that_only_waits_on_a_failing_nested_routine_sees_no_failure()
    {
        var (host, owner) = Setup();
        using var _ = host;
        IEnumerator Target()
        {
            // The iterator is yielded bare, with no wrapper around it, so its exception is not
            // passed to the waiting routine, which simply resumes and yields "after".
            yield return ThrowAfter(1, new InvalidOperationException("nested"));
            yield return "after";
        }
        var wrapper = new KXVestraCoroutineWithData(owner, Target());
        host.RunFrames(5);
        Assert.Null(wrapper.Exception);
        Assert.Equal("after", wrapper.Result);
    }

    [Fact]
    public void RunThrowingIterator_logs_its_sequence_and_calls_back_once_with_the_last_value()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var calls = new List<(Exception? Error, object? Result)>();
        KXVestraCoroutineUtils.StartThrowingCoroutine(owner, Values("a", "b", "c"), (e, r) => calls.Add((e, r)));
        host.RunFrames(5);

        // The progress lines are written at Error level, so that is the level to filter on.
        var lines = host.Context.Memory.Records.Where(r => r.Level == LogLevel.Error).Select(r => r.Message).ToArray();
        // Three values take four MoveNext calls, because the last call is the one that finds the
        // end.
        Assert.Equal(new[]
        {
            "RunThrowingIterator Start",
            "RunThrowingIterator MoveNext", "RunThrowingIterator MoveNext", "RunThrowingIterator MoveNext", "RunThrowingIterator MoveNext",
            "RunThrowingIterator End",
        }, lines);
        var call = Assert.Single(calls);
        Assert.Null(call.Error);
        Assert.Equal("c", call.Result);
    }

    [Fact]
    public void RunThrowingIterator_reports_a_failure_with_its_full_text()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var calls = new List<(Exception? Error, object? Result)>();
        var failure = new KXException("bad colour");
        KXVestraCoroutineUtils.StartThrowingCoroutine(owner, ThrowAfter(1, failure), (e, r) => calls.Add((e, r)));
        host.RunFrames(3);
        var call = Assert.Single(calls);
        Assert.Same(failure, call.Error);
        Assert.Null(call.Result);
        // The failure text is the last Error record, so no End line follows it. It carries the
        // exception's type, message and stack trace, which is why the throwing iterator's name can
        // be found in it.
        var last = host.Context.Memory.Records.Last(r => r.Level == LogLevel.Error).Message;
        Assert.StartsWith("RunThrowingIterator : karvane.vestra.KXException: bad colour", last);
        Assert.Contains(nameof(ThrowAfter), last);
        // Here the failure goes to the callback and the Error log, without an Exception record as
        // the wrapper class would write.
        Assert.Equal(0, ExceptionLogs(host));
    }
}
