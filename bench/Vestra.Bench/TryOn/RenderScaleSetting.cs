namespace Vestra.Bench.TryOn;

/// <summary>The render-scale choice of a benchmark run, handed to the loaded try-on's controller.</summary>
internal static class RenderScaleSetting
{
    public static void Apply(float? scale)
    {
        if (scale is not { } s) return;
        var controller = TryOnRig.Controller ?? throw new InvalidOperationException("No try-on is loaded to set the render scale on.");
        controller.RenderScale = s;
    }

    public static string Describe(float? scale) => scale is { } s ? $"{s:0.##}x" : "2x (default)";
}
