/*
 * Drives the ring panel's scene through DemoSceneRig on a still hand: clicks and key presses go
 * in, and the panel's own fields, controller and textures are read back. Opened builds the rig and
 * waits until the ring controller is alive and initialised, so each test starts from it. The test
 * that receives the rig owns it and disposes of it through a using, which also ends the scene the
 * panel lives in.
 */
using karvane.vestra.ring;
using Vestra.Engine.Input;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.demo;

/// <summary>The ring panel on the hand pictures, headless: picture and finger cycles and the still try-on image.</summary>
// Still images count their native buffers process-wide; never beside the tests that read the count.
[Collection(nameof(Vestra.TryOn.Tests.tracking.StillImagePluginTests))]
public sealed class RingDemoTests
{
    private static (DemoSceneRig Rig, VestraRingDemo Panel) Opened()
    {
        var rig = new DemoSceneRig("VestraRingDemo", TryOnRig.StillHand());
        var panel = DemoSceneRig.Panel<VestraRingDemo>();
        rig.FramesUntil(() => panel.m_vestraRing.IsAlive() && panel.m_vestraRing!.Initialized, "the ring try-on initialises");
        return (rig, panel);
    }

    [Fact]
    public void Still_image_goes_through_every_hand_picture_and_back_to_the_first_showing_each_try_on()
    {
        var (rig, panel) = Opened();
        using var _ = rig;
        rig.Press(KeyCode.N);
        Assert.Equal(0, panel.m_currentRingIndex);
        var names = new List<string>();
        for (int i = 0; i < VestraRingDemo.HandPictureCount; i++)
        {
            // Held from before the click, so that the new image is recognised by a change of
            // reference. It may be null on the first pass, which the release check below allows
            // for.
            var before = panel.StillTexture;
            rig.Click("Still image");
            names.Add(VestraRingDemo.HandImageName(panel.m_currentHandImageIndex));
            rig.FramesUntil(() => panel.StillTexture != null && panel.StillTexture != before, "the still try-on image of " + names[^1] + " arrives", limit: 20);
            Assert.True(before == null || before.IsDestroyed, "the image shown before is released");
            var image = panel.m_stillImage!;
            Assert.True(image.Enabled);
            Assert.Same(panel.StillTexture, image.Texture);
            Assert.Equal(720f / 960f, image.AspectRatio, 4);
        }
        // The index moves on before a picture is processed: from 0 the first click gives hand1,
        // and the fourteenth wraps to index 0, named hand.
        Assert.Equal(["hand1", "hand2", "hand3", "hand4", "hand5", "hand6", "hand7", "hand8", "hand9", "hand10", "hand11", "hand12", "hand13", "hand"], names);
        Assert.DoesNotContain("Not detected.", rig.Errors());
    }

    [Fact]
    public void Change_finger_goes_from_the_ring_finger_to_the_little_finger_then_round_from_the_index_finger()
    {
        var (rig, panel) = Opened();
        using var _ = rig;
        var fingers = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            rig.Click("Change finger");
            fingers.Add(panel.m_currentFingerIndex);
            Assert.Equal(panel.m_currentFingerIndex, panel.m_vestraRing!.FingerIndex);
        }
        // The panel starts at finger 3, so six clicks run 3 to 4, wrap to 1, climb to 4 and wrap
        // again. Passing the wrap twice shows that the cycle repeats.
        Assert.Equal([4, 1, 2, 3, 4, 1], fingers);

        // A value outside thumb to ring finger starts again at the index finger.
        panel.m_currentFingerIndex = -3;
        rig.Click("Change finger");
        Assert.Equal(1, panel.m_currentFingerIndex);
    }

    [Fact]
    public void Hand_picture_indices_outside_the_pictures_become_the_first_and_the_ring_panel_closes_without_stopping()
    {
        var (rig, panel) = Opened();
        using var _ = rig;
        // 14 is the first index past the fourteen pictures and -1 the last one below them, so both
        // edges of the range are tried.
        panel.ProcessHandImage(14);
        Assert.Equal(0, panel.m_currentHandImageIndex);
        panel.ProcessHandImage(-1);
        Assert.Equal(0, panel.m_currentHandImageIndex);
        rig.Click("Close");
        Assert.Null(panel.m_vestraRing);
        Assert.Equal(("Closed", true), DemoSceneRig.Line(panel, "StatusText"));
        // Without a controller the buttons that act on it do nothing.
        rig.Click("Change finger");
        // Still the starting finger: with a controller the same click would have moved it to 4.
        Assert.Equal(3, panel.m_currentFingerIndex);
    }
}
