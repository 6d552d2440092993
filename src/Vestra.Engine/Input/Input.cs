/*
 * Forwards each query to the InputState of the current engine context, looked up anew on every
 * call, so answers follow whichever host is current.
 */
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Input;

/// <summary>Input of the running engine (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState State => EngineContext.Current?.Input ?? throw new EngineException("No engine is running on this thread.");

    /// <summary>Pointer in screen pixels from the top-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>
    /// Buttons outside 0 to 2 give false rather than an exception.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>
    /// True only during the frame whose Advance saw the button change from up to down.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}
