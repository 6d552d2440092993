using Vestra.Engine.Runtime;

namespace Vestra.Engine.Rendering;

/// <summary>Scene-wide lighting of the running engine.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color Ambient = new(0.2f, 0.2f, 0.2f, 1f);
    }

    private static State Current => EngineContext.Current?.Services.GetOrCreate(() => new State()) ?? Fallback;

    private static readonly State Fallback = new();

    /// <summary>Light that reaches every surface from every side.</summary>
    public static Color AmbientLight
    {
        get => Current.Ambient;
        set => Current.Ambient = value;
    }
}
