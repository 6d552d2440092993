/*
 * Pins down how the flat eyewear shapes are derived from the tracker's anchors, a flat array of 36
 * floats holding twelve xyz points: 0 to 3 for the front, 4 to 7 and 8 to 11 for the two side
 * pieces. The first class checks the quads and strips cut from those points, using numbered points
 * so that a mixed-up corner shows in the failing value. The second checks the positions and scales
 * for masks and lenses, using a frame with round measurements.
 */
using System.Numerics;
using karvane.vestra.eyewear;

namespace Vestra.TryOn.Tests.eyewear;

public class KXEyewearFrameQuadTests
{
    /// <summary>Twelve distinct points: point k = (10k + 1, 10k + 2, 10k + 3).</summary>
    private static float[] Anchors()
    {
        var a = new float[36];
        for (int k = 0; k < 12; k++) (a[3 * k], a[3 * k + 1], a[3 * k + 2]) = (10 * k + 1, 10 * k + 2, 10 * k + 3);
        return a;
    }

    private static Vector3 P(int k) => new(10 * k + 1, -(10 * k + 2), 10 * k + 3); // converted (x, -y, z)

    /// <summary>
    /// Finds a vertex through its picture corner, so these tests do not depend on vertex order. The
    /// UV must match exactly: a missing one gives index -1 and the lookup throws.
    /// </summary>
    private static Vector3 VertexAt(KXEyewearFrameQuad quad, Vector2 uv) => quad.Vertices[Array.IndexOf(quad.Uvs, uv)];

    [Fact]
    public void Front_maps_the_picture_corners_onto_the_front_anchors()
    {
        var front = KXEyewearFrameQuad.Create(Anchors(), 0, false, -1);
        Assert.Equal(P(0), VertexAt(front, new(0, 1))); // top-left
        Assert.Equal(P(1), VertexAt(front, new(1, 1))); // top-right
        Assert.Equal(P(2), VertexAt(front, new(1, 0))); // bottom-right
        Assert.Equal(P(3), VertexAt(front, new(0, 0))); // bottom-left
        Assert.Equal([0, 2, 1, 2, 3, 1], KXEyewearFrameQuad.Triangles);
    }

    /// <summary>
    /// The offset counts floats, not points: 12 starts at point 4 and 24 at point 8. Mirroring
    /// swaps the corners within a row, so the picture's top-left lands on point 5 instead of 4.
    /// </summary>
    [Fact]
    public void Left_side_is_mirrored_left_to_right()
    {
        var left = KXEyewearFrameQuad.Create(Anchors(), 12, true, -1);
        Assert.Equal(P(5), VertexAt(left, new(0, 1)));
        Assert.Equal(P(4), VertexAt(left, new(1, 1)));
        Assert.Equal(P(7), VertexAt(left, new(1, 0)));
        Assert.Equal(P(6), VertexAt(left, new(0, 0)));
        var right = KXEyewearFrameQuad.Create(Anchors(), 24, false, -1);
        Assert.Equal(P(8), VertexAt(right, new(0, 1)));
        Assert.Equal(P(11), VertexAt(right, new(0, 0)));
    }

    /// <summary>
    /// A height of zero or more yields a strip instead of the whole quad. For offset 12 and height
    /// 0, e is P(6) and f is P(7); the other two vertices are these moved 0.4 along x.
    /// </summary>
    [Theory]
    [InlineData(12, 0.5f, 0.4f)]
    [InlineData(24, 0.5f, -0.4f)]
    [InlineData(12, 0.0f, 0.4f)]
    [InlineData(24, 1.0f, -0.4f)]
    public void Strip_lies_across_the_side_piece_and_extends_along_x(int offset, float test, float reach)
    {
        var a = Anchors();
        var strip = KXEyewearFrameQuad.Create(a, offset, true, test);
        int k = offset / 3;
        var e = P(k + 2) + (P(k + 1) - P(k + 2)) * test;
        var f = P(k + 3) + (P(k) - P(k + 3)) * test;
        var s = new Vector3(reach, 0, 0);
        Assert.Equal([e, f, e + s, f + s], strip.Vertices);
        Assert.All(strip.Uvs, uv => Assert.Equal(test, uv.Y));
        Assert.Equal([0f, 1f, 0f, 1f], strip.Uvs.Select(uv => uv.X));
    }

