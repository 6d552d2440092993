using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Scene;

namespace Vestra.Testing.TryOn;

/// <summary>
/// The window's picture at the end of a frame: camera image, product layers and GUI composed as the user
/// sees them. Pixels are addressed from the top-left, as the ground truth gives them.
/// </summary>
public sealed class ScreenPicture
{
    private readonly Color32[] m_pixels;

    private ScreenPicture(Color32[] pixels, int width, int height)
    {
        m_pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Runs one frame of the rig and reads the window once that frame is complete.</summary>
    public static ScreenPicture Take(TryOnRig rig)
    {
        ScreenPicture? picture = null;
        void Read()
        {
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            try { picture = new ScreenPicture(shot.GetPixels32(), shot.Width, shot.Height); }
            finally { EngineObject.DestroyImmediate(shot); }
        }
        rig.Host.Context.FrameEnded += Read;
        try { rig.Frames(1); }
        finally { rig.Host.Context.FrameEnded -= Read; }
        return picture ?? throw new InvalidOperationException("The frame ended without a screen picture.");
    }

    public Color32 At(int x, int yFromTop) => m_pixels[(Height - 1 - yFromTop) * Width + x];

    /// <summary>
    /// Where this picture differs from <paramref name="before"/> by more than <paramref name="threshold"/>
    /// (the sum of the channels' differences), as a layer covered there.
    /// </summary>
    public Layer ChangedFrom(ScreenPicture before, int threshold)
    {
        var mask = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color32 a = At(x, y), b = before.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > threshold)
                    mask[(Height - 1 - y) * Width + x] = new Color32(255, 255, 255, 255);
            }
        return Layer.Of(mask, Width, Height);
    }

    /// <summary>
    /// The centroids of the two largest connected groups of matching pixels between two rows (two eyes,
    /// say), the left one first, with the pixels each holds; null unless both hold at least 20.
    /// </summary>
    public (Vector2 Left, Vector2 Right, int Count)? TwoBlobs(Func<Color32, bool> match, int top, int bottom)
    {
        top = Math.Max(0, top);
        bottom = Math.Min(Height, bottom);
        var seen = new bool[Width * Height];
        var blobs = new List<(Vector2 Centre, int Count)>();
        var stack = new Stack<(int X, int Y)>();
        for (int y0 = top; y0 < bottom; y0++)
            for (int x0 = 0; x0 < Width; x0++)
            {
                if (seen[y0 * Width + x0] || !match(At(x0, y0))) continue;
                seen[y0 * Width + x0] = true;
                stack.Push((x0, y0));
                Vector2 sum = default;
                int n = 0;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    n++;
                    foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                    {
                        if (nx < 0 || nx >= Width || ny < top || ny >= bottom || seen[ny * Width + nx] || !match(At(nx, ny))) continue;
                        seen[ny * Width + nx] = true;
                        stack.Push((nx, ny));
                    }
                }
                blobs.Add((sum / n, n));
            }
        var two = blobs.OrderByDescending(b => b.Count).Take(2).OrderBy(b => b.Centre.X).ToArray();
        if (two.Length < 2 || two[0].Count < 20 || two[1].Count < 20) return null;
        return (two[0].Centre, two[1].Centre, two[0].Count + two[1].Count);
    }
}
