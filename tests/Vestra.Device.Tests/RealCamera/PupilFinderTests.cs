using System.Numerics;
using OpenCvSharp;
using Vestra.Device.RealCamera.Face;

namespace Vestra.Device.Tests.RealCamera;

public sealed class PupilFinderTests
{
    private static readonly int[] Ring = FacePoseSolver.LeftEyeRing;

    /// <summary>
    /// Mesh points with the eye ring on an almond-shaped opening of <paramref name="width"/> by
    /// <paramref name="height"/> pixels about <paramref name="centre"/> (the ring's first point the outer corner,
    /// its ninth the inner one, the lower lid first), every other point far away.
    /// </summary>
    private static Vector2[] Opening(Vector2 centre, float width, float height)
    {
        var points = new Vector2[468];
        Array.Fill(points, new Vector2(-1000, -1000));
        for (int k = 0; k < Ring.Length; k++)
        {
            double a = Math.PI * k / (Ring.Length / 2);
            points[Ring[k]] = centre + new Vector2((float)(-Math.Cos(a) * width / 2), (float)(Math.Sin(a) * height / 2));
        }
        return points;
    }

    /// <summary>Skin, the opening's white, and an iris of <paramref name="iris"/> pixels radius at <paramref name="at"/> (none when zero).</summary>
    private static Mat Eye(Vector2[] points, Vector2 at, float iris, int noise = 0)
    {
        var picture = new Mat(120, 160, MatType.CV_8UC3, new Scalar(150, 170, 200));
        var outline = Ring.Select(i => new Point((int)MathF.Round(points[i].X), (int)MathF.Round(points[i].Y))).ToArray();
        Cv2.FillPoly(picture, [outline], new Scalar(225, 225, 225));
        if (iris > 0)
        {
            using var disc = Mat.Zeros(picture.Size(), MatType.CV_8UC1).ToMat();
            Cv2.Circle(disc, new Point((int)MathF.Round(at.X), (int)MathF.Round(at.Y)), (int)iris, Scalar.White, -1);
            using var open = Mat.Zeros(picture.Size(), MatType.CV_8UC1).ToMat();
            Cv2.FillPoly(open, [outline], Scalar.White);
            Cv2.BitwiseAnd(disc, open, disc);
            picture.SetTo(new Scalar(40, 60, 80), disc);
        }
        if (noise > 0)
        {
            using var n = new Mat(picture.Size(), MatType.CV_8UC3);
            Cv2.Randn(n, Scalar.All(0), Scalar.All(noise));
            Cv2.Add(picture, n, picture);
        }
        return picture;
    }

    public static TheoryData<float, float, int> Gazes => new()
    {
        // iris centre's offset from the opening's centre along the eye (pixels), the iris radius, and noise
        { 0, 9, 0 },
        { -14, 9, 0 },
        { 13, 8, 6 },
        { 6, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Gazes))]
    public void The_pupil_is_found_at_the_iris_wherever_the_eye_looks(float offset, float radius, int noise)
    {
        var centre = new Vector2(80, 60);
        var points = Opening(centre, 60, 22);
        var iris = centre + new Vector2(offset, 0);
        using var picture = Eye(points, iris, radius, noise);
        var found = new PupilFinder().Find(picture, points, Ring);
        // The lids cover the iris above and below: the centre of what shows is where the iris is.
        Assert.True(Vector2.Distance(found, iris) < 2f, $"pupil at {found}, iris at {iris}");
    }

    [Fact]
    public void An_opening_without_an_iris_to_see_or_too_small_to_read_keeps_its_centre()
    {
        var centre = new Vector2(80, 60);
        var finder = new PupilFinder();
        var even = Opening(centre, 60, 22);
        using (var plain = Eye(even, centre, 0)) Assert.True(Vector2.Distance(finder.Find(plain, even, Ring), centre) < 0.5f);
        var shut = Opening(centre, 4, 1);
        using (var closed = Eye(shut, centre, 0)) Assert.True(Vector2.Distance(finder.Find(closed, shut, Ring), centre) < 0.5f);
        // An eye at the picture's edge is read where it shows, without reading past the picture.
        var edge = Opening(new Vector2(10, 60), 60, 22);
        using var cut = Eye(edge, new Vector2(10, 60), 9);
        var found = finder.Find(cut, edge, Ring);
        Assert.True(float.IsFinite(found.X) && float.IsFinite(found.Y));
    }
}
