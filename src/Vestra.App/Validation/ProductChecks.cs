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
    /// <summary>More triangles than a product should have: the try-on draws all of them in every frame, on a phone.</summary>
    public const int TriangleBudget = 100_000;

    /// <summary>Adds a line per problem, and per warning (what shows but may not be meant) to <paramref name="warnings"/>.</summary>
    public static void Check(string key, VestraProducts kind, SceneObject root, List<string> problems, List<string>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(problems);
        warnings ??= [];
        // A 2.5D eyewear product is pictures only; the try-on's own template gives it its parts.
        if (root.GetComponent<KXVestraEyewear2Point5DData>() != null) return;

        bool tinted = false;
        foreach (var part in Descendants(root.Transform))
        {
            if (part.Name.Contains("_COLOR", StringComparison.Ordinal))
            {
                tinted = true;
                if (part.GetComponent<MeshRenderer>() == null)
                    problems.Add($"{key}: the tint part '{part.Name}' has no mesh, so the colour of \"setProduct\" does not reach it");
            }
            else if (part.Name.Contains("_COLOR", StringComparison.OrdinalIgnoreCase))
            {
                problems.Add($"{key}: the part '{part.Name}' is never tinted: the tint marker is \"_COLOR\" in capitals");
            }
        }
        if (!tinted) warnings.Add($"{key}: no part's name contains \"_COLOR\", so the colour of \"setProduct\" changes nothing");

        int triangles = root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Sum(f => f.SharedMesh is { } m ? m.Triangles.Length / 3 : 0);
        if (triangles > TriangleBudget)
            warnings.Add(FormattableString.Invariant($"{key}: has {triangles:N0} triangles, over the {TriangleBudget:N0} a product should stay under: the try-on draws every one of them in every frame ({triangles * 60.0 / 1e6:0.#} million a second at 60 frames a second), which a phone pays for in frame rate; decimate it"));

        if (ModelBounds.Across(root) is not { } across)
        {
            problems.Add($"{key}: has no mesh to show");
            return;
        }
        var row = ProductKinds.Of(kind);
        var (min, max, unit) = row.Size;
        if (across < min || across > max)
        {
            // Ten times too small: metres where decimetres were meant (earrings), and so on for each kind's unit.
            string hint = kind == VestraProducts.VestraEarring && across * 10 >= min && across * 10 <= max ? "; it looks modelled in metres (a speck on screen): scale it by 10" : "";
            problems.Add(FormattableString.Invariant($"{key}: measures {across:0.###} across, but {row.Name} products are authored in {unit} and measure {min} to {max}{hint}"));
        }
        if (kind == VestraProducts.VestraEarring) EarringChecks.Check(key, root, problems);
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
}
