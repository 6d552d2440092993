using Vestra.Engine.Rendering.Materials;

namespace Vestra.Bench.LeastWork;

/// <summary>Earrings: both earrings and the ear masks that hide what the head covers, in one layer.</summary>
internal sealed class EarringLeastWork : LeastWorkFrame
{
    protected override IEnumerable<LeastWorkLayer> ComposedLayers(Material composite)
    {
        yield return new("_EarringsTex", "VestraLayer2", "VestraLayer3");
    }
}
