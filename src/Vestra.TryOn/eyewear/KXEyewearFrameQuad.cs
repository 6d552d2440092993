namespace karvane.vestra.eyewear;

/// <summary>
/// The geometry of one flat quad of a 2.5D frame, built from four of the tracked frame anchors:
/// four vertices, their texture coordinates and the two triangles (0, 2, 1) and (2, 3, 1).
/// Kept apart from the engine mesh so the mapping can be checked without a renderer.
/// </summary>
public readonly struct KXEyewearFrameQuad
{
    /// <summary>Triangle indices shared by every quad.</summary>
    public static readonly int[] Triangles = [0, 2, 1, 2, 3, 1];

    /// <summary>How far a fill strip reaches along the model's x axis, in anchor units.</summary>
    public const float StripLength = 0.4f;

    /// <summary>Fill copies per side; slot k carries the picture row 0.5 + 0.4 k / 14, so fifteen strips cover 0.5 to 0.9.</summary>
    public const int FillSlots = 15;

    public static float FillStripHeight(int slot) => 0.5f + 0.4f * slot / 14f;

    public Vector3[] Vertices { get; }

    public Vector2[] Uvs { get; }

    private KXEyewearFrameQuad(Vector3[] vertices, Vector2[] uvs)
    {
        Vertices = vertices;
        Uvs = uvs;
    }

    /// <summary>
    /// Builds the quad of the four points at <paramref name="offset"/> .. <paramref name="offset"/> + 11
    /// of <paramref name="values"/>, each converted to (x, -y, z).
    /// <list type="bullet">
    /// <item>plain (<paramref name="flip"/> false, <paramref name="test"/> negative): c3, c2, c0, c1 with uv (0,0), (1,0), (0,1), (1,1);</item>
    /// <item>mirrored (flip true, test negative): c2, c3, c1, c0 with the same uvs;</item>
    /// <item>strip (flip true, test 0 or more): a line across the side piece at height test, extended
    /// 0.4 units along x (towards -x for the right side, offset above 23), carrying the image row test.</item>
    /// </list>
    /// A non-negative test with flip false is taken as the plain quad.
    /// </summary>
    public static KXEyewearFrameQuad Create(float[] values, int offset, bool flip, float test)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (offset < 0 || offset + 12 > values.Length)
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "The quad needs twelve values from the offset on.");
        var c0 = Point(values, offset);
        var c1 = Point(values, offset + 3);
        var c2 = Point(values, offset + 6);
        var c3 = Point(values, offset + 9);
        if (flip && test >= 0)
        {
            float t = Math.Clamp(test, 0f, 1f);
            var e = c2 + (c1 - c2) * t;
            var f = c3 + (c0 - c3) * t;
            var s = new Vector3(offset > 23 ? -StripLength : StripLength, 0, 0);
            return new KXEyewearFrameQuad([e, f, e + s, f + s], [new(0, test), new(1, test), new(0, test), new(1, test)]);
        }
        Vector2[] uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        return flip ? new KXEyewearFrameQuad([c2, c3, c1, c0], uvs) : new KXEyewearFrameQuad([c3, c2, c0, c1], uvs);
    }

    private static Vector3 Point(float[] values, int at) => new(values[at], -values[at + 1], values[at + 2]);
}
