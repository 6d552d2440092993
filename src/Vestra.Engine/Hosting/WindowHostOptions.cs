using Vestra.Engine.Input;

namespace Vestra.Engine.Hosting;

/// <summary>How <see cref="WindowHost"/> opens its window.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Portrait like a phone by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Vestra";

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Toggles application pause and resume, as minimising and restoring the window do.</summary>
    public KeyCode PauseKey { get; init; } = KeyCode.F9;

    /// <summary>Lets the user resize the window; the screen size follows.</summary>
    public bool Resizable { get; init; }
}
