using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.UI;

/// <summary>
/// Immediate-mode GUI for OnGui: each call draws its control now and answers from this frame's mouse.
/// Rectangles are screen pixels from the top-left. A button reports a click when the left button is
/// released over it after being pressed over it. While a modal window is open (drawn in the previous
/// frame), controls outside it do not react.
/// </summary>
public static class Gui
{
    private sealed class State
    {
        public Rect? PressedButton;
        public Rect? ModalLastFrame;
        public Rect? ModalThisFrame;
        public int Frame = -1;
        public Vector2 Origin;
        public bool InsideModal;
    }

    public static Color BoxColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.8f);
    public static Color ButtonColor { get; set; } = new(0.25f, 0.27f, 0.32f, 0.95f);
    public static Color ButtonHotColor { get; set; } = new(0.35f, 0.38f, 0.45f, 0.95f);
    public static Color TextColor { get; set; } = Color.White;

    private static EngineContext Context => EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");

    private static State Current
    {
        get
        {
            var context = Context;
            var state = context.Services.GetOrCreate(() => new State());
            if (state.Frame != context.Time.FrameCount)
            {
                state.Frame = context.Time.FrameCount;
                state.ModalLastFrame = state.ModalThisFrame;
                state.ModalThisFrame = null;
                if (!Context.Input.GetMouseButton(0) && !Context.Input.GetMouseButtonUp(0)) state.PressedButton = null;
            }
            return state;
        }
    }

    private static GraphicsDevice Device => Context.Renderer.Device;

    private static Rect Place(State s, Rect r) => r.Offset(s.Origin.X, s.Origin.Y);

    private static bool Blocked(State s, Rect screenRect) =>
        !s.InsideModal && s.ModalLastFrame is { } modal && !modal.Contains(screenRect.Center);

    public static void Label(Rect rect, string text, int fontSize = 20, Color? color = null)
    {
        var s = Current;
        var r = Place(s, rect);
        Device.DrawText2D(text ?? string.Empty, r.X, r.Y + MathF.Max(0, (r.Height - fontSize) * 0.5f), fontSize, color ?? TextColor);
    }

    public static void Box(Rect rect, string text = "", int fontSize = 20)
    {
        var s = Current;
        var r = Place(s, rect);
        Device.DrawRect2D(r.X, r.Y, r.Width, r.Height, BoxColor);
        if (!string.IsNullOrEmpty(text)) CenteredText(r, text, fontSize, TextColor, top: true);
    }

    /// <summary>Draws a button; true in the frame a click on it completes.</summary>
    public static bool Button(Rect rect, string text, int fontSize = 20)
    {
        var s = Current;
        var r = Place(s, rect);
        var input = Context.Input;
        bool blocked = Blocked(s, r);
        bool over = !blocked && r.Contains(input.MousePosition);
        if (over && input.GetMouseButtonDown(0)) s.PressedButton = r;
        bool clicked = over && input.GetMouseButtonUp(0) && s.PressedButton == r;
        if (clicked) s.PressedButton = null;
        Device.DrawRect2D(r.X, r.Y, r.Width, r.Height, over ? ButtonHotColor : ButtonColor);
        CenteredText(r, text ?? string.Empty, fontSize, TextColor, top: false);
        return clicked;
    }

    /// <summary>
    /// A window over everything else that keeps other controls from reacting while it is open. <paramref name="contents"/>
    /// draws inside it, with rectangles relative to the window's top-left. Returns the window's rectangle.
    /// </summary>
    public static Rect ModalWindow(int id, Rect rect, Action<int> contents, string title, int fontSize = 20)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var s = Current;
        var r = Place(s, rect);
        s.ModalThisFrame = r;
        Device.DrawRect2D(r.X, r.Y, r.Width, r.Height, BoxColor with { A = 0.95f });
        Device.DrawRectOutline2D(r.X, r.Y, r.Width, r.Height, 2, ButtonHotColor);
        if (!string.IsNullOrEmpty(title)) CenteredText(r with { Height = fontSize * 1.6f }, title, fontSize, TextColor, top: false);
        var previousOrigin = s.Origin;
        bool previousInside = s.InsideModal;
        s.Origin = new Vector2(r.X, r.Y);
        s.InsideModal = true;
        try
        {
            contents(id);
        }
        finally
        {
            s.Origin = previousOrigin;
            s.InsideModal = previousInside;
        }
        return rect;
    }

    private static void CenteredText(Rect r, string text, int fontSize, Color color, bool top)
    {
        float w = Device.MeasureText(text, fontSize);
        float y = top ? r.Y + 4 : r.Y + (r.Height - fontSize) * 0.5f;
        Device.DrawText2D(text, r.X + (r.Width - w) * 0.5f, y, fontSize, color);
    }
}
