using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Runtime;

/// <summary>Size of the running engine's screen in pixels, set by the host.</summary>
public static class Screen
{
    private static EngineContext Context => EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");

    public static int Width => Context.ScreenWidth;

    public static int Height => Context.ScreenHeight;
}
