using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;
using System.Numerics;

namespace Vestra.App.Validation;

/// <summary>
/// What a product needs beyond its node layout: tint parts that "setProduct" can reach, and a size that
/// fits the unit its kind is authored in (a model exported in millimetres or metres is far off).
/// </summary>
public static class ProductChecks
{
    public static void Check(string key, VestraProducts kind, SceneObject root, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(problems);
        // A 2.5D eyewear product is pictures only; the try-on's own template gives it its parts.
        if (root.GetComponent<KXVestraEyewear2Point5DData>() != null) return;

        foreach (var part in Descendants(root.Transform))
        {
            if (part.Name.Contains("_COLOR", StringComparison.Ordinal))
            {
                if (part.GetComponent<MeshRenderer>() == null)
                    problems.Add($"{key}: the tint part '{part.Name}' has no mesh, so the colour of \"setProduct\" does not reach it");
            }
            else if (part.Name.Contains("_COLOR", StringComparison.OrdinalIgnoreCase))
            {
                problems.Add($"{key}: the part '{part.Name}' is never tinted: the tint marker is \"_COLOR\" in capitals");
            }
        }

        if (Across(root) is not { } across)
        {
            problems.Add($"{key}: has no mesh to show");
            return;
        }
        var row = ProductKinds.Of(kind);
        var (min, max, unit) = row.Size;
        if (across < min || across > max)
            problems.Add(FormattableString.Invariant($"{key}: measures {across:0.###} across, but {row.Name} products are authored in {unit} and measure {min} to {max}"));
    }

    /// <summary>Every object below <paramref name="parent"/>, depth first, as the tint search walks them.</summary>
    private static IEnumerable<SceneObject> Descendants(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            yield return child.SceneObject;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    /// <summary>The largest side of the box around every mesh of the product, in the product's own space.</summary>
    private static float? Across(SceneObject root)
    {
        var toRoot = root.Transform.WorldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            var matrix = filter.Transform.LocalToWorldMatrix * toRoot;
            foreach (var vertex in mesh.Vertices)
            {
                var p = Vector3.Transform(vertex, matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        if (!any) return null;
        var size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }
}
