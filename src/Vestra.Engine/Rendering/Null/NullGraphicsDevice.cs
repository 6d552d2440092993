using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Rendering.Null;

/// <summary>
/// A device without a GPU: hands out ids, keeps sizes and counts, draws nothing, and reads back zeroed
/// pixels of the size asked for.
/// </summary>
public sealed class NullGraphicsDevice : GraphicsDevice
{
    private int _nextId;

    /// <summary>Used by resources made while no engine runs on the thread.</summary>
    internal static NullGraphicsDevice Detached { get; } = new();

    public override bool IsGpu => false;

    public override int MaxAntiAliasing => 8;

    /// <summary>Draw calls seen, so headless tests can check what a camera would draw.</summary>
    public int DrawCalls { get; private set; }

    private uint NextId() => (uint)Interlocked.Increment(ref _nextId);

    internal override uint CreateTexture(int width, int height, bool cube, bool mipChain) => NextId();

    internal override void UploadTexture(uint id, int width, int height, ReadOnlySpan<byte> rgba, bool mipChain) { }

    internal override void UploadCubemapFace(uint id, int size, CubemapFace face, ReadOnlySpan<byte> rgba, bool mipChain) { }

    internal override void SetSampling(uint id, bool cube, FilterMode filter, TextureWrapMode wrap, bool mipChain) { }

    internal override void DeleteTexture(uint id) { }

    internal override RenderTargetStorage CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format, int samples, bool mipChain) =>
        new()
        {
            Width = width,
            Height = height,
            DepthBits = depthBits,
            Samples = samples,
            Format = format,
            ColorTexture = NextId(),
        };

    internal override void DeleteRenderTarget(RenderTargetStorage storage) { }

    internal override void SetScissor(RectInt rect) { }

    internal override void Resolve(RenderTargetStorage storage) => storage.NeedsResolve = false;

    internal override void ReadPixels(RenderTargetStorage? source, RectInt rect, Span<byte> rgba) => rgba.Clear();

    internal override void ReleaseMesh(Mesh mesh) { }

    internal override void ReleaseShader(Shader shader) { }

    internal override void BeginPass(in RenderPassTarget target) { }

    internal override void Clear(bool color, bool depth, Color clearColor, RectInt? area = null) { }

    internal override void DrawMesh(Mesh mesh, int subMesh, Material material, in DrawParameters parameters) => DrawCalls++;

    internal override void EndPass() { }

    internal override void Begin2D(int width, int height) { }

    internal override void End2D() { }

    internal override void DrawRect2D(float x, float y, float width, float height, Color color) { }

    internal override void DrawRectOutline2D(float x, float y, float width, float height, float thickness, Color color) { }

    internal override void DrawText2D(string text, float x, float y, int fontSize, Color color) { }

    /// <summary>An estimate close to the GPU font's width, so layouts match.</summary>
    internal override float MeasureText(string text, int fontSize) => text.Length * fontSize * 0.55f;

    internal override void DrawTexture2D(Texture texture, float x, float y, float width, float height, Color tint) { }
}
