using System.Reflection;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Input;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;

/// <summary>
/// The buttons of a demo panel, drawn with the immediate-mode GUI in columns at the right (or left) edge of
/// the screen: each runs a public operation of <see cref="m_target"/> when clicked or when its key is pressed.
/// The binding lives in the scene; a button naming an operation the target lacks fails when the scene starts.
/// </summary>
public class VestraDemoButtons : Behaviour
{
    public Behaviour? m_target;
    public List<VestraDemoButton> m_buttons = [];

    /// <summary>Top of the first button, as a fraction of the screen height.</summary>
    public float m_top = 0.06f;

    /// <summary>Columns at the left edge instead of the right.</summary>
    public bool m_left;

    /// <summary>
    /// Folded away: only a small toggle shows at the edge, so the buttons cover nothing of the face, ears,
    /// hand or wrist on show; their keys still work. <see cref="FoldKey"/> (or the toggle) folds and unfolds them.
    /// </summary>
    public bool m_folded;

    public const KeyCode FoldKey = KeyCode.Tab;
    private const string FoldedCaption = "[Tab] Buttons";

    private MethodInfo[] m_methods = [];

    /// <summary>Button height as a fraction of the screen height; width as a fraction of the screen width.</summary>
    public const float ButtonHeight = 0.042f;
    public const float ButtonWidth = 0.34f;
    private const float Gap = 0.006f;

    protected override void Start()
    {
        var target = m_target ?? throw new EngineException("The buttons of " + SceneObject.Name + " have no panel to drive.");
        m_methods = [.. m_buttons.Select(b => Find(target.GetType(), b))];
    }

    private static MethodInfo Find(Type type, VestraDemoButton button) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == button.m_method && m.ReturnType == typeof(void)
                && (m.GetParameters().Length == 0 || (m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(int))))
        ?? throw new EngineException(type.Name + " has no operation " + button.m_method + " for the button \"" + button.m_label + "\".");

    /// <summary>Where button <paramref name="index"/> is drawn on a screen of the given size (pixels from the top-left).</summary>
    public Rect ButtonRect(int index, int screenWidth, int screenHeight)
    {
        float h = screenHeight * ButtonHeight, w = screenWidth * ButtonWidth, gap = screenHeight * Gap;
        float top = screenHeight * m_top;
        int perColumn = Math.Max(1, (int)((screenHeight - top) / (h + gap)));
        int column = index / perColumn, row = index % perColumn;
        float x = m_left ? gap + column * (w + gap) : screenWidth - (column + 1) * (w + gap);
        return new Rect(x, top + row * (h + gap), w, h);
    }

    /// <summary>Where the button of that label is drawn on the current screen.</summary>
    public Rect ButtonRect(string label)
    {
        int index = m_buttons.FindIndex(b => b.m_label == label);
        if (index < 0) throw new ArgumentException("No button \"" + label + "\".", nameof(label));
        return ButtonRect(index, Screen.Width, Screen.Height);
    }

    protected override void OnGui()
    {
        // As large as the button's height allows, and small enough for the longest caption to fit its width
        // (the font's glyphs are about 0.6 of its size wide).
        int longest = Math.Max(1, m_buttons.Count == 0 ? 1 : m_buttons.Max(b => b.Caption.Length));
        float fit = Screen.Width * ButtonWidth * 0.92f / (longest * 0.6f);
        int fontSize = Math.Max(10, (int)Math.Min(Screen.Height * ButtonHeight * 0.5f, fit));
        if (Input.GetKeyDown(FoldKey)) m_folded = !m_folded;
        if (m_folded)
        {
            var first = ButtonRect(0, Screen.Width, Screen.Height);
            float w = Math.Min(first.Width, FoldedCaption.Length * fontSize * 0.62f + 8);
            var toggle = new Rect(m_left ? first.X : first.XMax - w, first.Y, w, first.Height);
            if (Gui.Button(toggle, FoldedCaption, fontSize)) m_folded = false;
        }
        // A key runs its button at the same point of the frame as a click does, folded or not.
        for (int i = 0; i < m_buttons.Count && i < m_methods.Length; i++)
        {
            bool clicked = !m_folded && Gui.Button(ButtonRect(i, Screen.Width, Screen.Height), m_buttons[i].Caption, fontSize);
            if (clicked || (m_buttons[i].m_key != KeyCode.None && Input.GetKeyDown(m_buttons[i].m_key))) Run(i);
        }
    }

    private void Run(int index)
    {
        var target = m_target;
        if (!target.IsAlive()) return;
        var method = m_methods[index];
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : [m_buttons[index].m_argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The operation's own failure, not the reflection wrapper's.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
