using Vestra.Engine.Input;


/// <summary>One button of a demo panel: its label, the public operation it runs and its keyboard shortcut.</summary>
public sealed class VestraDemoButton
{
    public string m_label = string.Empty;

    /// <summary>A public method of the panel with no parameters, or with one whole number given as <see cref="m_argument"/>.</summary>
    public string m_method = string.Empty;

    public int m_argument;

    public KeyCode m_key = KeyCode.None;

    /// <summary>The label with its shortcut, as on screen: "[S] Start".</summary>
    public string Caption => m_key == KeyCode.None ? m_label : "[" + KeyName(m_key) + "] " + m_label;

    private static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => ((int)key - (int)KeyCode.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
