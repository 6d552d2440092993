/*
 * Rewords exception messages for a model's author purely by matching their text. Describe first
 * cuts the noise around a message. If what remains reads "Type[index] field: reason" with a known
 * type, it is rebuilt from the two tables and Reason; otherwise Plain compares it with known
 * openings. All of this hangs on the exact English wording of the messages, so a wording that no
 * pattern knows comes out nearly as it came in.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Turns what the glTF reading library reports into what a model's author knows: the glTF object (mesh,
/// accessor, material, node…) with its index, the property, and why, in the format's own words.
/// </summary>
internal static partial class GltfErrorText
{
    /// <summary>
    /// Type names as they stand in messages, against the words shown to the author. The table also
    /// decides what counts as a located message: a type missing here, other than "Asset", sends the
    /// message to Plain.
    /// </summary>
    private static readonly Dictionary<string, string> Concepts = new(StringComparer.Ordinal)
    {
        ["Accessor"] = "accessor",
        ["Animation"] = "animation",
        ["AnimationChannel"] = "animation channel",
        ["AnimationSampler"] = "animation sampler",
        ["Buffer"] = "buffer",
        ["BufferView"] = "buffer view",
        ["Camera"] = "camera",
        ["CameraPerspective"] = "camera (perspective)",
        ["CameraOrthographic"] = "camera (orthographic)",
        ["Image"] = "image",
        ["Material"] = "material",
        ["MaterialNormalTextureInfo"] = "material (normal texture)",
        ["MaterialOcclusionTextureInfo"] = "material (occlusion texture)",
        ["TextureInfo"] = "material (texture)",
        ["Mesh"] = "mesh",
        ["MeshPrimitive"] = "mesh primitive",
        ["Node"] = "node",
        ["Scene"] = "scene",
        ["Skin"] = "skin",
        ["Texture"] = "texture",
        ["TextureSampler"] = "sampler",
    };

    /// <summary>
    /// Looked up after leading underscores are cut, so a key written with one would not be found.
    /// Only names that the lower-casing in Describe would get wrong need an entry.
    /// </summary>
    private static readonly Dictionary<string, string> Properties = new(StringComparer.Ordinal)
    {
        ["VisualChildren"] = "children",
        ["LogicalNode"] = "node",
        ["binaryChunk"] = "data (a .gltf buffer needs a \"uri\")",
        ["Source"] = "source",
        ["DefaultScene"] = "scene",
        ["MorphTargets.Count"] = "targets",
        ["memory"] = "data",
    };

    /// <summary>
    /// Splits "Accessor[3] Count: must not be null" into Accessor, 3, Count and the reason. The
    /// index is optional. The field stops at the first colon, so later colons belong to the reason,
    /// and Singleline lets the reason run over line breaks.
    /// </summary>
    [GeneratedRegex(@"^(?<type>[A-Z][A-Za-z]*)(\[(?<index>\d+)\])? (?<field>[^:]+): (?<reason>.*)$", RegexOptions.Singleline)]
    private static partial Regex Located();

    /// <summary>
    /// The leading dot is part of the reason's text: ".12 exceeds the number of available items
    /// (8)" gives at = 12 and count = 8.
    /// </summary>
    [GeneratedRegex(@"^\.(?<at>-?\d+) exceeds the number of available items \((?<count>\d+)\)\.?$")]
    private static partial Regex PastEnd();

    /// <summary>
    /// The second value is matched lazily so that a closing full stop stays out of it.
    /// </summary>
    [GeneratedRegex(@"^(?<a>\S+) must be equal to (?<b>\S+?)\.?$")]
    private static partial Regex MustEqual();

    /// <summary>
    /// .NET appends "(Parameter 'name')" to the message of an ArgumentException; it names a
    /// variable in code, which tells a model's author nothing.
    /// </summary>
    [GeneratedRegex(@"\s*\(Parameter '[^']*'\)\.?")]
    private static partial Regex Parameter();

    /// <summary>The author's reading of a failure of the reading library.</summary>
    public static string Describe(string message)
    {
        // The parameter suffix has to go first: the patterns used by Reason are anchored at the
        // end and would not match with it there. Cutting the full stop also lets the callers'
        // sentence go on after the text.
        message = Parameter().Replace(message.Trim(), string.Empty).Trim().TrimEnd('.');
        // Without this cut "ModelRoot" would be taken for the type, and the object named after it
        // would be missed.
        if (message.StartsWith("ModelRoot ", StringComparison.Ordinal)) message = message["ModelRoot ".Length..];
        var located = Located().Match(message);
        string type = located.Groups["type"].Value;
        // The shape alone is not enough: "Unknown version number: 1" also fits the pattern, with
        // "Unknown" as its type, and has to reach Plain.
        if (!located.Success || !(Concepts.ContainsKey(type) || type == "Asset")) return Plain(message);
        string reason = Reason(located.Groups["reason"].Value.Trim());
        // The fallback is reached by "Asset" alone, which the check above lets through without a
        // table entry.
        string concept = Concepts.TryGetValue(type, out var c) ? c : type.ToLowerInvariant();
        string index = located.Groups["index"].Success ? " " + located.Groups["index"].Value : string.Empty;
        string field = located.Groups["field"].Value.Trim().TrimStart('_');
        // A name outside the table gets a small first letter, as glTF writes its properties:
        // "ByteOffset" becomes "byteOffset". If the second character is not a small letter, as in
        // "URI", the name stays as it is.
        field = Properties.TryGetValue(field, out var p) ? p : field.Length > 1 && char.IsLower(field[1]) ? char.ToLowerInvariant(field[0]) + field[1..] : field;
        return $"{concept}{index}, {field}: {reason}";
    }

    /// <summary>
    /// Gives the predicate that follows "concept index, field: ", so each result has to read on
    /// from there, as in "accessor 3, count: is missing".
    /// </summary>
    private static string Reason(string reason)
    {
        if (PastEnd().Match(reason) is { Success: true } past)
            return string.Create(CultureInfo.InvariantCulture, $"refers to item {past.Groups["at"].Value}, but there are only {past.Groups["count"].Value}");
        // "24 must be equal to 36" becomes "has 24 where 36 are needed".
        if (MustEqual().Match(reason) is { Success: true } equal)
            return $"has {equal.Groups["a"].Value} where {equal.Groups["b"].Value} are needed";
        // Cuts the five characters of "_uri " so that what follows can meet the exact matches
        // below: "_uri must not be null" ends as "is missing".
        if (reason.StartsWith("_uri ", StringComparison.Ordinal)) reason = reason[5..];
        // These are whole-string matches, so one extra character leads to the last arm. That arm
        // keeps the library's own words, in brackets for a "Value[" reason, so no detail is lost.
        return reason switch
        {
            "must not be null" => "is missing",
            "must NOT be defined" => "must not be given here",
            "Invalid Matrix" => "is not a valid transform matrix",
            "Invalid Position" => "is not a valid translation",
            "Invalid Rotation" => "is not a valid rotation (a unit quaternion)",
            "has a circular reference" => "is its own ancestor (the node hierarchy has a cycle)",
            "has more than one parent" => "is the child of more than one node",
            _ => reason.StartsWith("Value[", StringComparison.Ordinal) ? "a value lies outside the range it must keep to (" + reason + ")" : reason,
        };
    }

    /// <summary>Failures that name no glTF object: the container, the JSON, embedded data.</summary>
    private static string Plain(string message)
    {
        // The tests run from top to bottom and the first hit wins, so narrower wordings stand
        // before the broad JSON test near the end.
        if (message.StartsWith("Empty array found", StringComparison.Ordinal)) return "an array in its JSON is empty, which glTF does not allow";
        if (message.StartsWith("JSon is empty", StringComparison.Ordinal)) return "its JSON is empty";
        if (message.StartsWith("Unexpected token", StringComparison.Ordinal)) return "a property in its JSON has the wrong type (" + message + ")";
        // This text has no field between the type and the colon, so the located pattern does not
        // match it although it names the asset.
        if (message.StartsWith("Asset: must not be null", StringComparison.Ordinal)) return "it has no \"asset\" object";
        if (message.StartsWith("Value '", StringComparison.Ordinal) && message.Contains(" not found in '", StringComparison.Ordinal))
        {
            // The opening "Value '" was checked above, so the split has a second element: the text
            // between the first two quotes.
            string value = message.Split('\'')[1];
            // Takes what follows the last dot, without its closing quote: "Value 'GLOW' not found
            // in 'A.AlphaMode'" gives "AlphaMode". This works because Describe has already cut a
            // closing full stop, which would otherwise be the last dot. With no dot at all, the
            // whole message falls to "property".
            string kind = message[(message.LastIndexOf('.') + 1)..].TrimEnd('\'') switch
            {
                "PropertyPath" => "animation channel target path",
                "CameraType" => "camera type",
                "AlphaMode" => "material alpha mode",
                "PrimitiveType" => "mesh primitive mode",
                _ => "property",
            };
            return $"'{value}' is not a {kind} glTF allows";
        }
        if (message.StartsWith("JSON Chunk chunk not found", StringComparison.Ordinal)) return "the .glb has no JSON chunk first";
        if (message.StartsWith("The chunk must non zero size", StringComparison.Ordinal)) return "a chunk of the .glb is empty";
        if (message.StartsWith("The chunk must be padded", StringComparison.Ordinal)) return "a chunk of the .glb is not padded to 4 bytes";
        if (message.StartsWith("Duplicated chunk found", StringComparison.Ordinal)) return "the .glb has a chunk of the same kind twice";
        if (message.StartsWith("Unknown version number", StringComparison.Ordinal)) return "the .glb header's version is not 2 (" + message + ")";
        if (message.StartsWith("The specified length of the file", StringComparison.Ordinal)) return "the .glb header's length does not match the file (" + message + ")";
        if (message.StartsWith("Image format not recognized", StringComparison.Ordinal)) return "an image it embeds is in a format no reader knows";
        if (message.Contains("not a valid Base-64 string", StringComparison.Ordinal)) return "a data URI it embeds is not valid base64";
        // General .NET messages for a bad index, range or state. They do not say which object was
        // at fault, so the answer stays general too.
        if (message.StartsWith("Offset and length were out of bounds", StringComparison.Ordinal)
            || message.StartsWith("Index was out of range", StringComparison.Ordinal)
            || message.StartsWith("Specified argument was out of the range", StringComparison.Ordinal)
            || message.StartsWith("Operation is not valid due to the current state", StringComparison.Ordinal))
            return "an index, offset or length in it points outside what it refers to";
        if (message.StartsWith("Exception of type 'System.Text.Json.JsonException'", StringComparison.Ordinal)) return "its JSON is not valid";
        // System.Text.Json ends its parse errors with the line and byte position; the message is
        // kept because that position helps the author find the spot. An "Unexpected token" message
        // has been answered further up.
        if (message.Contains("LineNumber:", StringComparison.Ordinal)) return "its JSON is not valid: " + message;
        return message;
    }
}
