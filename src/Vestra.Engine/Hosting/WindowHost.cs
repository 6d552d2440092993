using System.Diagnostics;
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Input;
using Vestra.Engine.Rendering.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RL = Raylib_cs.Raylib;

namespace Vestra.Engine.Hosting;

/// <summary>
/// The frame loop in a real Raylib window (a virtual screen under Xvfb works the same). One window per
/// process; its OpenGL context belongs to the thread that made the host, so every frame and every GPU
/// resource call must come from that thread. Minimising and restoring the window, or the pause key,
/// send application pause and resume to the behaviours. Frame time is measured here and fed to the
/// engine's clock; components never read Raylib's.
/// </summary>
public sealed class WindowHost : EngineHost
{
    private static int _open;
    private static readonly KeyCode[] WatchedKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly RaylibRenderer _renderer;
    private readonly int _thread;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<KeyCode> _keysDown = new(); // reused by every frame's input poll
    private TimeSpan _lastFrame;
    private bool _wasMinimised;
    private bool _pausedByKey;
    private bool _closeRequested;
    private bool _disposed;

    public WindowHost(WindowHostOptions? options = null) : this(options ?? new WindowHostOptions(), OpenWindow(options ?? new WindowHostOptions())) { }

    private WindowHost(WindowHostOptions options, RaylibRenderer renderer) : base(renderer)
    {
        Options = options;
        _renderer = renderer;
        _renderer.Attach(Context);
        _thread = Environment.CurrentManagedThreadId;
        SetScreenSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        Log.Info($"Window {Context.ScreenWidth}x{Context.ScreenHeight} on {renderer.Gpu.Renderer} ({renderer.Gpu.Version}).");
    }

    public WindowHostOptions Options { get; }

    /// <summary>Name of the GPU (Mesa's llvmpipe under Xvfb).</summary>
    public string GpuName => _renderer.Gpu.Renderer;

    /// <summary>True when the user closed the window or <see cref="RequestClose"/> was called.</summary>
    public bool ShouldClose => _closeRequested || RL.WindowShouldClose();

    public void RequestClose() => _closeRequested = true;

    private static RaylibRenderer OpenWindow(WindowHostOptions options)
    {
        if (options.Width <= 0 || options.Height <= 0) throw new EngineException($"Window size {options.Width} x {options.Height} is invalid.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new EngineException("No display to open a window on (DISPLAY is not set). Run under a virtual screen, for example: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>.");
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new EngineException("A window is already open in this process; close it first.");
        try
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var flags = options.VSync ? ConfigFlags.VSyncHint : 0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, options.Title);
            if (!RL.IsWindowReady()) throw new EngineException("The window could not be opened (no usable display or OpenGL 3.3).");
            RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
            // Frames are paced by Step, which runs posted work while it waits; Raylib's own wait could not be woken.
            RL.SetTargetFPS(0);
            return new RaylibRenderer();
        }
        catch
        {
            if (RL.IsWindowReady()) RL.CloseWindow();
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new EngineException("WindowHost frames must run on the thread that opened the window.");
    }

    /// <summary>Runs one frame whose length is the time since the previous one.</summary>
    public void Step()
    {
        CheckThread();
        WaitUntilDue();
        var now = _clock.Elapsed;
        float frameTime = _lastFrame == TimeSpan.Zero ? 1f / Math.Max(1, Options.TargetFps == 0 ? 60 : Options.TargetFps) : (float)(now - _lastFrame).TotalSeconds;
        _lastFrame = now;
        RunFrame(frameTime);
    }

    /// <summary>
    /// Waits until the frame is due at <see cref="WindowHostOptions.TargetFps"/>, running work posted from other
    /// threads as soon as it arrives (a command a host link delivers is started without waiting for the frame).
    /// The last millisecond is spun, as sleeping is coarser than that.
    /// </summary>
    private void WaitUntilDue()
    {
        if (Options.TargetFps <= 0 || _lastFrame == TimeSpan.Zero) return;
        var due = _lastFrame + TimeSpan.FromSeconds(1.0 / Options.TargetFps);
        var queue = Context.MainThread;
        while (true)
        {
            var left = due - _clock.Elapsed;
            if (left <= TimeSpan.Zero) return;
            var sleep = left - TimeSpan.FromMilliseconds(1);
            if (queue.WaitForWork(sleep)) RunPostedWork();
            else if (sleep <= TimeSpan.Zero) Thread.Yield();
        }
    }

    /// <summary>Runs frames until the window closes (or <paramref name="maxFrames"/> frames ran, when positive).</summary>
    public void Run(int maxFrames = 0)
    {
        CheckThread();
        for (int frame = 0; !ShouldClose && (maxFrames <= 0 || frame < maxFrames); frame++) Step();
    }

    protected override void PollInput()
    {
        CheckThread();
        if (Options.Resizable && RL.IsWindowResized()) SetScreenSize(Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()));
        var pointer = RL.GetMousePosition();
        Span<bool> buttons = stackalloc bool[3];
        for (int b = 0; b < 3; b++) buttons[b] = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        var keys = _keysDown;
        keys.Clear();
        foreach (var k in WatchedKeys)
            if (RL.IsKeyDown((Raylib_cs.KeyboardKey)(int)k)) keys.Add(k);
        Context.Input.Advance(new Vector2(pointer.X, pointer.Y), buttons, keys);

        bool minimised = RL.IsWindowMinimized();
        if (minimised != _wasMinimised)
        {
            _wasMinimised = minimised;
            SetPaused(minimised || _pausedByKey);
        }
        if (Options.PauseKey != KeyCode.None && Context.Input.GetKeyDown(Options.PauseKey))
        {
            _pausedByKey = !_pausedByKey;
            SetPaused(_pausedByKey || _wasMinimised);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose(disposing);
        if (Environment.CurrentManagedThreadId != _thread)
        {
            // The context cannot be used here; the process ends it.
            Log.Error("WindowHost disposed from another thread; the window stays open until the process ends.");
            return;
        }
        _renderer.Dispose();
        RL.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }
}
