namespace Vestra.Engine.Rendering;

/// <summary>A rectangle of whole pixels; y counts from the bottom row of a texture or render target.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
