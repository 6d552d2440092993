using System.Numerics;

namespace Vestra.Device.RealCamera;

/// <summary>
/// A face found in one picture, in that picture's pixels (x right, y down, unmirrored): the face box and
/// the two eye centres, "left" being the one on the picture's left. <see cref="EyesFound"/> is false when the
/// eyes were placed from the box alone.
/// </summary>
public readonly record struct FaceFix(PixelBox Box, Vector2 LeftEye, Vector2 RightEye, bool EyesFound)
{
    public Vector2 EyeMidpoint => (LeftEye + RightEye) / 2;

    public float EyeDistance => Vector2.Distance(LeftEye, RightEye);

    /// <summary>Where the eyes of a face that looks straight at the camera sit in its box, as fractions of it.</summary>
    public const float EyeRowInBox = 0.40f;
    public const float EyeSpreadInBox = 0.23f;

    /// <summary>Eyes placed from the box alone (when the eye cascade finds no pair).</summary>
    public static FaceFix FromBox(PixelBox box)
    {
        float y = box.Y + EyeRowInBox * box.Height, cx = box.X + box.Width / 2;
        return new FaceFix(box, new Vector2(cx - EyeSpreadInBox * box.Width, y), new Vector2(cx + EyeSpreadInBox * box.Width, y), false);
    }

    /// <summary>The same face in a picture scaled by <paramref name="scale"/>.</summary>
    public FaceFix Scaled(float scale) =>
        new(Box.Scaled(scale), LeftEye * scale, RightEye * scale, EyesFound);
}
