using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Rendering;

/// <summary>
/// The GPU behind a renderer: resource storage, render passes and the few 2D calls of the GUI. Resources
/// ask the device of the engine context that is current when they are made and keep it. The null device
/// keeps sizes, ids and counts and draws nothing; the Raylib device talks to OpenGL. Pixel rows cross the
/// device bottom-up (row 0 is the bottom row), which is how OpenGL stores them: no flip happens here.
/// Calls must come from the thread that runs the engine's frames.
/// </summary>
public abstract class GraphicsDevice
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly List<WeakReference<Texture>> _textures = new();

    /// <summary>Live resources, for leak checks.</summary>
    public ResourceCounts Resources { get; } = new();

    /// <summary>True when pixels are really drawn and read back.</summary>
    public abstract bool IsGpu { get; }

    /// <summary>The most anti-aliasing samples a render texture can have here.</summary>
    public abstract int MaxAntiAliasing { get; }

    /// <summary>The render target that reads (<see cref="Texture2D.ReadPixels"/>) use; null is the screen.</summary>
    internal RenderTexture? ActiveRenderTexture { get; set; }

    internal Dictionary<string, Shader> ShaderCache => _shaders;

    /// <summary>The device of the engine running on this thread, or a shared null device when none runs.</summary>
    public static GraphicsDevice Current => EngineContext.Current?.Renderer.Device ?? Null.NullGraphicsDevice.Detached;

    /// <summary>Width and height of the screen in pixels, for passes that draw to it.</summary>
    internal virtual (int Width, int Height) ScreenSize
    {
        get
        {
            var c = EngineContext.Current;
            return c == null ? (0, 0) : (c.ScreenWidth, c.ScreenHeight);
        }
    }

    // ---- textures: 8-bit RGBA in GPU memory ----

    internal abstract uint CreateTexture(int width, int height, bool cube, bool mipChain);

    internal abstract void UploadTexture(uint id, int width, int height, ReadOnlySpan<byte> rgba, bool mipChain);

    internal abstract void UploadCubemapFace(uint id, int size, CubemapFace face, ReadOnlySpan<byte> rgba, bool mipChain);

    internal abstract void SetSampling(uint id, bool cube, FilterMode filter, TextureWrapMode wrap, bool mipChain);

    internal abstract void DeleteTexture(uint id);

    // ---- render targets ----

    internal abstract RenderTargetStorage CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format, int samples, bool mipChain);

    internal abstract void DeleteRenderTarget(RenderTargetStorage storage);

    /// <summary>Copies multisampled drawing into the colour texture.</summary>
    internal abstract void Resolve(RenderTargetStorage storage);

    /// <summary>Reads a rectangle of a target (null: the screen) into <paramref name="rgba"/>, rows bottom-up.</summary>
    internal abstract void ReadPixels(RenderTargetStorage? source, RectInt rect, Span<byte> rgba);

    // ---- meshes and shaders keep GPU state of their own; the device drops it ----

    internal abstract void ReleaseMesh(Mesh mesh);

    internal abstract void ReleaseShader(Shader shader);

    // ---- passes ----

    internal abstract void BeginPass(in RenderPassTarget target);

    /// <summary>Clears the current pass's target, or only <paramref name="area"/> of it.</summary>
    internal abstract void Clear(bool color, bool depth, Color clearColor, RectInt? area = null);

    /// <summary>Keeps the rest of the pass's draws inside that pixel rectangle of its target (until the pass ends).</summary>
    internal abstract void SetScissor(RectInt rect);

    internal abstract void DrawMesh(Mesh mesh, int subMesh, Material material, in DrawParameters parameters);

    internal abstract void EndPass();

    // ---- 2D, in screen pixels with the origin at the top-left (GUI and overlay canvases) ----

    /// <summary>Starts 2D drawing over the current pass's target, or over the screen outside a pass.</summary>
    internal abstract void Begin2D(int width, int height);

    internal abstract void End2D();

    internal abstract void DrawRect2D(float x, float y, float width, float height, Color color);

    internal abstract void DrawRectOutline2D(float x, float y, float width, float height, float thickness, Color color);

    internal abstract void DrawText2D(string text, float x, float y, int fontSize, Color color);

    /// <summary>Width in pixels of a line of text at a font size.</summary>
    internal abstract float MeasureText(string text, int fontSize);

    /// <summary>Draws a texture into a screen rectangle; the texture's top row lands at the top.</summary>
    internal abstract void DrawTexture2D(Texture texture, float x, float y, float width, float height, Color tint);

    /// <summary>
    /// The live texture of this device whose native id is <paramref name="nativeId"/> (a native library
    /// handed that id around), or null. The texture that owns the id is preferred to one that wraps it.
    /// </summary>
    public Texture? FindTexture(uint nativeId)
    {
        if (nativeId == 0) return null;
        lock (_textures)
        {
            Texture? wrapper = null;
            _textures.RemoveAll(r => !r.TryGetTarget(out var t) || t.IsDestroyed);
            foreach (var r in _textures)
            {
                if (!r.TryGetTarget(out var t) || t.NativeId != nativeId) continue;
                if (t is Texture2D { IsExternal: true }) wrapper ??= t;
                else return t;
            }
            return wrapper;
        }
    }

    internal void Track(Texture texture)
    {
        lock (_textures)
        {
            if (_textures.Count > 256 && _textures.Count % 256 == 0) _textures.RemoveAll(r => !r.TryGetTarget(out var t) || t.IsDestroyed);
            _textures.Add(new WeakReference<Texture>(texture));
        }
    }

    internal Shader? FindCachedShader(string name) => _shaders.TryGetValue(name, out var s) && !s.IsDestroyed ? s : null;
}
