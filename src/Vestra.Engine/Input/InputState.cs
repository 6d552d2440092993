using System.Numerics;

namespace Vestra.Engine.Input;

/// <summary>
/// Mouse and keyboard as of the current frame, sampled by the host at the frame's start. Positions are
/// screen pixels from the top-left (the GUI's frame). Tests queue clicks and key presses: each queued event
/// takes effect at the start of a later frame, one per frame, on any host.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _pressed = new();
    private readonly HashSet<KeyCode> _released = new();
    private readonly Queue<Action<InputState>> _injected = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsPressed = new bool[3];
    private readonly bool[] _buttonsReleased = new bool[3];
    private Vector2? _injectedMouse;
    private readonly HashSet<KeyCode> _injectedDown = new();
    private readonly HashSet<KeyCode> _frameKeys = new(); // this frame's keys, reused from frame to frame
    private readonly bool[] _injectedButtons = new bool[3];

    /// <summary>Pointer position in screen pixels from the top-left.</summary>
    public Vector2 MousePosition { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttonsPressed[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _buttonsReleased[button];

    public bool GetKey(KeyCode key) => _down.Contains(key);

    public bool GetKeyDown(KeyCode key) => _pressed.Contains(key);

    public bool GetKeyUp(KeyCode key) => _released.Contains(key);

    /// <summary>A left click at (x, y) from the top-left: pressed one frame, released the next.</summary>
    public void QueueClick(float x, float y)
    {
        var at = new Vector2(x, y);
        _injected.Enqueue(s => { s._injectedMouse = at; s._injectedButtons[0] = true; });
        _injected.Enqueue(s => { s._injectedMouse = at; s._injectedButtons[0] = false; });
        _injected.Enqueue(s => s._injectedMouse = null);
    }

    /// <summary>The left button goes down at (x, y) in a later frame and stays down.</summary>
    public void QueueMouseDown(float x, float y)
    {
        var at = new Vector2(x, y);
        _injected.Enqueue(s => { s._injectedMouse = at; s._injectedButtons[0] = true; });
    }

    /// <summary>The left button comes up at (x, y) in a later frame; the pointer returns to the device's after that.</summary>
    public void QueueMouseUp(float x, float y)
    {
        var at = new Vector2(x, y);
        _injected.Enqueue(s => { s._injectedMouse = at; s._injectedButtons[0] = false; });
        _injected.Enqueue(s => s._injectedMouse = null);
    }

    /// <summary>A key pressed for one frame.</summary>
    public void QueueKeyPress(KeyCode key)
    {
        _injected.Enqueue(s => s._injectedDown.Add(key));
        _injected.Enqueue(s => s._injectedDown.Remove(key));
    }

    public bool HasQueuedEvents => _injected.Count > 0;

    /// <summary>Takes the new frame's sample (null when the host has no devices) and works out what changed.</summary>
    public void Advance(Vector2? devicePointer = null, ReadOnlySpan<bool> deviceButtons = default, IEnumerable<KeyCode>? deviceKeysDown = null)
    {
        if (_injected.Count > 0) _injected.Dequeue()(this);
        MousePosition = _injectedMouse ?? devicePointer ?? MousePosition;
        for (int b = 0; b < 3; b++)
        {
            bool now = _injectedButtons[b] || (b < deviceButtons.Length && deviceButtons[b]);
            _buttonsPressed[b] = now && !_buttons[b];
            _buttonsReleased[b] = !now && _buttons[b];
            _buttons[b] = now;
        }
        var keys = _frameKeys;
        keys.Clear();
        keys.UnionWith(_injectedDown);
        if (deviceKeysDown != null) keys.UnionWith(deviceKeysDown);
        _pressed.Clear();
        _released.Clear();
        foreach (var k in keys)
            if (!_down.Contains(k)) _pressed.Add(k);
        foreach (var k in _down)
            if (!keys.Contains(k)) _released.Add(k);
        _down.Clear();
        _down.UnionWith(keys);
    }
}
