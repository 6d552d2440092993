using karvane.vestra.eyewear;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.demo;

/// <summary>The live panels driven by clicks on their buttons, headless: status walk, product selection, frame-rate line.</summary>
public sealed class DemoPanelTests
{
    [Fact]
    public void Clicks_walk_the_status_from_closed_to_started_and_detected()
    {
        using var rig = new DemoSceneRig("VestraDemoEvents");
        var panel = DemoSceneRig.Panel<VestraDemoEvents>();
        Assert.Equal(("Closed", true), DemoSceneRig.Line(panel, "StatusText"));
        Assert.Null(panel.m_vestra);
        var status = rig.Record(() => DemoSceneRig.Line(panel, "StatusText").Text);
        // The user has not answered the camera permission yet: the try-on stays initialising until then.
        var permissions = Permissions.For(rig.Host.Context);
        permissions.Deny(Permissions.Camera);
        permissions.UserAnswer = PermissionAnswer.Ignore;

        rig.Click("Open");
        Assert.NotNull(panel.m_vestra);
        rig.FramesUntil(() => permissions.PendingCount > 0, "the camera permission is asked for");
        Assert.Equal("Initializing", DemoSceneRig.Line(panel, "StatusText").Text);
        permissions.AnswerPending(grant: true);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Initialized", "the status reads Initialized");
        Assert.Equal("Not detected", DemoSceneRig.Line(panel, "DetectedText").Text);
        Assert.True(DemoSceneRig.Line(panel, "FaceImage").Shown);

        rig.Click("Start");
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Started", "the status reads Started");
        Assert.True(DemoSceneRig.Line(panel, "StatusText").Shown);
        int hidden = rig.FramesUntil(() => !DemoSceneRig.Line(panel, "StatusText").Shown, "the status hides");
        Assert.InRange(hidden, 27, 32);

        rig.Click("Change product");
        Assert.Equal(0, panel.m_currentProductIndex);
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "DetectedText").Text == "Detected", "the face is detected");
        Assert.False(DemoSceneRig.Line(panel, "FaceImage").Shown);

        rig.Click("Stop");
        rig.FramesUntil(() => DemoSceneRig.Line(panel, "StatusText").Text == "Initialized", "the status reads Initialized again");
        // Hidden until Closed shows it again.
        Assert.False(DemoSceneRig.Line(panel, "StatusText").Shown);

        rig.Click("Close");
        Assert.Null(panel.m_vestra);
        Assert.Equal(("Closed", true), DemoSceneRig.Line(panel, "StatusText"));
        Assert.Equal(["Closed", "Initializing", "Initialized", "Started", "Initialized", "Closed"], status);
        Assert.DoesNotContain(rig.Errors(), e => e != "StartProcess()");
    }
}
