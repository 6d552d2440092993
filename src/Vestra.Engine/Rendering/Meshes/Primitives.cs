using System.Numerics;

namespace Vestra.Engine.Rendering.Meshes;

/// <summary>Unit meshes centred on the origin, wound clockwise as seen from outside (the front in a left-handed world).</summary>
public static class Primitives
{
    /// <summary>A 1 x 1 quad in the xy plane facing -z (towards a camera that looks along +z); uv (0, 0) at its bottom-left.</summary>
    public static Mesh CreateQuad()
    {
        var mesh = new Mesh { Name = "Quad" };
        mesh.Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    /// <summary>A cube of side 1 with a separate set of four vertices per face.</summary>
    public static Mesh CreateCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 normal, Vector3 up)
        {
            // right = up x normal in System.Numerics' formula gives the left-handed right of a viewer facing the face.
            var right = Vector3.Cross(up, -normal);
            int b = vertices.Count;
            var c = normal * 0.5f;
            vertices.Add(c - right * 0.5f - up * 0.5f);
            vertices.Add(c - right * 0.5f + up * 0.5f);
            vertices.Add(c + right * 0.5f + up * 0.5f);
            vertices.Add(c + right * 0.5f - up * 0.5f);
            uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            for (int i = 0; i < 4; i++) normals.Add(normal);
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        var mesh = new Mesh { Name = "Cube" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>A sphere of diameter 1 from latitude and longitude bands.</summary>
    public static Mesh CreateSphere(int longitudeSegments = 32, int latitudeSegments = 16)
    {
        longitudeSegments = Math.Max(3, longitudeSegments);
        latitudeSegments = Math.Max(2, latitudeSegments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int lat = 0; lat <= latitudeSegments; lat++)
        {
            float v = (float)lat / latitudeSegments;
            float theta = v * MathF.PI; // 0 at the bottom pole
            float y = -MathF.Cos(theta), r = MathF.Sin(theta);
            for (int lon = 0; lon <= longitudeSegments; lon++)
            {
                float u = (float)lon / longitudeSegments;
                float phi = u * 2f * MathF.PI;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(u, v));
            }
        }
        var tris = new List<int>();
        int stride = longitudeSegments + 1;
        for (int lat = 0; lat < latitudeSegments; lat++)
        {
            for (int lon = 0; lon < longitudeSegments; lon++)
            {
                int a = lat * stride + lon, b = a + stride, c = b + 1, d = a + 1;
                tris.AddRange(new[] { a, d, c, a, c, b });
            }
        }
        var mesh = new Mesh { Name = "Sphere" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = tris.ToArray();
        return mesh;
    }
}
