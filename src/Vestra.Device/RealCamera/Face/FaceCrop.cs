using System.Numerics;
using OpenCvSharp;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// A square region of a picture (centre, side and turn, in the picture's pixels, y down) and the affine maps
/// between it and a model's square input. The region may reach past the picture: that part is black.
/// </summary>
public readonly record struct FaceCrop(Vector2 Centre, float Side, float Radians)
{
    /// <summary>The 2 x 3 map from the picture to a <paramref name="size"/> square input.</summary>
    public double[,] ToInput(int size)
    {
        // Input pixel u = s * R(-a) * (p - c) + size/2, with R(a) the turn of the region.
        double s = size / (double)Side, cos = Math.Cos(Radians), sin = Math.Sin(Radians);
        double a = s * cos, b = s * sin;
        return new[,]
        {
            { a, b, -(a * Centre.X + b * Centre.Y) + size / 2.0 },
            { -b, a, -(-b * Centre.X + a * Centre.Y) + size / 2.0 },
        };
    }

    /// <summary>A point of a <paramref name="size"/> square input back in the picture.</summary>
    public Vector2 ToPicture(Vector2 input, int size)
    {
        float s = Side / size, cos = MathF.Cos(Radians), sin = MathF.Sin(Radians);
        float x = (input.X - size / 2f) * s, y = (input.Y - size / 2f) * s;
        return new Vector2(Centre.X + cos * x - sin * y, Centre.Y + sin * x + cos * y);
    }

    /// <summary>The region cut out of <paramref name="picture"/> into <paramref name="into"/>, <paramref name="size"/> square.</summary>
    public void Cut(Mat picture, Mat into, int size)
    {
        var m = ToInput(size);
        using var map = new Mat(2, 3, MatType.CV_64FC1);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++) map.Set(r, c, m[r, c]);
        Cv2.WarpAffine(picture, into, map, new Size(size, size), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.Black);
    }
}
