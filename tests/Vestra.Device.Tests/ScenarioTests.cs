/*
 * Pins down how scenarios turn a time in seconds into a face and hand pose. The packaged ones come
 * through the shared Library and are sampled over their length, so an edit to their data that
 * breaks a range or peak fails here. Small inline JSON texts go straight to ScenarioLibrary.Parse
 * to check interpolation and error messages, and a last test feeds Load names that are not plain
 * file names.
 */
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Testing.Assertions;

namespace Vestra.Device.Tests;

public class ScenarioTests
{
    private static readonly ScenarioLibrary Library = DeviceRig.Scenarios;

    [Fact]
    public void The_packaged_scenarios_load_and_do_what_their_names_say()
    {
        // The first argument is the required subset, so further packaged scenarios may be added
        // freely, but removing or renaming one of these six fails.
        Assert.Superset(new HashSet<string> { "sway", "turns", "leave-return", "approach", "still", "wrap" }, Library.Names.ToHashSet());
        Assert.Equal("sway", ScenarioLibrary.DefaultName);

        var sway = Library.Load("sway");
        Assert.True(sway.Loop);
        for (float t = 0; t < sway.Duration; t += 0.25f)
        {
            var face = sway.FaceAt(t);
            Assert.InRange(face.Position.Z, 300, 600);
            Assert.InRange(Math.Abs(face.Yaw), 0, 20);
            Assert.InRange(sway.HandAt(t).Position.Z, 150, 300);
        }

        var turns = Library.Load("turns");
        // Samples 0 to 12 s in steps of 0.1 s. The peaks are compared to three decimals, so each
        // must fall on a sampled tenth or be held across one.
        var yaws = Enumerable.Range(0, 121).Select(i => turns.FaceAt(i * 0.1f).Yaw).ToArray();
        Assert.Equal(70, yaws.Max(), 3);
        Assert.Equal(-70, yaws.Min(), 3);

        var leave = Library.Load("leave-return");
        Assert.True(leave.FaceAt(1).InView);
        Assert.False(leave.FaceAt(4).InView);
        Assert.True(leave.FaceAt(8).InView);
        // Sliding out before the interval starts: the face leaves the picture.
        var optics = CameraOptics.Live(720, 1280);
        Assert.False(optics.IsInside(FaceTruth.Of(leave.FaceAt(3.4f), optics).FrameFrontCentre.World));

        var approach = Library.Load("approach");
        var depths = Enumerable.Range(0, 121).Select(i => approach.FaceAt(i * 0.1f).Position.Z).ToArray();
        Assert.True(depths.Max() > 730 && depths.Min() < 170, "the face passes both ends of the eyewear band");
        var hand = Enumerable.Range(0, 121).Select(i => approach.HandAt(i * 0.1f).Position.Z).ToArray();
        Assert.True(hand.Max() > 460 && hand.Min() < 99, "the hand passes both ends of the ring band");

        // This start lies 3001 below 2^32, so a 32-bit millisecond clock passes zero about three
        // seconds into the scenario.
        Assert.Equal(4294964295u, Library.Load("wrap").ClockStart);
        Assert.Equal(Scenario.DefaultClockStart, Library.Load("still").ClockStart);
    }

    [Fact]
    public void Keyframes_ease_between_rest_points_and_looping_wraps_time()
    {
        var s = ScenarioLibrary.Parse("""
            { "loop": true, "duration": 4,
              "face": [ { "t": 0, "position": [0, 0, 400] }, { "t": 2, "position": [100, 0, 400], "yaw": 40 } ] }
            """, "test");
        // Halfway between the keyframes at 0 and 2 s the easing gives exactly half. The first
        // keyframe has no yaw and counts as 0, hence 20 of 40 degrees.
        Assert.Equal(50, s.FaceAt(1).Position.X, 3);
        Assert.Equal(20, s.FaceAt(1).Yaw, 3);
        Assert.True(s.FaceAt(0.2f).Position.X < 100 * 0.2f / 2, "eases out of the first keyframe (linear would be 10)");
        // Past the last keyframe at 2 s its pose is held until the duration of 4 s ends.
        Assert.Equal(100, s.FaceAt(3).Position.X, 3);
        // 5 s in a 4 s loop is 1 s into the second round.
        Assert.Equal(1, s.LocalTime(5), 3);
        Assert.Equal(Scenario.HandRest.Position, s.HandAt(1).Position);
    }

    [Theory]
    [InlineData("{ \"face\": [ ] }", "no keyframes")]
    [InlineData("{ \"face\": [ { \"t\": 0, \"position\": [0, 0] } ] }", "three numbers")]
    [InlineData("{ \"face\": [ { \"t\": 0, \"position\": [0, 0, -5] } ] }", "not in front of the camera")]
    [InlineData("{ \"loop\": true, \"face\": [ { \"t\": 0, \"position\": [0, 0, 400] } ] }", "no duration")]
    [InlineData("{ \"outOfView\": [ { \"from\": 3, \"to\": 2 } ] }", "empty")]
    [InlineData("{ \"face\": 5 }", "bad.json")]
    public void Bad_scenarios_fail_with_the_source_and_the_reason(string json, string expected)
    {
        // Throws accepts only this exact type, so JSON errors must also arrive as a
        // FormatException. For the wrongly typed face, only the source name is expected.
        var e = Assert.Throws<FormatException>(() => ScenarioLibrary.Parse(json, "bad", "bad.json"));
        Assert.Contains("bad.json", e.Message);
        TextAssert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("../secrets"), InlineData("a/b"), InlineData("")]
    public void A_name_cannot_reach_outside_the_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => Library.Load(name));
    }
}
