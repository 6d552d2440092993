namespace Vestra.Engine.Rendering.Targets;

/// <summary>The GPU storage of a render texture: a colour texture (what samplers read), an optional depth
/// buffer and, with anti-aliasing, a multisampled buffer that is resolved into the colour texture.</summary>
internal sealed class RenderTargetStorage
{
    public int Width { get; init; }
    public int Height { get; init; }
    public int DepthBits { get; init; }
    public int Samples { get; init; }
    public RenderTextureFormat Format { get; init; }

    /// <summary>The colour texture; samplers read it.</summary>
    public uint ColorTexture { get; init; }

    /// <summary>Framebuffer with the colour texture attached (the resolve destination with anti-aliasing).</summary>
    public uint Framebuffer { get; init; }
    public uint DepthRenderbuffer { get; init; }

    /// <summary>Multisampled framebuffer and its buffers; 0 without anti-aliasing.</summary>
    public uint MsaaFramebuffer { get; init; }
    public uint MsaaColorRenderbuffer { get; init; }
    public uint MsaaDepthRenderbuffer { get; init; }

    /// <summary>True when the multisampled buffer holds drawing not yet resolved into the colour texture.</summary>
    public bool NeedsResolve { get; set; }

    /// <summary>
    /// True while everything outside <see cref="DrawnArea"/> holds <see cref="ClearedColor"/> and the far depth
    /// (the last full clear's), so the next clear to that colour need only cover the drawn area. New storage
    /// starts cleared to transparent black; drawing that is not tracked (2D) makes it false.
    /// </summary>
    public bool ClearKnown { get; set; } = true;

    public Color ClearedColor { get; set; }

    /// <summary>Pixels drawn since the last clear (covers every draw's projected vertices); empty: none.</summary>
    public RectInt DrawnArea { get; set; }

    /// <summary>The part of <see cref="DrawnArea"/> drawn in colour (depth-only draws left out).</summary>
    public RectInt ColouredArea { get; set; }

    /// <summary>A pass that needed no depth left its depth clear undone; the next pass that tests depth clears it first.</summary>
    public bool DepthClearPending { get; set; }
}
