using Vestra.Session.Timing;

namespace Vestra.App.Demo;

/// <summary>What every `vestra demo` entry is run with: the window, the subject's scenario (null: the entry's own) and the unattended-run options.</summary>
/// <param name="Camera">A real camera source instead of the simulated phone (face kinds only); the window then takes the source's shape unless a size was given.</param>
/// <param name="Catalog">A catalog file on disk (full path) whose products of the kind the demo shows instead of the packaged ones.</param>
/// <param name="Screenshots">A folder (full path) for screenshots; the run then steps a fixed frame time and ends by itself.</param>
public sealed record DemoRunSettings(WindowRunOptions Window, string? Scenario, int? Frames, string? Screenshots, string? LogFile, RealCamera.CameraChoice? Camera = null, bool SizeGiven = false, string? Catalog = null);
