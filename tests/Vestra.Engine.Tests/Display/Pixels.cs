/*
 * Copies render targets into readable textures and compares colours channel by channel for the
 * display tests.
 */
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Tests.Display;

/// <summary>Reading back and comparing pixels.</summary>
internal static class Pixels
{
    /// <summary>The whole of a render texture, read through the active-target path.</summary>
    public static Texture2D Read(RenderTexture rt)
    {
        // The active target is shared static state that ReadPixels reads from, so the previous one
        // is put back even if the read throws.
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        try
        {
            var t = new Texture2D(rt.Width, rt.Height);
            t.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
            return t;
        }
        finally
        {
            RenderTexture.Active = previous;
        }
    }

    public static void AssertColor(Color32 expected, Color32 actual, int tolerance = 2, string where = "")
    {
        // The tolerance is inclusive and applies to each channel separately, alpha included.
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>
    /// Converts implicitly to bytes, so expected values can be written as fractions.
    /// </summary>
    public static Color32 C(float r, float g, float b, float a = 1f) => new Color(r, g, b, a);
}
