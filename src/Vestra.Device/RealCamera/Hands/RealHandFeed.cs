using OpenCvSharp;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A real camera source behind the hand trackers. Two worker threads keep the engine's frame loop free: the
/// reader (<see cref="PictureReader"/>) decodes pictures and publishes the newest; the hand thread runs the
/// hand locator on the newest picture whenever it is free (the landmark model on every picture it takes,
/// the palm detector only to find the hand), smooths the landmarks and publishes what it found. The tracker
/// on the engine's thread only reads the newest of each; nothing there ever waits for a worker.
/// </summary>
public sealed class RealHandFeed : RealFeed
{
    private readonly HandLocator? _locator;
    private readonly HandPointFilter _filter = new();
    private readonly Thread? _tracker;
    private readonly Mat _rgb = new();
    private byte[] _work = [];
    private volatile HandDetection? _detection;
    private volatile bool _trackingPaused;
    private long _tracked;
    private bool _disposed;

    /// <param name="source">The source; the feed owns it from now on.</param>
    /// <param name="tracking">False runs the pictures without a hand locator (every frame reports no hand).</param>
    public RealHandFeed(FrameSource source, bool tracking = true) : base(source, "Vestra hand camera reader")
    {
        try
        {
            _locator = tracking ? new HandLocator() : null;
        }
        catch
        {
            Reader.Dispose();
            throw;
        }
        if (_locator != null) _tracker = new Thread(TrackLoop) { IsBackground = true, Name = "Vestra hand tracker" };
        Reader.Start();
        _tracker?.Start();
    }

    public bool IsTracking => _locator != null;

    /// <summary>The newest detection; null before the first.</summary>
    public HandDetection? Detection => _detection;

    /// <summary>Pictures the hand locator has been run on, and palm detections among them.</summary>
    public long Tracked => Interlocked.Read(ref _tracked);
    public long PalmRuns => _locator?.PalmRuns ?? 0;

    /// <summary>While true the hand thread takes no new pictures and the last detection stands: a baseline for what tracking costs the frame loop.</summary>
    public bool TrackingPaused
    {
        get => _trackingPaused;
        set
        {
            lock (Gate)
            {
                _trackingPaused = value;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private protected override bool WorkerCaughtUp(CameraPicture picture) =>
        _locator == null || _trackingPaused || (_detection is { } d && d.Index >= picture.Index);

    private void TrackLoop()
    {
        long done = -1;
        try
        {
            while (true)
            {
                CameraPicture picture;
                lock (Gate)
                {
                    while (!Reader.Stopping && (_trackingPaused || Reader.Picture == null || Reader.Picture.Index <= done)) Monitor.Wait(Gate);
                    if (Reader.Stopping) return;
                    picture = Reader.Picture!;
                    // The reader reuses a picture's buffers a few pictures later: the locator works on its own copy.
                    if (_work.Length != picture.Bgr.Length) _work = new byte[picture.Bgr.Length];
                    picture.Bgr.CopyTo(_work, 0);
                }
                var hand = Locate(picture.Width, picture.Height, done < 0 ? 1 / FrameRate : (picture.Index - done) / FrameRate);
                done = picture.Index;
                Interlocked.Increment(ref _tracked);
                lock (Gate)
                {
                    _detection = new HandDetection(picture.Index, hand);
                    Monitor.PulseAll(Gate);
                }
            }
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException)
        {
            Reader.Fail(e);
        }
    }

    private HandFix? Locate(int width, int height, double dt)
    {
        // The picture as the camera saw it (BGR, top-down, unmirrored), as the models want it.
        using (var bgr = Mat.FromPixelData(height, width, MatType.CV_8UC3, _work))
            Cv2.CvtColor(bgr, _rgb, ColorConversionCodes.BGR2RGB);
        var fix = _locator!.Track(_rgb);
        if (fix == null)
        {
            _filter.Reset();
            return null;
        }
        var (points, depths) = _filter.Apply(fix.Points, fix.Depths, (float)dt);
        return fix with { Points = points, Depths = depths };
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Reader.Stop();
        _tracker?.Join();
        _locator?.Dispose();
        Reader.Dispose();
        _rgb.Dispose();
    }
}
