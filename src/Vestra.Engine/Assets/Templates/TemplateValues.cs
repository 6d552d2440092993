/*
 * Converts single field values between JSON and live objects by reflection, choosing the form by
 * the declared type when reading and mainly by the value's runtime type when writing. Read and
 * Write call themselves for list elements and nested fields, extending site.Field on the way down
 * and putting it back afterwards, so an error names the exact element; one site therefore serves
 * one conversion at a time. References are resolved the moment they are read, so the objects and
 * components they point at must already exist under site.Top. ComponentFields and
 * FindComponentField supply the fields of a component, and reflection results stay in two static
 * caches.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Templates;

/// <summary>
/// Field values of templates, read from and written to JSON by the field's declared type:
/// numbers, booleans, strings, enums (member names), vectors, quaternions, colours and matrices
/// (arrays of their numbers; a colour also as "#RRGGBB[AA]"; a quaternion also as {"euler": [x, y, z]}),
/// lists and arrays, plain objects (fields by name), {"ref": "path"} (with "component": "Type" to pick a
/// component) for objects, transforms and components of the same template, and {"asset": "key"} for assets.
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// A null entry is an answer too: the type has no usable float constructor and is not examined
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> FloatConstructors = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentFieldCache = new();

    // ---- reading ----

    public static object? Read(JsonElement json, Type type, TemplateSite site)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and nullable value types; for a plain int or a vector it
            // is an error, which also keeps nulls out of a List of int.
            if (!type.IsValueType || nullable != null) return null;
            throw site.Fail($"null is not a {Describe(type)}.");
        }
        // From here on an int? is read exactly as an int, since a boxed nullable is just its boxed
        // value.
        if (nullable != null) type = nullable;

        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
            throw site.Fail($"expected true or false, got {Show(json)}.");
        }
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            throw site.Fail($"expected a string, got {Show(json)}.");
        }
        if (type.IsEnum) return ReadEnum(json, type, site);
        if (IsNumber(type)) return ReadNumber(json, type, site);
        // Has to come before the plain-object case below, or a {"ref": ...} object would be taken
        // for a set of field names.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(json, type, site);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadList(json, type.GetElementType()!, site);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadList(json, type.GetGenericArguments()[0], site)) list.Add(item);
            return list;
        }
        // Only an object holding "euler" is caught here. A quaternion given as four numbers goes
        // on to the float-constructor case, and its angles are read as an ordinary Vector3.
        if (type == typeof(Quaternion) && json.ValueKind == JsonValueKind.Object && json.TryGetProperty("euler", out var euler))
            return Maths.Euler((Vector3)Read(euler, typeof(Vector3), site)!);
        if (json.ValueKind == JsonValueKind.String && IsColour(type))
            return ReadHtmlColour(json.GetString()!, type, site);
        // The array elements become constructor arguments in order, so a Vector3 takes [1, 2, 3].
        if (json.ValueKind == JsonValueKind.Array && FloatConstructor(type) is { } ctor)
        {
            int n = ctor.GetParameters().Length;
            // The one length allowed to differ is three numbers for a four-channel colour; the
            // missing alpha is filled in below.
            if (json.GetArrayLength() != n && !(IsColour(type) && n == 4 && json.GetArrayLength() == 3))
                throw site.Fail($"expected {n} numbers for a {Describe(type)}, got {Show(json)}.");
            var args = new object[n];
            int i = 0;
            foreach (var e in json.EnumerateArray()) args[i++] = ReadNumber(e, typeof(float), site);
            // The length check lets three numbers through for n == 4 only when the type is a
            // colour, so this sets alpha: [1, 0, 0] becomes opaque red.
            if (i == 3 && n == 4) args[3] = 1f;
            return ctor.Invoke(args);
        }
        // The type must be one Activator can create without arguments. Types from
        // System.Collections are refused because matching their private fields by name would build
        // broken collections.
        if (json.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) != true)
            return ReadPlainObject(json, type, site);
        throw site.Fail(json.ValueKind == JsonValueKind.Array || json.ValueKind == JsonValueKind.Object
            ? $"a {Describe(type)} cannot be read from {Show(json)}."
            : $"expected a {Describe(type)}, got {Show(json)}.");
    }

    /// <summary>
    /// Items are collected first because an array needs its length before it is created. While
    /// element 1 of the field "points" is read, site.Field is "points[1]", and a field X inside it
    /// becomes "points[1].X".
    /// </summary>
    private static List<object?> ReadList(JsonElement json, Type element, TemplateSite site)
    {
        if (json.ValueKind != JsonValueKind.Array) throw site.Fail($"expected a list, got {Show(json)}.");
        var items = new List<object?>();
        string field = site.Field;
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            site.Field = $"{field}[{i++}]";
            items.Add(Read(e, element, site));
        }
        // Reached only on success. After an exception site.Field still holds the inner path, which
        // the exception has already copied.
        site.Field = field;
        return items;
    }

    private static object ReadPlainObject(JsonElement json, Type type, TemplateSite site)
    {
        // A struct is boxed here, and SetValue below changes that box in place. Fields the JSON
        // leaves out keep what the new instance started with.
        object target = Activator.CreateInstance(type)!;
        string field = site.Field;
        foreach (var property in json.EnumerateObject())
        {
            site.Field = $"{field}.{property.Name}";
            // The exact name is tried first, so fields differing only in case stay distinct; the
            // case-insensitive search takes the first match. An unknown name is an error, so a
            // misspelt field does not vanish silently.
            var f = type.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(x => string.Equals(x.Name, property.Name, StringComparison.OrdinalIgnoreCase))
                ?? throw site.Fail($"{Describe(type)} has no field '{property.Name}'.");
            f.SetValue(target, Read(property.Value, f.FieldType, site));
        }
        site.Field = field;
        return target;
    }

    private static object ReadEnum(JsonElement json, Type type, TemplateSite site)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json.ValueKind == JsonValueKind.String)
        {
            string s = json.GetString()!;
            // TryParse also takes numeric text and comma-separated names. The digit test turns
            // away "3" and "-3", and IsDefined turns away "A, B" on an enum without Flags unless
            // the combined value is itself a member.
            if (Enum.TryParse(type, s, ignoreCase: false, out var value) && value != null && !char.IsAsciiDigit(s.TrimStart('-').FirstOrDefault())
                && (flags || Enum.IsDefined(type, value)))
                return value;
            throw site.Fail($"'{s}' is not a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))}).");
        }
        // A JSON number is accepted as well as a name. A flags enum may hold combinations that
        // have no name, so only other enums are checked against their members.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long n))
        {
            var value = Enum.ToObject(type, n);
            if (flags || Enum.IsDefined(type, value)) return value;
            throw site.Fail($"{n} is not a value of {type.Name}.");
        }
        throw site.Fail($"expected a member name of {type.Name}, got {Show(json)}.");
    }

    private static object ReadNumber(JsonElement json, Type type, TemplateSite site)
    {
        bool real = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        // JSON has no literal for non-finite numbers, so Write stores them as these three strings.
        // For a decimal neither return below applies, and the string ends in the "expected a
        // number" error.
        if (real && json.ValueKind == JsonValueKind.String)
        {
            string s = json.GetString()!;
            double special = s switch { "NaN" => double.NaN, "Infinity" => double.PositiveInfinity, "-Infinity" => double.NegativeInfinity, _ => 0 };
            // Returned apart: a conditional would widen the float back to a double, which no float field takes.
            if (s is "NaN" or "Infinity" or "-Infinity" && type == typeof(float)) return (float)special;
            if (s is "NaN" or "Infinity" or "-Infinity" && type == typeof(double)) return special;
        }
        if (json.ValueKind != JsonValueKind.Number) throw site.Fail($"expected a number, got {Show(json)}.");
        if (type == typeof(float)) return (float)json.GetDouble();
        if (type == typeof(double)) return json.GetDouble();
        if (type == typeof(decimal)) return json.GetDecimal();
        // Whole numbers go through decimal because it holds the full long and ulong ranges
        // exactly, which double does not. 3.0 passes as 3, while 3.5 is refused.
        if (!json.TryGetDecimal(out var d) || d != decimal.Truncate(d)) throw site.Fail($"expected a whole number, got {Show(json)}.");
        try
        {
            return System.Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // ChangeType overflows when the number does not fit the target, such as 300 or -1 for
            // a byte.
            throw site.Fail($"{Show(json)} is out of range for {Describe(type)}.");
        }
    }

    /// <summary>
    /// Turns {"asset": ...} or {"ref": ...} into the live object. When both names are present,
    /// "asset" wins, because it is tested first.
    /// </summary>
    private static object? ReadReference(JsonElement json, Type type, TemplateSite site)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw site.Fail($"expected {{\"ref\": \"path\"}} or {{\"asset\": \"key\"}} for a {Describe(type)}, got {Show(json)}.");
        if (json.TryGetProperty("asset", out var assetKey))
        {
            if (assetKey.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(assetKey.GetString()))
                throw site.Fail("an asset reference needs a key string.");
            string key = assetKey.GetString()!;
            if (site.ResolveAsset == null) throw site.Fail($"the asset '{key}' cannot be resolved: this template was not loaded through the asset catalog.");
            object asset;
            try
            {
                asset = site.ResolveAsset(key, type);
            }
            catch (Exception e)
            {
                // Whatever the resolver throws is wrapped, so the message gains the template file,
                // object and field while the cause stays as the inner exception.
                throw site.Fail($"the asset '{key}' cannot be loaded: {e.Message}", e);
            }
            return asset;
        }
        if (!json.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
            throw site.Fail($"expected {{\"ref\": \"path\"}} or {{\"asset\": \"key\"}} for a {Describe(type)}, got {Show(json)}.");
        string path = refPath.GetString()!;
        var obj = site.FindObject(path) ?? throw site.Fail($"no object at the path '{path}' in this template.");
        if (json.TryGetProperty("component", out var componentName))
        {
            string name = componentName.GetString() ?? string.Empty;
            // "Transform" is answered from the object's own property; other names go to the lookup
            // by component name.
            var c = (name is "Transform" ? obj.Transform : obj.GetComponent(name))
                ?? throw site.Fail($"the object at '{path}' has no component '{name}'.");
            // Checked here so that a wrong component is reported with its path, rather than
            // failing later when the field is set.
            if (!type.IsInstanceOfType(c)) throw site.Fail($"the component '{name}' at '{path}' is not a {Describe(type)}.");
            return c;
        }
        // The test runs from the field's type to SceneObject, so a field declared as a base type
        // such as EngineObject also receives the object itself.
        if (type.IsAssignableFrom(typeof(SceneObject))) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        // Without a "component" name the field's declared type picks the component. WriteReference
        // relies on this when it omits the name.
        if (typeof(Component).IsAssignableFrom(type))
            return obj.GetComponent(type) ?? throw site.Fail($"the object at '{path}' has no {Describe(type)}.");
        throw site.Fail($"a {Describe(type)} cannot refer to an object of the template; use {{\"asset\": \"key\"}}.");
    }

    private static object ReadHtmlColour(string s, Type type, TemplateSite site)
    {
        var ctor = FloatConstructor(type)!;
        // Text without a leading '#' becomes an empty string, which fails the length test below
        // and ends in the error.
        string hex = s.StartsWith('#') ? s[1..] : string.Empty;
        if ((hex.Length == 6 || hex.Length == 8) && hex.All(char.IsAsciiHexDigit))
        {
            // Each channel is two hex digits scaled to 0..1: "#FF8000" gives 1, 128/255 (about
            // 0.502) and 0, with alpha 1 because there is no fourth pair.
            float Channel(int i) => int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
            return ctor.Invoke(new object[] { Channel(0), Channel(1), Channel(2), hex.Length == 8 ? Channel(3) : 1f });
        }
        throw site.Fail($"'{s}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]).");
    }

    // ---- writing ----

    /// <summary>True when values of the type can be written (and read back).</summary>
    public static bool CanWrite(Type type, int depth = 0)
    {
        // Ends the recursion for types that contain themselves. A class with a field of its own
        // type reaches depth 9, gets false there, and so counts as not writable as a whole.
        if (depth > 8) return false;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool) || type == typeof(string) || type.IsEnum || IsNumber(type)) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && CanWrite(type.GetElementType()!, depth + 1);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CanWrite(type.GetGenericArguments()[0], depth + 1);
        // Must precede the namespace test below, which would otherwise refuse the System.Numerics
        // vectors and matrices.
        if (IsFloatStruct(type)) return true;
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract) return false;
        // A class has to be marked Serializable and have a public parameterless constructor, since
        // ReadPlainObject creates it that way. A struct needs neither, but must not come from a
        // System namespace.
        bool plain = type.IsValueType ? !type.IsPrimitive && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true : type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null;
        return plain && PlainFields(type).All(f => CanWrite(f.FieldType, depth + 1));
    }

    /// <summary>
    /// The value's runtime type picks the form; the declared type matters only to references, where
    /// it decides whether a component name is needed. A nullable needs no case, as it arrives boxed
    /// as null or as its plain value.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value, Type declared, TemplateSite site)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case float f:
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case EngineObject eo:
                WriteReference(w, eo, declared, site);
                return;
        }
        var type = value.GetType();
        if (IsNumber(type))
        {
            // Only the integer types get this far, as float, double and decimal returned above.
            // The invariant culture keeps the raw text valid JSON under any locale.
            w.WriteRawValue(System.Convert.ToString(value, CultureInfo.InvariantCulture)!);
            return;
        }
        if (value is IList list && (type.IsArray || type.IsGenericType))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            string field = site.Field;
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
            {
                site.Field = $"{field}[{i}]";
                Write(w, list[i], element, site);
            }
            w.WriteEndArray();
            site.Field = field;
            return;
        }
        // Comes before the general object form so that vectors and colours become short arrays,
        // which Read passes back to the constructor.
        if (IsFloatStruct(type))
        {
            w.WriteStartArray();
            // Through the float case, so a non-finite element is written in the form that reads back.
            foreach (var f in PlainFields(type)) Write(w, f.GetValue(value), typeof(float), site);
            w.WriteEndArray();
            return;
        }
        string outer = site.Field;
        w.WriteStartObject();
        foreach (var f in PlainFields(type))
        {
            // Fields of unsupported types, such as delegates, are left out; on reading they keep
            // the value the new instance gives them.
            if (!CanWrite(f.FieldType)) continue;
            site.Field = $"{outer}.{f.Name}";
            // The raw field name is written, which is the name ReadPlainObject looks for first.
            w.WritePropertyName(f.Name);
            Write(w, f.GetValue(value), f.FieldType, site);
        }
        w.WriteEndObject();
        site.Field = outer;
    }

    private static void WriteReference(Utf8JsonWriter w, EngineObject value, Type declared, TemplateSite site)
    {
        // A destroyed component gets no owner, so it is never written as a path and falls through
        // to the asset lookup.
        SceneObject? owner = value switch
        {
            SceneObject so => so,
            Component c when !c.IsDestroyed => c.SceneObject,
            _ => null,
        };
        // Null also for an object outside the template, which may still be known as an asset.
        string? path = owner == null ? null : site.PathOf(owner);
        if (path != null)
        {
            w.WriteStartObject();
            w.WriteString("ref", path);
            // The name is left out when the field's declared type is exactly the component's type,
            // because the type alone finds it again. A field declared as a base class needs the
            // name to pick the right component.
            if (value is Component component && value is not Transform && !(declared == value.GetType()))
                w.WriteString("component", ComponentTypes.NameOf(component.GetType()));
            w.WriteEndObject();
            return;
        }
        // Without a key lookup on the site this is null as well, and the reference is reported as
        // an error instead of being written as null.
        string? key = site.KeyOfAsset?.Invoke(value);
        if (key == null)
            throw site.Fail($"refers to '{value.Name}' ({value.GetType().Name}), which is neither in this template nor a loaded asset.");
        w.WriteStartObject();
        w.WriteString("asset", key);
        w.WriteEndObject();
    }

    // ---- shared ----

    /// <summary>The settable fields of a component type, from the most derived class up to (not including) the engine's bases.</summary>
    public static FieldInfo[] ComponentFields(Type type) => ComponentFieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        var chain = new List<Type>();
        // Climbs one class at a time because GetFields on a derived type does not return the
        // private fields of its bases.
        for (var cur = t; cur != null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType) chain.Add(cur);
        // Base-class fields come first after this, an order FindComponentField depends on when it
        // searches from the end.
        chain.Reverse();
        // DeclaredOnly keeps an inherited field from being listed again at each level below its
        // own class.
        foreach (var cur in chain)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });

    public static FieldInfo? FindComponentField(Type type, string name)
    {
        // The most derived declaration wins when a subclass hides a base field.
        var all = ComponentFields(type);
        for (int i = all.Length - 1; i >= 0; i--)
            if (all[i].Name == name) return all[i];
        // An automatic property ("Texture") by its name: the field the compiler keeps its value in.
        string backing = "<" + name + ">k__BackingField";
        // Runs only after the whole plain-name search has failed, so a real field takes precedence
        // over a property of the same name.
        for (int i = all.Length - 1; i >= 0; i--)
            if (all[i].Name == backing) return all[i];
        return null;
    }

    /// <summary>
    /// Instance fields only. Private fields declared in a base class are not included, unlike in
    /// ComponentFields.
    /// </summary>
    private static FieldInfo[] PlainFields(Type type) => type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>
    /// Goes by the type's name, case-sensitively, so renaming a colour struct can cost it the
    /// "#RRGGBB" form and the optional alpha.
    /// </summary>
    private static bool IsColour(Type t) => t.Name.Contains("Color", StringComparison.Ordinal) || t.Name.Contains("Colour", StringComparison.Ordinal);

    /// <summary>A struct whose fields are all floats and that has a constructor taking them in order (vectors, quaternions, colours, matrices).</summary>
    private static bool IsFloatStruct(Type t) => t.IsValueType && FloatConstructor(t) is { } c && c.GetParameters().Length == PlainFields(t).Length;

    /// <summary>
    /// Matches the constructor by parameter count and type alone. Write emits the fields in
    /// reflection order and Read passes them back by position, so a struct's constructor must take
    /// its values in the order of its fields.
    /// </summary>
    private static ConstructorInfo? FloatConstructor(Type type) => FloatConstructors.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType) return null;
        var fields = PlainFields(t);
        if (fields.Length == 0 || fields.Any(f => f.FieldType != typeof(float))) return null;
        return t.GetConstructors().FirstOrDefault(c =>
        {
            var p = c.GetParameters();
            return p.Length == fields.Length && p.All(x => x.ParameterType == typeof(float));
        });
    });

    /// <summary>
    /// Drops the arity suffix from generic names and describes the arguments in turn, so a list of
    /// floats reads "List&lt;Single&gt;".
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>" : t.Name;

    private static string Show(JsonElement json)
    {
        string text = json.GetRawText();
        // Long text is cut to 37 characters plus three dots, keeping what is quoted in an error
        // within 40.
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
