using Vestra.Engine.Scene;
using Vestra.Engine.UI;


/// <summary>
/// A status line, detection line or picture of a demo panel: either a scene object (shown and hidden by
/// activating it, its text on a <see cref="Text"/> component) or a UI element (shown and hidden by enabling it).
/// </summary>
public readonly struct DemoElement
{
    private readonly SceneObject? m_object;
    private readonly UIElement? m_element;

    public DemoElement(SceneObject? sceneObject) => m_object = sceneObject.IsAlive() ? sceneObject : null;

    public DemoElement(UIElement? element) => m_element = element.IsAlive() ? element : null;

    public bool Exists => m_object != null || m_element != null;

    public bool Visible
    {
        get => m_object?.ActiveSelf ?? m_element?.Enabled ?? false;
        set
        {
            if (m_object != null) m_object.SetActive(value);
            else if (m_element != null) m_element.Enabled = value;
        }
    }

    /// <summary>The text shown; empty without a text.</summary>
    public string Text
    {
        get => TextElement?.Value ?? string.Empty;
        set
        {
            if (TextElement is { } t) t.Value = value;
        }
    }

    private Text? TextElement => m_element as Text ?? m_object?.GetComponent<Text>();
}
