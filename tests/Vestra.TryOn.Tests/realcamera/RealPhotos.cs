using System.Numerics;
using OpenCvSharp;
using Vestra.Testing.RealCamera;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// The real-face photo with its eyes marked by hand, and copies of it turned, scaled and moved (written to
/// temporary files, the marked eyes moved with them).
/// </summary>
internal static class RealPhotos
{
    public const int Size = 512;

    // Pupil centres in astronaut.png, marked by hand on an 8x enlargement (pixels from the top-left).
    public static readonly Vector2 MarkedLeftEye = new(203f, 100.5f);
    public static readonly Vector2 MarkedRightEye = new(245.5f, 103f);

    public static Vector2 MarkedMidpoint => (MarkedLeftEye + MarkedRightEye) / 2;

    /// <summary>The affine map (2 x 3) that turns the photo by <paramref name="degrees"/> (counter-clockwise as seen) and scales it about the eyes' midpoint, then shifts it.</summary>
    public static double[,] Map(float degrees, float scale, float dx, float dy)
    {
        using var m = Cv2.GetRotationMatrix2D(new Point2f(MarkedMidpoint.X, MarkedMidpoint.Y), degrees, scale);
        var a = new double[2, 3];
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++) a[r, c] = m.At<double>(r, c);
        a[0, 2] += dx;
        a[1, 2] += dy;
        return a;
    }

    public static Vector2 Apply(double[,] a, Vector2 p) =>
        new((float)(a[0, 0] * p.X + a[0, 1] * p.Y + a[0, 2]), (float)(a[1, 0] * p.X + a[1, 1] * p.Y + a[1, 2]));

    /// <summary>The photo under the map, as a picture of the same size (grey where the photo does not reach).</summary>
    public static Mat Moved(Mat photo, double[,] a)
    {
        using var m = new Mat(2, 3, MatType.CV_64FC1);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++) m.Set(r, c, a[r, c]);
        var moved = new Mat();
        Cv2.WarpAffine(photo, moved, m, new OpenCvSharp.Size(Size, Size), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(128, 128, 128));
        return moved;
    }

    /// <summary>Writes the moved photo to a temporary PNG and returns its path.</summary>
    public static string WriteMoved(double[,] a)
    {
        using var photo = Cv2.ImRead(FacePhotos.Astronaut);
        using var moved = Moved(photo, a);
        var path = Path.Combine(Path.GetTempPath(), "vestra-moved-" + Guid.NewGuid().ToString("N") + ".png");
        Cv2.ImWrite(path, moved);
        return path;
    }
}
