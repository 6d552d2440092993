using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Testing.TryOn;

/// <summary>A try-on layer read back at screen size (the layers are rendered at twice the screen in each direction).</summary>
public sealed class Layer
{
    private readonly Color32[] m_pixels;

    private Layer(Color32[] pixels, int width, int height, int step)
    {
        m_pixels = pixels;
        SourceWidth = width;
        Step = step;
        Width = width / step;
        Height = height / step;
    }

    public int Width { get; }
    public int Height { get; }
    private int SourceWidth { get; }
    private int Step { get; }

    public static Layer Read(RenderTexture target, int screenWidth)
    {
        var previous = RenderTexture.Active;
        var t = new Texture2D(target.Width, target.Height);
        try
        {
            RenderTexture.Active = target;
            t.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
            return new Layer(t.GetPixels32(), target.Width, target.Height, Math.Max(1, target.Width / screenWidth));
        }
        finally
        {
            RenderTexture.Active = previous;
            EngineObject.DestroyImmediate(t);
        }
    }

    /// <summary>A layer of screen size from pixels stored bottom row first (coverage in alpha).</summary>
    public static Layer Of(Color32[] pixels, int width, int height) => new(pixels, width, height, 1);

    /// <summary>The layer at a screen pixel counted from the top-left, as the ground truth gives pixels.</summary>
    public Color32 At(int x, int yFromTop)
    {
        int sx = Math.Clamp(x, 0, Width - 1) * Step + Step / 2;
        int sy = (Height - 1 - Math.Clamp(yFromTop, 0, Height - 1)) * Step + Step / 2;
        return m_pixels[sy * SourceWidth + sx];
    }

    public bool Covered(int x, int yFromTop) => At(x, yFromTop).A > 40;

    public IEnumerable<Vector2> CoveredPixels(int top = 0, int bottom = int.MaxValue)
    {
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = 0; x < Width; x++)
                if (Covered(x, y)) yield return new Vector2(x + 0.5f, y + 0.5f);
    }

    /// <summary>The box round the covered pixels (pixel edges, from the top-left); null when fewer than ten are covered.</summary>
    public (Vector2 Min, Vector2 Max)? Box()
    {
        var all = CoveredPixels().ToList();
        if (all.Count < 10) return null;
        return (new Vector2(all.Min(p => p.X) - 0.5f, all.Min(p => p.Y) - 0.5f), new Vector2(all.Max(p => p.X) + 0.5f, all.Max(p => p.Y) + 0.5f));
    }

    /// <summary>The middle of <see cref="Box"/>: the centre of a part whose projection is symmetric about it.</summary>
    public Vector2? BoxCentre() => Box() is { } box ? (box.Min + box.Max) / 2 : null;

    public int CountCovered(Vector2 centre, int radius)
    {
        int n = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height && Covered(x, y)) n++;
        return n;
    }

    /// <summary>
    /// The point between the two lenses, where the bridge sits: the middle of the centres of the two
    /// lenses' bounding boxes (covered pixels left and right of the gap between them).
    /// </summary>
    public Vector2? LensMidpoint()
    {
        var all = CoveredPixels().ToList();
        if (all.Count < 20) return null;
        float split = all.Average(p => p.X);
        Vector2 l = default, r = default;
        for (int pass = 0; pass < 3; pass++)
        {
            var left = all.Where(p => p.X < split).ToList();
            var right = all.Where(p => p.X >= split).ToList();
            if (left.Count == 0 || right.Count == 0) return null;
            l = BoxCentre(left);
            r = BoxCentre(right);
            split = (l.X + r.X) / 2;
        }
        return (l + r) / 2;
    }

    private static Vector2 BoxCentre(List<Vector2> points) =>
        new((points.Min(p => p.X) + points.Max(p => p.X)) / 2, (points.Min(p => p.Y) + points.Max(p => p.Y)) / 2);

    /// <summary>
    /// The middle of the uncovered run of a row that holds <paramref name="near"/> (or starts nearest it),
    /// between covered pixels on both sides: the gap between the two lenses' rims, say. Null without one.
    /// </summary>
    public float? GapCentre(int yFromTop, float near)
    {
        var runs = new List<(int Start, int End)>();
        int start = -1;
        bool seenCover = false;
        for (int x = 0; x < Width; x++)
        {
            if (Covered(x, yFromTop))
            {
                if (start >= 0 && seenCover) runs.Add((start, x));
                start = -1;
                seenCover = true;
            }
            else if (start < 0) start = x;
        }
        if (runs.Count == 0) return null;
        var gap = runs.MinBy(r => near < r.Start ? r.Start - near : near > r.End ? near - r.End : 0);
        return (gap.Start + gap.End) / 2f;
    }

    /// <summary>Leftmost and rightmost covered columns between two rows.</summary>
    public (float Left, float Right)? Extent(int top, int bottom)
    {
        var xs = CoveredPixels(top, bottom).Select(p => p.X).ToList();
        return xs.Count == 0 ? null : (xs.Min() - 0.5f, xs.Max() + 0.5f);
    }

    public Color32 MeanColour()
    {
        long r = 0, g = 0, b = 0, n = 0;
        foreach (var c in m_pixels)
        {
            if (c.A <= 40) continue;
            r += c.R; g += c.G; b += c.B; n++;
        }
        return n == 0 ? default : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }
}
