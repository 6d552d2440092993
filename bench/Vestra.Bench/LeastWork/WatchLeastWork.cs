using Vestra.Engine.Rendering.Materials;

namespace Vestra.Bench.LeastWork;

/// <summary>
/// A watch: case and bracelet with the wrist's cylinder mask, in one layer. The smaller copy of the mask lies
/// on a layer the watch camera leaves out.
/// </summary>
internal sealed class WatchLeastWork : LeastWorkFrame
{
    protected override IEnumerable<LeastWorkLayer> ComposedLayers(Material composite)
    {
        yield return new("_WatchTex", "VestraLayer2", "VestraLayer3");
    }
}
