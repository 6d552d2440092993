using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.Subjects;

/// <summary>
/// The stylised hand in its own frame: millimetres, engine axes, origin at the centre of the back of the
/// hand. At rest the back of the hand faces the camera with the fingers up: +x is the image's right, +y
/// towards the fingertips, +z from the back into the palm. A right hand has its thumb on the image's left;
/// a left hand is the mirror image.
/// </summary>
public static class HandModel
{
    public const int FingerCount = 5;
    public static readonly string[] FingerNames = ["thumb", "index", "middle", "ring", "little"];

    /// <summary>Right-hand finger bases (knuckles), on the finger axis.</summary>
    private static readonly Vector3[] RightBases =
    [
        new(-38, -18, 12), new(-30, 42, 9), new(-10, 46, 9), new(10, 44, 9), new(29, 38, 9),
    ];

    /// <summary>Right-hand finger directions in the image plane, degrees from +y towards +x.</summary>
    private static readonly float[] RightSplay = [-50, -8, 0, 6, 14];

    public static readonly float[] Lengths = [62, 72, 80, 75, 60];
    public static readonly float[] Thickness = [21, 18, 18, 17, 15];

    /// <summary>Where a ring sits, as a fraction of the finger's length from its base.</summary>
    public static readonly float[] RingFraction = [0.55f, 0.28f, 0.28f, 0.28f, 0.28f];

    /// <summary>The point the hand turns about: the middle of the palm's thickness.</summary>
    public static readonly Vector3 Pivot = new(0, 0, 14);

    public const float PalmHalfWidth = 42f;
    public const float PalmBottom = -50f;
    public const float PalmTop = 46f;
    public const float PalmThickness = 28f;

    /// <summary>Centre of the wrist's cross-section, where a watch is centred.</summary>
    public static readonly Vector3 Wrist = new(0, -72, 20);
    public const float WristWidth = 60f;
    public const float WristThickness = 40f;

    public static Vector3 FingerBase(HandSide side, int finger) => Mirror(side, RightBases[finger]);

    /// <summary>Rotation of a finger's frame in the hand frame: +y along the finger, +z into the palm.</summary>
    public static Quaternion FingerRotation(HandSide side, int finger)
    {
        float splay = side == HandSide.Right ? RightSplay[finger] : -RightSplay[finger];
        return Maths.AngleAxis(-splay, Maths.Forward);
    }

    public static Vector3 FingerDirection(HandSide side, int finger) => Vector3.Transform(Maths.Up, FingerRotation(side, finger));

    public static Vector3 RingPosition(HandSide side, int finger) =>
        FingerBase(side, finger) + FingerDirection(side, finger) * (Lengths[finger] * RingFraction[finger]);

    public static Vector3 FingerTip(HandSide side, int finger) =>
        FingerBase(side, finger) + FingerDirection(side, finger) * Lengths[finger];

    /// <summary>
    /// Rotation of the wrist frame in the hand frame, laid out like a watch worn the usual way: +y towards
    /// 12 o'clock (the little-finger side), +x towards 3 o'clock (the crown: towards the fingers on a left
    /// wrist, towards the elbow on a right one), +z into the wrist.
    /// </summary>
    public static Quaternion WristRotation(HandSide side) =>
        Maths.AngleAxis(side == HandSide.Left ? 90 : -90, Maths.Forward);

    private static Vector3 Mirror(HandSide side, Vector3 p) => side == HandSide.Right ? p : p with { X = -p.X };
}
