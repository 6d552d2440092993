using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;

namespace Vestra.Device.RealCamera;

/// <summary>
/// A real camera source behind the face tracker. Two worker threads keep the engine's frame loop free:
/// the reader decodes pictures (for a paced source, up to the frame the tracker last asked for; a camera as
/// fast as it delivers) and publishes the newest; the detector runs the face tracker on the newest picture
/// whenever it is free, skipping pictures it had no time for, and publishes what it found. The tracker on
/// the engine's thread only reads the newest of each; nothing there ever waits for a worker.
/// </summary>
public sealed class RealFaceFeed : IDisposable
{
    /// <summary>
    /// Pictures the reader fills in turn. A picture is refilled this many pictures after it was published: the
    /// tracker uploads the newest one within the frame that takes it, and the detector copies what it reads,
    /// so no frame's pixels are allocated anew (at camera sizes they would churn the large-object heap).
    /// </summary>
    private const int PictureBuffers = 4;

    private readonly FrameSource _source;
    private readonly FaceMeshTracker? _tracker;
    private readonly CameraOptics _optics;
    private readonly Thread _reader;
    private readonly Thread? _detector;
    private readonly object _gate = new();
    private readonly Mat _rgba = new();
    private readonly CameraPicture?[] _ring = new CameraPicture?[PictureBuffers];
    private byte[] _work = [];
    private volatile CameraPicture? _picture;
    private volatile FaceDetection? _detection;
    private volatile Exception? _failure;
    private long _wanted = -1;
    private volatile bool _detectionPaused;
    private long _detections;
    private long _contents;
    private bool _stopping;
    private bool _disposed;

    /// <param name="source">The source; the feed owns it from now on.</param>
    /// <param name="tracking">False runs the pictures without a face tracker (every frame reports no face).</param>
    public RealFaceFeed(FrameSource source, bool tracking = true)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        try
        {
            _tracker = tracking ? new FaceMeshTracker() : null;
        }
        catch
        {
            source.Dispose();
            throw;
        }
        _optics = CameraOptics.Live(source.Width, source.Height);
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "Vestra camera reader" };
        if (_tracker != null) _detector = new Thread(DetectLoop) { IsBackground = true, Name = "Vestra face tracker" };
        _reader.Start();
        _detector?.Start();
    }

    public FrameSource Source => _source;
    public int Width => _source.Width;
    public int Height => _source.Height;
    public double FrameRate => _source.FrameRate;
    public bool IsPaced => _source.IsPaced;
    public bool IsTracking => _tracker != null;

    /// <summary>The newest picture read; null before the first.</summary>
    public CameraPicture? Picture => _picture;

    /// <summary>The newest detection; null before the first.</summary>
    public FaceDetection? Detection => _detection;

    /// <summary>Pictures the face tracker has been run on so far.</summary>
    public long Detections => Interlocked.Read(ref _detections);

    /// <summary>
    /// While true the detector takes no new pictures and the last detection stands (the tracker holds its
    /// pose): a baseline for what tracking costs the frame loop.
    /// </summary>
    public bool DetectionPaused
    {
        get => _detectionPaused;
        set
        {
            lock (_gate)
            {
                _detectionPaused = value;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>A worker's failure (a camera that stopped delivering), or null.</summary>
    public Exception? Failure => _failure;

    /// <summary>Asks a paced source for the frames up to <paramref name="index"/>; returns at once.</summary>
    public void Want(long index)
    {
        lock (_gate)
        {
            if (index <= _wanted) return;
            _wanted = index;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits (up to <paramref name="timeout"/>) until the picture of the frame last asked for is read and,
    /// when tracking, has been through the tracker. For tests and tools that step through a video frame by
    /// frame; the frame loop never calls it.
    /// </summary>
    public bool WaitCaughtUp(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!CaughtUp())
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _failure != null) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private bool CaughtUp()
    {
        var picture = _picture;
        if (picture == null || picture.Index < _wanted) return false;
        return _tracker == null || _detectionPaused || (_detection is { } d && d.Index >= picture.Index);
    }

    private void ReadLoop()
    {
        long read = -1;
        try
        {
            while (true)
            {
                long target;
                lock (_gate)
                {
                    while (!_stopping && _source.IsPaced && _wanted <= read) Monitor.Wait(_gate);
                    if (_stopping) return;
                    target = _source.IsPaced ? _wanted : read + 1;
                }
                CameraPicture picture;
                if (_source.IsStill && _picture is { } still) picture = still.WithIndex(target);
                else
                {
                    var frame = _source.Next(skip: Math.Max(0, target - read - 1))
                        ?? throw new CameraSourceException($"The {_source.Description} stopped delivering pictures.");
                    picture = Convert(frame, target);
                }
                read = target;
                lock (_gate)
                {
                    _picture = picture;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e) when (e is CameraSourceException or OpenCVException or OpenCvSharpException)
        {
            Fail(e);
        }
    }

    private CameraPicture Convert(Mat frame, long index)
    {
        int w = frame.Width, h = frame.Height;
        if (w != _source.Width || h != _source.Height)
            throw new CameraSourceException($"The {_source.Description} changed its picture size to {w} x {h} (it opened at {_source.Width} x {_source.Height}).");
        Cv2.CvtColor(frame, _rgba, ColorConversionCodes.BGR2RGBA);
        // Both flips at once: rows bottom-up for the texture, and mirrored as a front camera's frames are.
        Cv2.Flip(_rgba, _rgba, FlipMode.XY);
        long content = ++_contents;
        int slot = (int)(content % PictureBuffers);
        var picture = _ring[slot] ??= new CameraPicture(w, h);
        System.Runtime.InteropServices.Marshal.Copy(_rgba.Data, picture.Rgba, 0, picture.Rgba.Length);
        using (var bgr = Mat.FromPixelData(h, w, MatType.CV_8UC3, picture.Bgr)) frame.CopyTo(bgr);
        picture.Refilled(index, content);
        return picture;
    }

    private void DetectLoop()
    {
        long done = -1;
        FaceDetection? last = null;
        long lastContent = -1;
        try
        {
            while (true)
            {
                CameraPicture picture;
                lock (_gate)
                {
                    while (!_stopping && (_detectionPaused || _picture == null || _picture.Index <= done)) Monitor.Wait(_gate);
                    if (_stopping) return;
                    picture = _picture!;
                    // The reader reuses a picture's buffers a few pictures later: the tracker works on its own copy.
                    if (_work.Length != picture.Bgr.Length) _work = new byte[picture.Bgr.Length];
                    picture.Bgr.CopyTo(_work, 0);
                }
                // A still photo is tracked once (settled on its own mesh); its later frames carry the same face.
                TrackedFace? face = last != null && lastContent == picture.Content ? last.Face : Locate(picture.Width, picture.Height, _source.IsStill ? 2 : 0);
                if (last == null || lastContent != picture.Content) Interlocked.Increment(ref _detections);
                last = new FaceDetection(picture.Index, face);
                lastContent = picture.Content;
                done = picture.Index;
                lock (_gate)
                {
                    _detection = last;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException)
        {
            Fail(e);
        }
    }

    private TrackedFace? Locate(int width, int height, int settle)
    {
        using var bgr = Mat.FromPixelData(height, width, MatType.CV_8UC3, _work);
        return _tracker!.Track(bgr, _optics, settle);
    }

    private void Fail(Exception e)
    {
        lock (_gate)
        {
            _failure = e;
            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        // A camera read can block for a frame's time; both loops end at their next check.
        _reader.Join();
        _detector?.Join();
        _tracker?.Dispose();
        _source.Dispose();
        _rgba.Dispose();
    }
}
