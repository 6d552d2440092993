using System.Numerics;
using Silk.NET.OpenGL;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Targets;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Shader = Vestra.Engine.Rendering.Materials.Shader;

namespace Vestra.Engine.Rendering.Raylib;

/// <summary>
/// The GPU device on Raylib's OpenGL 3.3 context. rlgl compiles shaders (binding its attribute names
/// vertexPosition, vertexTexCoord, vertexNormal, vertexColor to locations 0 to 3) and draws the GUI's 2D batch;
/// textures, framebuffers (multisampled ones and their resolve), vertex arrays, uniforms and read-back go
/// straight to OpenGL through Silk.NET on the same context. Every pass leaves the state rlgl's 2D batch
/// expects: default framebuffer, screen viewport, no depth test, alpha blending, all colour channels.
/// </summary>
internal sealed unsafe partial class RaylibGraphicsDevice : GraphicsDevice, IDisposable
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
    private bool _screenDepthClearPending;
    private uint _blackCube;

    /// <summary>Texture ids of one draw's samplers, reused by every draw.</summary>
    private uint[] _samplerIds = new uint[8];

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

    /// <summary>Clears the screen at the start of a frame.</summary>
    internal void ClearScreen(Color color)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var (w, h) = ScreenSize;
        _gl.Viewport(0, 0, (uint)Math.Max(w, 1), (uint)Math.Max(h, 1));
        Clear(true, true, color);
        _screenDepthClearPending = false;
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
