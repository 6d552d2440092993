using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// What every hand kind's controller and render do alike, headless: one body, a row a kind. In the display
/// collection for the ring's shared finger choice.
/// </summary>
[Collection(DisplayCollection.Name)]
public class HandKindTests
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

    [Theory]
    [InlineData("ring", 33f, 300f)]
    [InlineData("watch", 9f, 166f)]
    public void Missing_mask_and_a_projection_before_init_are_refused(string kind, float near, float far)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig(withMask: false);
        var e = Assert.Throws<EngineException>(() => hand.NewRender().Init(rig.Vestra, rig.SceneCamera));
        Assert.Equal("Mask object can not be null.", e.Message);
        e = Assert.Throws<EngineException>(() => hand.NewRender().SetCameraProjectionMatrix(-1, 1, -1, 1, near, far));
        Assert.Equal("Not initialized.", e.Message);
    }

    [Theory]
    [InlineData("ring", 20, 0.033f)]
    [InlineData("ring", 50, 0.05f)]
    [InlineData("ring", -40, 0.033f)]
    [InlineData("watch", 20, 0.033f)]
    [InlineData("watch", 33, 0.033f)]
    [InlineData("watch", 40, 0.04f)]
    [InlineData("watch", -40, 0.033f)]
    public void Glide_lasts_the_wait_for_the_next_data_but_never_less_than_33_ms(string kind, int ahead, float seconds)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig();
        rig.ShowProduct();
        rig.Feed(timestamp: 1000);
        rig.Feed(timestamp: 1033, dataTimestamp: (uint)(1033 + ahead), position: new Vector3(5, 0, hand.Depth));
        rig.HoldNotUpdated();
        rig.Host.RunFrame(0.011f);
        Assert.Equal(0.011f / seconds, rig.KindRender.Interpolation.Fraction, 3);
    }
}
