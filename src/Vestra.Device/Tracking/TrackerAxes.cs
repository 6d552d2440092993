using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.Tracking;

/// <summary>
/// The trackers' own axes and units, and how the device turns its ground truth (millimetres, engine axes:
/// x right, y up, z forward, left-handed) into them. Derived once here from what the module does with the
/// numbers, so that after the plugins' coordinate adjustment everything lands in the engine's convention.
///
/// Axes. A tracker works in a right-handed camera frame: x right, y DOWN, z forward. The plugins' adjustment
/// negates y of positions, which returns to engine axes. A rotation seen in a frame mirrored in y keeps
/// its y component and flips the sense of the others, so a tracker quaternion is (-x, y, -z, w) of the
/// engine one (the adjustment negates [0] and [2] again). Euler angles: the face tracker lists
/// (yaw, pitch, roll) in its own frame, which are (yaw, -pitch, -roll) of the engine's Euler angles
/// (adjusted: [0]' = -[1], [1]' = [0], [2]' = -[2]); the hand trackers list (pitch, yaw, roll) in their frame,
/// i.e. (-pitch, yaw, -roll) of the engine's (adjusted: [0] and [2] negated). Angles are signed degrees.
/// Ear viewport points count y from the top of the image (adjusted: 1 - y).
///
/// Depth. The trackers assume a lens three times narrower than the phone's: their focal length is 2.5 image
/// diagonals (the module builds its projections from exactly that), while the lenses spread a tangent of
/// 0.6 over the half diagonal (<see cref="Optics.CameraOptics"/>). So a tracker reports depths
/// <see cref="DepthScale"/> times the true depth, in its own length unit; lateral positions and every
/// length measured on the subject itself (ear offsets, anchors, thickness) are true. A point projects
/// through the module's narrow frustum onto exactly the pixel the real lens put it on, and a product of
/// true size placed at a tracked position covers exactly the pixels it would in the picture. The earring
/// component divides depth by its depth compression factor of 3, which recovers the true geometry.
///
/// Units (millimetres per tracker unit), chosen so that a natural distance falls well inside the depth
/// bands the components accept before a detection has settled:
/// face 3 mm: a face at 30..60 cm reports depths 300..600 against the eyewear band 170..730 and the
/// earring band (in tracker units) 215..735; ring 5 mm: a hand at 15..30 cm reports 90..180 against
/// 59.7..273.3; watch 10 mm: 45..90 against 24.7..150.3. The face tracker's algoUnit2Meter is the number
/// of its units in a metre (1000 / 3): the earring component divides positions by algoUnit2Meter / 10,
/// so its scene unit is 10 cm and an earring model authored in decimetres appears at true size. Ring
/// and watch models appear at true size when authored in their tracker's unit (5 mm and 1 cm).
///
/// Frames on the subject. Ear offsets are head-frame vectors in tracker axes (x, -y, z), divided by the
/// unit. Eyewear anchors are given in the frame model's own axes, which the eyewear render converts to
/// model space as (x, -y, -z) before turning the model to face the camera; for an anchor at head-frame
/// point a (engine axes) that means (-a.x, -a.y, a.z) / unit.
/// </summary>
public static class TrackerAxes
{
    public const float DepthScale = 3f;

    public const float FaceUnitMillimetres = 3f;
    public const float RingUnitMillimetres = 5f;
    public const float WatchUnitMillimetres = 10f;

    public static float UnitMillimetres(TrackerKind kind) => kind switch
    {
        TrackerKind.Face => FaceUnitMillimetres,
        TrackerKind.Ring => RingUnitMillimetres,
        TrackerKind.Watch => WatchUnitMillimetres,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Tracker units in one metre (the face record's algoUnit2Meter).</summary>
    public static float UnitsPerMetre(float unitMillimetres) => 1000f / unitMillimetres;

    /// <summary>A camera-space point (mm, engine axes) as the tracker reports it.</summary>
    public static Vector3 Position(Vector3 cameraMm, float unitMm) =>
        new(cameraMm.X / unitMm, -cameraMm.Y / unitMm, DepthScale * cameraMm.Z / unitMm);

    /// <summary>Inverse of <see cref="Position"/>.</summary>
    public static Vector3 CameraPoint(Vector3 tracker, float unitMm) =>
        new(tracker.X * unitMm, -tracker.Y * unitMm, tracker.Z * unitMm / DepthScale);

    /// <summary>A vector in the subject's own frame (mm, engine axes) in tracker axes and units.</summary>
    public static Vector3 Offset(Vector3 localMm, float unitMm) => new(localMm.X / unitMm, -localMm.Y / unitMm, localMm.Z / unitMm);

    /// <summary>An eyewear anchor (head frame, mm, engine axes) in the frame model's axes and tracker units.</summary>
    public static Vector3 Anchor(Vector3 headMm, float unitMm) => new(-headMm.X / unitMm, -headMm.Y / unitMm, headMm.Z / unitMm);

    /// <summary>An engine rotation in tracker axes; its own inverse.</summary>
    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, engine.Y, -engine.Z, engine.W);

    /// <summary>Engine Euler angles (x pitch, y yaw, z roll) as signed degrees in (-180, 180].</summary>
    public static Vector3 SignedEuler(Quaternion engine)
    {
        var e = Maths.ToEuler(engine);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    /// <summary>The face tracker's angles: (yaw, pitch, roll) in its own frame.</summary>
    public static Vector3 FaceEuler(Quaternion engine)
    {
        var e = SignedEuler(engine);
        return new Vector3(e.Y, -e.X, -e.Z);
    }

    /// <summary>The hand trackers' angles: (pitch, yaw, roll) in their own frame.</summary>
    public static Vector3 HandEuler(Quaternion engine)
    {
        var e = SignedEuler(engine);
        return new Vector3(-e.X, e.Y, -e.Z);
    }

    /// <summary>A viewport point (from the bottom-left) as the tracker reports it: y from the top.</summary>
    public static Vector2 Viewport(Vector3 viewport) => new(viewport.X, 1 - viewport.Y);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
