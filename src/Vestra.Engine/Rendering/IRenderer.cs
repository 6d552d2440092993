using Vestra.Engine.Runtime;

namespace Vestra.Engine.Rendering;

/// <summary>The one interface every drawing goes through; a GPU backend and a null backend implement it.</summary>
public interface IRenderer
{
    /// <summary>True when something is really drawn (false for the headless null backend).</summary>
    bool IsGpu { get; }

    /// <summary>Resource storage and drawing calls of this backend.</summary>
    GraphicsDevice Device { get; }

    /// <summary>Draws every active camera of the scene: those with a target texture first, each group by depth.</summary>
    void RenderFrame(EngineContext context);

    /// <summary>Around the immediate-mode GUI pass: GUI drawing lands on top of the rendered frame.</summary>
    void BeginGui(EngineContext context);

    void EndGui(EngineContext context);

    /// <summary>Shows the finished frame.</summary>
    void Present(EngineContext context);
}
