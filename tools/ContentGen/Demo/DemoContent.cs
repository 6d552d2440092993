/*
 * Merges the assets of the product kinds into one demo catalog and composes the scenes that use
 * them. Build collects the assets, Kinds reads from the merged keys which kinds can be shown, and
 * Scenes composes a JSON tree per scene from the helpers in SceneJson and DemoPanels. The finished
 * scenes join the same asset dictionary, so packing has to come last. Objects in a scene find each
 * other by name or path, so a name given to a controller, panel or product root must match the
 * references to it.
 */
using System.Text.Json.Nodes;
using Vestra.ContentGen.Catalogs;
using Vestra.ContentGen.Kinds;
using Vestra.ContentGen.Templates;
using static Vestra.ContentGen.Demo.SceneJson;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Demo;

/// <summary>
/// The demo scenes and the default catalog "Karvane/Android/catalog_Karvane_1.json", which the editor
/// driver names: every kind's assets, the local test's "Assets/Prefabs/Cube.prefab", the demo pictures and
/// the scenes ("Scenes/NAME.scene", loaded by name once the catalog is). The scenes are also kept loose
/// under demo/Scenes for reading.
/// </summary>
public static class DemoContent
{
    public const string CatalogFolder = "Karvane/Android";
    public const string CatalogName = "catalog_Karvane_1";
    public const string CubeKey = "Assets/Prefabs/Cube.prefab";

    /// <summary>A kind the demo shows: its controller template key, its controller and command types, and its product models.</summary>
    private sealed record Kind(string Name, string Template, string ControllerType, IReadOnlyList<string> Products)
    {
        /// <summary>
        /// The template key without its extension, "VestraRing" for "VestraRing.prefab"; names of
        /// scene objects are built on it.
        /// </summary>
        public string ObjectName => Path.GetFileNameWithoutExtension(Template);
    }

    /// <summary>
    /// An iterator, so nothing is built and no duplicate is reported until the caller enumerates
    /// the result.
    /// </summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Build(IReadOnlyList<KindContent> kinds)
    {
        // Ordinal sorting makes the order of the assets independent of culture and of the order of
        // the kinds.
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // A key that two kinds share stops the generation instead of letting one asset silently
        // replace the other.
        foreach (var kind in kinds)
            foreach (var (key, bytes) in kind.Assets)
                if (!assets.TryAdd(key, bytes)) throw new InvalidOperationException($"Two kinds have the asset '{key}'.");
        // Add throws on a key already present, so a kind cannot supply the cube or the guide
        // pictures under these keys either.
        foreach (var (key, bytes) in Cube()) assets.Add(key, bytes);
        assets.Add(DemoPanels.FaceGuide, DemoPictures.FaceGuide());
        assets.Add(DemoPanels.HandGuide, DemoPictures.HandGuide());

        var shown = Kinds(assets);
        // The list is walked twice below, for the packed and the loose copies; without ToList the
        // iterator would compose each scene again.
        var scenes = Scenes(shown).ToList();
        foreach (var (name, scene) in scenes) assets.Add($"Scenes/{name}.scene", Json(scene));

        foreach (var (name, scene) in scenes) yield return ($"demo/Scenes/{name}.scene", Json(scene));
        // Dependencies are looked up in the complete dictionary, scenes included, which is why
        // this follows every Add.
        foreach (var file in CatalogPacker.Build(CatalogName, assets, key => PrefabJson.Dependencies(key, assets), CatalogFolder)) yield return file;
    }

