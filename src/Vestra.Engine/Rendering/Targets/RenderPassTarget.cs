using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Rendering.Targets;

/// <summary>Where a render pass draws: the screen, a render texture, or one face of a cubemap.</summary>
internal readonly struct RenderPassTarget
{
    public RenderTargetStorage? Storage { get; init; }
    public Cubemap? Cubemap { get; init; }
    public CubemapFace Face { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>
    /// The pass would start with a depth clear, but none of its draws writes depth or could fail the test
    /// against a cleared buffer: the depth test is off for it, and the clear waits for the next pass into
    /// this target that needs depth.
    /// </summary>
    public bool SkipsDepth { get; init; }

    public bool IsScreen => Storage == null && Cubemap == null;

    public static RenderPassTarget Screen(int width, int height) => new() { Width = width, Height = height };

    public static RenderPassTarget Texture(RenderTargetStorage storage) => new() { Storage = storage, Width = storage.Width, Height = storage.Height };

    public static RenderPassTarget CubeFace(Cubemap cubemap, CubemapFace face) => new() { Cubemap = cubemap, Face = face, Width = cubemap.Width, Height = cubemap.Width };
}
