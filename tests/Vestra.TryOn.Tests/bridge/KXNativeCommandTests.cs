/*
 * Checks the reading of a command string into a KXNativeCommand record and of its text parameters
 * into booleans, numbers and integers. FromJson returns the record directly, while TryRead reports
 * failure through its result with an error text and still hands out what it had read. The
 * parameters stay text in the record; KXCommandParameters converts them later, either returning
 * false or throwing FormatException on bad text.
 */
using System.Globalization;
using karvane.vestra;

namespace Vestra.TryOn.Tests.bridge;

public class KXNativeCommandTests
{
    [Fact]
    public void Keys_match_field_names_unknown_keys_are_ignored_and_absent_keys_keep_their_initial_value()
    {
        // The trailing "Command" key differs only in its capital and would overwrite the value
        // with "no" if letter case were ignored.
        var full = KXNativeCommand.FromJson(
            "{\"product\":\"p\",\"command\":\"setProduct\",\"wait\":true,\"paramList\":[\"a\",\"#fff\"],\"extra\":{\"x\":[1,2]},\"Command\":\"no\"}");
        Assert.Equal("p", full.product);
        Assert.Equal("setProduct", full.command);
        Assert.True(full.wait);
        Assert.Equal(new[] { "a", "#fff" }, full.paramList);

        // An explicit null list ends up as an empty one, so readers of paramList need no null
        // check for it.
        var bare = KXNativeCommand.FromJson("{\"command\":\"startProcess\",\"paramList\":null}");
        Assert.Equal(string.Empty, bare.product);
        Assert.False(bare.wait);
        Assert.Empty(bare.paramList);
    }

    [Fact]
    public void Unquoted_numbers_and_booleans_in_the_parameter_list_are_taken_as_their_text()
    {
        // The text is kept as written: 1.5e1 is not turned into 15.
        var record = KXNativeCommand.FromJson("{\"command\":\"getVestraImage\",\"paramList\":[320,1.5e1,true]}");
        Assert.Equal(new[] { "320", "1.5e1", "true" }, record.paramList);
    }

    /// <summary>
    /// Besides plain non-JSON, this covers an object that is cut off, a second object after the
    /// first, a field of the wrong type and a list inside the parameter list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"command\":\"loadVestra\",\"wait\":true")]
    [InlineData("{\"command\":\"loadVestra\"} {}")]
    [InlineData("{\"command\":3}")]
    [InlineData("{\"wait\":\"true\"}")]
    [InlineData("{\"paramList\":[[\"nested\"]]}")]
    public void Text_that_is_not_one_command_object_is_refused(string json)
    {
        Assert.False(KXNativeCommand.TryRead(json, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Nesting_deeper_than_the_cap_is_refused()
    {
        // The brackets sit inside the command object, so a depth of 30 makes 31 levels. The test
        // pins the cap only to somewhere between the two depths tried.
        static string Nested(int depth) => "{\"command\":\"x\",\"skipped\":" + new string('[', depth) + new string(']', depth) + "}";
        Assert.True(KXNativeCommand.TryRead(Nested(30), out _, out _));
        Assert.False(KXNativeCommand.TryRead(Nested(40), out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_broken_string_keeps_the_fields_read_before_the_fault()
    {
        // The dispatcher depends on this: a wait flag read before the fault decides whether the
        // sender is answered.
        Assert.False(KXNativeCommand.TryRead("{\"command\":\"loadVestra\",\"wait\":true,\"paramList\":[", out var partial, out _));
        Assert.Equal("loadVestra", partial.command);
        Assert.True(partial.wait);
    }

    [Theory]
    [InlineData(" TRUE ", true, true)]
    [InlineData("false", true, false)]
    [InlineData("yes", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Booleans(string? text, bool parses, bool value)
    {
        Assert.Equal(parses, KXCommandParameters.TryParseBoolean(text, out bool parsed));
        Assert.Equal(value, parsed);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -0.25 ", -0.25f)]
    [InlineData("3", 3f)]
    [InlineData("2e-1", 0.2f)]
    public void Numbers_use_the_full_stop_whatever_the_locale(string text, float expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German uses the full stop to group digits, so a parser that followed the locale
            // would read "1.5" as 15.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, KXCommandParameters.ParseNumber(text));
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use next.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// 1e40 is well-formed but beyond the largest float, about 3.4e38, so it counts as not finite.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e40")]
    [InlineData(null)]
    public void Text_that_is_not_a_finite_number_fails(string? text)
    {
        Assert.Throws<FormatException>(() => KXCommandParameters.ParseNumber(text));
    }

    /// <summary>
    /// 2147483648 is one more than the largest int. After a failure the value is 0, so only the
    /// returned flag tells it from a real zero.
    /// </summary>
    [Theory]
    [InlineData(" +320 ", true, 320)]
    [InlineData("-7", true, -7)]
    [InlineData("2147483648", false, 0)]
    [InlineData("3.5", false, 0)]
    [InlineData("abc", false, 0)]
    public void Integers(string text, bool parses, int value)
    {
        Assert.Equal(parses, KXCommandParameters.TryParseInteger(text, out int parsed));
        Assert.Equal(value, parsed);
    }
}
