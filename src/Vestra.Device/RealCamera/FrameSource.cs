using OpenCvSharp;

namespace Vestra.Device.RealCamera;

/// <summary>
/// Pictures from a camera, a video file or a photo, read through OpenCV. Opening checks the source at once
/// and fails with a message that says what is wrong; reading is done by one thread at a time (the feed's
/// reader).
/// </summary>
public sealed class FrameSource : IDisposable
{
    public const double PhotoFrameRate = 30;

    private readonly VideoCapture? _capture;
    private readonly Mat? _photo;
    private readonly Mat _frame = new();

    private FrameSource(FrameSourceKind kind, string description, VideoCapture? capture, Mat? photo)
    {
        Kind = kind;
        Description = description;
        _capture = capture;
        _photo = photo;
        if (photo != null)
        {
            Width = photo.Width;
            Height = photo.Height;
            FrameRate = PhotoFrameRate;
        }
        else
        {
            Width = capture!.FrameWidth;
            Height = capture.FrameHeight;
            double fps = capture.Fps;
            FrameRate = fps is > 1 and < 241 ? fps : 30;
        }
    }

    public FrameSourceKind Kind { get; }

    /// <summary>"camera 0", "video clip.avi", "photo me.jpg".</summary>
    public string Description { get; }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }

    /// <summary>Video and photo frames follow the device's clock; a camera delivers at its own pace.</summary>
    public bool IsPaced => Kind != FrameSourceKind.Camera;

    public bool IsStill => Kind == FrameSourceKind.Photo;

    public static FrameSource Open(FrameSourceKind kind, string location) => kind switch
    {
        FrameSourceKind.Camera => OpenCamera(int.TryParse(location, out int i) ? i : throw new CameraSourceException($"'{location}' is not a camera index (0, 1, ...).")),
        FrameSourceKind.Video => OpenVideo(location),
        _ => OpenPhoto(location),
    };

    public static FrameSource OpenCamera(int index)
    {
        if (index < 0) throw new CameraSourceException($"Camera {index} cannot be opened: camera indices start at 0.");
        var capture = new VideoCapture();
        using var probe = new Mat();
        bool opened = capture.Open(index) && capture.IsOpened() && capture.Read(probe) && !probe.Empty();
        if (!opened || capture.FrameWidth <= 0)
        {
            capture.Dispose();
            throw new CameraSourceException($"Camera {index} cannot be opened: no camera with that index answered (is one plugged in, and free?).");
        }
        return new FrameSource(FrameSourceKind.Camera, $"camera {index}", capture, null);
    }

    public static FrameSource OpenVideo(string path)
    {
        RequireFile(path, "video");
        var capture = new VideoCapture(path);
        using var first = new Mat();
        if (!capture.IsOpened() || !capture.Read(first) || first.Empty())
        {
            capture.Dispose();
            throw new CameraSourceException($"{path} is not a video that OpenCV can read.");
        }
        capture.Set(VideoCaptureProperties.PosFrames, 0);
        return new FrameSource(FrameSourceKind.Video, "video " + Path.GetFileName(path), capture, null);
    }

    public static FrameSource OpenPhoto(string path)
    {
        RequireFile(path, "photo");
        var photo = Cv2.ImRead(path, ImreadModes.Color);
        if (photo.Empty())
        {
            photo.Dispose();
            throw new CameraSourceException($"{path} is not an image that OpenCV can read.");
        }
        if (photo.Width < 16 || photo.Height < 16)
        {
            photo.Dispose();
            throw new CameraSourceException($"{path} is too small for a try-on ({photo.Width} x {photo.Height} pixels).");
        }
        return new FrameSource(FrameSourceKind.Photo, "photo " + Path.GetFileName(path), null, photo);
    }

    private static void RequireFile(string path, string what)
    {
        if (!File.Exists(path)) throw new CameraSourceException($"The {what} {path} does not exist.");
    }

    /// <summary>
    /// The next picture (BGR, top-down) after skipping <paramref name="skip"/> frames; a video starts again at
    /// its end. The returned picture is the source's own buffer, valid until the next call. Null when the
    /// source delivers nothing (a camera unplugged).
    /// </summary>
    public Mat? Next(long skip = 0)
    {
        if (_photo != null) return _photo;
        var capture = _capture!;
        for (long i = 0; i < skip; i++)
            if (!capture.Grab()) break;
        if (capture.Read(_frame) && !_frame.Empty()) return _frame;
        if (Kind != FrameSourceKind.Video) return null;
        capture.Set(VideoCaptureProperties.PosFrames, 0);
        return capture.Read(_frame) && !_frame.Empty() ? _frame : null;
    }

    public void Dispose()
    {
        _capture?.Dispose();
        _photo?.Dispose();
        _frame.Dispose();
    }
}
