using Vestra.Engine.Rendering.Materials;

namespace Vestra.Bench.LeastWork;

/// <summary>
/// Glasses: the frame with the face mask pieces that hide its far side, the lens on its own, and the lens
/// mask only for flat (two-and-a-half-D) products, which switch it on in the composite.
/// </summary>
internal sealed class EyewearLeastWork : LeastWorkFrame
{
    protected override IEnumerable<LeastWorkLayer> ComposedLayers(Material composite)
    {
        yield return new("_FrameTex", "VestraLayer2", "VestraLayer6");
        yield return new("_LensTex", "VestraLayer3");
        if (composite.GetInt("_LensMaskEnable") == 1) yield return new("_LensMaskTex", "VestraLayer4");
    }
}
