namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// An average adult hand, in millimetres, between the landmark model's points: what turns a hand's size on
/// the picture into its distance from the camera, and what a finger's and the wrist's widths are. The one
/// place these numbers live.
/// </summary>
public static class HandProportions
{
    /// <summary>Palm lengths that set the hand's scale: (from point, to point, millimetres).</summary>
    public static readonly (int From, int To, float Millimetres)[] PalmSpans =
    [
        (0, 5, 85f),   // wrist to the index finger's base
        (0, 9, 88f),   // wrist to the middle finger's base
        (0, 17, 76f),  // wrist to the little finger's base
        (5, 17, 58f),  // across the knuckles, index to little finger
    ];

    /// <summary>Each finger's width at its first bone, where a ring sits (thumb, index, middle, ring, little).</summary>
    public static readonly float[] FingerWidths = [21f, 18f, 18f, 17f, 15f];

    /// <summary>Each finger's base and middle joints (landmark rows): the ring sits halfway between them.</summary>
    public static readonly (int Base, int Middle)[] RingJoints = [(2, 3), (5, 6), (9, 10), (13, 14), (17, 18)];

    /// <summary>The wrist across (thumb side to little-finger side) and through (back to palm).</summary>
    public const float WristWidth = 58f;
    public const float WristThickness = 40f;
}
