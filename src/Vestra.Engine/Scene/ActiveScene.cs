using Vestra.Engine.Runtime;

namespace Vestra.Engine.Scene;

/// <summary>Cached per-frame lookups in the running scene, for the engine's own passes.</summary>
internal static class ActiveScene
{
    public static T[] Components<T>() where T : class =>
        EngineContext.Current?.Scene.ActiveComponents<T>() ?? Array.Empty<T>();
}
