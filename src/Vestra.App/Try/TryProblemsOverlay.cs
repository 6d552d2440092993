using Vestra.Engine.Rendering;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Engine.Runtime;

namespace Vestra.App.Try;

/// <summary>Draws what `vestra try` has to say about the product file over the try-on: its name and version, then each problem.</summary>
public sealed class TryProblemsOverlay : Behaviour
{
    private const int FontSize = 16;
    private static readonly Color ProblemColour = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>The title line ("my_glasses.glb, version 2").</summary>
    public string Title { get; set; } = string.Empty;

    public IReadOnlyList<string> Problems { get; set; } = [];

    protected override void OnGui()
    {
        // Wrapped to the screen's width; about 0.55 of the font size per character.
        int perLine = Math.Max(20, (int)((Screen.Width - 16) / (FontSize * 0.55f)));
        var lines = new List<(string Text, bool Problem)> { (Title, false) };
        foreach (var problem in Problems)
            foreach (var line in Wrap(problem, perLine)) lines.Add((line, true));
        float height = lines.Count * (FontSize + 4) + 8;
        Gui.Box(new Rect(0, 0, Screen.Width, height));
        for (int i = 0; i < lines.Count; i++)
            Gui.Label(new Rect(8, 4 + i * (FontSize + 4), Screen.Width - 16, FontSize + 4), lines[i].Text, FontSize, lines[i].Problem ? ProblemColour : null);
    }

    private static IEnumerable<string> Wrap(string text, int perLine)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                yield return line.ToString();
                line.Clear().Append("  ");
            }
            if (line.Length > 0 && line.ToString().Trim().Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }
}
