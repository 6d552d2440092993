namespace Vestra.Bench.LeastWork;

/// <summary>
/// One layer a kind's composite reads: the composite material's texture it arrives under and the render
/// layers drawn into it.
/// </summary>
internal sealed record LeastWorkLayer(string TextureProperty, params string[] RenderLayers);
