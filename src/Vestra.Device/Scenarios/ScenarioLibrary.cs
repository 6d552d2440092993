using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vestra.Device.Scenarios;

/// <summary>
/// Reads motion scenarios from JSON files (content/scenarios/NAME.json). Bad files fail with the file
/// name and what is wrong; names are plain identifiers, so a name cannot reach outside the folder.
/// <code>
/// { "name": "sway", "description": "...", "loop": true, "duration": 8, "clockStart": 1000,
///   "face": [ { "t": 0, "position": [0, 0, 450], "yaw": 0, "pitch": 0, "roll": 0 }, ... ],
///   "hand": [ ... ],
///   "outOfView": [ { "from": 3.5, "to": 6 } ] }
/// </code>
/// Times in seconds; positions in millimetres in the camera's space (x right, y up, z away from the lens)
/// of the subject's reference point at rest (face: centre of the eyewear frame's front; hand: centre of the
/// back of the hand); angles are engine Euler angles in degrees, turning the subject about its pivot
/// (+yaw turns the face towards the image's left). A missing track keeps that subject at rest; clockStart
/// sets the tracker's millisecond clock at the device's start.
/// </summary>
public sealed partial class ScenarioLibrary
{
    public const string DefaultName = "sway";

    // Read through generated code rather than reflection: a host reads its scenario at start, where building
    // the serializer's metadata by reflection took longer than the rest of the device's set-up.
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(ScenarioFile))]
    private sealed partial class ScenarioJson : JsonSerializerContext;

    public ScenarioLibrary(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public IEnumerable<string> Names =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : [];

    public Scenario Load(string name)
    {
        if (string.IsNullOrEmpty(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"\"{name}\" is not a scenario name (letters, digits, '-' and '_').", nameof(name));
        string path = Path.Combine(Folder, name + ".json");
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no scenario \"{name}\" in {Folder}.", path);
        return Parse(File.ReadAllText(path), name, path);
    }

    public static Scenario Parse(string json, string name, string source = "scenario")
    {
        ScenarioFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, ScenarioJson.Default.ScenarioFile);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
        if (file is null) throw new FormatException($"{source}: empty scenario.");
        try
        {
            var outOfView = (file.OutOfView ?? []).Select(i =>
                i.To > i.From ? new ScenarioInterval(i.From, i.To) : throw new FormatException($"out-of-view interval {i.From}..{i.To} is empty."));
            return new Scenario(file.Name ?? name, Track(file.Face, "face"), Track(file.Hand, "hand"), outOfView.ToList(),
                file.Loop, file.Duration, file.ClockStart ?? Scenario.DefaultClockStart, file.Description ?? "");
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    private static ScenarioTrack? Track(List<KeyframeFile>? keys, string what)
    {
        if (keys is null) return null;
        if (keys.Count == 0) throw new FormatException($"the {what} track has no keyframes.");
        return new ScenarioTrack(keys.Select(k =>
        {
            if (k.Position is null) throw new FormatException($"a {what} keyframe at {k.T} s has no position.");
            var p = Scenario.Vector(k.Position);
            if (!(p.Z > 0)) throw new FormatException($"a {what} keyframe at {k.T} s is not in front of the camera (z = {p.Z} mm).");
            return new ScenarioKeyframe(k.T, p, k.Yaw, k.Pitch, k.Roll);
        }));
    }

    private sealed class ScenarioFile
    {
        public string? Name { get; set; }
        public string? Description { get; set; }
        public bool Loop { get; set; }
        public float? Duration { get; set; }
        [JsonPropertyName("clockStart")] public uint? ClockStart { get; set; }
        public List<KeyframeFile>? Face { get; set; }
        public List<KeyframeFile>? Hand { get; set; }
        public List<IntervalFile>? OutOfView { get; set; }
    }

    private sealed class KeyframeFile
    {
        public float T { get; set; }
        public float[]? Position { get; set; }
        public float Yaw { get; set; }
        public float Pitch { get; set; }
        public float Roll { get; set; }
    }

    private sealed class IntervalFile
    {
        public float From { get; set; }
        public float To { get; set; }
    }
}
