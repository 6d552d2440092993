namespace Vestra.Device.Tracking;

/// <summary>
/// Deterministic Gaussian noise addressed by (seed, stream, index): the same frame always gets the same
/// noise, however often or in which order it is asked for.
/// </summary>
public static class NoiseSource
{
    /// <summary>A standard normal value for the given address.</summary>
    public static double Gaussian(ulong seed, ulong stream, ulong index, int component)
    {
        ulong h = Mix(seed ^ Mix(stream * 0x9E3779B97F4A7C15UL ^ Mix(index + (ulong)component * 0xD1B54A32D192ED03UL)));
        double u1 = ((h >> 11) + 1.0) / 9007199254740993.0;
        double u2 = (Mix(h) >> 11) / 9007199254740992.0;
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
