using System.Globalization;

namespace Vestra.Session.Timing;

/// <summary>
/// The window options every windowed command takes: `--size WxH`, `--no-vsync` and `--render-scale S`
/// (the size of the try-on's layer targets against the window: 2 is the default, 1 is window-sized), with
/// the parsers of their values, whose errors say what was expected.
/// </summary>
public sealed record WindowRunOptions
{
    public const float MinRenderScale = 0.25f, MaxRenderScale = 4f;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool VSync { get; init; } = true;

    /// <summary>Null keeps the try-on's own default (twice the window).</summary>
    public float? RenderScale { get; init; }

    /// <summary>"540x960" (or with a capital X): width and height of at least 16 and at most 8192 pixels.</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192)
            return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels (16 to 8192 each), for example 1080x1920; got '{text}'.");
    }

    public static float ParseRenderScale(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= MinRenderScale && s <= MaxRenderScale)
            return s;
        throw new ArgumentException($"--render-scale needs a number from {MinRenderScale} to {MaxRenderScale} (2 is the default, 1 draws the layers at the window's size); got '{text}'.");
    }
}
