/*
 * Tests the watch component from outside by feeding it hand-made tracker results through a rig and
 * reading back what it accepted. A result passes several gates: it must be started and new, and
 * its depth must lie in a band that depends on whether the wrist was detected before. What passes
 * is remembered in ResultOld and decides whether the render shows or hides the watch. Settings are
 * passed to the rig as a callback on the component, and errors inside a feed are looked up in the
 * host's log.
 */
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Engine.Diagnostics;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.watch;

public class KXVestraWatchTests
{
    [Fact]
    public void Starts_with_the_wrist_offset_0_7_the_limits_3_5_and_550_and_no_anti_aliasing()
    {
        using var rig = HandKind.Watch.Rig();
        Assert.Equal((0.7f, 3.5f, 550f, AntiAliasing.None), (rig.Watch.WristOffset, rig.Watch.MovingLimit, rig.Watch.RotatingLimit, rig.Watch.AntiAliasing));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Wrist_offset_is_kept_within_0_and_1_when_written_and_when_set_in_the_template(float written, float stored)
    {
        using var rig = HandKind.Watch.Rig(w => w.m_wristOffset = written);
        Assert.Equal(stored, rig.Watch.WristOffset);
        // A different value is written first, so that the setter has to store the limited number
        // itself; otherwise the one left by the template would satisfy the check.
        rig.Watch.WristOffset = 0.6f;
        rig.Watch.WristOffset = written;
        Assert.Equal(stored, rig.Watch.WristOffset);
    }

    /// <summary>
    /// The band is 7.85 wider at both ends once the wrist is detected, so a wrist near a limit does
    /// not flicker. Depth 20 shows it: kept when detected before, refused when not.
    /// </summary>
    [Theory]
    [InlineData(true, 16.86f, true)]
    [InlineData(true, 16.84f, false)]
    [InlineData(true, 158.14f, true)]
    [InlineData(true, 158.16f, false)]
    [InlineData(true, 20f, true)]
    [InlineData(false, 24.71f, true)]
    [InlineData(false, 24.69f, false)]
    [InlineData(false, 20f, false)]
    [InlineData(false, 150.29f, true)]
    [InlineData(false, 150.31f, false)]
    public void Depth_band_is_16_85_to_158_15_once_detected_and_24_7_to_150_3_before(bool detectedBefore, float depth, bool accepted)
    {
        using var rig = HandKind.Watch.Rig();
        rig.Watch.ProductObject = HandKind.Watch.NewProduct();
        // The first result lies well inside both bands and only sets the earlier state; the
        // second, with a later timestamp, is the one judged.
        rig.Feed(WatchKind.Result(depth: 70, timestamp: 100, detected: detectedBefore));
        Assert.Equal(detectedBefore, rig.Watch.Detected);
        rig.Feed(WatchKind.Result(depth: depth, timestamp: 133));
        Assert.Equal(accepted, rig.Watch.Detected);
        // The remembered result holds the decision after the depth check, which then selects the
        // band for the next result.
        Assert.Equal(accepted, rig.Watch.ResultOld.detected);
        Assert.Equal(accepted, !rig.Render.isHiding());
    }

    [Fact]
    public void Result_that_is_not_new_changes_nothing_and_another_kind_of_plugin_is_refused()
    {
        using var rig = HandKind.Watch.Rig();
        rig.Feed(WatchKind.Result(timestamp: 100, maskTextureId: 9));
        var before = (rig.Watch.ResultOld.timestamp, rig.Watch.Detected, rig.Watch.PreviewTexture.PreviewTexture, rig.Watch.MaskTexture.PreviewTexture, rig.Render.CameraObject!.ProjectionMatrix);
        // Differs from the accepted result in time, detection, mask and camera width, so any part
        // taken over would show in the tuple.
        var stale = WatchKind.Result(timestamp: 133, detected: false, maskTextureId: 11);
        stale.cameraTextureWidth = 1080;
        stale.updated = false;
        rig.Feed(stale);
        // The two feeds fail on one flag each, first updated and then started, so either alone
        // must be enough to refuse the result.
        stale.updated = true;
        stale.started = false;
        rig.Feed(stale);
        Assert.Equal(before, (rig.Watch.ResultOld.timestamp, rig.Watch.Detected, rig.Watch.PreviewTexture.PreviewTexture, rig.Watch.MaskTexture.PreviewTexture, rig.Render.CameraObject!.ProjectionMatrix));

        using var wrong = HandKind.Watch.Rig(w => w.m_pluginFactory = () => new Vestra.TryOn.Tests.fixtures.KXVestraTestPlugin());
        wrong.Feed(WatchKind.Result());
        // The cast fails inside the fed frame; the host logs the exception instead of letting it
        // reach the test.
        Assert.Contains(wrong.Host.Context.Memory.Records, r => r.Exception is InvalidCastException);
    }

    [Fact]
    public void Wrist_mask_is_kept_wrapped_and_not_handed_on_and_destroying_releases_both_wraps_and_the_previous_result()
    {
        using var rig = HandKind.Watch.Rig();
        rig.Feed(WatchKind.Result(timestamp: 100, maskTextureId: 9));
        var mask = rig.Watch.MaskTexture.PreviewTexture;
        Assert.NotNull(mask);
        Assert.Equal((360, 640), (mask!.Width, mask.Height));
        var quad = rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject.GetComponent<Vestra.Engine.Rendering.MeshRenderer>()!.Material!;
        // The mask is wrapped for the component only: the preview material's texture must be a
        // different object.
        Assert.NotSame(mask, quad.GetTexture("_PreviewTex"));

        rig.Watch.Destroy();
        // The checks on the released objects follow one frame after Destroy.
        rig.Host.RunFrames(1);
        Assert.Contains("VestraWatch OnDestroy", rig.Host.Context.Memory.Messages(LogLevel.Info));
        Assert.Null(rig.Watch.MaskTexture.PreviewTexture);
        Assert.Null(rig.Watch.PreviewTexture.PreviewTexture);
        // Timestamp 0 shows that the previous result was replaced, not merely marked as lost.
        Assert.Equal(0u, rig.Watch.ResultOld.timestamp);
        Assert.Equal(0, rig.ChildrenNamed(KXWatchRender.SmallMaskName));
    }
}
