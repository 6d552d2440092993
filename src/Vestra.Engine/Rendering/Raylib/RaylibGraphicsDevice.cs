using System.Numerics;
using Silk.NET.OpenGL;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>
/// The GPU device on Raylib's OpenGL 3.3 context. rlgl compiles shaders (binding its attribute names
/// vertexPosition, vertexTexCoord, vertexNormal, vertexColor to locations 0 to 3) and draws the GUI's 2D batch;
/// textures, framebuffers (multisampled ones and their resolve), vertex arrays, uniforms and read-back go
/// straight to OpenGL through Silk.NET on the same context. Every pass leaves the state rlgl's 2D batch
/// expects: default framebuffer, screen viewport, no depth test, alpha blending, all colour channels.
/// </summary>
internal sealed unsafe class RaylibGraphicsDevice : GraphicsDevice, IDisposable
{
    private const uint AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;

    private readonly GL _gl;
    private readonly int _thread;
    private readonly int _maxSamples;
    private readonly Dictionary<string, uint> _defaultTextures = new();
    private readonly Dictionary<uint, (uint Fbo, uint Depth, int Size)> _cubeFramebuffers = new();
    private readonly HashSet<Shader> _brokenLogged = new();
    private RenderPassTarget _pass;
    private bool _inPass;
    private uint _blackCube;

    public RaylibGraphicsDevice()
    {
        _gl = GlLoader.Load();
        _thread = Environment.CurrentManagedThreadId;
        _maxSamples = Math.Max(1, _gl.GetInteger(GLEnum.MaxSamples));
        Renderer = _gl.GetStringS(StringName.Renderer) ?? "unknown";
        foreach (var kind in new[] { "white", "black", "clear", "gray", "bump" }) DefaultTexture(kind);
        BlackCube();
        Version = _gl.GetStringS(StringName.Version) ?? "unknown";
    }

    public override bool IsGpu => true;

    /// <summary>What the GPU offers, as a power of two of at most 8.</summary>
    public override int MaxAntiAliasing
    {
        get
        {
            int s = 1;
            while (s * 2 <= Math.Min(8, _maxSamples)) s *= 2;
            return s;
        }
    }

    public string Renderer { get; }

    public string Version { get; }

    internal Func<(int Width, int Height)>? ScreenSizeSource { get; set; }

