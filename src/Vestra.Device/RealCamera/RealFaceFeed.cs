using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;

namespace Vestra.Device.RealCamera;

/// <summary>
/// A real camera source behind the face tracker. Two worker threads keep the engine's frame loop free:
/// the reader (<see cref="PictureReader"/>) decodes pictures and publishes the newest; the detector runs the
/// face tracker on the newest picture whenever it is free, skipping pictures it had no time for, and
/// publishes what it found. The tracker on the engine's thread only reads the newest of each; nothing there
/// ever waits for a worker.
/// </summary>
public sealed class RealFaceFeed : RealFeed
{
    private readonly FaceMeshTracker? _tracker;
    private readonly CameraOptics _optics;
    private readonly Thread? _detector;
    private byte[] _work = [];
    private volatile FaceDetection? _detection;
    private volatile bool _detectionPaused;
    private long _detections;
    private bool _disposed;

    /// <param name="source">The source; the feed owns it from now on.</param>
    /// <param name="tracking">False runs the pictures without a face tracker (every frame reports no face).</param>
    public RealFaceFeed(FrameSource source, bool tracking = true) : base(source, "Vestra camera reader")
    {
        try
        {
            _tracker = tracking ? new FaceMeshTracker() : null;
        }
        catch
        {
            Reader.Dispose();
            throw;
        }
        _optics = CameraOptics.Live(source.Width, source.Height);
        if (_tracker != null) _detector = new Thread(DetectLoop) { IsBackground = true, Name = "Vestra face tracker" };
        Reader.Start();
        _detector?.Start();
    }

    public bool IsTracking => _tracker != null;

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
            lock (Gate)
            {
                _detectionPaused = value;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private protected override bool WorkerCaughtUp(CameraPicture picture) =>
        _tracker == null || _detectionPaused || (_detection is { } d && d.Index >= picture.Index);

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
                lock (Gate)
                {
                    while (!Reader.Stopping && (_detectionPaused || Reader.Picture == null || Reader.Picture.Index <= done)) Monitor.Wait(Gate);
                    if (Reader.Stopping) return;
                    picture = Reader.Picture!;
                    // The reader reuses a picture's buffers a few pictures later: the tracker works on its own copy.
                    if (_work.Length != picture.Bgr.Length) _work = new byte[picture.Bgr.Length];
                    picture.Bgr.CopyTo(_work, 0);
                }
                // A still photo is tracked once (settled on its own mesh); its later frames carry the same face.
                TrackedFace? face = last != null && lastContent == picture.Content ? last.Face : Locate(picture.Width, picture.Height, Source.IsStill ? 2 : 0);
                if (last == null || lastContent != picture.Content) Interlocked.Increment(ref _detections);
                last = new FaceDetection(picture.Index, face);
                lastContent = picture.Content;
                done = picture.Index;
                lock (Gate)
                {
                    _detection = last;
                    Monitor.PulseAll(Gate);
                }
            }
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException)
        {
            Reader.Fail(e);
        }
    }

    private TrackedFace? Locate(int width, int height, int settle)
    {
        using var bgr = Mat.FromPixelData(height, width, MatType.CV_8UC3, _work);
        return _tracker!.Track(bgr, _optics, settle);
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Reader.Stop();
        _detector?.Join();
        _tracker?.Dispose();
        Reader.Dispose();
    }
}
