using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// Builders for round solids about an axis: cylinders (open or capped) and thick-walled tubes
/// (ring bands, watch cases, finger and wrist occluders). Walls have smooth normals; ends are flat.
/// Texture coordinates run u once around the axis and v from the start to the end of the axis.
/// </summary>
public static class Tube
{
    /// <summary>
    /// A cylinder of <paramref name="radius"/> centred on <paramref name="centre"/>, reaching
    /// <paramref name="length"/>/2 either way along <paramref name="axis"/>. Without caps only the wall is built
    /// (an open sleeve); with caps it is closed.
    /// </summary>
    public static void Cylinder(MeshData mesh, Vector3 centre, Vector3 axis, float radius, float length, int segments, bool capped)
    {
        Check(radius, length, segments);
        var frame = Frame.For(axis);
        var start = centre - frame.Axis * (length / 2);
        var end = centre + frame.Axis * (length / 2);
        Wall(mesh, frame, start, end, radius, segments, outward: true);
        if (!capped) return;
        Disc(mesh, frame, start, radius, segments, -frame.Axis);
        Disc(mesh, frame, end, radius, segments, frame.Axis);
    }

    /// <summary>
    /// A tube: an outer wall of <paramref name="outerRadius"/>, an inner wall of <paramref name="innerRadius"/>
    /// facing the axis, and flat annular ends, <paramref name="length"/> long along <paramref name="axis"/>
    /// about <paramref name="centre"/>. A closed solid.
    /// </summary>
    public static void Hollow(MeshData mesh, Vector3 centre, Vector3 axis, float innerRadius, float outerRadius, float length, int segments)
    {
        Check(outerRadius, length, segments);
        if (!(innerRadius > 0 && innerRadius < outerRadius))
            throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "The inner radius must lie between 0 and the outer radius.");
        var frame = Frame.For(axis);
        var start = centre - frame.Axis * (length / 2);
        var end = centre + frame.Axis * (length / 2);
        Wall(mesh, frame, start, end, outerRadius, segments, outward: true);
        Wall(mesh, frame, start, end, innerRadius, segments, outward: false);
        Annulus(mesh, frame, start, innerRadius, outerRadius, segments, -frame.Axis);
        Annulus(mesh, frame, end, innerRadius, outerRadius, segments, frame.Axis);
    }

    private static void Check(float radius, float length, int segments)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be positive.");
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be positive.");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round solid needs at least 3 segments.");
    }

    // The seam column is duplicated (segments + 1 columns) so u runs 0..1 without wrapping.
    private static void Wall(MeshData mesh, Frame frame, Vector3 start, Vector3 end, float radius, int segments, bool outward)
    {
        var low = new int[segments + 1];
        var high = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            var radial = frame.Radial(i, segments);
            var normal = outward ? radial : -radial;
            float u = (float)i / segments;
            low[i] = mesh.AddVertex(start + radial * radius, normal, new Vector2(u, 0));
            high[i] = mesh.AddVertex(end + radial * radius, normal, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
            mesh.AddQuad(low[i], low[i + 1], high[i + 1], high[i]);
    }

    private static void Disc(MeshData mesh, Frame frame, Vector3 centre, float radius, int segments, Vector3 normal)
    {
        int c = mesh.AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        var rim = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var (cos, sin) = frame.Angle(i, segments);
            rim[i] = mesh.AddVertex(centre + frame.Radial(i, segments) * radius, normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int i = 0; i < segments; i++)
            mesh.AddTriangle(c, rim[i], rim[(i + 1) % segments]);
    }

    private static void Annulus(MeshData mesh, Frame frame, Vector3 centre, float inner, float outer, int segments, Vector3 normal)
    {
        var inside = new int[segments];
        var outside = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var radial = frame.Radial(i, segments);
            float u = (float)i / segments;
            inside[i] = mesh.AddVertex(centre + radial * inner, normal, new Vector2(u, 0));
            outside[i] = mesh.AddVertex(centre + radial * outer, normal, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            mesh.AddQuad(inside[i], outside[i], outside[j], inside[j]);
        }
    }

    /// <summary>The axis with two unit vectors square to it and to each other, so angles go round it.</summary>
    private readonly record struct Frame(Vector3 Axis, Vector3 Side, Vector3 Up)
    {
        public static Frame For(Vector3 axis)
        {
            if (axis.LengthSquared() < 1e-12f) throw new ArgumentException("The axis must not be the zero vector.", nameof(axis));
            var a = Vector3.Normalize(axis);
            var reference = Math.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var side = Vector3.Normalize(Vector3.Cross(reference, a));
            return new Frame(a, side, Vector3.Cross(a, side));
        }

        public (float Cos, float Sin) Angle(int i, int segments)
        {
            double angle = 2 * Math.PI * (i % segments) / segments;
            return ((float)Math.Cos(angle), (float)Math.Sin(angle));
        }

        public Vector3 Radial(int i, int segments)
        {
            var (cos, sin) = Angle(i, segments);
            return Side * cos + Up * sin;
        }
    }
}
