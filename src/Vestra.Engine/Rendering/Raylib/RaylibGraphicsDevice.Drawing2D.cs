using System.Numerics;
using Silk.NET.OpenGL;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Texture = Vestra.Engine.Rendering.Textures.Texture;

namespace Vestra.Engine.Rendering.Raylib;

// 2D drawing through rlgl's batch (GUI and canvas), y down from the top-left.
internal sealed unsafe partial class RaylibGraphicsDevice
{
    /// <summary>2D drawing into the current pass's target (or the screen) with y down from the top-left.</summary>
    internal override void Begin2D(int width, int height)
    {
        FlushBatch();
        if (!_inPass) _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        // 2D drawing is not tracked in the target's drawn area: its next clear covers all of it.
        else if (_pass.Storage is { } storage) storage.ClearKnown = false;
        _gl.Viewport(0, 0, (uint)width, (uint)height);
        // Mesh draws leave their vertex array and last texture unit bound; the batch starts from unit 0.
        _gl.BindVertexArray(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.Disable(EnableCap.DepthTest);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
    }

    internal override void End2D()
    {
        FlushBatch();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.PopMatrix();
        if (_inPass)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, CurrentPassFramebuffer());
            _gl.Viewport(0, 0, (uint)_pass.Width, (uint)_pass.Height);
            if (!_pass.SkipsDepth) _gl.Enable(EnableCap.DepthTest);
        }
        else
        {
            RestoreRlglState();
        }
    }

    internal bool InPass => _inPass;

    internal (int Width, int Height) PassSize => (_pass.Width, _pass.Height);

    private static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    internal override void DrawRect2D(float x, float y, float width, float height, Color color) =>
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(x, y, width, height), ToRaylib(color));

    internal override void DrawRectOutline2D(float x, float y, float width, float height, float thickness, Color color) =>
        RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(x, y, width, height), thickness, ToRaylib(color));

    internal override void DrawText2D(string text, float x, float y, int fontSize, Color color) =>
        RL.DrawText(text, (int)MathF.Round(x), (int)MathF.Round(y), fontSize, ToRaylib(color));

    internal override float MeasureText(string text, int fontSize) => RL.MeasureText(text, fontSize);

    internal override void DrawTexture2D(Texture texture, float x, float y, float width, float height, Color tint)
    {
        uint id = texture.BindableId;
        if (id == 0) return;
        var rt = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // Rows are bottom-up in GPU memory; rlgl draws row 0 at the top, so the source is flipped.
        var source = new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height);
        RL.DrawTexturePro(rt, source, new Raylib_cs.Rectangle(x, y, width, height), Vector2.Zero, 0, ToRaylib(tint));
    }
}
