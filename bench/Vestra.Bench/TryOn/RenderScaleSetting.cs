namespace Vestra.Bench.TryOn;

/// <summary>The render-scale choice of a benchmark run, handed to the loaded try-on.</summary>
internal static class RenderScaleSetting
{
    public static void Apply(float? scale)
    {
        if (scale is { } s && s != 2f) throw new NotSupportedException("This build has no render-scale setting yet; only the default (2) can be measured.");
    }

    public static string Describe(float? scale) => scale is { } s ? $"{s:0.##}x" : "2x (default)";
}
