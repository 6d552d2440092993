using Vestra.Device.RealCamera;
using Vestra.Session.Kinds;

namespace Vestra.App.RealCamera;

/// <summary>
/// Which real camera source a command runs on: `--camera N`, `--video FILE` or `--photo FILE` (read by the
/// command line's camera options).
/// </summary>
public sealed record CameraChoice(FrameSourceKind Kind, string Location)
{
    public const string Usage = "--camera N | --video FILE | --photo FILE";

    /// <summary>Opens the source (a photo must show a face); <see cref="CameraSourceException"/> says what is wrong.</summary>
    public FrameSource Open() => RealCameraDevice.Open(Kind, Location);

    /// <summary>Why a kind of the kind table cannot run on a real camera, or null when it can (or is no kind).</summary>
    public static string? Refusal(string kindName) => ProductKinds.Find(kindName) is { RealCamera: false }
        ? $"the {kindName} try-on {RealCameraDevice.NoHandTracker}"
        : null;

    /// <summary>A window of the source's shape, its longer side <paramref name="longSide"/> pixels.</summary>
    public static (int Width, int Height) WindowSize(FrameSource source, int longSide = 960)
    {
        float scale = (float)longSide / Math.Max(source.Width, source.Height);
        return (Math.Max(64, (int)MathF.Round(source.Width * scale)), Math.Max(64, (int)MathF.Round(source.Height * scale)));
    }
}
