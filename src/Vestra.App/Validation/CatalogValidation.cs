using System.Diagnostics;
using karvane.vestra;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;

namespace Vestra.App.Validation;

/// <summary>
/// `vestra validate CATALOG...`: loads every asset of each content catalog as the try-on would and checks
/// each product against its kind's node layout with the same check "setProduct" makes, so a product that
/// validates is one that shows. A product is a model or template one folder down whose folder names its
/// kind ("eyewear/round_metal.glb"); the other assets (materials, meshes, pictures, controller templates)
/// must load. The catalog's hash file and every local bundle's size and SHA-256 are checked
/// (<see cref="CatalogFiles"/>), and every product's tint parts and size for its kind's unit
/// (<see cref="ProductChecks"/>). One line per problem, naming the asset; what a loader logs while reading an asset (a
/// picture left out, a primitive with nothing to draw) counts as a problem of that asset. Exit code 0 when
/// there are none, 1 when there are, 2 for a wrong command line.
/// </summary>
public static class CatalogValidation
{
    public const string Usage = "usage: vestra validate CATALOG [CATALOG...]   (a catalog's .json file)";

    private static readonly TimeSpan OperationTimeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Length == 0 || args.Any(a => a.StartsWith('-')))
        {
            output.WriteLine(args.Length == 0 ? "vestra validate: no catalog given. " + Usage : $"vestra validate: unknown option '{args.First(a => a.StartsWith('-'))}'. " + Usage);
            return 2;
        }

        var problems = new List<string>();
        var warnings = new List<string>();
        using (var host = new HeadlessHost())
        {
            foreach (var catalog in args) problems.AddRange(Validate(host, Path.GetFullPath(catalog), output, warnings));
        }
        foreach (var problem in problems) output.WriteLine(problem);
        foreach (var warning in warnings) output.WriteLine("warning: " + warning);
        string said = problems.Count == 0 ? "no problems" : $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")}";
        if (warnings.Count > 0) said += $", {warnings.Count} warning{(warnings.Count == 1 ? "" : "s")}";
        output.WriteLine($"vestra validate: {said}.");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The problems of one catalog, each a line naming the asset (or the catalog).</summary>
    /// <param name="warnings">Gets what shows but may not be meant (no part to tint, many triangles); warnings do not fail the catalog.</param>
    public static IReadOnlyList<string> Validate(HeadlessHost host, string catalogPath, TextWriter progress, List<string>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var problems = new List<string>();
        var log = host.Context.Memory;
        var files = CatalogFiles.Check(catalogPath, problems);
        if (files.Unusable) return problems;
        var brokenBundles = files.BrokenBundles;
        string? waitError;
        ContentCatalog catalog;
        if (files is { HashFileWrong: true, Catalog: { } read })
        {
            // The wrong hash file was said; its content is checked all the same, as if the hash matched.
            AssetCatalog.Service.AddCatalog(read);
            catalog = read;
        }
        else
        {
            var load = AssetCatalog.LoadContentCatalogAsync(catalogPath, autoReleaseHandle: false);
            if (!WaitFor(host, load, out waitError) || load.Status != AssetOperationStatus.Succeeded || load.Result is not { } loaded)
            {
                problems.Add($"{catalogPath}: the catalog cannot be loaded: {waitError ?? load.Error ?? "unknown error"}");
                load.Release();
                return problems;
            }
            load.Release();
            catalog = loaded;
        }
        progress.WriteLine($"vestra validate: {catalogPath}: {catalog.Assets.Count} asset{(catalog.Assets.Count == 1 ? "" : "s")} in {catalog.Bundles.Count} bundle{(catalog.Bundles.Count == 1 ? "" : "s")}");

        foreach (var key in catalog.Assets.Keys.Order(StringComparer.Ordinal))
        {
            // A bundle whose bytes are not what the catalog says was reported once; its assets cannot load.
            if (brokenBundles.Contains(catalog.Assets[key].Bundle)) continue;
            log.Clear();
            var asset = AssetCatalog.Service.LoadAssetAsync(key, typeof(object));
            bool done = WaitFor(host, asset, out waitError);
            if (!done || asset.Status != AssetOperationStatus.Succeeded)
            {
                problems.Add($"{key}: {waitError ?? asset.Error ?? "it does not load"}");
                asset.Release();
                continue;
            }
            if (KindOf(key) is { } kind)
            {
                if (asset.Result is not SceneObject model)
                    problems.Add($"{key}: a {KindName(kind)} product must be a model or a template, not a {asset.Result?.GetType().Name ?? "nothing"}");
                else
                {
                    progress.WriteLine($"vestra validate: checking {key}");
                    if (KXVestraProductStructure.Check(kind, model) is { } structure) problems.Add($"{key}: {structure}");
                    ProductChecks.Check(key, kind, model, problems, warnings);
                }
            }
            // What the loaders said while reading it: pictures left out, primitives with nothing to draw.
            foreach (var line in log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Exception)).Distinct())
                problems.Add($"{key}: {line}");
            asset.Release();
        }
        AssetCatalog.Service.RemoveCatalog(catalog);
        var unused = AssetCatalog.UnloadUnusedAssetsAsync();
        WaitFor(host, unused, out _);
        return problems;
    }

    /// <summary>The kind of a product key: one folder down, the folder naming a kind, a model or a template.</summary>
    private static VestraProducts? KindOf(string key)
    {
        int slash = key.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0 || key.IndexOf('/', slash + 1) >= 0) return null;
        string extension = Path.GetExtension(key);
        if (extension is not (".glb" or ".gltf" or ".prefab")) return null;
        return ProductKinds.Find(key[..slash])?.Kind;
    }

    private static string KindName(VestraProducts kind) => ProductKinds.Of(kind).Name;

    /// <summary>Runs frames until the operation is done; catalog and bundle reads finish on other threads.</summary>
    private static bool WaitFor(HeadlessHost host, AssetOperation operation, out string? error)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            if (clock.Elapsed > OperationTimeout)
            {
                error = $"it did not finish loading within {OperationTimeout.TotalSeconds:F0} s";
                return false;
            }
            host.RunFrame(HeadlessHost.DefaultFrameTime);
            if (!operation.IsDone) Thread.Sleep(1);
        }
        error = null;
        return true;
    }
}
