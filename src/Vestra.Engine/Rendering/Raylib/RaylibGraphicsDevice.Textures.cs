/*
 * Creates, fills, configures and deletes 2D textures and cubemaps, known to callers by their GL
 * id. The usual order is CreateTexture, an upload, then SetSampling, with the same cube and
 * mipChain choices throughout. The creating, uploading and sampling methods bind the texture on
 * the active unit and leave that unit empty, which is why DrawMesh looks up its texture ids before
 * it binds any. Deletion also removes the framebuffer that rendering into a cubemap may have
 * created.
 */
using Silk.NET.OpenGL;
using Vestra.Engine.Rendering.Textures;
using TextureWrapMode = Vestra.Engine.Rendering.Textures.TextureWrapMode;

namespace Vestra.Engine.Rendering.Raylib;

// Textures and cubemaps: creation, upload, sampling, deletion.
internal sealed unsafe partial class RaylibGraphicsDevice
{
    /// <summary>
    /// The first bind fixes the id as 2D or cube for good. A 2D texture gets storage here, while a
    /// cubemap gets it face by face from UploadCubemapFace.
    /// </summary>
    internal override uint CreateTexture(int width, int height, bool cube, bool mipChain)
    {
        CheckThread();
        uint id = _gl.GenTexture();
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        _gl.BindTexture(target, id);
        if (!cube)
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        _gl.BindTexture(target, 0);
        return id;
    }

    /// <summary>
    /// Defines level 0 afresh, so the size may differ from the one given at creation. The span has
    /// to hold width × height × 4 bytes.
    /// </summary>
    internal override void UploadTexture(uint id, int width, int height, ReadOnlySpan<byte> rgba, bool mipChain)
    {
        CheckThread();
        _gl.BindTexture(TextureTarget.Texture2D, id);
        // This setting belongs to the whole context, so other uploads may have changed it.
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = rgba)
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        if (mipChain) _gl.GenerateMipmap(TextureTarget.Texture2D);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
    }

    internal override void UploadCubemapFace(uint id, int size, CubemapFace face, ReadOnlySpan<byte> rgba, bool mipChain)
    {
        CheckThread();
        _gl.BindTexture(TextureTarget.TextureCubeMap, id);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = rgba)
            _gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + (int)face, 0, InternalFormat.Rgba8, (uint)size, (uint)size, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // Mipmaps need all six faces at one size, so they are built when NegativeZ arrives. A
        // caller that wants them has to upload that face last.
        if (mipChain && face == CubemapFace.NegativeZ) _gl.GenerateMipmap(TextureTarget.TextureCubeMap);
        _gl.BindTexture(TextureTarget.TextureCubeMap, 0);
    }

    /// <summary>
    /// Pass mipChain only for a texture whose mip levels exist; with a mipmap filter and missing
    /// levels, GL treats the texture as incomplete.
    /// </summary>
    internal override void SetSampling(uint id, bool cube, FilterMode filter, TextureWrapMode wrap, bool mipChain)
    {
        CheckThread();
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        _gl.BindTexture(target, id);
        // Magnification reads level 0 alone, so it only chooses between nearest and linear.
        int mag = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        // With mipmaps, Bilinear filters within the one nearest level, while the last case also
        // blends between two levels.
        int min = filter switch
        {
            FilterMode.Point => mipChain ? (int)GLEnum.NearestMipmapNearest : (int)GLEnum.Nearest,
            FilterMode.Bilinear => mipChain ? (int)GLEnum.LinearMipmapNearest : (int)GLEnum.Linear,
            _ => mipChain ? (int)GLEnum.LinearMipmapLinear : (int)GLEnum.Linear,
        };
        // Cubemaps are clamped whatever wrap says, since repeating would bring in texels from the
        // opposite edge of a face.
        int w = cube || wrap == TextureWrapMode.Clamp ? (int)GLEnum.ClampToEdge : (int)GLEnum.Repeat;
        _gl.TexParameter(target, TextureParameterName.TextureMagFilter, mag);
        _gl.TexParameter(target, TextureParameterName.TextureMinFilter, min);
        _gl.TexParameter(target, TextureParameterName.TextureWrapS, w);
        _gl.TexParameter(target, TextureParameterName.TextureWrapT, w);
        if (cube) _gl.TexParameter(target, TextureParameterName.TextureWrapR, w);
        _gl.BindTexture(target, 0);
    }

    internal override void DeleteTexture(uint id)
    {
        CheckThread();
        // GL can hand a deleted id out again, so an entry left here could be taken for that of a
        // new cubemap.
        if (_cubeFramebuffers.Remove(id, out var fb))
        {
            _gl.DeleteFramebuffer(fb.Fbo);
            _gl.DeleteRenderbuffer(fb.Depth);
        }
        _gl.DeleteTexture(id);
    }
}
