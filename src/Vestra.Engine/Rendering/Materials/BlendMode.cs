namespace Vestra.Engine.Rendering.Materials;

/// <summary>How a shader blends its output into the target.</summary>
public enum BlendMode
{
    /// <summary>Output replaces what is there.</summary>
    Off,
    /// <summary>Colour by source alpha; the target's alpha accumulates coverage (a + dst.a (1 - a)).</summary>
    Alpha,
    /// <summary>Output is premultiplied: colour + dst (1 - a).</summary>
    Premultiplied,
}
