using System.Numerics;

namespace Vestra.Engine.Rendering;

/// <summary>Where on a target a draw can reach.</summary>
internal static class PaintedArea
{
    /// <summary>
    /// The pixels of a <paramref name="width"/> x <paramref name="height"/> target that a mesh with these
    /// bounds can cover when drawn with <paramref name="modelViewProjection"/> (row vectors): its eight
    /// corners projected, rounded outwards. The whole target when a corner lies at or behind the eye, where
    /// projecting tells nothing.
    /// </summary>
    public static RectInt OnTarget(Bounds bounds, Matrix4x4 modelViewProjection, int width, int height)
    {
        var whole = new RectInt(0, 0, width, height);
        var min = bounds.Center - bounds.Size * 0.5f;
        var max = bounds.Center + bounds.Size * 0.5f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var clip = Vector4.Transform(corner, modelViewProjection);
            if (!(clip.W > 1e-6f)) return whole;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            if (!float.IsFinite(x) || !float.IsFinite(y)) return whole;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        // Normalised device coordinates to pixels, a pixel more on each side for rounding.
        int px0 = (int)MathF.Floor(Math.Clamp((x0 + 1f) * 0.5f * width, -1f, width)) - 1;
        int py0 = (int)MathF.Floor(Math.Clamp((y0 + 1f) * 0.5f * height, -1f, height)) - 1;
        int px1 = (int)MathF.Ceiling(Math.Clamp((x1 + 1f) * 0.5f * width, 0f, width + 1f)) + 1;
        int py1 = (int)MathF.Ceiling(Math.Clamp((y1 + 1f) * 0.5f * height, 0f, height + 1f)) + 1;
        return RectInt.Intersect(new RectInt(px0, py0, px1 - px0, py1 - py0), whole);
    }
}
