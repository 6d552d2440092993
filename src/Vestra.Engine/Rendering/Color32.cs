namespace Vestra.Engine.Rendering;

/// <summary>A colour as 8-bit RGBA, the layout of texture memory.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
