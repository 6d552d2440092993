using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>Builders for the few shapes eyewear is made of: swept wires and bars, rims around a lens outline, lens fills.</summary>
public static class Shapes
{
    /// <summary>A closed circle of <paramref name="count"/> points, counter-clockwise in the xy plane.</summary>
    public static Vector2[] Circle(Vector2 centre, float radius, int count) =>
        Ellipse(centre, radius, radius, count);

    public static Vector2[] Ellipse(Vector2 centre, float rx, float ry, int count)
    {
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            double a = 2 * Math.PI * i / count;
            points[i] = centre + new Vector2(rx * (float)Math.Cos(a), ry * (float)Math.Sin(a));
        }
        return points;
    }

    /// <summary>A rectangle with rounded corners, counter-clockwise, <paramref name="perCorner"/> points on each corner arc.</summary>
    public static Vector2[] RoundedRect(Vector2 centre, float width, float height, float radius, int perCorner)
    {
        var points = new List<Vector2>();
        float hx = width / 2 - radius, hy = height / 2 - radius;
        var corners = new[] { new Vector2(hx, hy), new Vector2(-hx, hy), new Vector2(-hx, -hy), new Vector2(hx, -hy) };
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= perCorner; i++)
            {
                double a = Math.PI / 2 * (c + (double)i / perCorner);
                points.Add(centre + corners[c] + new Vector2(radius * (float)Math.Cos(a), radius * (float)Math.Sin(a)));
            }
        }
        return [.. points];
    }

    /// <summary>
    /// The aviator's teardrop: an ellipse whose lower half swells towards the nose side
    /// (<paramref name="noseSide"/> = -1 when the nose lies towards -x).
    /// </summary>
    public static Vector2[] Teardrop(Vector2 centre, float rx, float ry, float noseSide, int count)
    {
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            double a = 2 * Math.PI * i / count;
            float x = (float)Math.Cos(a), y = (float)Math.Sin(a);
            if (y < 0)
            {
                float towardsNose = Math.Max(0, x * noseSide);
                y *= 1f + 0.28f * towardsNose;
                x *= 1f - 0.12f * -y;
            }
            else
            {
                y *= 0.86f + 0.08f * Math.Max(0, -x * noseSide);
            }
            points[i] = centre + new Vector2(rx * x, ry * y);
        }
        return points;
    }

    /// <summary>Moves every point of a closed outline away from (positive) or towards its centroid along the outline's normal.</summary>
    public static Vector2[] Offset(IReadOnlyList<Vector2> outline, float distance)
    {
        int n = outline.Count;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            var tangent = Vector2.Normalize(next - prev);
            var outward = new Vector2(tangent.Y, -tangent.X); // counter-clockwise outline: right of the tangent is outside
            result[i] = outline[i] + outward * distance;
        }
        return result;
    }

    public static Vector2 Centroid(IReadOnlyList<Vector2> outline)
    {
        var sum = Vector2.Zero;
        foreach (var p in outline) sum += p;
        return sum / outline.Count;
    }

    /// <summary>
    /// Sweeps a closed cross-section along a path. The section is given in the path's local (side, up)
    /// plane; side vectors are carried along the path without twisting.
    /// </summary>
    public static void Sweep(MeshData mesh, IReadOnlyList<Vector3> path, bool closedPath, IReadOnlyList<Vector2> section, bool capEnds)
    {
        int n = path.Count;
        int s = section.Count;
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 prev = closedPath ? path[(i + n - 1) % n] : path[Math.Max(i - 1, 0)];
            Vector3 next = closedPath ? path[(i + 1) % n] : path[Math.Min(i + 1, n - 1)];
            tangents[i] = Vector3.Normalize(next - prev);
        }
        var reference = Math.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(tangents[0], reference));
        var rings = new int[n][];
        var centres = path;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                side -= tangents[i] * Vector3.Dot(side, tangents[i]);
                side = Vector3.Normalize(side);
            }
            var up = Vector3.Cross(side, tangents[i]);
            rings[i] = new int[s];
            for (int k = 0; k < s; k++)
            {
                var offset = side * section[k].X + up * section[k].Y;
                rings[i][k] = mesh.AddVertex(path[i] + offset, offset, new Vector2((float)k / s, (float)i / Math.Max(n - 1, 1)));
            }
        }
        int segments = closedPath ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = rings[i];
            var b = rings[(i + 1) % n];
            for (int k = 0; k < s; k++)
            {
                int k1 = (k + 1) % s;
                mesh.AddQuad(a[k], a[k1], b[k1], b[k]);
            }
        }
        if (capEnds && !closedPath)
        {
            Cap(mesh, centres[0], -tangents[0], rings[0]);
            Cap(mesh, centres[n - 1], tangents[n - 1], rings[n - 1]);
        }
    }

    private static void Cap(MeshData mesh, Vector3 centre, Vector3 normal, int[] ring)
    {
        int c = mesh.AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        var own = new int[ring.Length];
        for (int k = 0; k < ring.Length; k++)
            own[k] = mesh.AddVertex(mesh.Positions[ring[k]], normal, mesh.Uvs[ring[k]]);
        for (int k = 0; k < own.Length; k++)
            mesh.AddTriangle(c, own[k], own[(k + 1) % own.Length]);
    }

    public static Vector2[] CircleSection(float radius, int sides) => Circle(Vector2.Zero, radius, sides);

    public static Vector2[] RectSection(float width, float height) =>
    [
        new(width / 2, height / 2), new(-width / 2, height / 2), new(-width / 2, -height / 2), new(width / 2, -height / 2),
    ];

    /// <summary>
    /// A flat band around a lens outline (acetate rims): inner edge on the outline, outer edge
    /// <paramref name="width"/> further out, between depths <paramref name="zBack"/> and <paramref name="zFront"/>.
    /// </summary>
    public static void Band(MeshData mesh, IReadOnlyList<Vector2> inner, float width, float zBack, float zFront)
    {
        var outer = Offset(inner, width);
        int n = inner.Count;
        Vector2 centre = Centroid(inner);
        // Front and back faces: flat shading with the faces' own normals.
        foreach (var (z, normal) in new[] { (zFront, Vector3.UnitZ), (zBack, -Vector3.UnitZ) })
        {
            var ring = new int[n * 2];
            for (int i = 0; i < n; i++)
            {
                ring[2 * i] = mesh.AddVertex(new Vector3(inner[i], z), normal, Vector2.Zero);
                ring[2 * i + 1] = mesh.AddVertex(new Vector3(outer[i], z), normal, Vector2.One);
            }
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                mesh.AddQuad(ring[2 * i], ring[2 * i + 1], ring[2 * j + 1], ring[2 * j]);
            }
        }
        // Walls: the outer one faces away from the lens centre, the inner one towards it.
        foreach (var (edge, sign) in new[] { (outer, 1f), (inner.ToArray(), -1f) })
        {
            var back = new int[n];
            var front = new int[n];
            for (int i = 0; i < n; i++)
            {
                var normal = new Vector3((edge[i] - centre) * sign, 0);
                back[i] = mesh.AddVertex(new Vector3(edge[i], zBack), normal, Vector2.Zero);
                front[i] = mesh.AddVertex(new Vector3(edge[i], zFront), normal, Vector2.One);
            }
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                mesh.AddQuad(back[i], back[j], front[j], front[i]);
            }
        }
    }

    /// <summary>
    /// A lens: the outline filled as a thin shell bulging <paramref name="bulge"/> towards +z at its centre,
    /// with a front and a back face. Texture coordinates span the outline's bounds.
    /// </summary>
    public static void LensFill(MeshData mesh, IReadOnlyList<Vector2> outline, float z, float bulge, float thickness)
    {
        var centre = Centroid(outline);
        float reach = 0;
        foreach (var p in outline) reach = Math.Max(reach, Vector2.Distance(p, centre));
        const int rings = 4;
        foreach (var side in new[] { 1f, -1f })
        {
            float zSide = z + (side > 0 ? 0 : -thickness);
            Vector3 At(Vector2 p)
            {
                float r = Vector2.Distance(p, centre) / reach;
                return new Vector3(p, zSide + bulge * (1 - r * r));
            }
            Vector3 NormalAt(Vector2 p)
            {
                var d = (p - centre) / (reach * reach) * 2 * bulge;
                return Vector3.Normalize(new Vector3(d, 1)) * side;
            }
            Vector2 Uv(Vector2 p) => new(0.5f + (p.X - centre.X) / (2 * reach), 0.5f + (p.Y - centre.Y) / (2 * reach));
            int c = mesh.AddVertex(At(centre), NormalAt(centre), Uv(centre));
            int[]? previous = null;
            for (int r = 1; r <= rings; r++)
            {
                var ring = new int[outline.Count];
                for (int i = 0; i < outline.Count; i++)
                {
                    var p = centre + (outline[i] - centre) * r / rings;
                    ring[i] = mesh.AddVertex(At(p), NormalAt(p), Uv(p));
                }
                for (int i = 0; i < outline.Count; i++)
                {
                    int j = (i + 1) % outline.Count;
                    if (previous is null) mesh.AddTriangle(c, ring[i], ring[j]);
                    else mesh.AddQuad(previous[i], ring[i], ring[j], previous[j]);
                }
                previous = ring;
            }
        }
    }

    /// <summary>A box with flat faces.</summary>
    public static void Box(MeshData mesh, Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            foreach (var sign in new[] { 1f, -1f })
            {
                var normal = n * sign;
                var faceCentre = centre + normal * Vector3.Dot(h, n);
                var du = u * Vector3.Dot(h, u);
                var dv = v * Vector3.Dot(h, v);
                int i0 = mesh.AddVertex(faceCentre - du - dv, normal, new Vector2(0, 0));
                int i1 = mesh.AddVertex(faceCentre + du - dv, normal, new Vector2(1, 0));
                int i2 = mesh.AddVertex(faceCentre + du + dv, normal, new Vector2(1, 1));
                int i3 = mesh.AddVertex(faceCentre - du + dv, normal, new Vector2(0, 1));
                mesh.AddQuad(i0, i1, i2, i3);
            }
        }
    }

    /// <summary>An ellipsoid (a unit sphere scaled by <paramref name="radii"/>) with smooth normals.</summary>
    public static void Ellipsoid(MeshData mesh, Vector3 centre, Vector3 radii, int slices, int stacks)
    {
        var grid = new int[stacks + 1, slices + 1];
        for (int j = 0; j <= stacks; j++)
        {
            double phi = Math.PI * j / stacks;
            for (int i = 0; i <= slices; i++)
            {
                double theta = 2 * Math.PI * i / slices;
                var unit = new Vector3((float)(Math.Sin(phi) * Math.Cos(theta)), (float)Math.Cos(phi), (float)(Math.Sin(phi) * Math.Sin(theta)));
                var normal = new Vector3(unit.X / radii.X, unit.Y / radii.Y, unit.Z / radii.Z);
                grid[j, i] = mesh.AddVertex(centre + unit * radii, normal, new Vector2((float)i / slices, (float)j / stacks));
            }
        }
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                if (j > 0) mesh.AddTriangle(grid[j, i], grid[j + 1, i], grid[j, i + 1]);
                if (j < stacks - 1) mesh.AddTriangle(grid[j, i + 1], grid[j + 1, i], grid[j + 1, i + 1]);
            }
    }
}
