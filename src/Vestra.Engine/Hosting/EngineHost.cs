using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Hosting;

/// <summary>
/// Runs the frame loop. Subclasses supply only the platform hooks (window, renderer, input, clock).
/// One frame:
/// 1. work posted from other threads, render-thread events queued since the last frame (texture creation), input;
/// 2. Start for behaviours new since the last frame (so a Start always comes before the first FixedUpdate),
/// then the fixed steps, as many as elapsed time asks: every FixedUpdate, then the physics step;
/// 3. Start for behaviours new this frame, every Update, then routines waiting on frames, time, conditions
/// or operations;
/// 4. rendering: every active camera, those with a target texture first, each group by depth;
/// 5. the immediate-mode GUI pass; 6. end-of-frame routines; 7. deferred destroys, present.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private float _fixedAccumulator;
    private bool _paused;
    private bool _disposed;

    protected EngineHost(IRenderer renderer)
    {
        Context = new EngineContext(renderer);
        Context.MakeCurrent();
    }

    public EngineContext Context { get; }

    public bool IsPaused => _paused;

    /// <summary>Runs one frame of <paramref name="frameTime"/> unscaled seconds.</summary>
    public void RunFrame(float frameTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (frameTime < 0 || float.IsNaN(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        var previous = Context.MakeCurrent();
        try
        {
            RunFrameCore(frameTime);
        }
        finally
        {
            EngineContext.Restore(previous ?? Context);
        }
    }

    private void RunFrameCore(float frameTime)
    {
        var time = Context.Time;
        var scene = Context.Scene;
        time.FrameCount++;
        time.UnscaledDeltaTime = frameTime;
        time.UnscaledTimeSinceStart += frameTime;
        float scaled = frameTime * time.TimeScale;
        time.DeltaTime = scaled;
        time.TimeSinceStart += scaled;

        // 1. Work from other threads, render-thread events, input.
        Context.MainThread.RunPending();
        Context.RenderEvents.RunPending();
        PollInput();
        Context.RaiseFrameStarted();

        // 2. Fixed steps. Behaviours new since the last frame start first, as before any other callback.
        scene.RunStarts();
        _fixedAccumulator += Math.Min(scaled, time.MaximumDeltaTime);
        float step = time.FixedDeltaTime;
        if (step > 0)
        {
            while (_fixedAccumulator >= step - 1e-6f)
            {
                _fixedAccumulator -= step;
                time.FixedTime += step;
                time.InFixedStep = true;
                try
                {
                    scene.RunFixedUpdates();
                    try { Context.RaiseAfterFixedUpdate(step); }
                    catch (Exception e) { Log.Exception(e); }
                }
                finally
                {
                    time.InFixedStep = false;
                }
            }
        }

        // 3. Start, Update, routines.
        scene.RunStarts();
        scene.RunUpdates();
        Context.Scheduler.RunFramePass();

        // 4. Rendering.
        try { Context.Renderer.RenderFrame(Context); }
        catch (Exception e) { Log.Exception(e); }

        // 5. GUI.
        Context.Renderer.BeginGui(Context);
        try { scene.RunGui(); }
        finally { Context.Renderer.EndGui(Context); }

        // 6. End of frame.
        Context.Scheduler.RunEndOfFramePass();

        // 7. Destroys, present.
        scene.ProcessDestroys();
        Context.RaiseFrameEnded();
        Context.Renderer.Present(Context);
    }

    /// <summary>
    /// Runs the work other threads have posted, between frames: a host that waits for its next frame to be
    /// due answers a host link's command or a finished download at once instead of at that frame's start.
    /// </summary>
    protected void RunPostedWork()
    {
        var previous = Context.MakeCurrent();
        try { Context.MainThread.RunPending(); }
        finally { EngineContext.Restore(previous ?? Context); }
    }

    /// <summary>Input polling of the platform; headless hosts see only queued test events.</summary>
    protected virtual void PollInput() => Context.Input.Advance();

    /// <summary>Sends application pause or resume to every active behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        var previous = Context.MakeCurrent();
        try { Context.Scene.RunPause(paused); }
        finally { EngineContext.Restore(previous ?? Context); }
    }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        Context.ScreenWidth = width;
        Context.ScreenHeight = height;
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        var previous = Context.MakeCurrent();
        try
        {
            Context.Scene.Clear();
            foreach (var service in Context.Services.All.OfType<IDisposable>().ToArray())
            {
                try { service.Dispose(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            EngineContext.Restore(previous == Context ? null : previous);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
