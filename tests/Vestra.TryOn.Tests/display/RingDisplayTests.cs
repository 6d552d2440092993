using System.Numerics;
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.ring;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The ring try-on driven by host commands on the simulated hand in front of the back camera, read back
/// from the window. Placement is measured on the ring layer with the finger mask's drawing switched off:
/// a whole band's projection is symmetric about the ring's centre, the masked one is not.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RingDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    private const int RingFinger = 3;

    public static TheoryData<string> Products => new(RingView.Products);

    [Theory]
    [MemberData(nameof(Products))]
    public void Ring_appears_on_the_ring_finger_of_the_hand_on_screen(string product)
    {
        window.Run(host =>
        {
            // Off centre, so a preview mirrored the wrong way would show background where the finger belongs.
            using var rig = RingView.Rig(host, TryOnRig.StillHand(x: 30));
            rig.Start(product);
            rig.FramesUntil(() => RingView.RingShown, limit: 60, what: "the ring shows");
            rig.Frames(3);
            Assert.False(RingView.Ring!.IsFacing);
            RingView.SaveScreen(rig, "live-" + Path.GetFileNameWithoutExtension(product));
            // On the back camera's composed screen the finger runs through the ring: skin either side of it.
            var screen = rig.Picture();
            var onScreen = rig.OnScreen.Hand!;
            foreach (float along in new[] { -0.8f, 0.8f })
            {
                var p = RingView.RingPixel(onScreen, RingFinger, along, Width, Height);
                var c = screen.At((int)p.X, (int)p.Y);
                Assert.True(c.R > 120 && c.R > c.G + 15 && c.G > c.B && c.R - c.B > 45, $"{c} at {p} is not the finger's skin");
            }
            RingView.MaskDrawn(false);
            rig.Frames(1);
            var hand = rig.OnScreen.Hand!;
            var expected = RingView.RingPixel(hand, RingFinger, 0, Width, Height);
            var measured = RingView.RingCentreNear(expected) ?? throw new InvalidOperationException("no ring drawn");
            output.WriteLine($"{product}: ring at {measured}, ring finger at {expected} ({Vector2.Distance(measured, expected):F2} px)");
            Assert.True(Vector2.Distance(measured, expected) <= 3f, $"ring at {measured}, its place at {expected}");
        });
    }

    [Fact]
    public void Swaying_keeps_the_ring_on_the_finger_of_the_frame_on_screen()
    {
        window.Run(host =>
        {
            using var rig = RingView.Rig(host, TryOnRig.NamedScenario("sway"));
            rig.Start("ring/plain_band.glb");
            rig.FramesUntil(() => RingView.RingShown, limit: 60, what: "the ring shows");
            RingView.MaskDrawn(false);
            // Measured against the picture under the ring in the same rendered frame, and, to show how far the
            // synchronisation carries, against the next camera frame the tracker has ready by then.
            var onScreen = new List<float>();
            var next = new List<float>();
            for (int i = 0; i < 8 * 30; i++)
            {
                var shown = rig.FrameAndShown()?.Hand;
                var ready = rig.Tracker.DisplayedFrame?.Hand;
                if (i % 2 != 0 || shown == null || ready == null || !RingView.RingShown) continue;
                var expected = RingView.RingPixel(shown, RingFinger, 0, Width, Height);
                var measured = RingView.RingCentreNear(expected);
                if (measured == null) continue;
                onScreen.Add(Vector2.Distance(measured.Value, expected));
                next.Add(Vector2.Distance(measured.Value, RingView.RingPixel(ready, RingFinger, 0, Width, Height)));
            }
            string report = $"ring sway 8 s (the scenario's loop): {onScreen.Count} frames; against the camera frame on screen median {RingView.Median(onScreen):F2} px, max {onScreen.Max():F2} px; " +
                $"against the next camera frame median {RingView.Median(next):F2} px, max {next.Max():F2} px";
            output.WriteLine(report);
            Console.WriteLine(report);
            Assert.True(onScreen.Count > 100, report);
            Assert.True(RingView.Median(onScreen) <= 2f && onScreen.Max() <= 3f, report);
        });
    }

    [Fact]
    public void Choosing_another_finger_moves_the_ring_there_within_a_few_frames()
    {
        window.Run(host =>
        {
            using var rig = RingView.Rig(host, TryOnRig.StillHand());
            rig.Start("ring/plain_band.glb");
            rig.FramesUntil(() => RingView.RingShown, limit: 60, what: "the ring shows");
            RingView.MaskDrawn(false);
            foreach (int finger in new[] { 1, 4, 2, 3 })
            {
                RingView.Ring!.FingerIndex = finger;
                var hand = rig.OnScreen.Hand!;
                var target = RingView.RingPixel(hand, finger, 0, Width, Height);
                int frames = rig.FramesUntil(() => RingView.RingShown && RingView.RingCentreNear(target, reach: 150) is { } c && Vector2.Distance(c, target) <= 3f,
                    limit: 30, what: "the ring reaches finger " + finger);
                output.WriteLine($"finger {finger}: on it after {frames} frames");
                Assert.True(frames <= 6, $"finger {finger} took {frames} frames");
            }
        });
    }

    [Fact]
    public void Finger_offset_0_and_1_move_the_ring_one_finger_thickness_along_the_finger()
    {
        window.Run(host =>
        {
            using var rig = RingView.Rig(host, TryOnRig.StillHand(roll: 15));
            rig.Start("ring/plain_band.glb");
            rig.FramesUntil(() => RingView.RingShown, limit: 60, what: "the ring shows");
            RingView.MaskDrawn(false);
            foreach (var (offset, along) in new[] { (1f, 1f), (0f, -1f), (0.5f, 0f) })
            {
                RingView.Ring!.FingerOffset = offset;
                // Each new result restarts the glide from where the ring is, so it closes in over a few frames.
                rig.Frames(10);
                var expected = RingView.RingPixel(rig.OnScreen.Hand!, RingFinger, along, Width, Height);
                var measured = RingView.RingCentreNear(expected)!.Value;
                output.WriteLine($"offset {offset}: ring at {measured}, expected {expected} ({Vector2.Distance(measured, expected):F2} px)");
                Assert.True(Vector2.Distance(measured, expected) <= 3f, $"offset {offset}: ring at {measured}, expected {expected}");
            }
        });
    }
}
