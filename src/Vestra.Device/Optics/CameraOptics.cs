using System.Numerics;

namespace Vestra.Device.Optics;

/// <summary>
/// A pinhole camera at the origin looking along +z (engine axes: x right, y up), lengths in millimetres.
/// Viewport coordinates run 0..1 from the bottom-left of the image.
/// </summary>
public sealed class CameraOptics
{
    /// <summary>
    /// Tangent of the half-diagonal field of the phone's lenses (about 62 degrees across the diagonal).
    /// The trackers assume a lens three times narrower (<see cref="Tracking.TrackerAxes.DepthScale"/>).
    /// </summary>
    public const float LensHalfDiagonalTangent = 0.6f;

    public CameraOptics(int width, int height, float tanHalfX, float tanHalfY)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        if (!(tanHalfX > 0) || !(tanHalfY > 0)) throw new ArgumentOutOfRangeException(nameof(tanHalfX), "Field of view must be positive.");
        Width = width;
        Height = height;
        TanHalfX = tanHalfX;
        TanHalfY = tanHalfY;
    }

    /// <summary>The live camera: the lens's diagonal field spread over the image diagonal.</summary>
    public static CameraOptics Live(int width, int height)
    {
        float diagonal = MathF.Sqrt((float)width * width + (float)height * height);
        return new CameraOptics(width, height, LensHalfDiagonalTangent * width / diagonal, LensHalfDiagonalTangent * height / diagonal);
    }

    /// <summary>A still picture: the same tangent spread over the picture's width (how the ring still try-on frames it).</summary>
    public static CameraOptics Still(int width, int height) =>
        new(width, height, LensHalfDiagonalTangent, LensHalfDiagonalTangent * height / width);

    public int Width { get; }
    public int Height { get; }
    public float TanHalfX { get; }
    public float TanHalfY { get; }

    /// <summary>Focal length in pixels along x.</summary>
    public float FocalPixels => Width * 0.5f / TanHalfX;

    /// <summary>Viewport point (x, y from bottom-left, z = depth in mm) of a camera-space point.</summary>
    public Vector3 ToViewport(Vector3 p)
    {
        if (p.Z <= 1e-3f) return new Vector3(float.NaN, float.NaN, p.Z);
        return new Vector3(0.5f + 0.5f * p.X / (p.Z * TanHalfX), 0.5f + 0.5f * p.Y / (p.Z * TanHalfY), p.Z);
    }

    /// <summary>Pixel position (x right, y down from the top-left corner) of a camera-space point.</summary>
    public Vector2 ToPixel(Vector3 p)
    {
        var v = ToViewport(p);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    /// <summary>The camera-space point at <paramref name="depth"/> (mm) that shows at a pixel (x right, y down from the top-left corner).</summary>
    public Vector3 FromPixel(Vector2 pixel, float depth) =>
        new((pixel.X / Width - 0.5f) * 2 * TanHalfX * depth, (0.5f - pixel.Y / Height) * 2 * TanHalfY * depth, depth);

    public bool IsInside(Vector3 p, float margin = 0)
    {
        var v = ToViewport(p);
        return p.Z > 0 && v.X >= margin && v.X <= 1 - margin && v.Y >= margin && v.Y <= 1 - margin;
    }
}
