using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Runtime;
using Vestra.Testing.Assets;

namespace Vestra.Testing.Display;

/// <summary>
/// The one window of a test process. Raylib's OpenGL context belongs to the thread that opened the window,
/// so the fixture owns that thread and runs every test body on it through <see cref="Run"/>, with the
/// window's context current and a clean scene and no catalog loaded before and after. Its asset catalog
/// runs work inline (<see cref="AssetWork"/>). Without a display every display test fails at once with a
/// message saying how to run them. A test project shares it through a collection of its own:
/// <c>[CollectionDefinition(DisplayCollection.Name, DisableParallelization = true)] class DisplayCollection : ICollectionFixture&lt;WindowFixture&gt;</c>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    // Only a hang reaches it: a display test on a loaded machine may take many times its quiet run.
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;
    private readonly Exception? _startFailure;
    private WindowHost? _host;

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _startFailure = new InvalidOperationException(
                "Display tests need a display and none is set (DISPLAY is empty). Run them under a virtual screen: " +
                "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/<project>");
            return;
        }
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                _host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Title = "Vestra display tests", VSync = false, TargetFps = 0 });
                AssetWork.RunInline(_host.Context);
            }
            catch (Exception e)
            {
                failure = e;
            }
            ready.Set();
            if (_host == null) return;
            foreach (var action in _work.GetConsumingEnumerable()) action();
            _host.Dispose();
        })
        { IsBackground = true, Name = "Window" };
        _thread.Start();
        if (!ready.Wait(Timeout)) failure = new TimeoutException("The test window did not open within five minutes.");
        _startFailure = failure;
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with a clean scene, and waits for it.</summary>
    public T Run<T>(Func<WindowHost, T> body)
    {
        if (_startFailure != null) throw new InvalidOperationException("The test window is not available: " + _startFailure.Message, _startFailure);
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            var host = _host!;
            var previous = host.Context.MakeCurrent();
            try
            {
                Reset();
                result = body(host);
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                try { Reset(); }
                catch (Exception e) { error ??= ExceptionDispatchInfo.Capture(e); }
                EngineContext.Restore(previous);
                done.Set();
            }
            void Reset()
            {
                host.Context.Scene.Clear();
                // A fresh process has no catalog loaded; one left from an earlier test (the test content's
                // gives every kind's key a stand-in controller) would win over a later test's lookups.
                var assets = host.Context.Services.Get<AssetCatalogService>();
                if (assets != null)
                    foreach (var catalog in assets.Catalogs) assets.RemoveCatalog(catalog);
                RenderTexture.Active = null;
                RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
            }
        });
        if (!done.Wait(Timeout)) throw new TimeoutException("A display test did not finish within five minutes.");
        error?.Throw();
        return result;
    }

    public void Run(Action<WindowHost> body) => Run<object?>(h => { body(h); return null; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(Timeout);
        _work.Dispose();
    }
}
