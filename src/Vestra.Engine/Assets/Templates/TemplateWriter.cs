/*
 * Serialises a live object tree to indented JSON. Both public entry points build a TemplateSite
 * and hand a callback to Write, which owns the buffer and the outermost JSON object. WriteObject
 * then recurses depth-first through the children and calls WriteComponent for the components of
 * each object. One mutable site is shared by the whole walk, so its ObjectPath and Field must be
 * set before a value is written for errors to name the right place.
 */
using System.Text;
using System.Text.Json;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Templates;

/// <summary>
/// Writes a hierarchy in the template format <see cref="TemplateReader"/> reads. Every field of a
/// component whose type templates can hold is written, except [NonCloned] ones; references inside
/// the hierarchy become paths, references to loaded assets become their keys (through
/// <c>keyOfAsset</c>), and any other outside reference is an error naming object and field.
/// </summary>
public static class TemplateWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    public static string WritePrefab(SceneObject root, string file = "template.prefab", Func<object, string?>? keyOfAsset = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var site = new TemplateSite(file, root, null, keyOfAsset);
        return Write(w =>
        {
            w.WritePropertyName("root");
            WriteObject(w, root, site);
        });
    }

    /// <summary>Writes a scene: the children of <paramref name="container"/> are its root objects.</summary>
    public static string WriteScene(SceneObject container, string file = "scene.scene", Func<object, string?>? keyOfAsset = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        var site = new TemplateSite(file, container, null, keyOfAsset);
        return Write(w =>
        {
            // Only the container's name is kept; its own transform, components, layer and tag are
            // not written.
            w.WriteString("name", container.Name);
            w.WriteStartArray("objects");
            foreach (var child in container.Transform.Children) WriteObject(w, child.SceneObject, site);
            w.WriteEndArray();
        });
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the stream is
        // read; reading earlier could return truncated JSON.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject obj, TemplateSite site)
    {
        site.ObjectPath = TemplateSite.DisplayPath(obj);
        site.Field = string.Empty;
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        // Active state, layer and tag are written only when they differ from active, 0 and
        // Untagged, so an absent property means that value.
        if (!obj.ActiveSelf) w.WriteBoolean("active", false);
        if (obj.Layer != 0)
        {
            string layerName = Layers.LayerToName(obj.Layer);
            // A layer without a name falls back to its number, so an unnamed layer 9 is written as
            // 9.
            if (layerName.Length > 0) w.WriteString("layer", layerName);
            else w.WriteNumber("layer", obj.Layer);
        }
        if (obj.Tag != SceneObject.Untagged) w.WriteString("tag", obj.Tag);

        var t = obj.Transform;
        w.WriteStartObject("transform");
        w.WritePropertyName("position");
        TemplateValues.Write(w, t.LocalPosition, t.LocalPosition.GetType(), site);
        w.WritePropertyName("rotation");
        TemplateValues.Write(w, t.LocalRotation, t.LocalRotation.GetType(), site);
        w.WritePropertyName("scale");
        TemplateValues.Write(w, t.LocalScale, t.LocalScale.GetType(), site);
        w.WriteEndObject();

        // The transform already has its own block above, and components that are destroyed but
        // still listed must not be saved.
        var components = obj.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in components) WriteComponent(w, c, site);
            w.WriteEndArray();
        }
        if (obj.Transform.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in obj.Transform.Children) WriteObject(w, child.SceneObject, site);
            w.WriteEndArray();
            // The recursion left the path at the last descendant visited, so it is set back to
            // this object.
            site.ObjectPath = TemplateSite.DisplayPath(obj);
        }
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component component, TemplateSite site)
    {
        var type = component.GetType();
        w.WriteStartObject();
        w.WriteString("type", ComponentTypes.NameOf(type));
        if (component is Behaviour { Enabled: false }) w.WriteBoolean("enabled", false);
        w.WriteStartObject("fields");
        var written = new HashSet<string>(StringComparer.Ordinal);
        var fields = TemplateValues.ComponentFields(type);
        // Going backwards lets the last of several equally named fields win: for speed, hp, speed,
        // index 2 is written, then 1, and 0 is skipped.
        for (int i = fields.Length - 1; i >= 0; i--)
        {
            var f = fields[i];
            // A hidden base field cannot be named apart from the derived one: the derived one is kept.
            if (!written.Add(f.Name)) continue;
            // The name is already claimed at this point, so a field left out here still keeps a
            // hidden field of the same name from being written.
            if (f.IsDefined(typeof(NonClonedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType) || !TemplateValues.CanWrite(f.FieldType)) continue;
            // Set before the value is written so that a failure names the field, for example
            // Door.speed.
            site.Field = $"{type.Name}.{f.Name}";
            w.WritePropertyName(f.Name);
            TemplateValues.Write(w, f.GetValue(component), f.FieldType, site);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        site.Field = string.Empty;
    }
}
