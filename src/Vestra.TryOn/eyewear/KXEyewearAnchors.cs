namespace karvane.vestra.eyewear;

/// <summary>
/// Reads the twelve tracked frame points (P0..P3 front: top-left, top-right, bottom-right, bottom-left
/// of the front picture; P4..P7 left side piece; P8..P11 right side piece) and derives where the
/// glasses' parts go. 3D models read a point as (x, -y, -z), the 2.5D meshes as (x, -y, z).
/// </summary>
public static class KXEyewearAnchors
{
    public const int PointCount = 12;

    public const int ValueCount = PointCount * 3;

    public static Vector3 Point(float[] anchors, int k, bool negateZ)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        return new Vector3(anchors[3 * k], -anchors[3 * k + 1], negateZ ? -anchors[3 * k + 2] : anchors[3 * k + 2]);
    }

    /// <summary>The largest minus the smallest x over all twelve points (the frame's width).</summary>
    public static float ExtentX(float[] anchors)
    {
        float minX = 3.4028235e38f, maxX = -3.4028235e38f;
        for (int k = 0; k < PointCount; k++)
        {
            float x = anchors[3 * k];
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
        }
        return Math.Abs(maxX - minX);
    }

    /// <summary>The converted centre of the front, (x0+x1+x2+x3)/4, (-y0-y1-y2-y3)/4, (-z0-z1-z2-z3)/4, for 3D models.</summary>
    public static Vector3 FrontCentre(float[] anchors)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        return new Vector3(
            (anchors[0] + anchors[3] + anchors[6] + anchors[9]) * 0.25f,
            (-anchors[1] - anchors[4] - anchors[7] - anchors[10]) * 0.25f,
            (-anchors[2] - anchors[5] - anchors[8] - anchors[11]) * 0.25f);
    }

    /// <summary>Where the two face mask pieces go, and the lens shapes' centres and size (2.5D).</summary>
    public readonly record struct Placement(
        Vector3 NosePosition, float NoseScale, Vector3 SecondPosition, float SecondScale,
        Vector3 LeftLensPosition, Vector3 RightLensPosition);

    /// <summary>
    /// M01 and M23 are the front's top and bottom centres, d = |Q3 - M01| / 1.5 sizes the nose piece and
    /// the lens shapes, w = |Q3 - Q2| the second piece; the nose sits <paramref name="bridgePosY"/>
    /// (clamped to [0, 1]) of the way from M23 to M01, the second piece 0.27 w from M23 towards the
    /// middle of the side pieces.
    /// </summary>
    public static Placement Place(float[] anchors, bool negateZ, float bridgePosY)
    {
        var q = new Vector3[PointCount];
        for (int k = 0; k < PointCount; k++) q[k] = Point(anchors, k, negateZ);
        var m01 = (q[0] + q[1]) / 2;
        var m23 = (q[2] + q[3]) / 2;
        var m67 = (q[6] + q[7]) / 2;
        var m1011 = (q[10] + q[11]) / 2;
        float d = Vector3.Distance(q[3], m01) / 1.5f;
        float w = Vector3.Distance(q[3], q[2]);
        var h = (m67 + m1011) / 2;
        float t = Math.Clamp(bridgePosY, 0f, 1f);
        var towardsSides = h - m23;
        var direction = towardsSides.LengthSquared() > 0 ? Vector3.Normalize(towardsSides) : Vector3.Zero;
        return new Placement(
            m23 + (m01 - m23) * t, d,
            m23 + direction * w * 0.27f, w,
            (q[3] + m01) / 2, (q[2] + m01) / 2);
    }
}
