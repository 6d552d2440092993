/*
 * Holds colour channels as floats that nothing here clamps until the conversion to Color32
 * squeezes them into bytes, so blends can carry values outside 0..1.
 */
using System.Numerics;

namespace Vestra.Engine.Rendering;

/// <summary>A colour as floats 0..1 (r, g, b, a). Textures store it as 8-bit RGBA.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color Black => new(0, 0, 0, 1);
    public static Color White => new(1, 1, 1, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between a and b: a t of 1.5 returns b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds to nearest, halves to even, then clamps so the cast cannot overflow: 0.5 gives 127.5
    /// and so 128, 1.2 gives 306 and so 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
