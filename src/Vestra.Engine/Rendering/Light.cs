using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering;

/// <summary>A directional light: lit materials are lit along its forward direction. The first active one counts.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;
}
