using System.Text.Json.Nodes;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Session;

/// <summary>
/// Puts the module scene (the packaged "Scenes/VestraModule.scene") into the running engine with the
/// command components whose controller template one of the given catalogs holds. A product kind whose
/// template no catalog has yet is left out of the scene instead of failing the whole load.
/// </summary>
public static class ModuleScene
{
    public const string SceneFile = "Scenes/VestraModule.scene";
    private const string TemplateField = "m_vestraPrefab";

    /// <summary>
    /// Loads the catalogs (paths below the packaged data folder) and the controller templates they hold,
    /// then the scene; <paramref name="step"/> runs one engine frame while the loads finish, at most
    /// <paramref name="maxFrames"/> for each load. Returns the scene's root objects. With
    /// <paramref name="onFirstUse"/>, only the scene: every command component stays, and its catalogs and
    /// template are loaded when it is first sent a command (<see cref="ModuleContent"/>).
    /// </summary>
    public static SceneObject[] Load(IReadOnlyList<string> catalogPaths, Action step, int maxFrames, bool onFirstUse = false)
    {
        ArgumentNullException.ThrowIfNull(catalogPaths);
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFrames);
        string dataFolder = Application.PackagedDataPath;
        foreach (var path in onFirstUse ? [] : catalogPaths)
        {
            var load = AssetCatalog.LoadContentCatalogAsync(Path.Combine(dataFolder, path), autoReleaseHandle: false);
            AssetFrames.Wait(load, step, maxFrames);
            load.Release();
        }

        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, SceneFile)))?.AsObject()
            ?? throw new AssetException($"'{SceneFile}' is empty.");
        var objects = scene["objects"]?.AsArray() ?? throw new AssetException($"'{SceneFile}' lists no objects.");
        var templates = new Dictionary<string, object>(StringComparer.Ordinal);
        var firstUseKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var node in objects.ToArray())
        {
            string? key = TemplateKey(node);
            if (key == null) continue;
            if (onFirstUse)
            {
                firstUseKeys[node?["name"]?.GetValue<string>() ?? string.Empty] = key;
                ClearTemplate(node);
                continue;
            }
            if (templates.ContainsKey(key)) continue;
            if (!AssetCatalog.Service.HasKey(key))
            {
                Log.Info($"{node?["name"]} left out of the module scene: no loaded catalog has '{key}'.");
                objects.Remove(node);
                continue;
            }
            // Never released: the command components refer to these templates for the whole run.
            var template = AssetCatalog.LoadAssetAsync<SceneObject>(key);
            AssetFrames.Wait(template, step, maxFrames);
            templates[key] = template.Result!;
        }

        var sceneTemplate = TemplateReader.Read(scene.ToJsonString(), Path.GetFileName(SceneFile),
            (key, type) => templates.TryGetValue(key, out var t) ? t : throw new AssetException($"The module scene refers to '{key}', which no loaded catalog has."));
        try
        {
            // Cloned whole while inactive, so references between roots are remapped before anything wakes up.
            sceneTemplate.SetActive(false);
            var container = EngineObject.Instantiate(sceneTemplate);
            var roots = container.Transform.Children.Select(c => c.SceneObject).ToArray();
            foreach (var root in roots) root.Transform.SetParent(null, worldPositionStays: false);
            EngineObject.DestroyImmediate(container);
            if (onFirstUse) ModuleContent.Install(EngineContext.Current!, catalogPaths, firstUseKeys, roots);
            return roots;
        }
        finally
        {
            EngineObject.DestroyImmediate(sceneTemplate);
        }
    }

    private static void ClearTemplate(JsonNode? sceneObject)
    {
        foreach (var component in sceneObject!["components"]!.AsArray())
            if (component?["fields"] is JsonObject fields) fields.Remove(TemplateField);
    }

    private static string? TemplateKey(JsonNode? sceneObject)
    {
        if (sceneObject?["components"] is not JsonArray components) return null;
        foreach (var component in components)
            if (component?["fields"]?[TemplateField]?["asset"] is JsonValue key && key.TryGetValue(out string? text)) return text;
        return null;
    }
}
