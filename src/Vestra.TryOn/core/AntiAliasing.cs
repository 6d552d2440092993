namespace karvane.vestra;

/// <summary>Anti-aliasing level; the value is the number of samples per pixel.</summary>
public enum AntiAliasing
{
    None = 1,
    TwoSamples = 2,
    FourSamples = 4,
    EightSamples = 8,
}
