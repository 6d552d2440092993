using System.Globalization;

namespace Vestra.App.Timing;

/// <summary>
/// The window options every windowed command takes: `--size WxH`, `--no-vsync` and `--render-scale S`
/// (the size of the try-on's layer targets against the window: 2 is the default, 1 is window-sized).
/// Commands hand each argument to <see cref="TryTake"/> and keep what it does not know.
/// </summary>
public sealed record WindowRunOptions
{
    public const float MinRenderScale = 0.25f, MaxRenderScale = 4f;

    public static string Usage => "[--size WxH] [--no-vsync] [--render-scale S]";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool VSync { get; init; } = true;

    /// <summary>Null keeps the try-on's own default (twice the window).</summary>
    public float? RenderScale { get; init; }

    /// <summary>
    /// Reads the option at <paramref name="args"/>[<paramref name="index"/>] (and its value, moving
    /// <paramref name="index"/> past it). False when the argument is not one of these options; a bad value throws
    /// an <see cref="ArgumentException"/> whose message says what was expected.
    /// </summary>
    public static bool TryTake(IReadOnlyList<string> args, ref int index, ref WindowRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(options);
        switch (args[index])
        {
            case "--no-vsync":
                options = options with { VSync = false };
                return true;
            case "--size":
            {
                var (w, h) = ParseSize(Value(args, ref index));
                options = options with { Width = w, Height = h };
                return true;
            }
            case "--render-scale":
                options = options with { RenderScale = ParseRenderScale(Value(args, ref index)) };
                return true;
            default:
                return false;
        }
    }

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

    private static string Value(IReadOnlyList<string> args, ref int index)
    {
        string name = args[index];
        if (index + 1 >= args.Count) throw new ArgumentException($"{name} needs a value.");
        return args[++index];
    }
}
