using System.Globalization;
using System.Numerics;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Rendering.Materials;

/// <summary>
/// A shader file: GLSL 330 vertex and fragment stages with a header of render state and properties.
/// <code>
/// // @queue 2000            draw order (lower first); 2500 and above are drawn back to front
/// // @zwrite on|off
/// // @ztest lequal|less|always
/// // @blend off|alpha|premultiplied
/// // @colormask rgba|none
/// // @cull off|back|front
/// // @property _BaseColor color 1 1 1 1
/// // @property _BaseMap texture white main
/// // @property _Metallic float 0
/// #vertex
/// ...
/// #fragment
/// ...
/// </code>
/// A line <c>#include "Vestra/Part.glslinc"</c> anywhere (header or stage) is replaced by that file's lines,
/// named relative to the shaders folder, before the sections are split; shader files cannot otherwise
/// share code.
/// </summary>
public sealed class ShaderSource
{
    public const int TransparentQueue = 2500;

    public string VertexCode { get; private init; } = "";
    public string FragmentCode { get; private init; } = "";
    public int Queue { get; private init; } = 2000;
    public bool ZWrite { get; private init; } = true;
    public string ZTest { get; private init; } = "lequal";
    public BlendMode Blend { get; private init; } = BlendMode.Off;
    public bool ColorWrite { get; private init; } = true;
    public string Cull { get; private init; } = "off";
    public IReadOnlyList<ShaderProperty> Properties { get; private init; } = Array.Empty<ShaderProperty>();

    /// <summary>
    /// The vertex stage's only placement is <c>gl_Position = vestra_MVP * vec4(vertexPosition, 1.0)</c>, so a
    /// draw lands inside its mesh's projected vertices; the renderer then clears no more than what was drawn.
    /// </summary>
    public bool PlacesVerticesByMvp { get; private init; }

