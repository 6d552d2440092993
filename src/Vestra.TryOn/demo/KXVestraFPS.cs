using System.Globalization;
using Vestra.Engine.Rendering;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;
using Vestra.Engine.UI;

/// <summary>A frame-time overlay: the smoothed frame time and frame rate in red at the top-left.</summary>
public class KXVestraFPS : Behaviour
{
    /// <summary>The smoothed frame time, in seconds, without time scaling.</summary>
    public float m_deltaTime;

    protected override void Update() => m_deltaTime += (Time.UnscaledDeltaTime - m_deltaTime) * 0.1f;

    /// <summary>"20.0 ms (50 fps)" for a smoothed frame time of 20 ms.</summary>
    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", m_deltaTime * 1000f, 1f / m_deltaTime);

    protected override void OnGui()
    {
        int h = Screen.Height * 4 / 100;
        Gui.Label(new Rect(0, 0, Screen.Width, h), Text, h, new Color(1f, 0f, 0f, 1f));
    }
}
