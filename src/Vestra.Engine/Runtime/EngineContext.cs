using Vestra.Engine.Diagnostics;
using Vestra.Engine.Input;
using Vestra.Engine.Rendering;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;

namespace Vestra.Engine.Runtime;

/// <summary>
/// Everything one running engine owns: scene, routines, time, screen, log sinks, renderer and services.
/// A host makes its context current on the thread that runs its frames; static facades (Time, Screen,
/// Log, SceneObject.Find) read it, so tests with their own hosts do not see each other.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    public static EngineContext? Current => _current;

    public EngineContext(IRenderer renderer)
    {
        Renderer = renderer;
        Scheduler = new RoutineScheduler(Time);
        LogSinks.Add(Memory);
    }

    public TimeState Time { get; } = new();

    public SceneGraph Scene { get; } = new();

    public RoutineScheduler Scheduler { get; }

    public IRenderer Renderer { get; internal set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Sinks of this context; starts with <see cref="Memory"/>.</summary>
    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>Every record logged in this context, for tests and diagnostics.</summary>
    public MemoryLogSink Memory { get; } = new();

    public ServiceRegistry Services { get; } = new();

    /// <summary>Mouse and keyboard of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Work from other threads, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Render-thread events queued since the last frame (texture creation), run before the frame renders.</summary>
    public MainThreadQueue RenderEvents { get; } = new();

    /// <summary>Called after every fixed step's FixedUpdate pass (the physics world steps here).</summary>
    public event Action<float>? AfterFixedUpdate;

    /// <summary>Called at the start of each frame, after queued work ran (input polling, device clocks).</summary>
    public event Action? FrameStarted;

    /// <summary>Called after the end-of-frame routines (present, screenshots).</summary>
    public event Action? FrameEnded;

    internal void RaiseAfterFixedUpdate(float dt) => AfterFixedUpdate?.Invoke(dt);

    internal void RaiseFrameStarted() => FrameStarted?.Invoke();

    internal void RaiseFrameEnded() => FrameEnded?.Invoke();

    /// <summary>Makes this context current on the calling thread; returns the previous one.</summary>
    public EngineContext? MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return previous;
    }

    public static void Restore(EngineContext? previous) => _current = previous;
}
