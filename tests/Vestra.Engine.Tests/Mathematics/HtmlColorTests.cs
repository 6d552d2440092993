/*
 * Pins down which colour strings HtmlColor.TryParse accepts, with their channel values, and which
 * it refuses by returning false.
 */
using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Engine.Tests.Mathematics;

public class HtmlColorTests
{
    /// <summary>
    /// Short forms double each digit, so 8 becomes 0x88 = 136. Names and hex digits ignore case,
    /// surrounding white space is skipped, and a missing alpha means 255.
    /// </summary>
    [Theory]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#12aBcD", 0x12, 0xAB, 0xCD, 255)]
    [InlineData("#12abcd80", 0x12, 0xAB, 0xCD, 0x80)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData(" #fff", 255, 255, 255, 255)]
    [InlineData("#FF0000 ", 255, 0, 0, 255)]
    [InlineData("\t red \n", 255, 0, 0, 255)]
    public void Accepted_forms(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(new Vector4(r, g, b, a) / 255f, c);
    }

    /// <summary>
    /// White space after the # is refused, as are hex digits without it; null gives false, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#ggg")]
    [InlineData("#")]
    [InlineData("ff0000")]
    [InlineData("# fff")]
    [InlineData("   ")]
    [InlineData("notacolour")]
    [InlineData("")]
    [InlineData(null)]
    public void Refused_forms(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out _));
    }
}