    [Fact]
    public void Strip_height_is_clamped_for_the_points_but_not_for_the_picture_row()
    {
        // Height 1.5 acts as 1 for the points, which gives the upper edge P(5) to P(4), while the
        // UV row stays 1.5.
        var strip = KXEyewearFrameQuad.Create(Anchors(), 12, true, 1.5f);
        Assert.Equal(P(5), strip.Vertices[0]);
        Assert.Equal(P(4), strip.Vertices[1]);
        Assert.Equal(1.5f, strip.Uvs[0].Y);
    }

    [Fact]
    public void Fill_slots_cover_heights_half_to_nine_tenths()
    {
        // The three values fit even steps of 0.4 / 14: slot 7 gives 0.5 + 0.2 = 0.7.
        Assert.Equal(0.7f, KXEyewearFrameQuad.FillStripHeight(7), 6);
        Assert.Equal(0.5f, KXEyewearFrameQuad.FillStripHeight(0), 6);
        Assert.Equal(0.9f, KXEyewearFrameQuad.FillStripHeight(14), 6);
    }

    [Fact]
    public void Too_short_anchor_array_is_refused()
    {
        // Offset 24 needs floats 24 to 35, but 30 floats end after point 9.
        Assert.Throws<ArgumentOutOfRangeException>(() => KXEyewearFrameQuad.Create(new float[30], 24, false, -1));
    }
}

public class KXEyewearAnchorsTests
{
    /// <summary>A front 140 wide and 45 high at depth 0, side pieces 100 deep behind it (tracker axes: y down).</summary>
    private static float[] Frame()
    {
        float[][] p =
        [
            [-70, -22.5f, 0], [70, -22.5f, 0], [70, 22.5f, 0], [-70, 22.5f, 0],
            [-70, -20, 0], [-70, -20, 100], [-70, 0, 100], [-70, 0, 0],
            [70, -20, 0], [70, -20, 100], [70, 0, 100], [70, 0, 0],
        ];
        return [.. p.SelectMany(v => v)];
    }

    [Theory]
    [InlineData(0f, -22.5f)]
    [InlineData(1f, 22.5f)]
    [InlineData(1.5f, 22.5f)]
    [InlineData(-2f, -22.5f)]
    [InlineData(0.6f, 4.5f)]
    public void Nose_piece_sits_at_BridgePosY_between_bottom_and_top_centre(float bridgePosY, float y)
    {
        // With y flipped to point up, the height is -22.5 + 45 * BridgePosY, with BridgePosY
        // clamped to 0..1: 0.6 gives 4.5, and 1.5 gives the same as 1.
        var placement = KXEyewearAnchors.Place(Frame(), negateZ: true, bridgePosY);
        Assert.Equal(0f, placement.NosePosition.X, 4);
        Assert.Equal(y, placement.NosePosition.Y, 4);
    }

    [Fact]
    public void Mask_and_lens_sizes_follow_the_front()
    {
        var placement = KXEyewearAnchors.Place(Frame(), negateZ: true, 0.6f);
        Assert.Equal(140f, placement.SecondScale, 4);
        // 70 and 45 are the offsets from the bottom centre to a top corner, so the scale is 83.22
        // / 1.5, about 55.48.
        Assert.Equal(MathF.Sqrt(70 * 70 + 45 * 45) / 1.5f, placement.NoseScale, 3);
        // The second piece goes from the bottom centre towards the middle of the side pieces (into the head for 3D).
        Assert.True(placement.SecondPosition.Z < 0);
        Assert.Equal(140f * 0.27f, Vector3.Distance(placement.SecondPosition, new Vector3(0, -22.5f, 0)), 3);
        Assert.Equal(new Vector3(-35, 0, 0), placement.LeftLensPosition);
        Assert.Equal(new Vector3(35, 0, 0), placement.RightLensPosition);
        Assert.Equal(new Vector3(0, 0, 0), KXEyewearAnchors.FrontCentre(Frame()));
        Assert.Equal(140f, KXEyewearAnchors.ExtentX(Frame()));
    }
}
