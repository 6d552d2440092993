using System.Text.Json.Nodes;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Demo;

/// <summary>
/// The pieces demo scenes are written with: scene objects (optionally starting as a copy of a template),
/// references, canvas texts and images placed by anchors (fractions of the screen, 0, 0 at the bottom-left)
/// and the button bindings of a panel.
/// </summary>
public static class SceneJson
{
    /// <summary>One button: its label, the panel's operation, its key (a key name of the engine) and the whole number it passes.</summary>
    public sealed record Button(string Label, string Method, string Key = "None", int Argument = 0);

    public static JsonObject Scene(string name, params JsonNode[] objects) => new() { ["name"] = name, ["objects"] = new JsonArray(objects) };

    public static JsonObject Object(string name, JsonNode[]? components = null, JsonNode[]? children = null, bool active = true, string? layer = null,
        string? prefab = null, string? tag = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (prefab != null) o["prefab"] = Asset(prefab);
        if (!active) o["active"] = false;
        if (tag != null) o["tag"] = tag;
        if (layer != null) o["layer"] = layer;
        if (components is { Length: > 0 }) o["components"] = new JsonArray(components);
        if (children is { Length: > 0 }) o["children"] = new JsonArray(children);
        return o;
    }

    public static JsonObject Asset(string key) => new() { ["asset"] = key };

    public static JsonObject Ref(string path, string? component = null)
    {
        var r = new JsonObject { ["ref"] = path };
        if (component != null) r["component"] = component;
        return r;
    }

    public static JsonArray Refs(IEnumerable<string> paths) => new([.. paths.Select(p => (JsonNode)Ref(p))]);

    public static JsonObject MainCamera() =>
        // Dark behind white texts while no try-on hides it.
        Object("Main Camera", [Component("Camera", new JsonObject { ["BackgroundColor"] = "#202228" })], tag: "MainCamera");

    /// <summary>A text element between two anchor corners.</summary>
    public static JsonObject Text(string name, (float X, float Y) min, (float X, float Y) max, string value, int fontSize, string alignment = "Left",
        bool enabled = true, string color = "#FFFFFF") =>
        Object(name, [Component("Text", Placed(min, max, new JsonObject
        {
            ["Value"] = value,
            ["FontSize"] = fontSize,
            ["Alignment"] = alignment,
            ["Color"] = color,
        }), enabled)], layer: "UI");

    /// <summary>An image element between two anchor corners: a picture (kept in its aspect), or a plain colour.</summary>
    public static JsonObject Image(string name, (float X, float Y) min, (float X, float Y) max, string? picture = null, string color = "#FFFFFF",
        bool enabled = true, string aspectMode = "None")
    {
        var fields = new JsonObject { ["Color"] = color, ["AspectMode"] = aspectMode };
        if (picture != null)
        {
            fields["Texture"] = Asset(picture);
            fields["PreserveAspect"] = true;
        }
        return Object(name, [Component("Image", Placed(min, max, fields), enabled)], layer: "UI");
    }

    public static JsonObject Canvas(params JsonNode[] children) =>
        Object("Canvas", [Component("Canvas", new JsonObject())], children, layer: "UI");

    /// <summary>The button bindings of the panel component <paramref name="panelType"/> on the object at <paramref name="panelPath"/>.</summary>
    public static JsonObject Buttons(string panelPath, string panelType, IEnumerable<Button> buttons, float top = 0.06f, bool left = false) =>
        Component("VestraDemoButtons", new JsonObject
        {
            ["m_target"] = Ref(panelPath, panelType),
            ["m_left"] = left,
            ["m_top"] = top,
            ["m_buttons"] = new JsonArray([.. buttons.Select(b => (JsonNode)new JsonObject
            {
                ["m_label"] = b.Label,
                ["m_method"] = b.Method,
                ["m_key"] = b.Key,
                ["m_argument"] = b.Argument,
            })]),
        });

    private static JsonObject Placed((float X, float Y) min, (float X, float Y) max, JsonObject fields)
    {
        fields["AnchorMin"] = Numbers(min.X, min.Y);
        fields["AnchorMax"] = Numbers(max.X, max.Y);
        return fields;
    }
}
