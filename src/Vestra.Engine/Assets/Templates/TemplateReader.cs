using System.Numerics;
using System.Text.Json;
using Vestra.Engine.Scene;
using Vestra.Engine.Serialization;

namespace Vestra.Engine.Assets.Templates;

/// <summary>
/// Reads a template file (".prefab", ".scene") into a detached hierarchy (outside the scene) that
/// <see cref="EngineObject.Instantiate{T}"/> clones into the scene.
/// <code>
/// { "root": OBJECT }                      a prefab: one top object
/// { "name": "Demo", "objects": [OBJECT] } a scene: its root objects, under a detached container
/// OBJECT = { "name": "Ring", "active": true, "layer": "VestraLayer2" (or 9), "tag": "Untagged",
///            "transform": { "position": [x, y, z], "rotation": [x, y, z, w] or "euler": [x, y, z], "scale": [x, y, z] },
///            "components": [ { "type": "karvane.vestra.ring.KXVestraRing", "enabled": true,
///                              "fields": { "m_scale": 1.5, "m_model": { "ref": "Model" }, "m_map": { "asset": "ring.png" } } } ],
///            "children": [OBJECT] }
/// An object with "prefab": {"asset": "key"} starts as a copy of that template (a prefab or a glTF model):
/// its name, activity, layer, tag and transform given here override the copy's, a component of a type the
/// copy has sets fields of that one, other components and children given here are added to the copy's,
/// and references may point into the copy.
/// </code>
/// Components are named as <see cref="ComponentTypes"/> knows them; fields (private ones too) by their
/// declared names, with values as <see cref="TemplateValues"/> reads them. Reference paths are relative
/// to the top object ("." is the top). Every error names the file, the object path and the field.
/// </summary>
public static class TemplateReader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads template JSON; <paramref name="resolveAsset"/> loads {"asset": key} references (null: none allowed).</summary>
    public static SceneObject Read(string json, string file, Func<string, Type, object>? resolveAsset = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(file, string.Empty, string.Empty, $"not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (JsonText.FindInvalidString(top) is { } notText)
                throw new TemplateException(file, string.Empty, string.Empty, $"{notText} is not text (it holds an unpaired surrogate escape).");
            if (top.ValueKind != JsonValueKind.Object) throw new TemplateException(file, string.Empty, string.Empty, "the top level must be an object.");
            var pending = new List<(Component Component, JsonElement Fields, string Path)>();
            SceneObject result;
            if (top.TryGetProperty("root", out var root))
            {
                result = BuildObject(root, file, parentPath: null, pending, resolveAsset);
            }
            else if (top.TryGetProperty("objects", out var objects))
            {
                string name = top.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
                result = SceneObject.CreateDetached(name);
                if (objects.ValueKind != JsonValueKind.Array) throw new TemplateException(file, name, string.Empty, "\"objects\" must be a list of objects.");
                foreach (var o in objects.EnumerateArray())
                    result.Transform.AddChildInternal(BuildObject(o, file, name, pending, resolveAsset).Transform);
            }
            else
            {
                throw new TemplateException(file, string.Empty, string.Empty, "expected \"root\" (a prefab) or \"objects\" (a scene).");
            }

            var site = new TemplateSite(file, result, resolveAsset, null);
            foreach (var (component, fields, path) in pending)
            {
                site.ObjectPath = path;
                ApplyFields(component, fields, site);
            }
            return result;
        }
    }

    /// <summary>Reads a template file from disk.</summary>
    public static SceneObject ReadFile(string path, Func<string, Type, object>? resolveAsset = null) =>
        Read(File.ReadAllText(path), Path.GetFileName(path), resolveAsset);

    private static SceneObject BuildObject(JsonElement json, string file, string? parentPath, List<(Component, JsonElement, string)> pending,
        Func<string, Type, object>? resolveAsset)
    {
        string name = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : "SceneObject";
        string path = parentPath == null ? name : parentPath + "/" + name;
        TemplateException Fail(string field, string problem) => new(file, path, field, problem);
        if (json.ValueKind != JsonValueKind.Object) throw Fail(string.Empty, "an object must be a JSON object.");

        var obj = json.TryGetProperty("prefab", out var prefab) ? Copy(prefab, json.TryGetProperty("name", out _) ? name : null, resolveAsset, Fail) : SceneObject.CreateDetached(name);
        foreach (var property in json.EnumerateObject())
        {
            var v = property.Value;
            switch (property.Name)
            {
                case "name":
                    if (v.ValueKind != JsonValueKind.String) throw Fail("name", "expected a string.");
                    break;
                case "prefab":
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail("active", $"expected true or false, got {v.GetRawText()}.");
                    if (!v.GetBoolean()) obj.SetActive(false);
                    break;
                case "tag":
                    if (v.ValueKind != JsonValueKind.String) throw Fail("tag", "expected a string.");
                    obj.Tag = v.GetString()!;
                    break;
                case "layer":
                    obj.Layer = ReadLayer(v, Fail);
                    break;
                case "transform":
                    ReadTransform(v, obj.Transform, new TemplateSite(file, obj, null, null) { ObjectPath = path });
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail("components", "expected a list of components.");
                    int index = 0;
                    foreach (var c in v.EnumerateArray()) AddComponent(obj, c, index++, file, path, pending, copied: prefab.ValueKind != JsonValueKind.Undefined);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail("children", "expected a list of objects.");
                    foreach (var child in v.EnumerateArray())
                        obj.Transform.AddChildInternal(BuildObject(child, file, path, pending, resolveAsset).Transform);
                    break;
                default:
                    throw Fail(property.Name, "unknown property of an object (name, prefab, active, layer, tag, transform, components, children).");
            }
        }
        return obj;
    }

    /// <summary>A detached copy of the template an object's "prefab" names, renamed to the object's name.</summary>
    private static SceneObject Copy(JsonElement prefab, string? name, Func<string, Type, object>? resolveAsset, Func<string, string, TemplateException> fail)
    {
        if (prefab.ValueKind != JsonValueKind.Object || !prefab.TryGetProperty("asset", out var key) || key.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(key.GetString()))
            throw fail("prefab", "expected {\"asset\": \"key\"}.");
        if (resolveAsset == null) throw fail("prefab", $"the asset '{key.GetString()}' cannot be resolved: this template was not loaded through the asset catalog.");
        object asset;
        try
        {
            asset = resolveAsset(key.GetString()!, typeof(SceneObject));
        }
        catch (Exception e) when (e is not TemplateException)
        {
            throw fail("prefab", $"the asset '{key.GetString()}' cannot be loaded: {e.Message}");
        }
        if (asset is not SceneObject template) throw fail("prefab", $"the asset '{key.GetString()}' is not a template.");
        var copy = SceneCloner.CloneDetached(template);
        if (name != null) copy.Name = name;
        return copy;
    }

    private static int ReadLayer(JsonElement v, Func<string, string, TemplateException> fail)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int number) && number is >= 0 and <= 31) return number;
        if (v.ValueKind == JsonValueKind.String)
        {
            int layer = Layers.NameToLayer(v.GetString()!);
            if (layer >= 0) return layer;
            throw fail("layer", $"'{v.GetString()}' is not a layer name.");
        }
        throw fail("layer", $"expected a layer name or a number 0..31, got {v.GetRawText()}.");
    }

    private static void ReadTransform(JsonElement v, Transform transform, TemplateSite site)
    {
        if (v.ValueKind != JsonValueKind.Object) throw site.Fail("\"transform\" must be an object.");
        foreach (var p in v.EnumerateObject())
        {
            site.Field = "transform." + p.Name;
            switch (p.Name)
            {
                case "position":
                    transform.LocalPosition = (Vector3)TemplateValues.Read(p.Value, typeof(Vector3), site)!;
                    break;
                case "rotation":
                    var q = (Quaternion)TemplateValues.Read(p.Value, typeof(Quaternion), site)!;
                    float length = q.Length();
                    if (length < 1e-6f) throw site.Fail("a rotation must not be all zeros.");
                    // Written rotations are unit already; normalising those again would drift their last digit.
                    transform.LocalRotation = Math.Abs(length - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;
                    break;
                case "euler":
                    transform.LocalEulerAngles = (Vector3)TemplateValues.Read(p.Value, typeof(Vector3), site)!;
                    break;
                case "scale":
                    transform.LocalScale = (Vector3)TemplateValues.Read(p.Value, typeof(Vector3), site)!;
                    break;
                default:
                    throw site.Fail("unknown property of a transform (position, rotation, euler, scale).");
            }
        }
    }

    private static void AddComponent(SceneObject obj, JsonElement json, int index, string file, string path, List<(Component, JsonElement, string)> pending, bool copied)
    {
        string at = $"components[{index}]";
        if (json.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, at, "a component must be a JSON object.");
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new TemplateException(file, path, at, "a component needs a \"type\" string.");
        string name = typeName.GetString()!;
        Type? type;
        try
        {
            type = ComponentTypes.Find(name);
        }
        catch (AssetException e)
        {
            throw new TemplateException(file, path, at, e.Message, e);
        }
        if (type == null) throw new TemplateException(file, path, at, $"unknown component type '{name}'.");

        Component component;
        try
        {
            // On a copy of a template, a component of a type the copy has already overrides that one's fields.
            component = (copied ? obj.Components.FirstOrDefault(c => c.GetType() == type) : null) ?? obj.AddComponent(type);
        }
        catch (Exception e) when (e is not TemplateException)
        {
            throw new TemplateException(file, path, at, $"the component '{name}' cannot be created: {e.Message}", e);
        }
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new TemplateException(file, path, $"{type.Name}.enabled", $"expected true or false, got {p.Value.GetRawText()}.");
                    if (component is Behaviour behaviour) behaviour.Enabled = p.Value.GetBoolean();
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new TemplateException(file, path, $"{type.Name}.fields", "expected an object of field values by name.");
                    pending.Add((component, p.Value.Clone(), path));
                    break;
                default:
                    throw new TemplateException(file, path, $"{type.Name}.{p.Name}", "unknown property of a component (type, enabled, fields).");
            }
        }
    }

    private static void ApplyFields(Component component, JsonElement fields, TemplateSite site)
    {
        var type = component.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            site.Field = $"{type.Name}.{p.Name}";
            var field = TemplateValues.FindComponentField(type, p.Name) ?? throw site.Fail($"{type.Name} has no field '{p.Name}'.");
            if (field.IsDefined(typeof(NonClonedAttribute), false) || typeof(Delegate).IsAssignableFrom(field.FieldType))
                throw site.Fail("this field is not set from templates.");
            field.SetValue(component, TemplateValues.Read(p.Value, field.FieldType, site));
        }
    }
}
