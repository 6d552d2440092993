/*
 * Checks the JSON text that NoticeLine builds from a notice, without any host running. One theory
 * takes its cases from Notices, parses the line back and compares the method, the arguments and
 * the id with what went in.
 */
using System.Text.Json.Nodes;
using Vestra.App.HostLink;
using Vestra.Device.Java;

namespace Vestra.App.Tests.HostLink;

public class HostLinkLinesTests
{
    /// <summary>
    /// The third value is JSON text, parsed before use, so "\"req-7\"" gives a string id and "42" a
    /// number. The byte cases encode as "+/+/", "++8=" and "/w==", and an empty array as an empty
    /// string.
    /// </summary>
    public static TheoryData<string, object?[], string?> Notices => new()
    {
        { "FireOnInitializedEvent", [], null },
        { "FireOnDetectedEvent", [1003, true], null },
        { "notifyFromOrvik", [0], "\"req-7\"" },
        { "FireOnErrorEvent", [-1], "42" },
        // Bytes whose base64 holds '+' and '/', of every length modulo 3, between other arguments.
        { "FireOnCaptureEvent", [1003, new byte[] { 0xFB, 0xFF, 0xBF }], "1" },
        { "FireOnCaptureEvent", [new byte[] { 0xFB, 0xEF }, null, new byte[] { 0xFF }, "text \"quoted\" é"], null },
        { "FireOnCaptureEvent", [Array.Empty<byte>()], null },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_notice_line_is_one_json_object_with_the_method_the_arguments_and_the_id(string method, object?[] arguments, string? idJson)
    {
        var id = idJson == null ? null : JsonNode.Parse(idJson);
        string line = HostLinkLines.NoticeLine(new HostNotice(method, arguments), id);

        // A reader splits the link's output at newlines, so one inside a notice would cut it in
        // two.
        Assert.DoesNotContain('\n', line);
        var json = Assert.IsType<JsonObject>(JsonNode.Parse(line));
        Assert.Equal(method, (string?)json["method"]);
        var args = Assert.IsType<JsonArray>(json["args"]);
        Assert.Equal(arguments.Length, args.Count);
        for (int i = 0; i < arguments.Length; i++)
        {
            switch (arguments[i])
            {
                case null: Assert.Null(args[i]); break;
                case byte[] bytes: Assert.Equal(bytes, Convert.FromBase64String((string)args[i]!)); break;
                case bool flag: Assert.Equal(flag, (bool)args[i]!); break;
                case int number: Assert.Equal(number, (int)args[i]!); break;
                default: Assert.Equal(arguments[i]!.ToString(), (string?)args[i]); break;
            }
        }
        // Without an id the key has to be absent; an "id" that is present but null fails here.
        if (id == null) Assert.False(json.ContainsKey("id"));
        else Assert.True(JsonNode.DeepEquals(id, json["id"]));
    }
}
