/*
 * Lets xUnit tests, which run on threads of the test runner, share one OpenGL window that only its
 * own thread may use. The constructor starts that thread and waits for the window; Run queues a
 * body, blocks until it has finished and rethrows its failure to the caller; Dispose ends the
 * queue, upon which the thread disposes the window. A failed start is stored and reported by each
 * Run.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Vestra.Engine.Hosting;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The one window of the test process. Its OpenGL context belongs to the thread that opened it, so the
/// fixture owns that thread and runs every test body on it. Without a display the tests fail at once
/// with a message saying how to run them.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Bodies wait here and are taken one at a time in the order added, so two tests never touch
    /// the scene together.
    /// </summary>
    private readonly BlockingCollection<Action> m_work = new();
    private readonly Thread? m_thread;
    /// <summary>
    /// Set when there is no display, or when the window failed to open or took too long. Run checks
    /// it first, since nothing would then serve the queue.
    /// </summary>
    private readonly Exception? m_startFailure;
    private WindowHost? m_host;

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            m_startFailure = new InvalidOperationException(
                "Display tests need a display and none is set (DISPLAY is empty). Run them under a virtual screen: " +
                "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Vestra.TryOn.Tests");
            return;
        }
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        m_thread = new Thread(() =>
        {
            try
            {
                m_host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Title = "Vestra try-on display tests", VSync = false, TargetFps = 0 });
            }
            catch (Exception e)
            {
                failure = e;
            }
            // Signalled on success and on failure alike, so the constructor learns of an error at
            // once and need not wait out the timeout.
            ready.Set();
            if (m_host == null) return;
            // Blocks while the queue is empty and ends only after CompleteAdding. The host is then
            // disposed on this same thread, which owns the context.
            foreach (var action in m_work.GetConsumingEnumerable()) action();
            m_host.Dispose();
        })
        { IsBackground = true, Name = "Window" };
        m_thread.Start();
        if (!ready.Wait(Timeout)) failure = new TimeoutException("The test window did not open within a minute.");
        m_startFailure = failure;
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with an empty scene, and waits for it.</summary>
    public void Run(Action<WindowHost> body)
    {
        if (m_startFailure != null) throw new InvalidOperationException("The test window is not available: " + m_startFailure.Message, m_startFailure);
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        m_work.Add(() =>
        {
            var host = m_host!;
            var previous = host.Context.MakeCurrent();
            try
            {
                host.Context.Scene.Clear();
                body(host);
            }
            catch (Exception e)
            {
                // An exception escaping here would end the window thread and the test process with
                // it. Capturing it keeps its stack trace for the rethrow on the test's thread.
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                try { host.Context.Scene.Clear(); }
                catch (Exception e) { error ??= ExceptionDispatchInfo.Capture(e); }
                EngineContext.Restore(previous);
                // Comes last, so that the error is already written and the previous context
                // restored when the waiting test goes on.
                done.Set();
            }
        });
        if (!done.Wait(Timeout)) throw new TimeoutException("A display test did not finish within a minute.");
        error?.Throw();
    }

    public void Dispose()
    {
        // The order matters: completing the queue lets the thread leave its loop, the join gives
        // it time to dispose the window, and only then is the queue itself disposed.
        m_work.CompleteAdding();
        m_thread?.Join(Timeout);
        m_work.Dispose();
    }
}

/// <summary>
/// xUnit creates one fixture for the whole collection, so its classes share a single window, and
/// the collection does not run in parallel with others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Display";
}
