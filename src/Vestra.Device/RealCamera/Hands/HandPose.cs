using System.Numerics;
using Vestra.Device.Subjects;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A hand's placement in camera space (millimetres, engine axes: x right, y up, z forward) and on the
/// picture (pixels, x right, y down, unmirrored), from its landmarks: per finger (thumb to little) where a
/// ring sits, the finger's direction and width on the picture, its position and its frame (+y along the
/// finger, +z into the palm); the wrist's position, frame (laid out as the simulated hand's), width on the
/// picture; which hand, and whether its palm faces the camera.
/// </summary>
public sealed class HandPose
{
    public const int FingerCount = 5;

    public HandSide Side { get; init; }
    public bool PalmFacing { get; init; }

    /// <summary>Millimetres per picture pixel at the hand's depth.</summary>
    public float MillimetresPerPixel { get; init; }

    public Vector2[] RingPixels { get; } = new Vector2[FingerCount];
    public Vector2[] FingerDirections { get; } = new Vector2[FingerCount];
    public float[] FingerWidthPixels { get; } = new float[FingerCount];
    public Vector3[] RingPositions { get; } = new Vector3[FingerCount];
    public Quaternion[] FingerRotations { get; } = new Quaternion[FingerCount];

    public Vector2 WristPixel { get; init; }
    public float WristWidthPixels { get; init; }
    public Vector3 WristPosition { get; init; }
    public Quaternion WristRotation { get; init; }

    /// <summary>The hand's own frame: +y from the wrist towards the finger bases, +z into the palm.</summary>
    public Quaternion HandRotation { get; init; }
}
