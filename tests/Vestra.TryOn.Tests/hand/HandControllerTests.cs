using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.hand;

/// <summary>What every hand kind's controller does alike, headless; in the display collection for the ring's shared finger choice.</summary>
[Collection(DisplayCollection.Name)]
public class HandControllerTests
{
    [Theory]
    [InlineData("ring", 33f, 300f)]
    [InlineData("watch", 9f, 166f)]
    public void Starts_on_the_back_camera_stable_with_the_live_frustum_of_its_kind(string kind, float near, float far)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig();
        Assert.False(rig.Plugin.IsFacing);
        Assert.True(rig.Plugin.Stable);
        Assert.Equal(hand.VestraProduct, rig.Vestra.VestraProduct);
        Assert.Contains(hand.ControllerName + " Start", rig.Host.Context.Memory.Messages(LogLevel.Info));
        rig.Feed();
        // 720 x 1280: d = 2.5 √(720² + 1280²), right = 720 · near / 2 / d.
        float d = 2.5f * MathF.Sqrt(720f * 720 + 1280f * 1280);
        float right = 720 * near * 0.5f / d, top = 1280 * near * 0.5f / d;
        Assert.Equal(KXMatrix.PerspectiveOffCenter(-right, right, -top, top, near, far), rig.LayerCamera.ProjectionMatrix);
        Assert.Equal((near, far), (rig.KindRender.NearPlane, rig.KindRender.FarPlane));
    }
}
