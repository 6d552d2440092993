using Vestra.Engine.Hosting;

namespace Vestra.Engine.Rendering.Null;

/// <summary>Draws nothing; headless hosts use it.</summary>
public class NullRenderer : IRenderer
{
    public bool IsGpu => false;

    public virtual void RenderFrame(EngineContext context) { }

    public virtual void BeginGui(EngineContext context) { }

    public virtual void EndGui(EngineContext context) { }

    public virtual void Present(EngineContext context) { }
}
