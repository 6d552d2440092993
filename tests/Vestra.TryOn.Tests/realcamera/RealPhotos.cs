using System.Numerics;
using OpenCvSharp;
using Vestra.Testing.RealCamera;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>
/// The marked faces, and copies of them turned, scaled, moved and darkened (written to temporary files,
/// the marks moved with them).
/// </summary>
internal static class RealPhotos
{
    public const int Size = MarkedFace.Size;

    /// <summary>How a marked picture is changed: turned (degrees, counter-clockwise as seen) and scaled about the pupils' midpoint, shifted, its brightness scaled.</summary>
    public readonly record struct Variant(string Name, float Degrees, float Scale, float Dx, float Dy, float Brightness = 1)
    {
        public override string ToString() => Name;
    }

    public static readonly Variant[] Variants =
    [
        new("as taken", 0, 1, 0, 0),
        new("turned 15 degrees", 15, 1, 0, 0),
        new("turned -15 degrees", -15, 1, 0, 0),
        new("scaled 0.5", 0, 0.5f, 0, 0),
        new("scaled 1.5", 0, 1.5f, 0, 0),
        new("scaled 0.5 off centre", 0, 0.5f, 150, 170),
        new("darkened", 0, 1, 0, 0, 0.35f),
    ];

    /// <summary>The affine map (2 x 3) of a change about <paramref name="centre"/>.</summary>
    public static double[,] Map(Vector2 centre, float degrees, float scale, float dx, float dy)
    {
        using var m = Cv2.GetRotationMatrix2D(new Point2f(centre.X, centre.Y), degrees, scale);
        var a = new double[2, 3];
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++) a[r, c] = m.At<double>(r, c);
        a[0, 2] += dx;
        a[1, 2] += dy;
        return a;
    }

    public static double[,] Map(MarkedFace face, Variant v) => Map(face.PupilMidpoint, v.Degrees, v.Scale, v.Dx, v.Dy);

    public static Vector2 Apply(double[,] a, Vector2 p) =>
        new((float)(a[0, 0] * p.X + a[0, 1] * p.Y + a[0, 2]), (float)(a[1, 0] * p.X + a[1, 1] * p.Y + a[1, 2]));

    /// <summary>The picture under the map, the same size (grey where the picture does not reach), its brightness scaled.</summary>
    public static Mat Moved(Mat photo, double[,] a, float brightness = 1)
    {
        using var m = new Mat(2, 3, MatType.CV_64FC1);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++) m.Set(r, c, a[r, c]);
        var moved = new Mat();
        Cv2.WarpAffine(photo, moved, m, new OpenCvSharp.Size(Size, Size), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(128, 128, 128));
        if (brightness != 1) moved.ConvertTo(moved, -1, brightness, 0);
        return moved;
    }

    /// <summary>Writes the changed picture to a temporary PNG and returns its path.</summary>
    public static string WriteMoved(MarkedFace face, Variant v)
    {
        using var photo = face.Picture();
        using var moved = Moved(photo, Map(face, v), v.Brightness);
        var path = Path.Combine(Path.GetTempPath(), "vestra-moved-" + Guid.NewGuid().ToString("N") + ".png");
        Cv2.ImWrite(path, moved);
        return path;
    }
}
