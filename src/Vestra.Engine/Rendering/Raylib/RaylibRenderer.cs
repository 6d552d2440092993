/*
 * Runs a frame on the Raylib window: RenderFrame hands the scene to SceneRenderer, BeginGui and
 * EndGui bracket 2D drawing, and Present ends the frame. Whichever call needs drawing first opens
 * it, and _drawing stops a second opening until Present resets it.
 */
using Vestra.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>Draws frames into the Raylib window: clear, cameras, overlay canvases, GUI, present.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Action _clearScreen;
    private bool _drawing;
    private EngineContext? _context;

    public RaylibRenderer()
    {
        Gpu = new RaylibGraphicsDevice();
        _clearScreen = () => Gpu.ClearScreen(ScreenClearColor);
        // Reads _context at each query, so the size switches from the window's to the engine's
        // once Attach has run.
        Gpu.ScreenSizeSource = () => _context == null ? (RL.GetRenderWidth(), RL.GetRenderHeight()) : (_context.ScreenWidth, _context.ScreenHeight);
    }

    public RaylibGraphicsDevice Gpu { get; }

    public bool IsGpu => true;

    public GraphicsDevice Device => Gpu;

    /// <summary>Colour of the screen where no camera draws.</summary>
    public Color ScreenClearColor { get; set; } = Color.Black;

    internal void Attach(EngineContext context) => _context = context;

    private void BeginDrawingOnce()
    {
        if (_drawing) return;
        RL.BeginDrawing();
        _drawing = true;
    }

    public void RenderFrame(EngineContext context)
    {
        BeginDrawingOnce();
        // The clear is only offered: SceneRenderer skips it when the first screen camera clears to
        // a solid colour.
        SceneRenderer.RenderFrame(context, _clearScreen);
    }

    public void BeginGui(EngineContext context)
    {
        BeginDrawingOnce();
        Gpu.Begin2D(context.ScreenWidth, context.ScreenHeight);
    }

    public void EndGui(EngineContext context) => Gpu.End2D();

    public void Present(EngineContext context)
    {
        // Keeps EndDrawing paired with a BeginDrawing even when nothing was drawn this frame.
        BeginDrawingOnce();
        RL.EndDrawing();
        _drawing = false;
    }

    public void Dispose() => Gpu.Dispose();
}
