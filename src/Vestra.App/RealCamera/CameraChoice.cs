using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Session.Kinds;

namespace Vestra.App.RealCamera;

/// <summary>
/// Which real camera source a command runs on: `--camera N`, `--video FILE` or `--photo FILE` (read by the
/// command line's camera options).
/// </summary>
public sealed record CameraChoice(FrameSourceKind Kind, string Location)
{
    public const string Usage = "--camera N | --video FILE | --photo FILE";

    /// <summary>Opens the source for a face kind (a photo must show a face); <see cref="CameraSourceException"/> says what is wrong.</summary>
    public FrameSource Open() => RealCameraDevice.Open(Kind, Location);

    /// <summary>Opens the source for <paramref name="kindName"/>: a photo must show a hand for ring and watch, a face for the others.</summary>
    public FrameSource Open(string kindName) => IsHandKind(kindName) ? RealHandDevice.Open(Kind, Location) : Open();

    /// <summary>Ring and watch follow a hand; the other kinds a face (as the kind table says).</summary>
    public static bool IsHandKind(string kindName) => ProductKinds.Find(kindName)?.Family == TrackerFamily.Hand;

    /// <summary>A window of the source's shape, its longer side <paramref name="longSide"/> pixels.</summary>
    public static (int Width, int Height) WindowSize(FrameSource source, int longSide = 960) => WindowSize(source.Width, source.Height, longSide);

    /// <summary>A window of a <paramref name="width"/> x <paramref name="height"/> picture's shape, its longer side <paramref name="longSide"/> pixels.</summary>
    public static (int Width, int Height) WindowSize(int width, int height, int longSide = 960)
    {
        float scale = (float)longSide / Math.Max(width, height);
        return (Math.Max(64, (int)MathF.Round(width * scale)), Math.Max(64, (int)MathF.Round(height * scale)));
    }
}
