using System.Numerics;
using OpenCvSharp;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// A real face for the tests: a square cut from a photo of <see cref="FacePhotos"/> (its left, top and side
/// in the photo's pixels), scaled to a <see cref="Size"/> square picture, and the pupils and visible ear lobes
/// marked by hand on that picture (pixels from its top-left; "left" is the one on the picture's left).
/// </summary>
public sealed record MarkedFace(
    string Name, string File, string Licence, int Left, int Top, int Side,
    Vector2 LeftPupil, Vector2 RightPupil, Vector2? LeftLobe = null, Vector2? RightLobe = null)
{
    public const int Size = 512;

    public Vector2 PupilMidpoint => (LeftPupil + RightPupil) / 2;
    public float EyeDistance => Vector2.Distance(LeftPupil, RightPupil);

    /// <summary>The test picture (BGR, <see cref="Size"/> square).</summary>
    public Mat Picture()
    {
        using var photo = Cv2.ImRead(FacePhotos.Named(File));
        if (photo.Empty()) throw new InvalidOperationException($"{File} could not be read.");
        using var cut = new Mat(photo, new Rect(Left, Top, Side, Side));
        var picture = new Mat();
        Cv2.Resize(cut, picture, new OpenCvSharp.Size(Size, Size), 0, 0, Side < Size ? InterpolationFlags.Cubic : InterpolationFlags.Area);
        return picture;
    }

    public override string ToString() => Name;
}
