using System.Numerics;

namespace Vestra.Device.Subjects;

/// <summary>
/// The stylised head in its own frame: millimetres, engine axes, origin at the centre of the front of the
/// eyewear frame it would wear. At rest the face looks at the camera (along -z): +x is the image's right,
/// +y up, +z into the head. "Left" is the side on the image's left at rest, as in a mirror: the side whose
/// ear turns away when the yaw grows.
/// </summary>
public static class FaceModel
{
    /// <summary>Width of the eyewear frame front; the temples run straight back from its ends.</summary>
    public const float FrameWidth = 136f;
    public const float FrameHeight = 42f;

    /// <summary>The point the head turns about (on the neck's axis); a scenario's pose turns the head about it.</summary>
    public static readonly Vector3 Pivot = new(0, -10, 95);

    /// <summary>Where the frame's bridge rests on the nose.</summary>
    public static readonly Vector3 NoseBridge = new(0, 0, 6);
    public static readonly Vector3 NoseTip = new(0, -38, -22);
    public static readonly Vector3 LeftEye = new(-31, 0, 14);
    public static readonly Vector3 RightEye = new(31, 0, 14);

    /// <summary>Earlobes, where an earring hangs.</summary>
    public static readonly Vector3 LeftEar = new(-78, -36, 102);
    public static readonly Vector3 RightEar = new(78, -36, 102);

    /// <summary>Centre and radii of the skull ellipsoid (drawing and silhouette).</summary>
    public static readonly Vector3 HeadCentre = new(0, 12, 100);
    public static readonly Vector3 HeadRadii = new(76, 112, 98);

    /// <summary>Hair line: the skull above this height (head frame y) is hair.</summary>
    public const float HairLine = 52f;

    /// <summary>
    /// The twelve eyewear anchors in three quads: the front (top-left, top-right, bottom-right, bottom-left
    /// as the front is seen from the camera), the left temple, the right temple (each: hinge top, ear end
    /// top, ear end bottom, hinge bottom).
    /// </summary>
    public static readonly Vector3[] EyewearAnchors = BuildAnchors();

    private static Vector3[] BuildAnchors()
    {
        float hx = FrameWidth / 2, hy = FrameHeight / 2;
        return
        [
            new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0), new(-hx, -hy, 0),
            new(-hx, 9, 2), new(-hx, 3, 100), new(-hx, -3, 100), new(-hx, 1, 2),
            new(hx, 9, 2), new(hx, 3, 100), new(hx, -3, 100), new(hx, 1, 2),
        ];
    }
}
