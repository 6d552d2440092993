using System.Collections;
using karvane.vestra;
using Vestra.App.Validation;
using Vestra.Device.Java;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using Vestra.Engine.Runtime;
using Vestra.Session;

namespace Vestra.App.Try;

/// <summary>
/// Plays the host for one product file: loads the try-on of the file's kind, packs the file into a
/// catalog of its own, shows it with "setProduct" and starts the camera; then watches the file and, when
/// an export replaces it, packs and shows the new version. Each version's problems (what `vestra validate`
/// would say of it) go to <see cref="Problems"/> and to <see cref="Say"/>. Set the properties before its first frame.
/// </summary>
public sealed class TryHost : Behaviour
{
    /// <summary>How often the file is looked at; a change is taken once two looks agree (the export has ended).</summary>
    private const float PollSeconds = 0.2f;

    public ProductFile? File { get; set; }

    public VestraProducts Kind { get; set; }

    /// <summary>The kind's folder in asset keys ("eyewear").</summary>
    public string KindFolder { get; set; } = string.Empty;

    /// <summary>Where the catalog of each version is written.</summary>
    public string WorkFolder { get; set; } = string.Empty;

    public HostController? Controller { get; set; }

    public Action<string> Say { get; set; } = _ => { };

    /// <summary>The version read last (1 for the first).</summary>
    public int Version { get; private set; }

    /// <summary>The version on show; 0 before the first is shown.</summary>
    public int ShownVersion { get; private set; }

    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>Raised when a version is on show.</summary>
    public event Action<int>? VersionShown;

    /// <summary>Raised when a version has been checked, whether it could be shown or not.</summary>
    public event Action<int>? VersionChecked;

    private KXVestraCommand? _target;
    private ContentCatalog? _catalog;
    private int _lastCode;

    protected override void Start()
    {
        ArgumentNullException.ThrowIfNull(File);
        ArgumentNullException.ThrowIfNull(Controller);
        Controller.NoticeReceived += notice =>
        {
            if (notice.Method == "notifyFromOrvik" && notice.Arguments[0] is int code) _lastCode = code;
        };
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        _target = TryOnSession.CommandOf(Kind);
        yield return Send("loadVestra");
        string? stamp = File!.Stamp();
        yield return ShowVersion();
        yield return Send("startProcess", "false");
        while (true)
        {
            yield return new WaitForSeconds(PollSeconds);
            string? now = File.Stamp();
            if (now == stamp || now == null) continue;
            // Read again a moment later: an exporter may still be writing.
            yield return new WaitForSeconds(PollSeconds);
            if (File.Stamp() != now) continue;
            stamp = now;
            Say($"vestra try: {File.Name} changed on disk; reloading");
            yield return ShowVersion();
        }
    }

    /// <summary>Packs the file as the next version, checks it and, when its layout fits the kind, shows it.</summary>
    private IEnumerator ShowVersion()
    {
        Version++;
        string key = $"{KindFolder}/v{Version}/{File!.Name}";
        var problems = new List<string>();
        string? catalogPath = null;
        try
        {
            var packed = CatalogPacker.Pack($"try-{Version}", File.Entries(key), _ => [], [key]);
            foreach (var (name, bytes) in packed.Files) System.IO.File.WriteAllBytes(Path.Combine(WorkFolder, name), bytes);
            catalogPath = Path.Combine(WorkFolder, packed.Name + ".json");
        }
        catch (IOException e)
        {
            problems.Add("the file cannot be read: " + e.Message);
        }

        if (catalogPath != null)
        {
            if (_catalog != null) AssetCatalog.Service.RemoveCatalog(_catalog);
            var load = AssetCatalog.LoadContentCatalogAsync(catalogPath, autoReleaseHandle: false);
            if (!load.IsDone) yield return load;
            _catalog = load.Result;
            if (load.Status != AssetOperationStatus.Succeeded) problems.Add("the product cannot be packed: " + load.Error);
            load.Release();
        }

        bool fits = false;
        if (problems.Count == 0)
        {
            var memory = EngineContext.Current!.Memory;
            int logged = memory.Messages(LogLevel.Error).Count();
            var model = AssetCatalog.LoadAssetAsync<SceneObject>(key);
            if (!model.IsDone) yield return model;
            if (model.Status != AssetOperationStatus.Succeeded || model.Result == null)
            {
                problems.Add(model.Error ?? "it does not load");
            }
            else
            {
                string? structure = KXVestraProductStructure.Check(Kind, model.Result);
                if (structure != null) problems.Add(structure);
                fits = structure == null;
                var warnings = new List<string>();
                ProductChecks.Check(key, Kind, model.Result, problems, warnings);
                problems.AddRange(warnings.Select(w => "warning: " + (w.StartsWith(key + ": ", StringComparison.Ordinal) ? w[(key.Length + 2)..] : w)));
                // What the loader left out while reading it.
                problems.AddRange(memory.Messages(LogLevel.Error).Skip(logged).Distinct());
            }
            model.Release();
        }

        Problems = [.. problems.Select(p => p.StartsWith(key + ": ", StringComparison.Ordinal) ? p[(key.Length + 2)..] : p)];
        foreach (var problem in Problems) Say($"vestra try: {File.Name} (version {Version}): {problem}");
        if (Problems.Count == 0) Say($"vestra try: {File.Name} (version {Version}): no problems");
        if (!fits)
        {
            VersionChecked?.Invoke(Version);
            Say(ShownVersion > 0 ? $"vestra try: still showing version {ShownVersion}" : "vestra try: nothing to show until the file is fixed");
            yield break;
        }

        yield return Send("setProduct", key, string.Empty);
        if (_lastCode != 0)
        {
            Say($"vestra try: \"setProduct\" ended with code {_lastCode}; run with --log FILE for the module's log");
            VersionChecked?.Invoke(Version);
            yield break;
        }
        ShownVersion = Version;
        Say($"vestra try: showing {File.Name} (version {Version})");
        VersionShown?.Invoke(Version);
        VersionChecked?.Invoke(Version);
        // The version it replaced is no longer referenced.
        var unused = AssetCatalog.UnloadUnusedAssetsAsync();
        if (!unused.IsDone) yield return unused;
    }

    private Routine Send(string command, params string[] parameters)
    {
        _lastCode = -1;
        return TryOnSession.Deliver(_target!, ModuleCommand.Json(command, true, parameters));
    }
}
