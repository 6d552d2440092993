/*
 * Builds a material from a JSON document in one pass. The shader is looked up first because the
 * material is constructed from it; each entry under "properties" then goes to a setter picked by
 * the shape of its JSON value, not by what the shader declares. Texture entries call back into the
 * context to resolve another asset by key. The finished material is listed in the context's
 * created resources and returned.
 */
using System.Numerics;
using System.Text.Json;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Assets.Importers;

/// <summary>
/// Reads ".mat" assets: a shader by name and property values.
/// <code>
/// { "shader": "Vestra/Standard",
///   "properties": { "_BaseColor": [r, g, b, a], "_Metallic": 1, "_LensMaskEnable": { "int": 0 }, "_BaseMap": { "asset": "key" } } }
/// </code>
/// Numbers are floats; four numbers a colour; {"int": n} an integer; {"asset": key} a texture from the catalog.
/// </summary>
public static class MaterialAssetImporter
{
    public static object Import(AssetImportContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var doc = JsonDocument.Parse(context.Bytes);
        var root = doc.RootElement;
        string shaderName = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new AssetException($"Material '{context.Path}': \"shader\" must name a shader.");
        var shader = Shader.Find(shaderName) ?? throw new AssetException($"Material '{context.Path}': no shader '{shaderName}'.");
        var material = new Material(shader) { Name = Path.GetFileNameWithoutExtension(context.Path) };
        // Optional: without "properties" the material stays as its constructor left it.
        if (root.TryGetProperty("properties", out var properties))
        {
            foreach (var p in properties.EnumerateObject())
            {
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Number:
                        material.SetFloat(p.Name, v.GetSingle());
                        break;
                    // The length guard sends an array of three numbers, say, to the default case,
                    // which throws.
                    case JsonValueKind.Array when v.GetArrayLength() == 4:
                        var f = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                        material.SetVector(p.Name, new Vector4(f[0], f[1], f[2], f[3]));
                        break;
                    // Tested before "asset", so an object holding both names is read as an
                    // integer.
                    case JsonValueKind.Object when v.TryGetProperty("int", out var i):
                        material.SetInt(p.Name, i.GetInt32());
                        break;
                    case JsonValueKind.Object when v.TryGetProperty("asset", out var key):
                        // The texture is not added to CreatedResources, since this importer did
                        // not create it.
                        material.SetTexture(p.Name, (Texture)context.ResolveAsset(key.GetString()!, typeof(Texture)));
                        break;
                    default:
                        throw new AssetException($"Material '{context.Path}': property '{p.Name}' must be a number, four numbers, {{\"int\": n}} or {{\"asset\": key}}.");
                }
            }
        }
        context.CreatedResources.Add(material);
        return material;
    }
}
