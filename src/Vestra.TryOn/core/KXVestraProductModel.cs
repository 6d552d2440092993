using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// The model of a hand kind's product (ring, watch): the product's first child, which the render slides
/// along the product's own vertical axis by the tracked body part's height ratio.
/// </summary>
public static class KXVestraProductModel
{
    /// <summary>The product's model: its first child.</summary>
    public static Transform Of(SceneObject product, string kind) =>
        product.Transform.ChildCount > 0 ? product.Transform.GetChild(0) : throw new EngineException($"The {kind} product has no model (first child).");

    /// <summary>Along the product's vertical axis: one height ratio either way at offsets 0 and 1, none at 0.5.</summary>
    public static Vector3 LocalOffset(float heightRatio, float offset) => new(0, heightRatio * (offset - 0.5f) * 2, 0);
}
