/*
 * Tests the Tube mesh builder by geometry, not by comparing vertex lists. Solid reduces a mesh to
 * its signed volume and whether its surface is closed, and Polygon gives the exact area of the
 * faceted cross-section to hold the volume against. The remaining tests read positions, normals
 * and indices directly to tell walls from ends.
 */
using System.Numerics;
using Vestra.ContentGen.Geometry;

namespace Vestra.App.Tests.Content;

public class TubeTests
{
    // Volume enclosed by the triangles (positive when they face outwards, counter-clockwise as glTF wants),
    // and whether every edge is shared by exactly two triangles once seam duplicates are welded.
    private static (double Volume, bool Closed) Solid(MeshData mesh)
    {
        double volume = 0;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var p = new[] { mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]] };
            // Signed volume of the tetrahedron between the origin and the triangle. Over a closed
            // surface the parts outside the solid cancel, so the origin need not lie inside it;
            // reversed triangles make the sum negative.
            volume += Vector3.Dot(p[0], Vector3.Cross(p[1], p[2])) / 6.0;
            for (int k = 0; k < 3; k++)
            {
                // Rounding to four decimals lets vertices that are stored twice along a seam, with
                // different normals or uvs, count as one point.
                var a = Round(p[k]);
                var b = Round(p[(k + 1) % 3]);
                // Neighbouring triangles run along their common edge in opposite directions;
                // putting the smaller end first gives both the same key.
                var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // A count of 1 is an open rim, and more than 2 means that surfaces meet or overlap there.
        return (volume, edges.Values.All(n => n == 2));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    // A regular n-gon of circumradius r has area n r² sin(2π/n) / 2.
    private static double Polygon(float r, int n) => n * r * r * Math.Sin(2 * Math.PI / n) / 2;

    /// <summary>
    /// The second axis has length 3 and must give the same volume as a unit one: only its direction
    /// counts, the length comes from the length argument.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(1, -2, 0.5f), new Vector3(0, 0, 3) },
        { Vector3.Zero, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Capped_cylinder_and_tube_are_closed_outward_facing_solids_of_the_right_volume(Vector3 centre, Vector3 axis)
    {
        var cylinder = new MeshData();
        Tube.Cylinder(cylinder, centre, axis, radius: 0.5f, length: 2, segments: 24, capped: true);
        var (volume, closed) = Solid(cylinder);
        Assert.True(closed);
        // The polygon matters at this precision: 24 segments give about 1.5529, a true circle
        // would give 1.5708.
        Assert.Equal(Polygon(0.5f, 24) * 2, volume, 4);

        var tube = new MeshData();
        Tube.Hollow(tube, centre, axis, innerRadius: 1.8f, outerRadius: 2.1f, length: 0.8f, segments: 48);
        (volume, closed) = Solid(tube);
        Assert.True(closed);
        Assert.Equal((Polygon(2.1f, 48) - Polygon(1.8f, 48)) * 0.8, volume, 4);
    }

    [Fact]
    public void Walls_sit_on_their_radius_with_normals_away_from_the_solid_and_ends_at_half_the_length()
    {
        var tube = new MeshData();
        Tube.Hollow(tube, new Vector3(0, 1, 0), Vector3.UnitY, innerRadius: 1.8f, outerRadius: 2.1f, length: 0.8f, segments: 32);
        for (int i = 0; i < tube.Positions.Count; i++)
        {
            var p = tube.Positions[i] - new Vector3(0, 1, 0);
            var n = tube.Normals[i];
            float r = new Vector2(p.X, p.Z).Length();
            Assert.InRange(MathF.Abs(p.Y), 0.4f - 1e-5f, 0.4f + 1e-5f);
            Assert.InRange(r, 1.8f - 1e-4f, 2.1f + 1e-4f);
            // The normal tells an end from a wall, and 2 lies between the radii 1.8 and 2.1, so it
            // tells the outer wall from the inner.
            if (MathF.Abs(n.Y) > 0.5f) Assert.Equal(MathF.Sign(p.Y), MathF.Sign(n.Y)); // ends face outwards along the axis
            else Assert.Equal(r > 2f ? 1 : -1, MathF.Sign(p.X * n.X + p.Z * n.Z)); // outer wall out, inner wall towards the axis
        }
        Assert.All(tube.Uvs, uv => Assert.InRange(uv.X, 0f, 1f));
    }

    [Fact]
    public void Open_cylinder_has_only_its_wall_and_bad_sizes_are_refused()
    {
        var sleeve = new MeshData();
        Tube.Cylinder(sleeve, Vector3.Zero, Vector3.UnitY, radius: 1, length: 3, segments: 16, capped: false);
        // 16 segments of two triangles with three indices each make 96; caps would add more.
        Assert.Equal(16 * 2 * 3, sleeve.Indices.Count);
        Assert.All(sleeve.Normals, n => Assert.Equal(0f, n.Y, 5));
        Assert.False(Solid(sleeve).Closed);

        var mesh = new MeshData();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tube.Hollow(mesh, Vector3.Zero, Vector3.UnitY, 2, 1, 1, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tube.Cylinder(mesh, Vector3.Zero, Vector3.UnitY, 1, 1, 2, true));
        Assert.Throws<ArgumentException>(() => Tube.Cylinder(mesh, Vector3.Zero, Vector3.Zero, 1, 1, 16, true));
        // The three refused calls share this mesh, so it stays empty only if the arguments are
        // checked before the first vertex is added.
        Assert.Empty(mesh.Positions);
    }
}
