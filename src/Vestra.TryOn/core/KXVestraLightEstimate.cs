using System.Numerics;
using Vestra.Engine.Rendering;

namespace karvane.vestra;

/// <summary>
/// The light of a camera picture around the tracked face or hand: the ambient colour, the key light's colour,
/// and the direction the key light shines from (towards the light, in the camera's frame: x right, y up,
/// z forward, so a light beside the camera has a negative z).
/// </summary>
public readonly record struct KXVestraLightEstimate(Color Ambient, Color Key, Vector3 TowardsLight)
{
    /// <summary>What a product is lit by before any picture has been seen: the engine's default ambient and a white key from above the front.</summary>
    public static KXVestraLightEstimate Neutral { get; } = new(new Color(0.2f, 0.2f, 0.2f), Color.White, Vector3.Normalize(new Vector3(0f, 0.8f, -0.45f)));

    /// <summary>This estimate moved towards <paramref name="target"/> by <paramref name="amount"/> (0 keeps it, 1 takes the target).</summary>
    public KXVestraLightEstimate Towards(KXVestraLightEstimate target, float amount)
    {
        float k = Math.Clamp(amount, 0f, 1f);
        var direction = Vector3.Lerp(TowardsLight, target.TowardsLight, k);
        return new KXVestraLightEstimate(Lerp(Ambient, target.Ambient, k), Lerp(Key, target.Key, k),
            direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : target.TowardsLight);
    }

    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);
}
