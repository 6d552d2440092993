using System.Numerics;

namespace Vestra.ContentGen.Geometry;

/// <summary>
/// A triangle mesh being built in glTF space (right-handed, +y up, the model's front towards +z).
/// Triangles are stored counter-clockwise seen from the side their vertex normals point to, as
/// glTF expects; <see cref="AddTriangle"/> fixes the order from the normals so builders need not care.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that it faces the way its vertices' normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var normal = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, normal) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Moves the vertices from <paramref name="firstVertex"/> on by <paramref name="transform"/> (scale, turn,
    /// shift), their normals by its inverse transpose: a part built square to the axes, then put in place.
    /// </summary>
    public void Transform(int firstVertex, Matrix4x4 transform)
    {
        if (!Matrix4x4.Invert(transform, out var inverse)) throw new ArgumentException("The transform must be invertible.", nameof(transform));
        var normalTransform = Matrix4x4.Transpose(inverse);
        for (int i = firstVertex; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], transform);
            Normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], normalTransform));
        }
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
