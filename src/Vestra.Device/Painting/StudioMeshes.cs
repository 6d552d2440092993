/*
 * Generates surfaces of revolution around the y axis. Each public method lays down rows of
 * vertices from bottom to top, segments + 1 to a row, then passes them to Build, which joins
 * neighbouring rows into triangles. Build finds vertices by index alone, so row order and row
 * length must stay as they are. Texture coordinates are left at zero.
 */
using System.Numerics;
using Vestra.Engine.Rendering.Meshes;

namespace Vestra.Device.Painting;

/// <summary>Meshes of the stylised subjects that the engine's primitives do not have.</summary>
public static class StudioMeshes
{
    /// <summary>A capsule along +y from 0 to <paramref name="length"/> (tips included) of the given radius.</summary>
    public static Mesh Capsule(float radius, float length, int segments = 20, int rings = 6)
    {
        // Radius 8 and length 40 leave a straight part of 24, from y = 8 to 32. A length under two
        // radii gives 0, and the result is a full sphere, taller than asked.
        float body = Math.Max(0, length - 2 * radius);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        // Rings from the bottom pole to the top pole: a hemisphere, the cylinder, a hemisphere.
        var profile = new List<(float Y, float R, float Ny)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            profile.Add((radius + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a)));
        }
        // This hemisphere starts with its own equator ring at radius + body; the band between it
        // and the previous ring forms the cylinder.
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            profile.Add((radius + body + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a)));
        }
        foreach (var (y, r, ny) in profile)
        {
            // The normal's horizontal part follows from its y part; the clamp keeps rounding just
            // past 1 from producing NaN.
            float nr = MathF.Sqrt(Math.Max(0, 1 - ny * ny));
            // The last column repeats the first at a full turn, which closes the seam without
            // wrapping indices.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                vertices.Add(new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi)));
                normals.Add(new Vector3(nr * MathF.Sin(phi), ny, nr * MathF.Cos(phi)));
            }
        }
        return Build("Capsule", vertices, normals, profile.Count, segments);
    }

    /// <summary>The part of a unit-diameter sphere above <paramref name="minY"/> (-0.5 to 0.5).</summary>
    public static Mesh SphereCap(float minY, int segments = 32, int rings = 12)
    {
        // A minY of -0.5 gives 0 (the whole sphere), 0 gives a quarter turn short of the equator's
        // far side, pi / 2, and 0.5 gives pi, where the cap shrinks to a point. The cut edge stays
        // open.
        float start = MathF.Acos(Math.Clamp(-minY * 2, -1, 1)); // angle from the bottom pole
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = start + (MathF.PI - start) * i / rings;
            float y = -MathF.Cos(theta), r = MathF.Sin(theta);
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                vertices.Add(n * 0.5f);
                normals.Add(n);
            }
        }
        return Build("SphereCap", vertices, normals, rings + 1, segments);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, int rows, int segments)
    {
        var tris = new List<int>();
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                // Here b lies above a, d beside it and c above d. The order a, d, c makes (d - a)
                // x (c - a) point outward; reversing the rows would turn the faces inward. At the
                // poles one triangle of each pair has no area.
                int a = row * stride + s, b = a + stride, c = b + 1, d = a + 1;
                tris.AddRange([a, d, c, a, c, b]);
            }
        return new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = new Vector2[vertices.Count],
            Triangles = tris.ToArray(),
        };
    }
}