    internal override (int Width, int Height) ScreenSize => ScreenSizeSource?.Invoke() ?? base.ScreenSize;

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new EngineException("GPU resources can only be used on the thread that opened the window.");
    }

    // ---- textures ----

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

    internal override void UploadTexture(uint id, int width, int height, ReadOnlySpan<byte> rgba, bool mipChain)
    {
        CheckThread();
        _gl.BindTexture(TextureTarget.Texture2D, id);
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
        if (mipChain && face == CubemapFace.NegativeZ) _gl.GenerateMipmap(TextureTarget.TextureCubeMap);
        _gl.BindTexture(TextureTarget.TextureCubeMap, 0);
    }

    internal override void SetSampling(uint id, bool cube, FilterMode filter, TextureWrapMode wrap, bool mipChain)
    {
        CheckThread();
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        _gl.BindTexture(target, id);
        int mag = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        int min = filter switch
        {
            FilterMode.Point => mipChain ? (int)GLEnum.NearestMipmapNearest : (int)GLEnum.Nearest,
            FilterMode.Bilinear => mipChain ? (int)GLEnum.LinearMipmapNearest : (int)GLEnum.Linear,
            _ => mipChain ? (int)GLEnum.LinearMipmapLinear : (int)GLEnum.Linear,
        };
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
        if (_cubeFramebuffers.Remove(id, out var fb))
        {
            _gl.DeleteFramebuffer(fb.Fbo);
            _gl.DeleteRenderbuffer(fb.Depth);
        }
        _gl.DeleteTexture(id);
    }

    // ---- render targets ----

    private static InternalFormat DepthFormat(int bits) => bits switch
    {
        16 => InternalFormat.DepthComponent16,
        24 => InternalFormat.DepthComponent24,
        _ => InternalFormat.DepthComponent32f,
    };

    private static (InternalFormat Internal, PixelFormat Format, PixelType Type) ColorFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
        RenderTextureFormat.R8 => (InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
        _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
    };

    internal override RenderTargetStorage CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format, int samples, bool mipChain)
    {
        CheckThread();
        var (internalFormat, pixelFormat, pixelType) = ColorFormat(format);
        uint color = _gl.GenTexture();
        _gl.BindTexture(TextureTarget.Texture2D, color);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)width, (uint)height, 0, pixelFormat, pixelType, null);
        _gl.BindTexture(TextureTarget.Texture2D, 0);

        uint fbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, color, 0);
        uint depth = 0, msaaFbo = 0, msaaColor = 0, msaaDepth = 0;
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
        if (s.DepthRenderbuffer != 0) _gl.DeleteRenderbuffer(s.DepthRenderbuffer);
        if (s.MsaaFramebuffer != 0) _gl.DeleteFramebuffer(s.MsaaFramebuffer);
        if (s.MsaaColorRenderbuffer != 0) _gl.DeleteRenderbuffer(s.MsaaColorRenderbuffer);
        if (s.MsaaDepthRenderbuffer != 0) _gl.DeleteRenderbuffer(s.MsaaDepthRenderbuffer);
        _gl.DeleteTexture(s.ColorTexture);
    }

    internal override void Resolve(RenderTargetStorage s)
    {
        CheckThread();
        if (!s.NeedsResolve || s.MsaaFramebuffer == 0) return;
        FlushBatch();
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, s.MsaaFramebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, s.Framebuffer);
        _gl.BlitFramebuffer(0, 0, s.Width, s.Height, 0, 0, s.Width, s.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _inPass ? CurrentPassFramebuffer() : 0);
        s.NeedsResolve = false;
    }

    internal override void ReadPixels(RenderTargetStorage? source, RectInt rect, Span<byte> rgba)
    {
        CheckThread();
        FlushBatch();
        if (source != null)
        {
            Resolve(source);
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source.Framebuffer);
        }
        else
        {
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
            _gl.ReadBuffer(ReadBufferMode.Back);
        }
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = rgba)
            _gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        if (_inPass) _gl.BindFramebuffer(FramebufferTarget.Framebuffer, CurrentPassFramebuffer());
    }

    // ---- meshes and shaders ----

    internal override void ReleaseMesh(Mesh mesh)
    {
        if (mesh.GpuState is not GpuMesh g) return;
        CheckThread();
        _gl.DeleteVertexArray(g.VertexArray);
        foreach (var b in g.Buffers) _gl.DeleteBuffer(b);
        foreach (var b in g.IndexBuffers) _gl.DeleteBuffer(b);
        mesh.GpuState = null;
    }

    internal override void ReleaseShader(Shader shader)
    {
        if (shader.GpuState is not GpuShader g) return;
        CheckThread();
        Rlgl.UnloadShaderProgram(g.Program);
        shader.GpuState = null;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuState is GpuMesh existing && existing.Version == mesh.Version) return existing;
        ReleaseMesh(mesh);
        int n = mesh.VertexCount;
        var g = new GpuMesh { VertexArray = _gl.GenVertexArray(), Version = mesh.Version };
        _gl.BindVertexArray(g.VertexArray);
        var buffers = new List<uint>();

        void Attribute<T>(uint index, int components, ReadOnlySpan<T> data) where T : unmanaged
        {
            uint b = _gl.GenBuffer();
            buffers.Add(b);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, b);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, data, BufferUsageARB.StaticDraw);
            _gl.EnableVertexAttribArray(index);
            _gl.VertexAttribPointer(index, components, VertexAttribPointerType.Float, false, (uint)(components * 4), null);
        }

        Attribute(AttribPosition, 3, mesh.VertexSpan);
        Attribute(AttribTexCoord, 2, mesh.UvSpan.Length == n ? mesh.UvSpan : new Vector2[n]);
        if (mesh.NormalSpan.Length == n) Attribute(AttribNormal, 3, mesh.NormalSpan);
        else Attribute(AttribNormal, 3, (ReadOnlySpan<Vector3>)Enumerable.Repeat(-Vector3.UnitZ, n).ToArray());
        if (mesh.ColorSpan.Length == n) Attribute(AttribColor, 4, mesh.ColorSpan);
        else Attribute(AttribColor, 4, (ReadOnlySpan<Color>)Enumerable.Repeat(Color.White, n).ToArray());

        g.IndexBuffers = new uint[mesh.SubMeshCount];
        g.IndexCounts = new int[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.SubMeshSpan(s);
            uint b = _gl.GenBuffer();
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, b);
            var asUint = new uint[indices.Length];
            for (int i = 0; i < indices.Length; i++) asUint[i] = (uint)indices[i];
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (ReadOnlySpan<uint>)asUint, BufferUsageARB.StaticDraw);
            g.IndexBuffers[s] = b;
            g.IndexCounts[s] = indices.Length;
        }
        g.Buffers = buffers.ToArray();
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        mesh.GpuState = g;
        return g;
    }

    private GpuShader? Compile(Shader shader)
    {
        if (shader.GpuState is GpuShader ready) return ready;
        if (shader.Broken) return null;
        uint program;
        fixed (byte* vs = System.Text.Encoding.UTF8.GetBytes(shader.Source.VertexCode + "\0"))
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(shader.Source.FragmentCode + "\0"))
            program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        if (program == 0 || program == Rlgl.GetShaderIdDefault())
        {
            shader.Broken = true;
            if (_brokenLogged.Add(shader)) Log.Error($"Shader '{shader.Name}' failed to compile; objects using it are not drawn.");
            return null;
        }
        var g = new GpuShader { Program = program };
        _gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int count);
        int unit = 0;
        for (uint i = 0; i < count; i++)
        {
            string name = _gl.GetActiveUniform(program, i, out int size, out UniformType type);
            _ = size;
            int location = _gl.GetUniformLocation(program, name);
            if (location < 0) continue;
            bool sampler = type is UniformType.Sampler2D or UniformType.SamplerCube;
            g.Uniforms.Add(new GpuShader.Uniform(name, location, type, sampler ? unit++ : -1));
        }
        shader.GpuState = g;
        return g;
    }

    // ---- passes ----

    private uint CurrentPassFramebuffer()
    {
        if (_pass.Storage is { } s) return s.Samples > 1 ? s.MsaaFramebuffer : s.Framebuffer;
        if (_pass.Cubemap is { } c) return CubeFramebuffer(c).Fbo;
        return 0;
    }

    private (uint Fbo, uint Depth, int Size) CubeFramebuffer(Cubemap cubemap)
    {
        uint id = cubemap.NativeId;
        if (_cubeFramebuffers.TryGetValue(id, out var fb) && fb.Size == cubemap.Width) return fb;
        uint fbo = _gl.GenFramebuffer();
        uint depth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.DepthComponent24, (uint)cubemap.Width, (uint)cubemap.Width);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        fb = (fbo, depth, cubemap.Width);
        _cubeFramebuffers[id] = fb;
        return fb;
    }

    internal override void BeginPass(in RenderPassTarget target)
    {
        CheckThread();
        FlushBatch();
        _pass = target;
        _inPass = true;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, CurrentPassFramebuffer());
        if (target.Cubemap is { } cube)
        {
            _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
                TextureTarget.TextureCubeMapPositiveX + (int)target.Face, cube.NativeId, 0);
            CheckComplete("cubemap face");
        }
        _gl.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        _gl.Enable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
    }

    internal override void Clear(bool color, bool depth, Color clearColor)
    {
        if (!color && !depth) return;
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
        _gl.Clear((color ? ClearBufferMask.ColorBufferBit : 0) | (depth ? ClearBufferMask.DepthBufferBit : 0));
    }

    internal override void DrawMesh(Mesh mesh, int subMesh, Material material, in DrawParameters p)
    {
        CheckThread();
        var shader = material.Shader;
        var program = Compile(shader);
        if (program == null) return;
        var gpuMesh = Upload(mesh);
        if (gpuMesh.IndexCounts[subMesh] == 0) return;
        var src = shader.Source;

        _gl.DepthMask(src.ZWrite);
        _gl.DepthFunc(src.ZTest switch { "less" => DepthFunction.Less, "always" => DepthFunction.Always, _ => DepthFunction.Lequal });
        _gl.ColorMask(src.ColorWrite, src.ColorWrite, src.ColorWrite, src.ColorWrite);
        switch (src.Blend)
        {
            case BlendMode.Off:
                _gl.Disable(EnableCap.Blend);
                break;
            case BlendMode.Alpha:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Premultiplied:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFuncSeparate(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
        if (src.Cull is "back" or "front")
        {
            // Cube faces are drawn with y flipped, which turns the winding over.
            bool back = src.Cull == "back" ^ _pass.Cubemap != null;
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(back ? TriangleFace.Back : TriangleFace.Front);
        }
        else
        {
            _gl.Disable(EnableCap.CullFace);
        }

        // Texture ids first: finding one can make GPU storage (a render texture's first use), which binds
        // textures and must not disturb units already set for this draw.
        var ids = new uint[program.Uniforms.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = SamplerId(program.Uniforms[i], material, p);
        _gl.UseProgram(program.Program);
        for (int i = 0; i < ids.Length; i++)
        {
            var u = program.Uniforms[i];
            if (u.TextureUnit >= 0) BindTexture(u, ids[i], u.Type == UniformType.SamplerCube);
            else SetUniform(u, material, p);
        }
        _gl.BindVertexArray(gpuMesh.VertexArray);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpuMesh.IndexBuffers[subMesh]);
        _gl.DrawElements(PrimitiveType.Triangles, (uint)gpuMesh.IndexCounts[subMesh], DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
    }

    private uint SamplerId(GpuShader.Uniform u, Material material, in DrawParameters p)
    {
        if (u.TextureUnit < 0) return 0;
        if (u.Name == "_EnvCube") return p.Environment?.NativeId ?? BlackCube();
        var texture = material.GetTexture(u.Name);
        if (u.Type == UniformType.SamplerCube) return texture != null && texture.IsCube ? texture.NativeId : BlackCube();
        uint id = texture != null && !texture.IsCube ? texture.BindableId : 0;
        if (id != 0) return id;
        var kind = material.Shader.GetProperty(u.Name)?.DefaultTexture;
        return DefaultTexture(string.IsNullOrEmpty(kind) ? "white" : kind);
    }

    private void SetUniform(GpuShader.Uniform u, Material material, in DrawParameters p)
    {
        switch (u.Name)
        {
            case "vestra_MVP": Matrix(u.Location, p.ModelViewProjection, false); return;
            case "vestra_Model": Matrix(u.Location, p.Model, false); return;
            case "vestra_View": Matrix(u.Location, p.View, false); return;
            case "vestra_Projection": Matrix(u.Location, p.Projection, true); return;
            case "vestra_NormalMatrix":
                Matrix4x4.Invert(p.Model, out var inverse);
                Matrix(u.Location, inverse, true);
                return;
            case "vestra_CameraPos": _gl.Uniform3(u.Location, p.CameraPosition.X, p.CameraPosition.Y, p.CameraPosition.Z); return;
            case "vestra_LightDir": _gl.Uniform3(u.Location, p.LightDirection.X, p.LightDirection.Y, p.LightDirection.Z); return;
            case "vestra_LightColor": _gl.Uniform4(u.Location, p.LightColor.R, p.LightColor.G, p.LightColor.B, p.LightColor.A); return;
            case "vestra_Ambient": _gl.Uniform4(u.Location, p.Ambient.R, p.Ambient.G, p.Ambient.B, p.Ambient.A); return;
            case "vestra_EnvIntensity": _gl.Uniform1(u.Location, p.Environment != null ? p.EnvironmentIntensity : 0f); return;
            case "vestra_ScreenParams": _gl.Uniform4(u.Location, p.TargetWidth, p.TargetHeight, 1f / p.TargetWidth, 1f / p.TargetHeight); return;
        }
        switch (u.Type)
        {
            case UniformType.Float:
                _gl.Uniform1(u.Location, material.GetFloat(u.Name));
                return;
            case UniformType.Int:
            case UniformType.Bool:
                _gl.Uniform1(u.Location, material.GetInt(u.Name));
                return;
            case UniformType.FloatVec4:
            {
                var v = u.Name.EndsWith("_ST", StringComparison.Ordinal) && !material.TryGetVector(u.Name, out _)
                    ? material.GetST(u.Name[..^3])
                    : material.GetVector(u.Name);
                _gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                return;
            }
            case UniformType.FloatVec3:
            {
                var v = material.GetVector(u.Name);
                _gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                return;
            }
            case UniformType.FloatVec2:
            {
                var v = material.GetVector(u.Name);
                _gl.Uniform2(u.Location, v.X, v.Y);
                return;
            }
        }
    }

    private void Matrix(int location, Matrix4x4 m, bool transpose) => _gl.UniformMatrix4(location, 1, transpose, (float*)&m);

    private void BindTexture(GpuShader.Uniform u, uint id, bool cube)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + u.TextureUnit);
        _gl.BindTexture(cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D, id);
        _gl.Uniform1(u.Location, u.TextureUnit);
    }

    private uint DefaultTexture(string kind)
    {
        if (_defaultTextures.TryGetValue(kind, out var id)) return id;
        byte[] rgba = kind switch
        {
            "black" => new byte[] { 0, 0, 0, 255 },
            "clear" => new byte[] { 0, 0, 0, 0 },
            "gray" or "grey" => new byte[] { 128, 128, 128, 255 },
            "bump" => new byte[] { 128, 128, 255, 255 },
            _ => new byte[] { 255, 255, 255, 255 },
        };
        id = CreateTexture(1, 1, false, false);
        UploadTexture(id, 1, 1, rgba, false);
        SetSampling(id, false, FilterMode.Point, TextureWrapMode.Clamp, false);
        _defaultTextures[kind] = id;
        return id;
    }

    private uint BlackCube()
    {
        if (_blackCube != 0) return _blackCube;
        _blackCube = CreateTexture(1, 1, true, false);
        var black = new byte[] { 0, 0, 0, 255 };
        for (int f = 0; f < 6; f++) UploadCubemapFace(_blackCube, 1, (CubemapFace)f, black, false);
        SetSampling(_blackCube, true, FilterMode.Point, TextureWrapMode.Clamp, false);
        return _blackCube;
    }

    internal override void EndPass()
    {
        FlushBatch();
        if (_pass.Storage is { Samples: > 1 } s) s.NeedsResolve = true;
        _inPass = false;
        _pass = default;
        RestoreRlglState();
    }

    /// <summary>Leaves what rlgl's 2D batch expects.</summary>
    private void RestoreRlglState()
    {
        _gl.UseProgram(0);
        _gl.BindVertexArray(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var (w, h) = ScreenSize;
        _gl.Viewport(0, 0, (uint)Math.Max(w, 1), (uint)Math.Max(h, 1));
        _gl.Disable(EnableCap.DepthTest);
        _gl.DepthMask(true);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        _gl.Disable(EnableCap.CullFace);
    }

    private static void FlushBatch() => Rlgl.DrawRenderBatchActive();

    // ---- 2D ----

    /// <summary>2D drawing into the current pass's target (or the screen) with y down from the top-left.</summary>
    internal override void Begin2D(int width, int height)
    {
        FlushBatch();
        if (!_inPass) _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)width, (uint)height);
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
            _gl.Enable(EnableCap.DepthTest);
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

    /// <summary>Clears the screen at the start of a frame.</summary>
    internal void ClearScreen(Color color)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var (w, h) = ScreenSize;
        _gl.Viewport(0, 0, (uint)Math.Max(w, 1), (uint)Math.Max(h, 1));
        Clear(true, true, color);
    }

    public void Dispose()
    {
        foreach (var id in _defaultTextures.Values) _gl.DeleteTexture(id);
        _defaultTextures.Clear();
        if (_blackCube != 0) _gl.DeleteTexture(_blackCube);
        _blackCube = 0;
        foreach (var fb in _cubeFramebuffers.Values)
        {
            _gl.DeleteFramebuffer(fb.Fbo);
            _gl.DeleteRenderbuffer(fb.Depth);
        }
        _cubeFramebuffers.Clear();
    }
}
