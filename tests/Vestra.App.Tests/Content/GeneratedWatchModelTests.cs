using System.Numerics;
using Vestra.ContentGen.Watch;

namespace Vestra.App.Tests.Content;

public class GeneratedWatchModelTests
{
    public static TheoryData<string> Models => new("round_steel", "square_leather", "sports");

    /// <summary>
    /// Every watch is a root over one model with a tinted part, in centimetres about the wrist's centre: its
    /// strap loops round a 6 by 4 cm wrist (nothing inside it, and the wrist occluder fits inside the loop), its
    /// case rests on the wrist's back (+z), its dial faces +z above the case back, with hands and marks on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Watch_is_a_model_under_its_root_round_a_6_by_4_cm_wrist_with_its_dial_towards_z(string name)
    {
        var model = GeneratedModels.Parse($"{WatchContent.Products}/{name}/{name}.glb");
        var first = GeneratedModels.TintedModel(model);
        Assert.Equal(["Dial", "Hands", "Marks"], first.VisualChildren.Select(n => n.Name).Where(n => n is "Dial" or "Hands" or "Marks").Order());

        IEnumerable<Vector3> Points(Func<string, bool> part) => GeneratedModels.Points(model, part);
        // Nothing lies inside the wrist occluder (it would be hidden), which lies inside the wrist.
        static float Ellipse(Vector3 p, float a, float b) => p.Y * p.Y / (a * a) + p.Z * p.Z / (b * b);
        var all = Points(_ => true).ToList();
        Assert.True(all.Min(p => Ellipse(p, WatchTemplates.MaskHalfWidth, WatchTemplates.MaskHalfThickness)) >= 1f, "nothing inside the wrist occluder");
        Assert.True(WatchTemplates.MaskHalfWidth < WatchModels.WristHalfWidth && WatchTemplates.MaskHalfThickness < WatchModels.WristHalfThickness);
        // The strap reaches round the far side of the wrist.
        Assert.True(all.Min(p => p.Z) < -WatchModels.WristHalfThickness, "the strap loops round the wrist");

        var dial = Points(n => n == "Dial").ToList();
        var hands = Points(n => n == "Hands").ToList();
        Assert.InRange(dial.Min(p => p.Z), WatchModels.CaseBack + 0.5f, WatchModels.CaseBack + 1.5f);
        Assert.True(hands.Min(p => p.Z) > dial.Max(p => p.Z) - 1e-4f, "the hands lie on the dial");
        Assert.Equal(0f, (dial.Max(p => p.X) + dial.Min(p => p.X)) / 2, 3);
    }
}