    private static readonly System.Text.RegularExpressions.Regex MvpPlacement =
        new(@"^\s*gl_Position\s*=\s*vestra_MVP\s*\*\s*vec4\s*\(\s*vertexPosition\s*,\s*1(\.0*)?\s*\)\s*;\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);

    private const string IncludeDirective = "#include";

    /// <summary>Parses shader text; <paramref name="readInclude"/> gives an included file's text by its name (null: includes are refused).</summary>
    public static ShaderSource Parse(string name, string text, Func<string, string>? readInclude = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<SourceLine>();
        Expand(name, text, readInclude, new List<string> { name }, lines);
        int queue = 2000;
        bool zwrite = true, colorWrite = true;
        string ztest = "lequal", cull = "off";
        var blend = BlendMode.Off;
        var properties = new List<ShaderProperty>();
        var vertex = new System.Text.StringBuilder();
        var fragment = new System.Text.StringBuilder();
        System.Text.StringBuilder? current = null;
        foreach (var (line, file, lineNo) in lines)
        {
            var trimmed = line.Trim();
            if (trimmed == "#vertex") { current = vertex; continue; }
            if (trimmed == "#fragment") { current = fragment; continue; }
            if (current == null)
            {
                if (!trimmed.StartsWith("// @", StringComparison.Ordinal)) continue;
                var parts = trimmed[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) throw Bad(file, lineNo, "a header line needs a value");
                switch (parts[0])
                {
                    case "queue": queue = int.Parse(parts[1], CultureInfo.InvariantCulture); break;
                    case "zwrite": zwrite = OnOff(file, lineNo, parts[1]); break;
                    case "ztest": ztest = parts[1]; break;
                    case "cull": cull = parts[1]; break;
                    case "colormask": colorWrite = parts[1] != "none"; break;
                    case "blend":
                        blend = parts[1] switch
                        {
                            "off" => BlendMode.Off,
                            "alpha" => BlendMode.Alpha,
                            "premultiplied" => BlendMode.Premultiplied,
                            _ => throw Bad(file, lineNo, $"unknown blend '{parts[1]}'"),
                        };
                        break;
                    case "property": properties.Add(ParseProperty(file, lineNo, parts)); break;
                    default: throw Bad(file, lineNo, $"unknown header '{parts[0]}'");
                }
                continue;
            }
            current.Append(line).Append('\n');
        }
        if (vertex.Length == 0 || fragment.Length == 0) throw new EngineException($"Shader '{name}' needs a #vertex and a #fragment section.");
        return new ShaderSource
        {
            VertexCode = vertex.ToString(),
            FragmentCode = fragment.ToString(),
            Queue = queue,
            ZWrite = zwrite,
            ZTest = ztest,
            Blend = blend,
            ColorWrite = colorWrite,
            Cull = cull,
            Properties = properties,
            PlacesVerticesByMvp = MvpPlacement.Matches(vertex.ToString()).Count == 1
                && System.Text.RegularExpressions.Regex.Matches(vertex.ToString(), @"\bgl_Position\b").Count == 1,
        };
    }

    /// <summary>Reads includes as files under <paramref name="shadersFolder"/>; a name that leads outside it is refused.</summary>
    public static Func<string, string> IncludesFrom(string shadersFolder) => includeName =>
    {
        var full = Path.GetFullPath(Path.Combine(shadersFolder, includeName.Replace('/', Path.DirectorySeparatorChar)));
        if (Path.IsPathRooted(includeName) || !Platform.ContainedPaths.IsInside(full, shadersFolder))
            throw new EngineException($"The include '{includeName}' leaves the shaders folder.");
        if (!File.Exists(full)) throw new EngineException($"The include '{includeName}' was not found in the shaders folder.");
        return File.ReadAllText(full);
    };

    private readonly record struct SourceLine(string Text, string File, int LineNo);

    // Replaces include lines by the named file's lines, recursively; `chain` holds the files being expanded, to stop cycles.
    private static void Expand(string file, string text, Func<string, string>? readInclude, List<string> chain, List<SourceLine> into)
    {
        var raws = text.Split('\n');
        // An included file's closing newline ends its last line; it adds no empty line where it is included.
        int count = chain.Count > 1 && text.EndsWith('\n') ? raws.Length - 1 : raws.Length;
        for (int lineNo = 1; lineNo <= count; lineNo++)
        {
            var line = raws[lineNo - 1].TrimEnd('\r');
            var trimmed = line.Trim();
            if (!trimmed.StartsWith(IncludeDirective, StringComparison.Ordinal))
            {
                into.Add(new SourceLine(line, file, lineNo));
                continue;
            }
            var quoted = trimmed[IncludeDirective.Length..].Trim();
            if (quoted.Length < 3 || quoted[0] != '"' || quoted[^1] != '"') throw Bad(file, lineNo, "an include needs a quoted file name");
            var included = quoted[1..^1];
            if (readInclude == null) throw Bad(file, lineNo, $"cannot include '{included}' here: only shaders loaded from the shaders folder may include");
            if (chain.Contains(included, StringComparer.Ordinal))
                throw Bad(file, lineNo, $"the include '{included}' includes itself ({string.Join(" -> ", chain)} -> {included})");
            string includedText;
            try
            {
                includedText = readInclude(included);
            }
            catch (EngineException e)
            {
                throw Bad(file, lineNo, e.Message.TrimEnd('.'));
            }
            chain.Add(included);
            Expand(included, includedText, readInclude, chain, into);
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private static ShaderProperty ParseProperty(string name, int lineNo, string[] parts)
    {
        if (parts.Length < 3) throw Bad(name, lineNo, "a property needs a name and a type");
        var propName = parts[1];
        var type = parts[2] switch
        {
            "float" => ShaderPropertyType.Float,
            "int" => ShaderPropertyType.Int,
            "color" => ShaderPropertyType.Color,
            "vector" => ShaderPropertyType.Vector,
            "texture" => ShaderPropertyType.Texture,
            _ => throw Bad(name, lineNo, $"unknown property type '{parts[2]}'"),
        };
        if (type == ShaderPropertyType.Texture)
        {
            var tex = parts.Length > 3 ? parts[3] : "white";
            return new ShaderProperty(propName, type, Vector4.Zero, tex, parts.Skip(4).Contains("main"));
        }
        var values = parts.Skip(3).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var v = new Vector4(values.ElementAtOrDefault(0), values.ElementAtOrDefault(1), values.ElementAtOrDefault(2), values.Length > 3 ? values[3] : (type == ShaderPropertyType.Color ? 1 : 0));
        return new ShaderProperty(propName, type, v, "", false);
    }

    private static bool OnOff(string name, int lineNo, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw Bad(name, lineNo, $"expected on or off, got '{value}'"),
    };

    private static EngineException Bad(string name, int line, string what) => new($"Shader '{name}', line {line}: {what}.");
}
