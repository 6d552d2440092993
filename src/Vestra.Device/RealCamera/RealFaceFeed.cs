using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;

namespace Vestra.Device.RealCamera;

/// <summary>
/// A real camera source behind the face tracker. Two worker threads keep the engine's frame loop free:
/// the reader (<see cref="PictureReader"/>) decodes pictures and publishes the newest; the detector runs the face tracker on the newest picture
/// whenever it is free, skipping pictures it had no time for, and publishes what it found. The tracker on
/// the engine's thread only reads the newest of each; nothing there ever waits for a worker.
/// </summary>
public sealed class RealFaceFeed : IDisposable
{
    private readonly FrameSource _source;
    private readonly FaceMeshTracker? _tracker;
    private readonly CameraOptics _optics;
    private readonly PictureReader _reader;
    private readonly Thread? _detector;
    private readonly object _gate;
    private byte[] _work = [];
    private volatile FaceDetection? _detection;
    private volatile bool _detectionPaused;
    private long _detections;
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
        _reader = new PictureReader(source, "Vestra camera reader");
        _gate = _reader.Gate;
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
    public CameraPicture? Picture => _reader.Picture;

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
    public Exception? Failure => _reader.Failure;

    /// <summary>Asks a paced source for the frames up to <paramref name="index"/>; returns at once.</summary>
    public void Want(long index) => _reader.Want(index);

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
                if (left <= TimeSpan.Zero || _reader.Failure != null) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private bool CaughtUp()
    {
        if (!_reader.HasWanted) return false;
        var picture = _reader.Picture!;
        return _tracker == null || _detectionPaused || (_detection is { } d && d.Index >= picture.Index);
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
                    while (!_reader.Stopping && (_detectionPaused || _reader.Picture == null || _reader.Picture.Index <= done)) Monitor.Wait(_gate);
                    if (_reader.Stopping) return;
                    picture = _reader.Picture!;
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
            _reader.Fail(e);
        }
    }

    private TrackedFace? Locate(int width, int height, int settle)
    {
        using var bgr = Mat.FromPixelData(height, width, MatType.CV_8UC3, _work);
        return _tracker!.Track(bgr, _optics, settle);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _reader.Stop();
        _detector?.Join();
        _tracker?.Dispose();
        _reader.Dispose();
    }
}
