namespace Vestra.Engine.Rendering;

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
    /// Where drawing has reached since the storage was made (cleared to transparent black) or last cleared to
    /// transparent black: outside it every pixel is transparent black. The whole target where that is not known.
    /// </summary>
    public RectInt Painted { get; set; }
}
