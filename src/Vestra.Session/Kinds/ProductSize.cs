namespace Vestra.Session.Kinds;

/// <summary>How big a product of a kind may be across, in the unit its kind is authored in, and that unit's name.</summary>
public readonly record struct ProductSize(float Min, float Max, string Unit);
