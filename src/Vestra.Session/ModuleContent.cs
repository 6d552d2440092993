using System.Collections;
using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;

namespace Vestra.Session;

/// <summary>
/// The module scene's content loaded on first use: a command component's catalogs and controller template
/// are loaded when the host first sends that component a command, and every command to it waits (in the
/// order they came) until they are. A process that only ever tries on eyewear never reads the other kinds'
/// catalogs nor opens their bundles, and the scene is up (and the host told so) before any of it.
/// </summary>
public sealed class ModuleContent
{
    private readonly IReadOnlyList<string> _catalogs;
    private readonly HashSet<string> _loadedCatalogs = new(StringComparer.Ordinal);
    private readonly Dictionary<KXVestraCommand, Entry> _entries = [];

    private ModuleContent(IReadOnlyList<string> catalogs) => _catalogs = catalogs;

    /// <summary>
    /// Puts the content of a lazily loaded module scene into <paramref name="context"/>: <paramref name="catalogs"/>
    /// are paths below the packaged data folder, <paramref name="templateKeys"/> the controller template key of each
    /// command object by name.
    /// </summary>
    internal static ModuleContent Install(EngineContext context, IReadOnlyList<string> catalogs, IReadOnlyDictionary<string, string> templateKeys, IEnumerable<SceneObject> roots)
    {
        var content = new ModuleContent(catalogs);
        foreach (var root in roots)
        {
            if (!templateKeys.TryGetValue(root.Name, out var key)) continue;
            if (root.GetComponent<KXVestraCommand>() is { } command) content._entries[command] = new Entry(key);
        }
        context.Services.Set(content);
        return content;
    }

    /// <summary>The running context's content loaded on first use, or null when its scene was loaded whole.</summary>
    public static ModuleContent? Current => EngineContext.Current?.Services.Get<ModuleContent>();

    /// <summary>Whether the component's catalogs and template have been loaded (or their load has failed).</summary>
    public bool IsLoaded(KXVestraCommand component) => !_entries.TryGetValue(component, out var entry) || entry.Settled;

    /// <summary>
    /// The routine that carries out a command string on a component as the host delivers it: the component's own
    /// queue once its content is loaded, after loading it on the first command.
    /// </summary>
    public static IEnumerator Command(KXVestraCommand component, string json)
    {
        ArgumentNullException.ThrowIfNull(component);
        var content = Current;
        if (content == null || !content._entries.TryGetValue(component, out var entry) || (entry.Settled && entry.Waiting.Count == 0))
            return component.NativeCommand(json);
        if (!entry.Started)
        {
            entry.Started = true;
            component.StartRoutine(content.Load(component, entry));
        }
        return Gated(component, json, entry);
    }

    private static IEnumerator Gated(KXVestraCommand component, string json, Entry entry)
    {
        var ticket = new object();
        entry.Waiting.Enqueue(ticket);
        while (!entry.Settled || entry.Waiting.Peek() != ticket) yield return null;
        entry.Waiting.Dequeue();
        // Nested, so its first step (taking its place in the component's queue) runs before the next waiter's.
        yield return component.NativeCommand(json);
    }

    private IEnumerator Load(KXVestraCommand component, Entry entry)
    {
        try
        {
            string dataFolder = Application.PackagedDataPath;
            foreach (var path in CatalogsFor(component.GetVestraItem()))
            {
                if (!_loadedCatalogs.Add(path)) continue;
                var load = AssetCatalog.LoadContentCatalogAsync(Path.Combine(dataFolder, path), autoReleaseHandle: false);
                if (!load.IsDone) yield return load;
                if (load.Status != AssetOperationStatus.Succeeded) Log.Error($"{component.SceneObject.Name}: catalog '{path}' did not load: {load.Error}");
                load.Release();
            }
            if (!AssetCatalog.Service.HasKey(entry.Key))
            {
                Log.Error($"{component.SceneObject.Name}: no loaded catalog has its controller template '{entry.Key}'.");
                yield break;
            }
            // Never released: the component refers to its template for the whole run.
            var template = AssetCatalog.LoadAssetAsync<SceneObject>(entry.Key);
            if (!template.IsDone) yield return template;
            if (template.Status == AssetOperationStatus.Succeeded) component.m_vestraPrefab = template.Result;
            else Log.Error($"{component.SceneObject.Name}: its controller template '{entry.Key}' did not load: {template.Error}");
        }
        finally
        {
            entry.Settled = true;
        }
    }

    /// <summary>
    /// The catalogs a kind's first command loads: the kind's own catalog of the kind table, and every catalog that
    /// is no kind's own (a catalog on disk, a test's), in the order given; the other kinds' catalogs wait for theirs.
    /// </summary>
    private IEnumerable<string> CatalogsFor(VestraProducts kind)
    {
        var own = ProductKinds.All.FirstOrDefault(k => k.Kind == kind)?.Catalog;
        var kindCatalogs = ProductKinds.Catalogs;
        return _catalogs.Where(c => c == own || !kindCatalogs.Contains(c, StringComparer.Ordinal));
    }

    private sealed class Entry(string key)
    {
        public string Key { get; } = key;
        public bool Started { get; set; }
        public bool Settled { get; set; }
        public Queue<object> Waiting { get; } = new();
    }
}
