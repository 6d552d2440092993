/*
 * Creates, resolves, reads back and deletes the GPU storage behind render textures. Each target
 * has a colour texture on its own framebuffer; with more than one sample, drawing goes to a second
 * framebuffer of multisampled renderbuffers, and Resolve copies its colour into the texture.
 * NeedsResolve links the steps: creation and EndPass set it and Resolve clears it, so a
 * multisampled target has to be resolved before its texture is up to date. ReadPixels does that
 * itself, and both it and Resolve bind the current pass's framebuffer again when called inside a
 * pass.
 */
using Silk.NET.OpenGL;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Targets;

namespace Vestra.Engine.Rendering.Raylib;

// Render targets (multisampled ones and their resolve) and pixel read-back.
internal sealed unsafe partial class RaylibGraphicsDevice
{
    /// <summary>
    /// Anything but 16 or 24 gives 32-bit float depth. Callers check that depthBits is above 0
    /// first, so 0 does not reach this.
    /// </summary>
    private static InternalFormat DepthFormat(int bits) => bits switch
    {
        16 => InternalFormat.DepthComponent16,
        24 => InternalFormat.DepthComponent24,
        _ => InternalFormat.DepthComponent32f,
    };

    /// <summary>
    /// The internal format also serves the multisampled renderbuffer, which keeps both sides of the
    /// resolve copy alike. Formats not listed become 8-bit RGBA.
    /// </summary>
    private static (InternalFormat Internal, PixelFormat Format, PixelType Type) ColorFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
        RenderTextureFormat.R8 => (InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
        _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
    };

    internal override RenderTargetStorage CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format, int samples, bool mipChain)
    {
        CheckThread();
        // The masks opened further down would no longer agree with the recorded draw state.
        ForgetDrawState();
        var (internalFormat, pixelFormat, pixelType) = ColorFormat(format);
        uint color = _gl.GenTexture();
        _gl.BindTexture(TextureTarget.Texture2D, color);
        // The null pointer reserves memory without filling it; the clear at the end gives it
        // defined contents.
        _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)width, (uint)height, 0, pixelFormat, pixelType, null);
        _gl.BindTexture(TextureTarget.Texture2D, 0);

        uint fbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, color, 0);
        uint depth = 0, msaaFbo = 0, msaaColor = 0, msaaDepth = 0;
        // Depth belongs on the framebuffer that is drawn into. With several samples that is the
        // multisampled one below, and this one only receives resolved colour.
        if (samples <= 1 && depthBits > 0)
        {
            depth = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, DepthFormat(depthBits), (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
        }
        CheckComplete("render texture");

        if (samples > 1)
        {
            msaaFbo = _gl.GenFramebuffer();
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, msaaFbo);
            msaaColor = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msaaColor);
            // Size and format equal those of the colour texture, as GL requires when copying from
            // a multisampled buffer.
            _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, internalFormat, (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, msaaColor);
            if (depthBits > 0)
            {
                msaaDepth = _gl.GenRenderbuffer();
                _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msaaDepth);
                _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, DepthFormat(depthBits), (uint)width, (uint)height);
                _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, msaaDepth);
            }
            CheckComplete("multisampled render texture");
        }
        // New storage starts as transparent black.
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, samples > 1 ? msaaFbo : fbo);
        _gl.ClearColor(0, 0, 0, 0);
        // Clears obey the write masks, which an earlier draw may have closed. With 4 samples only
        // the multisampled buffers are cleared here; NeedsResolve starts true so that the first
        // Resolve carries the clear into the texture.
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.ColorBufferBit | (depthBits > 0 ? ClearBufferMask.DepthBufferBit : 0));
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return new RenderTargetStorage
        {
            Width = width,
            Height = height,
            DepthBits = depthBits,
            Samples = samples,
            Format = format,
            ColorTexture = color,
            Framebuffer = fbo,
            DepthRenderbuffer = depth,
            MsaaFramebuffer = msaaFbo,
            MsaaColorRenderbuffer = msaaColor,
            MsaaDepthRenderbuffer = msaaDepth,
            NeedsResolve = samples > 1,
        };
    }

    /// <summary>
    /// Tests whichever framebuffer is bound, so it has to be called before the binding changes. On
    /// failure it binds the screen again before throwing, so that later drawing does not go to an
    /// incomplete framebuffer.
    /// </summary>
    private void CheckComplete(string what)
    {
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            throw new EngineException($"The GPU refused the {what} ({status}).");
        }
    }

    internal override void DeleteRenderTarget(RenderTargetStorage s)
    {
        CheckThread();
        _gl.DeleteFramebuffer(s.Framebuffer);
        // An id of 0 marks a part the target was made without, such as the three multisampled ones
        // when there is a single sample.
        if (s.DepthRenderbuffer != 0) _gl.DeleteRenderbuffer(s.DepthRenderbuffer);
        if (s.MsaaFramebuffer != 0) _gl.DeleteFramebuffer(s.MsaaFramebuffer);
        if (s.MsaaColorRenderbuffer != 0) _gl.DeleteRenderbuffer(s.MsaaColorRenderbuffer);
        if (s.MsaaDepthRenderbuffer != 0) _gl.DeleteRenderbuffer(s.MsaaDepthRenderbuffer);
        _gl.DeleteTexture(s.ColorTexture);
    }

    /// <summary>
    /// Copies multisampled colour into the texture. It returns at once when nothing was drawn since
    /// the last copy or the target has no multisampled framebuffer.
    /// </summary>
    internal override void Resolve(RenderTargetStorage s)
    {
        CheckThread();
        if (!s.NeedsResolve || s.MsaaFramebuffer == 0) return;
        // Queued 2D drawing may be meant for this target, so it has to land before the copy.
        FlushBatch();
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, s.MsaaFramebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, s.Framebuffer);
        // GL demands rectangles of equal size when the source is multisampled. Depth is not
        // copied.
        _gl.BlitFramebuffer(0, 0, s.Width, s.Height, 0, 0, s.Width, s.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        // Binding to Framebuffer replaces both the read and the draw binding set above, so a
        // resolve in the middle of a pass lets its drawing go on.
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _inPass ? CurrentPassFramebuffer() : 0);
        s.NeedsResolve = false;
    }

    /// <summary>
    /// Reads a rectangle as four bytes per pixel, from the back buffer if source is null. GL counts
    /// from the lower left, so the bottom row comes first. The span has to hold width × height × 4
    /// bytes: 64 by 32 pixels need 8192.
    /// </summary>
    internal override void ReadPixels(RenderTargetStorage? source, RectInt rect, Span<byte> rgba)
    {
        CheckThread();
        FlushBatch();
        if (source != null)
        {
            // Comes before the binding below because Resolve changes the framebuffer, and because
            // GL cannot read pixels straight from a multisampled one.
            Resolve(source);
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source.Framebuffer);
        }
        else
        {
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
            _gl.ReadBuffer(ReadBufferMode.Back);
        }
        // Rows follow each other without padding.
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = rgba)
            _gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        if (_inPass) _gl.BindFramebuffer(FramebufferTarget.Framebuffer, CurrentPassFramebuffer());
    }
}
