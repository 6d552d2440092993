using System.Numerics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering;

/// <summary>
/// Gives lit materials near it an environment to reflect: a custom baked cubemap. A renderer uses the probe
/// whose box holds its position (the most important, then the nearest); when no box holds it, the nearest probe.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    /// <summary>The cubemap reflected; not owned (the caller destroys a replaced one).</summary>
    public Texture? CustomBakedTexture { get; set; }

    public float Intensity { get; set; } = 1f;

    public int Importance { get; set; } = 1;

    /// <summary>Size of the box of influence, centred on the probe.</summary>
    public Vector3 Size { get; set; } = new(10, 10, 10);

    internal Cubemap? Cubemap => CustomBakedTexture is Cubemap c && !c.IsDestroyed ? c : null;

    internal bool Contains(Vector3 point) => new Bounds(Transform.Position, Size).Contains(point);
}
