/*
 * Draws its string line by line, placing each by its own measured width; long lines are not
 * wrapped.
 */
using Vestra.Engine.Rendering;

namespace Vestra.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text in its rectangle, vertically centred.</summary>
public sealed class Text : UIElement
{
    public string Value { get; set; } = string.Empty;

    public int FontSize { get; set; } = 20;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    internal override void Draw(GraphicsDevice device, Rect rect)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var lines = Value.Split('\n');
        float lineHeight = FontSize * 1.2f;
        // The last term centres the font height within its line: at size 20, two lines in a
        // 100-high rectangle start at 26 + 2 = 28.
        float y = rect.Y + (rect.Height - lines.Length * lineHeight) * 0.5f + (lineHeight - FontSize) * 0.5f;
        foreach (var line in lines)
        {
            float w = device.MeasureText(line, FontSize);
            // A line wider than the rectangle overflows both sides when centred, the left when
            // right-aligned.
            float x = Alignment switch
            {
                TextAlignment.Center => rect.X + (rect.Width - w) * 0.5f,
                TextAlignment.Right => rect.XMax - w,
                _ => rect.X,
            };
            device.DrawText2D(line, x, y, FontSize, Color);
            y += lineHeight;
        }
    }
}