    /// <summary>The kinds whose controller template some kind generated, with their models ("ring/signet.glb").</summary>
    private static Dictionary<string, Kind> Kinds(IReadOnlyDictionary<string, byte[]> assets)
    {
        var kinds = new Dictionary<string, Kind>(StringComparer.Ordinal);
        // The first name forms the template key and the type name, the second the model folder and
        // the namespace: "Ring" and "ring" give "VestraRing.prefab" and
        // "karvane.vestra.ring.KXVestraRing".
        foreach (var (name, folder) in new[] { ("Eyewear", "eyewear"), ("Earring", "earring"), ("Ring", "ring"), ("Watch", "watch") })
        {
            string template = $"Vestra{name}.prefab";
            // A kind without its template is left out here, and so are its command object in the
            // sample scene and the scenes that need it.
            if (!assets.ContainsKey(template)) continue;
            // Exactly one slash keeps only models directly in the folder: "ring/signet.glb"
            // passes, while "ring/parts/signet.glb" has two and is skipped. The order follows the
            // sorted keys.
            var products = assets.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.Count(c => c == '/') == 1 && k.EndsWith(".glb", StringComparison.Ordinal)).ToList();
            kinds[name] = new Kind(name, template, $"karvane.vestra.{folder}.KXVestra{name}", products);
        }
        return kinds;
    }

    /// <summary>
    /// MainScene and SampleScene come out whatever kinds exist; the others depend on theirs. Each
    /// name becomes an asset key, so a repeated one would make Build throw.
    /// </summary>
    private static IEnumerable<(string Name, JsonObject Scene)> Scenes(Dictionary<string, Kind> kinds)
    {
        yield return ("MainScene", MainScene());
        yield return ("SampleScene", SampleScene(kinds.Values));
        if (kinds.TryGetValue("Eyewear", out var eyewear))
        {
            var (products, paths) = DemoPanels.Products("Eyewears", eyewear.Products);
            // The active controller must be called "VestraEyewear", because DemoPanels.Eyewear
            // refers to that fixed name; the inactive template gets its own name, which is passed
            // to the panel.
            yield return ("VestraEyewearDemo", Scene("VestraEyewearDemo",
                MainCamera(),
                DemoPanels.Controller("VestraEyewear", eyewear.Template, eyewear.ControllerType, active: true),
                DemoPanels.Controller("VestraEyewearPrefab", eyewear.Template, eyewear.ControllerType, active: false),
                products,
                DemoPanels.Eyewear("EyewearPanel", "VestraEyewearPrefab", paths)));
            // Built again rather than shared with the scene above, since a JsonNode can have only
            // one parent. The paths now start with "Products/" to match the new root.
            var (eventProducts, eventPaths) = DemoPanels.Products("Products", eyewear.Products);
            yield return ("VestraDemoEvents", Scene("VestraDemoEvents",
                MainCamera(),
                DemoPanels.Controller("VestraProductPrefab", eyewear.Template, eyewear.ControllerType, active: false),
                eventProducts,
                DemoPanels.Events("EventsPanel", "VestraDemoEvents", "Try-on of any kind (eyewear)", "VestraProductPrefab", eventPaths, DemoPanels.FaceGuide)));
        }
        if (kinds.TryGetValue("Earring", out var earring))
            yield return ("VestraEarringDemo", OnePanel("VestraEarringDemo", earring, "Earrings", (template, paths) => DemoPanels.Earring("EarringPanel", template, paths)));
        if (kinds.TryGetValue("Ring", out var ring))
            yield return ("VestraRingDemo", OnePanel("VestraRingDemo", ring, "Rings", (template, paths) => DemoPanels.Ring("RingPanel", template, paths)));
        // Watches use the general panel with two more buttons; Right and Left are free because the
        // live buttons bind neither.
        if (kinds.TryGetValue("Watch", out var watch))
            yield return ("VestraWatchDemo", OnePanel("VestraWatchDemo", watch, "Watches", (template, paths) => DemoPanels.Events("WatchPanel", "VestraWatchDemo", "Watch try-on", template, paths,
                DemoPanels.HandGuide, [new("Wrist offset +", "OnClickedWristOffsetPlus", "Right"), new("Wrist offset -", "OnClickedWristOffsetMinus", "Left")])));
        // The selector refers to both panels, so it needs both kinds.
        if (earring != null && ring != null)
            yield return ("VestraDemo", Selector(earring, ring));
    }

    /// <summary>A scene with one panel: the camera, the panel's template kept inactive in the scene, its products and the panel.</summary>
    private static JsonObject OnePanel(string scene, Kind kind, string productsRoot, Func<string, IReadOnlyList<string>, JsonObject> panel)
    {
        // The same string names the controller object and goes to the panel callback, so the
        // panel's reference finds it: "VestraRing.prefab" gives "VestraRingPrefab".
        string template = kind.ObjectName + "Prefab";
        var (products, paths) = DemoPanels.Products(productsRoot, kind.Products);
        return Scene(scene, MainCamera(), DemoPanels.Controller(template, kind.Template, kind.ControllerType, active: false), products, panel(template, paths));
    }

    /// <summary>The selector: an earring panel and a ring panel, and the buttons that choose between them.</summary>
    private static JsonObject Selector(Kind earring, Kind ring)
    {
        var (earrings, earringPaths) = DemoPanels.Products("Earrings", earring.Products);
        var (rings, ringPaths) = DemoPanels.Products("Rings", ring.Products);
        // The names are written out here instead of derived, so renaming a template or a panel
        // means changing its references in this call too.
        return Scene("VestraDemo",
            MainCamera(),
            DemoPanels.Controller("VestraEarringPrefab", earring.Template, earring.ControllerType, active: false),
            DemoPanels.Controller("VestraRingPrefab", ring.Template, ring.ControllerType, active: false),
            earrings,
            rings,
            DemoPanels.Earring("EarringPanel", "VestraEarringPrefab", earringPaths),
            DemoPanels.Ring("RingPanel", "VestraRingPrefab", ringPaths),
            Object("Selector",
            [
                Component("VestraDemo", new JsonObject
                {
                    ["m_currentProduct"] = "EARRING",
                    ["m_vestraEarringDemo"] = Ref("EarringPanel", "VestraEarringDemo"),
                    ["m_vestraRingDemo"] = Ref("RingPanel", "VestraRingDemo"),
                }),
                Buttons("Selector", "VestraDemo", [new("Earrings", "OnValueChanged", "Digit1", 0), new("Rings", "OnValueChanged", "Digit2", 1)], top: 0.12f, left: true),
            ]));
    }

    /// <summary>
    /// Takes no kinds, so it is the same whatever was generated. The buttons address their target
    /// by object name and component type, so "Main" and "MainScene" must match the object they sit
    /// on.
    /// </summary>
    private static JsonObject MainScene() => Scene("MainScene",
        MainCamera(),
        Canvas(
            Text("Title", (0.05f, 0.55f), (0.65f, 0.65f), "Vestra", 64, "Center"),
            Text("Subtitle", (0.05f, 0.48f), (0.65f, 0.55f), "Try-on demo and test drivers", 24, "Center")),
        Object("Main",
        [
            Component("MainScene", new JsonObject()),
            Component("KXVestraDemo", new JsonObject()),
            Component("KXVestraFPS", new JsonObject()),
            Buttons("Main", "MainScene", [new("Open sample scene", "OnClickOpenScene", "Enter")]),
        ]));

    /// <summary>The module scene with a command component per kind, driven by the editor driver, and the local asset test.</summary>
    private static JsonObject SampleScene(IEnumerable<Kind> kinds)
    {
        // The commands added below refer to the camera and this canvas by name, so both belong to
        // the scene even when there are no kinds.
        var objects = new List<JsonNode>
        {
            MainCamera(),
            Object("TransitionCanvas", [Component("Canvas", new JsonObject())], [Object("TransitionImage", [Component("Image", new JsonObject())], layer: "UI")], active: false, layer: "UI"),
        };
        // The component type follows the kind's name, "KXVestraRingCommand" for "Ring". The
        // template is given as an asset key, not as a reference to a scene object, so this scene
        // holds no controller of its own.
        foreach (var kind in kinds)
            objects.Add(Object(kind.ObjectName + "Command", [Component($"KXVestra{kind.Name}Command", new JsonObject
            {
                ["m_cameraObject"] = Ref("Main Camera", "Camera"),
                ["m_transitionCanvas"] = Ref("TransitionCanvas", "Canvas"),
                ["m_vestraPrefab"] = Asset(kind.Template),
            })]));
        objects.Add(Canvas(Text("Title", (0.02f, 0.9f), (0.68f, 0.94f), "Editor driver and local asset test", 24)));
        // The buttons call methods of KXVestraEditor by name, so renaming one there means changing
        // its string here.
        objects.Add(Object("Editor",
        [
            Component("KXVestraEditor", new JsonObject { ["m_product"] = "VestraEyewear" }),
            Component("KXVestraFPS", new JsonObject()),
            Buttons("Editor", "KXVestraEditor",
            [
                new("Set catalog", "OnClickedSetCatalogPath", "A"),
                new("Load", "OnClickedLoadProduct", "L"),
                new("Start", "OnClickedStartProcess", "S"),
                new("Stop", "OnClickedStopProcess", "X"),
                new("Magnify 1.5", "OnClickedMagnify", "M"),
                new("Unload", "OnClickedUnloadProduct", "U"),
            ]),
        ]));
        objects.Add(Object("LocalTest", [Component("KXVestraLocalTest", new JsonObject())]));
        return Scene("SampleScene", [.. objects]);
    }

    /// <summary>The local test's asset: a plain cube, with its mesh and material.</summary>
    private static IEnumerable<(string Key, byte[] Bytes)> Cube()
    {
        // Keys are made by plain concatenation, so the trailing slash is needed, and the folder
        // must stay the one CubeKey starts with.
        const string folder = "Assets/Prefabs/";
        yield return (folder + "Cube.mesh", Json(new JsonObject { ["primitive"] = "Cube" }));
        yield return (folder + "Cube.mat", Material("Vestra/Unlit", [("_Color", Color(0.9f, 0.45f, 0.2f, 1f))]));
        // The part names the mesh and material by the file names yielded above, so these have to
        // change together.
        yield return (CubeKey, Json(new JsonObject { ["root"] = Part(folder, folder, "Cube", "Cube.mesh", "Cube.mat", scale: 10) }));
    }
}
