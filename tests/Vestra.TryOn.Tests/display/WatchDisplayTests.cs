using System.Numerics;
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.watch;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The watch try-on driven by host commands on the simulated hand in front of the back camera, on a left
/// and on a right wrist, read back from the window. Placement is measured on the watch layer with only the
/// dial drawn: a dial's projection is symmetric about its centre.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WatchDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    private const float DefaultOffset = 0.7f;

    public static TheoryData<string, HandSide> ProductsOnBothWrists()
    {
        var data = new TheoryData<string, HandSide>();
        foreach (var product in WatchView.Products)
            foreach (var side in new[] { HandSide.Left, HandSide.Right })
                data.Add(product, side);
        return data;
    }

    public static TheoryData<HandSide> Wrists => new(HandSide.Left, HandSide.Right);

    [Theory]
    [MemberData(nameof(ProductsOnBothWrists))]
    public void Watch_face_sits_on_the_wrist_of_the_hand_on_screen_with_the_default_offset(string product, HandSide side)
    {
        window.Run(host =>
        {
            using var rig = WatchView.Rig(host, WatchView.StillWrist(roll: 10), side);
            rig.Start(product, WatchView.Colour(product));
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
            rig.Frames(3);
            Assert.False(WatchView.Watch!.IsFacing);
            Assert.Equal(DefaultOffset, WatchView.Watch.WristOffset);
            Captures.SaveScreen(rig, "watch", $"live-{Path.GetFileNameWithoutExtension(product)}-{side.ToString().ToLowerInvariant()}");
            WatchView.DialOnly(true);
            rig.Frames(1);
            var expected = WatchView.DialPixel(rig.OnScreen.Hand!, WatchView.Across(DefaultOffset, side), WatchView.DialHeight(), Width, Height);
            var measured = WatchView.WatchLayer().BoxCentre() ?? throw new InvalidOperationException("no dial drawn");
            output.WriteLine($"{product} on the {side} wrist: dial at {measured}, its place at {expected} ({Vector2.Distance(measured, expected):F2} px)");
            Assert.True(Vector2.Distance(measured, expected) <= 3f, $"dial at {measured}, its place at {expected}");
        });
    }

    public static TheoryData<string, HandSide> SwayRuns => new()
    {
        { "wrist-sway", HandSide.Left },
        { "wrist-sway", HandSide.Right },
        { "sway", HandSide.Left },
        { "sway", HandSide.Right },
    };

    /// <summary>
    /// Over one loop of a sway, on the round dial. "wrist-sway" keeps the wrist about the middle of the
    /// picture; in the packaged "sway" (the hand's sway) the wrist is at the bottom edge and the screen cuts
    /// the lower part of the dial off, so there the dial's centre is its top edge moved down by half its width.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwayRuns))]
    public void Swaying_keeps_the_watch_face_on_the_wrist_of_the_frame_on_screen(string scenario, HandSide side)
    {
        window.Run(host =>
        {
            using var rig = WatchView.Rig(host, TryOnRig.NamedScenario(scenario), side);
            rig.Start("watch/round_steel.glb", WatchView.Colour("round_steel"));
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
            WatchView.DialOnly(true);
            float height = WatchView.DialHeight();
            float across = WatchView.Across(DefaultOffset, side);
            var errors = new List<float>();
            int cut = 0;
            for (int i = 0; i < 8 * 30; i++)
            {
                var shown = rig.FrameAndShown()?.Hand;
                if (i % 2 != 0 || shown == null || !WatchView.WatchShown) continue;
                if (WatchView.WatchLayer().Box() is not { } box) continue;
                var measured = (box.Min + box.Max) / 2;
                if (box.Max.Y >= Height - 0.5f)
                {
                    measured.Y = box.Min.Y + (box.Max.X - box.Min.X) / 2;
                    cut++;
                }
                errors.Add(Vector2.Distance(measured, WatchView.DialPixel(shown, across, height, Width, Height)));
            }
            string report = $"watch {scenario} on the {side} wrist, 8 s: {errors.Count} frames ({cut} with the dial cut by the screen's edge); " +
                $"dial against the camera frame on screen median {Captures.Median(errors):F2} px, max {errors.Max():F2} px";
            output.WriteLine(report);
            Console.WriteLine(report);
            Assert.True(errors.Count > 100, report);
            Assert.True(Captures.Median(errors) <= 2f && errors.Max() <= 3f, report);
        });
    }

    [Theory]
    [MemberData(nameof(Wrists))]
    public void Wrist_offset_moves_the_watch_across_the_wrist_with_the_sign_of_the_wrist(HandSide side)
    {
        window.Run(host =>
        {
            using var rig = WatchView.Rig(host, WatchView.StillWrist(), side);
            rig.Start("watch/sports.glb", WatchView.Colour("sports"));
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
            WatchView.DialOnly(true);
            float height = WatchView.DialHeight();
            var places = new Dictionary<float, Vector2>();
            foreach (float offset in new[] { 1f, 0f, 0.5f })
            {
                WatchView.Watch!.WristOffset = offset;
                // Each new result restarts the glide from where the watch is, so it closes in over a few frames.
                rig.Frames(10);
                var expected = WatchView.DialPixel(rig.OnScreen.Hand!, WatchView.Across(offset, side), height, Width, Height);
                var measured = WatchView.WatchLayer().BoxCentre()!.Value;
                places[offset] = measured;
                output.WriteLine($"{side} wrist, offset {offset}: dial at {measured}, expected {expected} ({Vector2.Distance(measured, expected):F2} px)");
                Assert.True(Vector2.Distance(measured, expected) <= 3f, $"offset {offset}: dial at {measured}, expected {expected}");
            }
            // Towards 12 o'clock on the picture at offset 1 on a left wrist, at offset 0 on a right one.
            var twelve = Vector3.Transform(Vector3.UnitY, rig.OnScreen.Hand!.WristRotation);
            var towardsTwelve = Vector2.Normalize(new Vector2(twelve.X, -twelve.Y));
            float moved = Vector2.Dot(places[1f] - places[0.5f], towardsTwelve);
            Assert.True(side == HandSide.Left ? moved > 20 : moved < -20, $"offset 1 moved the dial {moved:F1} px towards 12 o'clock");
        });
    }

    [Fact]
    public void Losing_the_wrist_hides_the_watch_and_it_comes_back_with_the_wrist()
    {
        window.Run(host =>
        {
            using var rig = WatchView.Rig(host, TryOnRig.NamedScenario("leave-return"), HandSide.Right);
            rig.Start("watch/round_steel.glb", WatchView.Colour("round_steel"));
            rig.FramesUntil(() => WatchView.WatchShown, limit: 60, what: "the watch shows");
            rig.FramesUntil(() => !WatchView.WatchShown, limit: 6 * 30, what: "the watch hides as the wrist leaves");
            Assert.False(WatchView.Watch!.Detected);
            // The layer of a frame drawn after the watch went.
            rig.Frames(1);
            Assert.Empty(WatchView.WatchLayer().CoveredPixels());
            rig.FramesUntil(() => WatchView.WatchShown, limit: 8 * 30, what: "the watch comes back with the wrist");
            rig.Frames(3);
            Assert.True(WatchView.Watch.Detected);
            Assert.True(WatchView.WatchLayer().CoveredPixels().Count() > 500);
            // The host heard the watch (product 1004) found, lost and found again.
            Assert.Equal(["Detected(1004, true)", "Detected(1004, false)", "Detected(1004, true)"],
                rig.Notices.Calls.Where(c => c.StartsWith("Detected(", StringComparison.Ordinal)));
        });
    }
}
