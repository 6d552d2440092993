using System.Text.Json.Nodes;
using static Vestra.ContentGen.Demo.SceneJson;
using static Vestra.ContentGen.Templates.PrefabJson;

namespace Vestra.ContentGen.Demo;

/// <summary>
/// The demo panels: each is a scene object carrying its panel component and its buttons, with a canvas
/// below it (title, status and detection lines, frame rate, the face or guide picture, the ring's still
/// image) so that hiding the panel hides all of it. Controllers, their templates and the product objects
/// are roots of the scene beside it.
/// </summary>
public static class DemoPanels
{
    public const string FaceGuide = "demo/face_guide.png";
    public const string HandGuide = "demo/hand_guide.png";

    // The buttons every live panel has; the change-product button is the panel's own.
    private static Button[] LiveButtons(string changeLabel, string changeMethod) =>
    [
        new("Open", "OnClickedOpen", "O"),
        new("Start", "OnClickedStartButton", "S"),
        new(changeLabel, changeMethod, "N"),
        new("Stop", "OnClickedStopButton", "X"),
        new("Close", "OnClickedClose", "C"),
        new("Magnify", "OnClickedMag", "M"),
        new("Shrink", "OnClickedShrink", "K"),
        new("Switch camera", "OnClickedChangeCamera", "V"),
        new("Filter on/off", "OnClickedFilterEnabled", "F"),
        new("Filter +", "OnClickFilterFactorPlus", "Up"),
        new("Filter -", "OnClickFilterFactorMinus", "Down"),
        new("Unload assets", "OnClickUnloadUnusedAssets", "U"),
        new("Main scene", "OnClickUnloadScene", "Q"),
    ];

    private static readonly Button[] RingButtons =
    [
        new("Open", "OnClickedOpen", "O"),
        new("Still image", "OnClickedStillImage", "I"),
        new("Change ring", "OnClickedChangeProduct", "N"),
        new("Change finger", "OnClickedChangeFinger", "G"),
        new("Finger offset +", "OnClickedFingerOffsetPlus", "Right"),
        new("Finger offset -", "OnClickedFingerOffsetMinus", "Left"),
        new("Close", "OnClickedClose", "C"),
        new("Magnify", "OnClickedMag", "M"),
        new("Shrink", "OnClickedShrink", "K"),
        new("Filter on/off", "OnClickedFilterEnabled", "F"),
        new("Filter +", "OnClickedFilterFactorPlus", "Up"),
        new("Filter -", "OnClickedFilterFactorMinus", "Down"),
        new("Play", "OnClickedPlayButton", "P"),
        new("Stop", "OnClickedStopButton", "X"),
        new("Switch camera", "OnClickedChangeCamera", "V"),
        new("Unload assets", "OnClickedUnloadUnusedAssets", "U"),
        new("Main scene", "OnClickedUnloadScene", "Q"),
    ];

    /// <summary>The eyewear panel; the scene holds its controller ("VestraEyewear") from the start.</summary>
    public static JsonObject Eyewear(string panel, string template, IReadOnlyList<string> products) => Panel(panel, "VestraEyewearDemo", "Eyewear try-on",
        new JsonObject
        {
            ["m_vestraEyewear"] = Ref("VestraEyewear", "karvane.vestra.eyewear.KXVestraEyewear"),
            ["m_vestraEyewearPrefab"] = Ref(template),
            ["m_eyewears"] = Refs(products),
            ["m_statusText"] = Ref($"{panel}/Canvas/StatusText", "Text"),
            ["m_detectedText"] = Ref($"{panel}/Canvas/DetectedText", "Text"),
            ["m_fpsText"] = Ref($"{panel}/Canvas/FpsText", "Text"),
            ["m_faceImage"] = Ref($"{panel}/Canvas/FaceImage"),
        }, LiveButtons("Change eyewear", "OnClickedChangeEyewear"), FaceGuide, fps: true);

    public static JsonObject Earring(string panel, string template, IReadOnlyList<string> products, bool active = true) => Panel(panel, "VestraEarringDemo", "Earring try-on",
        new JsonObject
        {
            ["m_vestraEarringPrefab"] = Ref(template),
            ["m_earrings"] = Refs(products),
            ["m_statusText"] = Ref($"{panel}/Canvas/StatusText"),
            ["m_detectedText"] = Ref($"{panel}/Canvas/DetectedText"),
            ["m_faceImage"] = Ref($"{panel}/Canvas/FaceImage"),
        }, LiveButtons("Change earrings", "OnClickedChangeEarrings"), FaceGuide, fps: false, active: active);

