using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Subjects;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// A photo of a hand with its joints marked by hand (on 3x and 4x enlargements with a 10-pixel grid; pixels from
/// the top-left): per finger (thumb, index, middle, ring, little) the base and middle joints on the finger's axis
/// and the finger's width across at the ring; the wrist where the picture shows it. Copies turned, scaled or
/// mirrored carry their marks with them.
/// </summary>
public sealed record MarkedHand(string Name, Mat Picture, HandSide Side, Vector2[] Bases, Vector2[] Middles, float[] Widths, Vector2? Wrist) : IDisposable
{
    /// <summary>
    /// The marks of <see cref="HandPhotos"/>' two photos: a left hand, palm up, its wrist just past the pictures'
    /// left edge (so no wrist is marked).
    /// </summary>
    public static readonly IReadOnlyList<(string File, Vector2[] Bases, Vector2[] Middles, float[] Widths)> Marks =
    [
        ("handSrc.jpg",
            [new(130, 92), new(280, 183), new(292, 252), new(288, 305), new(255, 368)],
            [new(200, 55), new(368, 160), new(392, 255), new(380, 321), new(330, 400)],
            [50, 46, 53, 55, 48]),
        ("handDst.jpg",
            [new(228, 36), new(340, 178), new(330, 246), new(300, 298), new(245, 340)],
            [new(315, 32), new(445, 192), new(440, 288), new(395, 342), new(310, 392)],
            [52, 51, 55, 58, 52]),
    ];

    public static MarkedHand Load(int index)
    {
        var (file, bases, middles, widths) = Marks[index];
        var picture = Cv2.ImRead(Path.Combine(HandPhotos.Folder, file));
        if (picture.Empty()) throw new InvalidOperationException(file + " could not be read.");
        return new MarkedHand(file, picture, HandSide.Left, bases, middles, widths, null);
    }

    /// <summary>Where a ring belongs on finger <paramref name="f"/>: halfway between its marked joints.</summary>
    public Vector2 RingPoint(int f) => (Bases[f] + Middles[f]) / 2;

    /// <summary>This picture turned by <paramref name="degrees"/> (counter-clockwise as seen) about its centre, on a canvas that holds all of it.</summary>
    public MarkedHand Turned(float degrees)
    {
        var centre = new Point2f(Picture.Width / 2f, Picture.Height / 2f);
        using var m = Cv2.GetRotationMatrix2D(centre, degrees, 1);
        double c = Math.Abs(m.At<double>(0, 0)), s = Math.Abs(m.At<double>(0, 1));
        int w = (int)Math.Ceiling(Picture.Height * s + Picture.Width * c), h = (int)Math.Ceiling(Picture.Height * c + Picture.Width * s);
        m.Set(0, 2, m.At<double>(0, 2) + w / 2.0 - centre.X);
        m.Set(1, 2, m.At<double>(1, 2) + h / 2.0 - centre.Y);
        var turned = new Mat();
        Cv2.WarpAffine(Picture, turned, m, new Size(w, h), InterpolationFlags.Linear, BorderTypes.Replicate);
        Vector2 Map(Vector2 p) => new((float)(m.At<double>(0, 0) * p.X + m.At<double>(0, 1) * p.Y + m.At<double>(0, 2)),
            (float)(m.At<double>(1, 0) * p.X + m.At<double>(1, 1) * p.Y + m.At<double>(1, 2)));
        return Moved($"{Name} turned {degrees:+0;-0}", turned, Map, 1);
    }

    public MarkedHand Scaled(float scale)
    {
        var scaled = new Mat();
        Cv2.Resize(Picture, scaled, new Size((int)Math.Round(Picture.Width * scale), (int)Math.Round(Picture.Height * scale)), 0, 0, InterpolationFlags.Area);
        return Moved($"{Name} scaled {scale}", scaled, p => p * scale, scale);
    }

    /// <summary>The picture mirrored left to right: the other hand.</summary>
    public MarkedHand Mirrored()
    {
        var mirrored = new Mat();
        Cv2.Flip(Picture, mirrored, FlipMode.Y);
        float w = Picture.Width;
        var moved = Moved(Name + " mirrored", mirrored, p => new Vector2(w - p.X, p.Y), 1);
        return moved with { Side = Side == HandSide.Left ? HandSide.Right : HandSide.Left };
    }

    private MarkedHand Moved(string name, Mat picture, Func<Vector2, Vector2> map, float scale) =>
        new(name, picture, Side, Bases.Select(map).ToArray(), Middles.Select(map).ToArray(), Widths.Select(x => x * scale).ToArray(), Wrist is { } wr ? map(wr) : null);

    public void Dispose() => Picture.Dispose();
}
