using Vestra.Engine.Physics;
using Vestra.Engine.Scene;
using karvane.vestra.eyewear;

namespace karvane.vestra;

/// <summary>
/// The node layout each product kind's render relies on, checked before a product is shown: a model
/// made in another tool with another layout is refused with one line that says what the kind expects
/// and what the model has, instead of failing in the render on every tracked frame. "setProduct" and
/// content validation use the same check, so a model that passes is a model that shows.
/// </summary>
public static class KXVestraProductStructure
{
    /// <summary>What a product of <paramref name="kind"/> needs, as the first half of every problem line.</summary>
    public static string Expectation(VestraProducts kind) => kind switch
    {
        VestraProducts.VestraEyewear => "eyewear products need a root with a container whose first child is the frame and second the lens",
        VestraProducts.VestraEarring => "earring products need a root whose first child is the left earring and second the right, each with one rigid body without a joint (the pivot)",
        VestraProducts.VestraRing => "ring products need a root whose first child is the ring model",
        VestraProducts.VestraWatch => "watch products need a root whose first child is the watch model",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown product kind."),
    };

    /// <summary>
    /// Null when <paramref name="root"/> fits the layout of <paramref name="kind"/>; otherwise one line,
    /// for example "eyewear products need a root with a container whose first child is the frame and
    /// second the lens; 'Shoe' has 3 children under its root and no container".
    /// </summary>
    public static string? Check(VestraProducts kind, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        string? found = kind switch
        {
            VestraProducts.VestraEyewear => CheckEyewear(root),
            VestraProducts.VestraEarring => CheckEarrings(root),
            VestraProducts.VestraRing or VestraProducts.VestraWatch => root.Transform.ChildCount == 0 ? $"'{root.Name}' has no children under its root" : null,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown product kind."),
        };
        return found == null ? null : Expectation(kind) + "; " + found;
    }

    private static string? CheckEyewear(SceneObject root)
    {
        // A 2.5D product carries only pictures; the try-on scene supplies its template.
        if (root.GetComponent<KXVestraEyewear2Point5DData>() != null) return null;
        var top = root.Transform;
        if (top.ChildCount == 0) return $"'{root.Name}' has no children under its root";
        var container = top.GetChild(0);
        if (container.ChildCount == 0) return $"'{root.Name}' has {Children(top.ChildCount)} under its root and no container";
        if (container.ChildCount == 1)
            return $"'{root.Name}' has a container '{container.SceneObject.Name}' with only the child '{container.GetChild(0).SceneObject.Name}'";
        return null;
    }

    private static string? CheckEarrings(SceneObject root)
    {
        var top = root.Transform;
        if (top.ChildCount < 2) return $"'{root.Name}' has {Children(top.ChildCount)} under its root";
        foreach (var (index, side) in new[] { (0, "left"), (1, "right") })
        {
            var earring = top.GetChild(index).SceneObject;
            var pivots = earring.GetComponentsInChildren<Rigidbody>(includeInactive: true)
                .Where(body => body.SceneObject.GetComponent<Joint>() == null)
                .Select(body => "'" + body.SceneObject.Name + "'")
                .ToList();
            if (pivots.Count == 0) return $"'{root.Name}' has a {side} earring '{earring.Name}' with no rigid body without a joint";
            if (pivots.Count > 1) return $"'{root.Name}' has a {side} earring '{earring.Name}' with {pivots.Count} rigid bodies without a joint ({string.Join(", ", pivots)})";
        }
        return null;
    }

    private static string Children(int count) => count == 1 ? "1 child" : count + " children";
}
