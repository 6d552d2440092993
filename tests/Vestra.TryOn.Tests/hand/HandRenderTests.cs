/*
 * Checks two rules of the hand renders for both the ring and the watch: calls made without a mask
 * or before Init throw, and a glide's length follows the tracker's times. The tests reach either
 * render through HandKind and IHandRig, and the glide is read as the fraction covered after one
 * frame of known length.
 */
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.TryOn.Tests.display;

namespace Vestra.TryOn.Tests.hand;

/// <summary>What every hand kind's render does alike, headless; in the display collection for the ring's shared finger choice.</summary>
[Collection(DisplayCollection.Name)]
public class HandRenderTests
{
    [Theory]
    [InlineData("ring", 33f, 300f)]
    [InlineData("watch", 9f, 166f)]
    public void Missing_mask_and_a_projection_before_init_are_refused(string kind, float near, float far)
    {
        var hand = HandKind.Named(kind);
        using var rig = hand.AnyRig(withMask: false);
        var e = Assert.Throws<EngineException>(() => hand.NewRender().Init(rig.Vestra, rig.SceneCamera));
        Assert.Equal("Mask object can not be null.", e.Message);
        // This render never had Init called, and the planes are the kind's own, so only the
        // missing Init is left to refuse.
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
        // With 40 ahead the data time is 1073, giving a 40 ms glide; 20 ahead would give 20 ms and
        // is raised to 33.
        rig.Feed(timestamp: 1033, dataTimestamp: (uint)(1033 + ahead), position: new Vector3(5, 0, hand.Depth));
        rig.HoldNotUpdated();
        rig.Host.RunFrame(0.011f);
        Assert.Equal(0.011f / seconds, rig.KindRender.Interpolation.Fraction, 3);
    }
}
