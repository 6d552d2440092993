using Vestra.Engine.Runtime;

namespace Vestra.Engine.Rendering.Null;

/// <summary>Draws nothing; headless hosts use it. Cameras are still walked, so render textures get their
/// (null) storage and the bookkeeping matches a GPU run.</summary>
public class NullRenderer : IRenderer
{
    public bool IsGpu => false;

    public GraphicsDevice Device { get; } = new NullGraphicsDevice();

    public virtual void RenderFrame(EngineContext context) => SceneRenderer.RenderFrame(context);

    public virtual void BeginGui(EngineContext context) { }

    public virtual void EndGui(EngineContext context) { }

    public virtual void Present(EngineContext context) { }
}
