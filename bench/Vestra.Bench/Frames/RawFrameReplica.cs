/*
 * Replays a recorded engine frame through rlgl and direct GL clears. The constructor turns the
 * recording into GL objects, sharing meshes, programs and textures between draws, and flattens
 * each pass into arrays. RenderFrame and RenderFrameAndRead go through DrawFrame to RenderPass and
 * RenderDraw and then present, while RenderPasses runs the passes alone. Passes whose draws follow
 * live transforms also carry the area they last drew from one frame to the next, which decides
 * what the next clear covers. Every step needs the window's GL context to be current, Dispose
 * included.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Textures;
using EngineColor = Vestra.Engine.Rendering.Color;
using Mesh = Vestra.Engine.Rendering.Meshes.Mesh;
using EngineTexture = Vestra.Engine.Rendering.Textures.Texture;
using EngineTexture2D = Vestra.Engine.Rendering.Textures.Texture2D;
using EngineRenderTexture = Vestra.Engine.Rendering.Targets.RenderTexture;
using RL = Raylib_cs.Raylib;
using Transform = Vestra.Engine.Scene.Transform;

namespace Vestra.Bench.Frames;

/// <summary>
/// A hand-written Raylib-cs frame that makes the same passes, draws, shaders and target sizes as a recorded
/// engine frame: everything is looked up once (framebuffers, vertex arrays, programs, uniform locations,
/// texture ids) and each frame only sets state, uniforms and textures and draws, as a program written
/// directly on rlgl would. Matrices are multiplied each frame from the recorded model, view and projection.
/// Runs in the engine's window between engine frames; it leaves the state rlgl's batch expects.
/// </summary>
internal sealed unsafe partial class RawFrameReplica : IDisposable
{
    private const int GlFloat = 0x1406;
    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x0100;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlRepeat = 0x2901, GlClampToEdge = 0x812F;

    private sealed class Target
    {
        public uint Framebuffer, Color, Depth;
    }

    private sealed class GpuMesh
    {
        public uint VertexArray;
        public readonly List<uint> Buffers = new();
        public int Count;
        public bool Indexed;
    }

    /// <summary>
    /// Value holds all non-texture kinds, using as many components as the kind needs. Texture is 0
    /// and Unit is -1 for uniforms that are not samplers.
    /// </summary>
    private readonly record struct Uniform(int Location, UniformSource Source, Vector4 Value, uint Texture, int Unit);

    private sealed record Draw(GpuMesh Mesh, uint Program, ShaderSource State, Matrix4x4 Model, Uniform[] Uniforms, Mesh Source, Transform? Follows)
    {
        /// <summary>
        /// Read anew on each access, so a followed transform that moves between frames moves the
        /// draw with it.
        /// </summary>
        public Matrix4x4 CurrentModel => Follows?.LocalToWorldMatrix ?? Model;
    }

    /// <summary>
    /// ProjectionRows is the recorded projection transposed to the row-vector form of
    /// System.Numerics, so that model * view * projection multiplies from left to right.
    /// </summary>
    private sealed record Pass(Target? Target, int Width, int Height, bool ClearColor, EngineColor Background, Matrix4x4 View, Matrix4x4 ProjectionRows, Draw[] Draws,
        bool UsesDepth, RectInt? ClearArea)
    {
        /// <summary>Draws that follow a moving product clear where the frame before drew (all of the target at first).</summary>
        public bool Follows { get; } = Draws.Any(d => d.Follows != null);

        /// <summary>
        /// Null means nothing has been drawn yet and the whole target is cleared; a rectangle of
        /// zero width means the last frame drew nothing and there is nothing to clear.
        /// </summary>
        public RectInt? LastDrawn { get; set; }
    }

    private readonly Pass[] _passes;
    private readonly bool _shareTextures;
    private readonly bool _clearsScreenFirst;
    private readonly int _screenWidth, _screenHeight;
    private readonly List<Target> _targets = new();
    private readonly List<uint> _textures = new();
    private readonly List<uint> _programs = new();
    private readonly List<GpuMesh> _meshes = new();

    /// <param name="shareTextures">
    /// sample the engine's own textures (camera picture, materials' textures, the lens probe's cubemap) where they
    /// are, rather than copies made once: the picture then follows the engine's camera picture frame by frame,
    /// as a program drawing from the same camera texture would. Layer targets stay the replica's own.
    /// </param>
    public RawFrameReplica(FrameRecording recording, int screenWidth, int screenHeight, bool shareTextures = false)
    {
        _shareTextures = shareTextures;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _clearsScreenFirst = recording.ClearsScreenFirst;
        // Targets come before any draw is converted, so a uniform that samples another pass's
        // target resolves to the replica's own texture whatever the order of the passes. Passes
        // with the same engine target share one framebuffer.
        var targets = new Dictionary<EngineRenderTexture, Target>();
        foreach (var p in recording.Passes)
            if (p.Target != null && !targets.ContainsKey(p.Target)) targets[p.Target] = MakeTarget(p.Width, p.Height, p.Target);
        // Keys are engine texture objects, or strings for the built-in defaults.
        var textures = new Dictionary<object, uint>();
        var meshes = new Dictionary<(Mesh, int), GpuMesh>();
        var programs = new Dictionary<ShaderSource, (uint Program, Dictionary<string, int> Locations)>();
        var passes = new List<Pass>();
        foreach (var p in recording.Passes)
        {
            // RenderPass has one clear, which always includes colour, so a depth-only clear would
            // wipe what earlier passes drew.
            if (!p.ClearColor && p.ClearDepth && p.UsesDepth) throw new InvalidOperationException($"Camera '{p.Camera}' clears depth only; the replica clears colour (with depth where it is tested) or nothing.");
            var draws = new List<Draw>();
            foreach (var d in p.Draws)
            {
                if (!meshes.TryGetValue((d.Mesh, d.SubMesh), out var mesh)) meshes[(d.Mesh, d.SubMesh)] = mesh = MakeMesh(d.Mesh, d.SubMesh);
                if (!programs.TryGetValue(d.Shader, out var program)) programs[d.Shader] = program = MakeProgram(d.Shader);
                var uniforms = new List<Uniform>();
                int unit = 0;
                foreach (var u in d.Uniforms)
                {
                    // A location of -1 marks a uniform the GLSL compiler dropped. Skipping it
                    // before a unit is handed out keeps units dense: with three samplers of which
                    // the second is dropped, the others get units 0 and 1.
                    if (!program.Locations.TryGetValue(u.Name, out int location) || location < 0) continue;
                    uint texture = 0;
                    int textureUnit = -1;
                    if (u.Source is UniformSource.Texture or UniformSource.Cubemap)
                    {
                        texture = TextureFor(u, targets, textures);
                        textureUnit = unit++;
                    }
                    uniforms.Add(new Uniform(location, u.Source, u.Value, texture, textureUnit));
                }
                draws.Add(new Draw(mesh, program.Program, d.Shader, d.Model, uniforms.ToArray(), d.Mesh, d.Follows));
            }
            passes.Add(new Pass(p.Target == null ? null : targets[p.Target], p.Width, p.Height, p.ClearColor, p.Background,
                p.View, Matrix4x4.Transpose(p.Projection), draws.ToArray(), p.UsesDepth, p.ClearArea));
        }
        _passes = passes.ToArray();
    }

    /// <summary>Draws one whole frame and presents it.</summary>
    public void RenderFrame()
    {
        DrawFrame();
        RL.EndDrawing();
    }

    /// <summary>Draws one frame, reads the screen (RGBA rows bottom-up), then presents.</summary>
    public byte[] RenderFrameAndRead()
    {
        DrawFrame();
        // The read comes before EndDrawing because the back buffer's content is undefined once it
        // has been swapped.
        byte* topDown = Rlgl.ReadScreenPixels(_screenWidth, _screenHeight);
        var rgba = new byte[_screenWidth * _screenHeight * 4];
        int stride = _screenWidth * 4;
        // rlgl returns the top row first; copying row y to row height - 1 - y restores GL's
        // bottom-up order. At a height of 960, row 0 lands in row 959. FrameBench compares this
        // array index by index with the engine's pixels.
        for (int y = 0; y < _screenHeight; y++)
            new ReadOnlySpan<byte>(topDown + (long)y * stride, stride).CopyTo(rgba.AsSpan((_screenHeight - 1 - y) * stride, stride));
        // The pixels were allocated by raylib, so its own free has to release them.
        RL.MemFree(topDown);
        RL.EndDrawing();
        return rgba;
    }

    /// <summary>Draws the recorded passes into their targets only (no screen, no present), for off-screen work.</summary>
    public void RenderPasses()
    {
        foreach (var pass in _passes) RenderPass(pass);
    }

    /// <summary>Clears every target whole to its pass's background, once, so that clears of the drawn part keep the rest clear.</summary>
    public void ClearTargets()
    {
        // Where passes share a target, the background of the last one stays. glClear obeys the
        // write masks and they are not set here, so both must be on, as RenderPass leaves them.
        foreach (var pass in _passes)
        {
            if (pass.Target == null) continue;
            Rlgl.EnableFramebuffer(pass.Target.Framebuffer);
            Rlgl.Viewport(0, 0, pass.Width, pass.Height);
            Rlgl.ClearColor(Byte(pass.Background.R), Byte(pass.Background.G), Byte(pass.Background.B), Byte(pass.Background.A));
            glClear(GlColorBufferBit | GlDepthBufferBit);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
    }

    /// <summary>The framebuffer of the first pass's target, to read back from.</summary>
    public uint FirstTargetFramebuffer => _passes[0].Target?.Framebuffer ?? throw new InvalidOperationException("The first pass draws to the screen.");

    private void DrawFrame()
    {
        RL.BeginDrawing();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
        if (_clearsScreenFirst)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        foreach (var pass in _passes) RenderPass(pass);
    }

    private void RenderPass(Pass pass)
    {
        if (pass.Target != null) Rlgl.EnableFramebuffer(pass.Target.Framebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, pass.Width, pass.Height);
        if (pass.UsesDepth) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // A moving draw has to erase where it was in the frame before, so the recorded area would
        // leave trails. Passes without followed transforms land in the same place each frame and
        // can use the recorded one.
        var clearArea = pass.Follows ? pass.LastDrawn : pass.ClearArea;
        // The pattern also accepts null, which means a clear of the whole target; only an area
        // without width skips the clear.
        if (pass.ClearColor && clearArea is not { Width: <= 0 })
        {
            // glClear honours the colour and depth masks, so a mask left off by earlier drawing
            // would keep old content in the target.
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableDepthMask();
            Rlgl.ClearColor(Byte(pass.Background.R), Byte(pass.Background.G), Byte(pass.Background.B), Byte(pass.Background.A));
            // The viewport does not limit glClear, only the scissor does. It goes off again
            // straight after, or the draws would be clipped to the old area.
            if (clearArea is { } area)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
            }
            glClear(GlColorBufferBit | (pass.UsesDepth ? GlDepthBufferBit : 0));
            if (clearArea != null) Rlgl.DisableScissorTest();
        }
        foreach (var draw in pass.Draws) RenderDraw(pass, draw);
        if (pass.Follows)
        {
            // The union starts from an empty rectangle and grows by each draw's area on the
            // target. It uses the same matrix product as the draws, and the next frame clears
            // exactly this rectangle.
            var drawn = default(RectInt);
            foreach (var draw in pass.Draws)
                drawn = RectInt.Union(drawn, SceneRenderer.DrawArea(draw.Source, draw.State, draw.CurrentModel * pass.View * pass.ProjectionRows, pass.Width, pass.Height));
            pass.LastDrawn = drawn;
        }
        // Leaving a vertex array, program, texture slot, framebuffer or mask set here would leak
        // into whatever draws next in this window, rlgl's own batch included.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        // rlgl remembers the current blend mode, so the custom mode a draw may have chosen has to
        // be replaced by name, not only by enabling blending.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
    }

    private static void RenderDraw(Pass pass, Draw draw)
    {
        var s = draw.State;
        if (s.ZWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        Rlgl.ColorMask(s.ColorWrite, s.ColorWrite, s.ColorWrite, s.ColorWrite);
        switch (s.Blend)
        {
            case Vestra.Engine.Rendering.Materials.BlendMode.Off:
                Rlgl.DisableColorBlend();
                break;
            case Vestra.Engine.Rendering.Materials.BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                // The factors must be set before the mode, since SetBlendMode is what passes them
                // to GL. Alpha has its own source factor of one so that coverage adds up: a source
                // alpha of 0.5 over an opaque target gives 0.5 + 1 * 0.5 = 1, where the colour's
                // factor would give 0.25 + 0.5 = 0.75.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
            case Vestra.Engine.Rendering.Materials.BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                // Colours arrive already multiplied by their alpha, so the source factor is one;
                // multiplying again would darken translucent edges.
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
        }
        if (s.Cull is "back" or "front")
        {
            Rlgl.EnableBackfaceCulling();
            // rlgl numbers the faces 0 for front and 1 for back.
            Rlgl.SetCullFace(s.Cull == "back" ? 1 : 0);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.EnableShader(draw.Program);
        var model = draw.CurrentModel;
        var mvp = model * pass.View * pass.ProjectionRows;
        foreach (var u in draw.Uniforms)
        {
            // A local copy gives the native calls an address to read. Vec2, Vec3 and Float read
            // only the leading components of the four.
            var v = u.Value;
            switch (u.Source)
            {
                // System.Numerics keeps translation in the last row, while rlgl expects it in the
                // last column, so matrices are transposed on upload.
                case UniformSource.ModelViewProjection: Rlgl.SetUniformMatrix(u.Location, Matrix4x4.Transpose(mvp)); break;
                case UniformSource.Model: Rlgl.SetUniformMatrix(u.Location, Matrix4x4.Transpose(model)); break;
                case UniformSource.View: Rlgl.SetUniformMatrix(u.Location, Matrix4x4.Transpose(pass.View)); break;
                case UniformSource.Projection: Rlgl.SetUniformMatrix(u.Location, Matrix4x4.Transpose(pass.ProjectionRows)); break;
                case UniformSource.NormalMatrix:
                    // Normals need the inverse transpose of the model matrix. The transpose for
                    // the upload would cancel that one, so the plain inverse goes up as it is.
                    Matrix4x4.Invert(model, out var inverse);
                    Rlgl.SetUniformMatrix(u.Location, inverse);
                    break;
                case UniformSource.Float: Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Float, 1); break;
                case UniformSource.Int:
                    // The recording keeps integers as floats. GL needs integer bits, so passing
                    // the address of v would send the float's bit pattern.
                    int i = (int)v.X;
                    Rlgl.SetUniform(u.Location, &i, (int)ShaderUniformDataType.Int, 1);
                    break;
                case UniformSource.Vector2: Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Vec2, 1); break;
                case UniformSource.Vector3: Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Vec3, 1); break;
                case UniformSource.Vector4: Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Vec4, 1); break;
                case UniformSource.Texture:
                case UniformSource.Cubemap:
                    // The sampler uniform receives the unit's number, not the texture's id; the id
                    // is only bound to that unit.
                    Rlgl.ActiveTextureSlot(u.Unit);
                    if (u.Source == UniformSource.Cubemap) Rlgl.EnableTextureCubemap(u.Texture);
                    else Rlgl.EnableTexture(u.Texture);
                    int unit = u.Unit;
                    Rlgl.SetUniform(u.Location, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        Rlgl.EnableVertexArray(draw.Mesh.VertexArray);
        // The null pointer makes GL read from the start of the element buffer that MakeMesh stored
        // in the vertex array.
        if (draw.Mesh.Indexed) Rlgl.DrawVertexArrayElements(0, draw.Mesh.Count, null);
        else Rlgl.DrawVertexArray(0, draw.Mesh.Count);
    }

    /// <summary>
    /// Imported directly because rlgl's ClearScreenBuffers clears colour and depth together, while
    /// a pass without depth clears colour alone.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    /// <summary>
    /// Maps 0 to 1 onto 0 to 255 with rounding, and clamps values outside: 0.5 gives 127.5 and so
    /// 128, 1.2 gives 306 and so 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    private Target MakeTarget(int width, int height, EngineRenderTexture like)
    {
        var t = new Target { Framebuffer = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Framebuffer);
        t.Color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Sampling(t.Color, like);
        Rlgl.FramebufferAttach(t.Framebuffer, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // The depth buffer follows the engine target's own setting, not whether a pass tests
        // depth. It is a renderbuffer, which cannot be sampled, and the attachment type below has
        // to say the same.
        if (like.Depth > 0)
        {
            t.Depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(t.Framebuffer, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(t.Framebuffer)) throw new InvalidOperationException($"The replica's {width} x {height} framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        _targets.Add(t);
        return t;
    }

    /// <summary>
    /// Textures here have a single level, so the minifying filter must not ask for mipmaps. Any
    /// filter other than Point becomes linear, and any wrap other than Clamp repeats.
    /// </summary>
    private static void Sampling(uint id, EngineTexture like)
    {
        int filter = like.FilterMode == FilterMode.Point ? GlNearest : GlLinear;
        int wrap = like.WrapMode == TextureWrapMode.Clamp ? GlClampToEdge : GlRepeat;
        Rlgl.TextureParameters(id, GlTextureMagFilter, filter);
        Rlgl.TextureParameters(id, GlTextureMinFilter, filter);
        Rlgl.TextureParameters(id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(id, GlTextureWrapT, wrap);
    }

    private uint TextureFor(RecordedUniform u, Dictionary<EngineRenderTexture, Target> targets, Dictionary<object, uint> textures)
    {
        // Uniforms without a texture share one entry per default kind, such as "default:white".
        object key = (object?)u.Texture ?? (u.Source == UniformSource.Cubemap ? "cube:black" : "default:" + u.DefaultTexture);
        if (textures.TryGetValue(key, out var id)) return id;
        // The replica's targets are checked before sharing, so a pass that samples a layer sees
        // what the replica drew there. Neither this texture nor a shared one goes into _textures:
        // the first is released with its target, the second belongs to the engine.
        if (u.Texture is EngineRenderTexture rt && targets.TryGetValue(rt, out var target)) return target.Color;
        if (_shareTextures && u.Texture is { NativeId: > 0 } shared) return shared.NativeId;
        if (u.Source == UniformSource.Cubemap)
        {
            int size = u.Texture?.Width ?? 1;
            id = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else if (u.Texture != null)
        {
            var (w, h, rgba) = Pixels(u.Texture);
            fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            Sampling(id, u.Texture);
        }
        else
        {
            // One pixel is enough for a constant colour. The "bump" value is a flat normal: 128 /
            // 255 * 2 - 1 is about 0 for x and y, and 255 gives 1 for z.
            byte[] rgba = u.DefaultTexture switch
            {
                "black" => [0, 0, 0, 255],
                "clear" => [0, 0, 0, 0],
                "gray" or "grey" => [128, 128, 128, 255],
                "bump" => [128, 128, 255, 255],
                _ => [255, 255, 255, 255],
            };
            fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        textures[key] = id;
        _textures.Add(id);
        return id;
    }

    private static byte[] Rgba(EngineTexture2D texture) => MemoryMarshal.AsBytes(texture.GetPixels32().AsSpan()).ToArray();

    /// <summary>A texture's current pixels (read back from the GPU for targets and wrapped native textures).</summary>
    private static (int Width, int Height, byte[] Rgba) Pixels(EngineTexture texture)
    {
        if (texture is EngineTexture2D { IsExternal: false, IsReadable: true } t2) return (t2.Width, t2.Height, Rgba(t2));
        // A wrapped texture only holds a native id, so the device is asked which engine texture
        // owns it; if that is a render target, it can be read back.
        var owner = texture is EngineTexture2D { IsExternal: true } wrapped ? GraphicsDevice.Current.FindTexture(wrapped.NativeId) : texture;
        if (owner is EngineRenderTexture rt)
        {
            var previous = EngineRenderTexture.Active;
            var copy = new EngineTexture2D(rt.Width, rt.Height);
            try
            {
                // ReadPixels reads from the active target, so it is switched for the read and put
                // back in the finally block even when the read throws.
                EngineRenderTexture.Active = rt;
                copy.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
                return (rt.Width, rt.Height, Rgba(copy));
            }
            finally
            {
                EngineRenderTexture.Active = previous;
                Vestra.Engine.Scene.EngineObject.DestroyImmediate(copy);
            }
        }
        // Unknown content: the same size in mid grey samples at the same cost.
        var grey = new byte[texture.Width * texture.Height * 4];
        Array.Fill(grey, (byte)128);
        return (texture.Width, texture.Height, grey);
    }

    private GpuMesh MakeMesh(Mesh mesh, int subMesh)
    {
        var g = new GpuMesh { VertexArray = Rlgl.LoadVertexArray() };
        // Attribute and the element buffer load below record into whichever vertex array is bound,
        // so it stays bound until all buffers are in.
        Rlgl.EnableVertexArray(g.VertexArray);
        int n = mesh.VertexCount;
        var indices = mesh.SubMeshSpan(subMesh);
        g.Indexed = n <= ushort.MaxValue;
        // Above 65,535 vertices rlgl's 16-bit element draw cannot index: the triangles are spelled out.
        Vector3[] positions = mesh.VertexSpan.ToArray();
        // An attribute whose length differs from the vertex count is replaced by a constant: zero
        // coordinates, normals along -Z, opaque white.
        Vector2[] uvs = mesh.UvSpan.Length == n ? mesh.UvSpan.ToArray() : new Vector2[n];
        Vector3[] normals = mesh.NormalSpan.Length == n ? mesh.NormalSpan.ToArray() : Enumerable.Repeat(-Vector3.UnitZ, n).ToArray();
        Vector4[] colors = mesh.ColorSpan.Length == n ? mesh.ColorSpan.ToArray().Select(c => c.ToVector4()).ToArray() : Enumerable.Repeat(Vector4.One, n).ToArray();
        if (!g.Indexed)
        {
            var idx = indices.ToArray();
            // ToArray has to run before the assignment, because the lambda captures the variable
            // and a lazy sequence would read the new array. Indices 5, 9, 5 become copies of
            // vertices 5, 9 and 5, drawn in order without an element buffer.
            positions = idx.Select(i => positions[i]).ToArray();
            uvs = idx.Select(i => uvs[i]).ToArray();
            normals = idx.Select(i => normals[i]).ToArray();
            colors = idx.Select(i => colors[i]).ToArray();
        }
        Attribute(g, 0, 3, positions);
        Attribute(g, 1, 2, uvs);
        Attribute(g, 2, 3, normals);
        Attribute(g, 3, 4, colors);
        if (g.Indexed)
        {
            var shorts = new ushort[indices.Length];
            // The cast loses nothing: with at most 65,535 vertices the highest index is 65,534.
            for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* p = shorts) g.Buffers.Add(Rlgl.LoadVertexBufferElement(p, shorts.Length * 2, false));
            g.Count = shorts.Length;
        }
        else
        {
            g.Count = positions.Length;
        }
        Rlgl.DisableVertexArray();
        _meshes.Add(g);
        return g;
    }

    /// <summary>
    /// LoadVertexBuffer leaves its buffer bound, and SetVertexAttribute ties that buffer to the
    /// index. A stride of 0 means tightly packed. Indices 0 to 3 follow rlgl's default order of
    /// position, texture coordinate, normal and colour, which the shaders' inputs have to match.
    /// </summary>
    private static void Attribute<T>(GpuMesh g, uint index, int components, T[] data) where T : unmanaged
    {
        fixed (T* p = data) g.Buffers.Add(Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false));
        Rlgl.SetVertexAttribute(index, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(index);
    }

    private (uint Program, Dictionary<string, int> Locations) MakeProgram(ShaderSource source)
    {
        uint program;
        // The native side expects zero-terminated strings, which GetBytes does not add by itself.
        fixed (byte* vs = System.Text.Encoding.UTF8.GetBytes(source.VertexCode + "\0"))
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(source.FragmentCode + "\0"))
            program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        // rlgl falls back to its default shader when compiling fails, so that id counts as a
        // failure too; otherwise the replica would quietly draw with the wrong program.
        if (program == 0 || program == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A recorded shader failed to compile in the replica.");
        _programs.Add(program);
        var locations = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(source.VertexCode + "\n" + source.FragmentCode, @"uniform\s+\w+\s+(\w+)\s*;"))
        {
            string name = m.Groups[1].Value;
            // A uniform declared in both stages has one location in the linked program, so the
            // first lookup is enough.
            if (locations.ContainsKey(name)) continue;
            fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0")) locations[name] = Rlgl.GetLocationUniform(program, (sbyte*)n);
        }
        return (program, locations);
    }

    /// <summary>
    /// Releases only what the replica made; engine textures used by sharing are not in these lists.
    /// It has to run before the window closes, while the GL context exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _targets)
        {
            // rlgl deletes the attached depth buffer along with the framebuffer, but the colour
            // texture needs its own unload.
            Rlgl.UnloadFramebuffer(t.Framebuffer);
            Rlgl.UnloadTexture(t.Color);
        }
        foreach (var id in _textures) Rlgl.UnloadTexture(id);
        foreach (var p in _programs) Rlgl.UnloadShaderProgram(p);
        foreach (var m in _meshes)
        {
            foreach (var b in m.Buffers) Rlgl.UnloadVertexBuffer(b);
            Rlgl.UnloadVertexArray(m.VertexArray);
        }
    }
}
