using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.App.Validation;

/// <summary>Where a model's meshes lie, in the space of one of its objects.</summary>
public static class ModelBounds
{
    /// <summary>The box around every mesh vertex below <paramref name="part"/> (itself included), in <paramref name="space"/>'s local space; null without meshes.</summary>
    public static (Vector3 Min, Vector3 Max)? Of(SceneObject part, Transform space)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(space);
        var toSpace = space.WorldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var filter in part.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            var matrix = filter.Transform.LocalToWorldMatrix * toSpace;
            foreach (var vertex in mesh.Vertices)
            {
                var p = Vector3.Transform(vertex, matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? (min, max) : null;
    }

    /// <summary>The largest side of <see cref="Of"/> in the product's own space.</summary>
    public static float? Across(SceneObject root) =>
        Of(root, root.Transform) is var (min, max) ? MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)) : null;

    /// <summary>How far <paramref name="point"/> lies outside the box (0 inside).</summary>
    public static float Distance((Vector3 Min, Vector3 Max) box, Vector3 point) =>
        Vector3.Distance(point, Vector3.Clamp(point, box.Min, box.Max));
}
