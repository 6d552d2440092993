using Vestra.Device.RealCamera;

namespace Vestra.App.RealCamera;

/// <summary>
/// Which real camera source a command runs on: `--camera N`, `--video FILE` or `--photo FILE`. Parsed here so
/// that every command offers the same options with the same messages.
/// </summary>
public sealed record CameraChoice(FrameSourceKind Kind, string Location)
{
    public const string Usage = "--camera N | --video FILE | --photo FILE";

    /// <summary>The options this reads, as they are written on the command line.</summary>
    public static bool IsOption(string arg) => arg is "--camera" or "--video" or "--photo";

    /// <summary>
    /// Reads the option at <paramref name="i"/> and its value (moving <paramref name="i"/> past it); a second
    /// choice, a missing value or a camera index that is not a number is an error.
    /// </summary>
    public static CameraChoice Parse(string[] args, ref int i, CameraChoice? already)
    {
        string option = args[i];
        if (already != null) throw new ArgumentException($"{option}: only one of {Usage} can be given.");
        if (i + 1 >= args.Length) throw new ArgumentException($"{option} needs a value.");
        string value = args[++i];
        return option switch
        {
            "--camera" when int.TryParse(value, out int index) && index >= 0 => new CameraChoice(FrameSourceKind.Camera, value),
            "--camera" => throw new ArgumentException($"--camera needs a camera index (0, 1, ...), not '{value}'."),
            "--video" => new CameraChoice(FrameSourceKind.Video, Path.GetFullPath(value)),
            _ => new CameraChoice(FrameSourceKind.Photo, Path.GetFullPath(value)),
        };
    }

    /// <summary>Opens the source (a photo must show a face); <see cref="CameraSourceException"/> says what is wrong.</summary>
    public FrameSource Open() => RealCameraDevice.Open(Kind, Location);

    /// <summary>Why a kind with no face cannot run on a real camera, or null when it can.</summary>
    public static string? Refusal(string kindName) => kindName is "ring" or "watch"
        ? $"the {kindName} try-on {RealCameraDevice.NoHandTracker}"
        : null;

    /// <summary>A window of the source's shape, its longer side <paramref name="longSide"/> pixels.</summary>
    public static (int Width, int Height) WindowSize(FrameSource source, int longSide = 960)
    {
        float scale = (float)longSide / Math.Max(source.Width, source.Height);
        return (Math.Max(64, (int)MathF.Round(source.Width * scale)), Math.Max(64, (int)MathF.Round(source.Height * scale)));
    }
}
