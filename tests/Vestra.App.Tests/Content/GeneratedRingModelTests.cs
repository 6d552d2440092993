using System.Numerics;
using Vestra.ContentGen.Ring;

namespace Vestra.App.Tests.Content;

public class GeneratedRingModelTests
{
    public static TheoryData<string, float> Models => new() { { "plain_band", 0.9f }, { "solitaire", 1.3f }, { "signet", 2.0f } };

    /// <summary>
    /// Every ring is a root over one model with tinted metal, in 5 mm units: nothing inside the 18 mm hole
    /// round the finger (+y), the top (+z) the highest point, and as wide along the finger as its kind is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Ring_is_a_model_under_its_root_with_an_18_mm_hole_along_y_and_its_top_towards_z(string name, float widthAlongFinger)
    {
        var model = GeneratedModels.Parse($"{RingContent.Products}/{name}/{name}.glb");
        GeneratedModels.TintedModel(model);
        var points = GeneratedModels.Points(model).ToList();
        float hole = points.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.Equal(RingModels.InnerRadius, hole, 3);
        Assert.True(RingModels.InnerRadius > RingTemplates.FingerRadius, "the finger occluder fits inside the hole");
        Assert.InRange(points.Max(p => p.Y) - points.Min(p => p.Y), widthAlongFinger * 0.97f, widthAlongFinger * 1.01f);
        Assert.True(points.Max(p => p.Z) > -points.Min(p => p.Z) - 1e-3f, "the top of the ring is towards +z");
        Assert.InRange(points.Max(p => MathF.Abs(p.X)), RingModels.InnerRadius, 3f);
    }
}
