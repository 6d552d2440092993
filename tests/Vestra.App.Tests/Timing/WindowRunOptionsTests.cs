/*
 * Checks how window sizes and render scales are read from text and how FrameTimeSummary words its
 * result. The parsers are tried at and just past their limits. The summary is fed two frames with
 * a real pause between them.
 */
using Vestra.Session.Timing;

namespace Vestra.App.Tests.Timing;

public sealed class WindowRunOptionsTests
{
    /// <summary>
    /// The separator may be a small or a capital X, and 16 and 8192 are themselves accepted.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("16x8192", 16, 8192)]
    public void Sizes_read_as_width_by_height(string text, int width, int height) =>
        Assert.Equal((width, height), WindowRunOptions.ParseSize(text));

    /// <summary>
    /// Each row breaks one rule: a missing part, a sign, a side below 16 (15) or above 8192 (9000),
    /// or spaces around the x.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("1080x")]
    [InlineData("x1920")]
    [InlineData("-540x960")]
    [InlineData("15x960")]
    [InlineData("540x9000")]
    [InlineData("540 x 960")]
    public void Bad_sizes_are_refused_with_what_was_expected(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => WindowRunOptions.ParseSize(text));
        Assert.Contains("WIDTHxHEIGHT", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1", 1f)]
    [InlineData("2", 2f)]
    [InlineData("0.5", 0.5f)]
    public void Render_scales_within_the_range_are_taken(string text, float scale) =>
        Assert.Equal(scale, WindowRunOptions.ParseRenderScale(text));

    /// <summary>
    /// "NaN" can parse as a float, yet every ordered comparison with it is false, so a plain "below
    /// or above" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("9")]
    [InlineData("two")]
    [InlineData("NaN")]
    public void Render_scales_outside_the_range_are_refused(string text) =>
        Assert.Throws<ArgumentException>(() => WindowRunOptions.ParseRenderScale(text));

    [Fact]
    public void The_summary_gives_the_median_frame_and_its_rate()
    {
        var summary = new FrameTimeSummary();
        Assert.Equal("vestra: no frames timed", summary.Describe());
        // Two calls with a pause between them give one interval of about 20 ms, yet Frames is 2
        // because it counts the calls. The pattern checks only the wording and the number of
        // decimals, since the measured time varies.
        summary.FrameDone();
        Thread.Sleep(20);
        summary.FrameDone();
        Assert.Equal(2, summary.Frames);
        Assert.Matches(@"^vestra host: 2 frames, median frame time \d+\.\d\d ms, \d+\.\d frames per second$", summary.Describe("vestra host"));
    }
}
