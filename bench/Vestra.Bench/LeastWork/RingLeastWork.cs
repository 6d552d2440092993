using Vestra.Engine.Rendering.Materials;

namespace Vestra.Bench.LeastWork;

/// <summary>A ring: the band and the finger mask that hides its far side, in one layer.</summary>
internal sealed class RingLeastWork : LeastWorkFrame
{
    protected override IEnumerable<LeastWorkLayer> ComposedLayers(Material composite)
    {
        yield return new("_RingTex", "VestraLayer2", "VestraLayer3");
    }
}
