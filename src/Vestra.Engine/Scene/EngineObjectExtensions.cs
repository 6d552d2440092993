namespace Vestra.Engine.Scene;

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is non-null and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj != null && !obj.IsDestroyed;
}