    public static JsonObject Ring(string panel, string template, IReadOnlyList<string> products, bool active = true) => Panel(panel, "VestraRingDemo", "Ring try-on on hand pictures",
        new JsonObject
        {
            ["m_vestraRingPrefab"] = Ref(template),
            ["m_rings"] = Refs(products),
            ["m_statusText"] = Ref($"{panel}/Canvas/StatusText"),
            ["m_detectedText"] = Ref($"{panel}/Canvas/DetectedText"),
            ["m_faceImage"] = Ref($"{panel}/Canvas/FaceImage"),
            ["m_stillImage"] = Ref($"{panel}/Canvas/StillImage", "Image"),
        }, RingButtons, HandGuide, fps: false, active: active,
        // Not live: a plain backdrop instead of the camera, and the still try-on image over it in the area left
        // of the buttons, hidden until the first one arrives.
        backdrop: Image("Backdrop", (0f, 0f), (1f, 1f), color: "#202228"),
        extra: Image("StillImage", (0f, 0.1f), (0.66f, 0.85f), enabled: false, aspectMode: "FitInParent"));

    /// <summary>The panel for a controller of any kind, from the template the scene names; <paramref name="panelType"/> "VestraWatchDemo" adds the wrist offset.</summary>
    public static JsonObject Events(string panel, string panelType, string title, string template, IReadOnlyList<string> products, string guide, IEnumerable<Button>? more = null) =>
        Panel(panel, panelType, title, new JsonObject
        {
            ["m_vestraProductPrefab"] = Ref(template),
            ["m_products"] = Refs(products),
            ["m_statusText"] = Ref($"{panel}/Canvas/StatusText", "Text"),
            ["m_detectedText"] = Ref($"{panel}/Canvas/DetectedText", "Text"),
            ["m_fpsText"] = Ref($"{panel}/Canvas/FpsText", "Text"),
            ["m_guideImage"] = Ref($"{panel}/Canvas/FaceImage"),
        }, [.. LiveButtons("Change product", "OnClickedChangeProduct"), .. more ?? []], guide, fps: true);

    private static JsonObject Panel(string name, string panelType, string title, JsonObject fields, IReadOnlyList<Button> buttons, string guide, bool fps,
        bool active = true, JsonObject? backdrop = null, JsonObject? extra = null)
    {
        var elements = new List<JsonNode>();
        if (backdrop != null) elements.Add(backdrop);
        elements.AddRange(new List<JsonNode>
        {
            // The guide picture sits left of the buttons, where the face or hand belongs.
            Image("FaceImage", (0.08f, 0.25f), (0.62f, 0.75f), guide, color: "#FFFFFFB0"),
            Text("Title", (0.02f, 0.945f), (0.68f, 0.985f), title, 26),
            Text("StatusText", (0.02f, 0.86f), (0.68f, 0.93f), "Closed", 36, "Center"),
            Text("DetectedText", (0.02f, 0.02f), (0.68f, 0.07f), "", 30),
            Text("Keys", (0.02f, 0.075f), (0.68f, 0.1f), "Keys in [ ] work as the buttons", 16, color: "#C8C8C8"),
        });
        if (fps) elements.Add(Text("FpsText", (0.45f, 0.02f), (0.68f, 0.07f), "", 24, "Right", color: "#FFE060"));
        if (extra != null) elements.Add(extra);
        return Object(name, [Component(panelType, fields), Buttons(name, panelType, buttons)], [Canvas([.. elements])], active: active);
    }

    /// <summary>Product objects for a panel, each a copy of a catalog model, hidden until selected; their reference paths come back.</summary>
    public static (JsonObject Root, IReadOnlyList<string> Paths) Products(string rootName, IEnumerable<string> modelKeys)
    {
        var children = new List<JsonNode>();
        var paths = new List<string>();
        foreach (var key in modelKeys)
        {
            string name = Path.GetFileNameWithoutExtension(key);
            children.Add(Object(name, prefab: key, active: false));
            paths.Add($"{rootName}/{name}");
        }
        return (Object(rootName, children: [.. children]), paths);
    }

    /// <summary>A copy of a controller template whose controller uses the scene's main camera.</summary>
    public static JsonObject Controller(string name, string templateKey, string controllerType, bool active) =>
        Object(name, [Component(controllerType, new JsonObject { ["m_cameraObject"] = Ref("Main Camera", "Camera") })], prefab: templateKey, active: active);
}
