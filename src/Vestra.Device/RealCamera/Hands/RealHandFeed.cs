using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// A real camera source behind the hand trackers. Two worker threads keep the engine's frame loop free: the
/// reader decodes pictures (for a paced source, up to the frame the tracker last asked for; a camera as
/// fast as it delivers) and publishes the newest; the hand thread runs the hand locator on the newest
/// picture whenever it is free (the landmark model on every picture it takes, the palm detector only to
/// find the hand), smooths the landmarks and publishes what it found. The tracker on the engine's thread
/// only reads the newest of each; nothing there ever waits for a worker.
/// </summary>
public sealed class RealHandFeed : IDisposable
{
    /// <summary>Pictures the reader fills in turn (see the face feed: no frame's pixels are allocated anew).</summary>
    private const int PictureBuffers = 4;

    private readonly FrameSource _source;
    private readonly HandLocator? _locator;
    private readonly HandPointFilter _filter = new();
    private readonly Thread _reader;
    private readonly Thread? _tracker;
    private readonly object _gate = new();
    private readonly Mat _rgba = new();
    private readonly Mat _upright = new();
    private readonly Mat _rgb = new();
    private readonly CameraPicture?[] _ring = new CameraPicture?[PictureBuffers];
    private byte[] _work = [];
    private volatile CameraPicture? _picture;
    private volatile HandDetection? _detection;
    private volatile Exception? _failure;
    private long _wanted = -1;
    private volatile bool _trackingPaused;
    private long _contents;
    private long _tracked;
    private bool _stopping;
    private bool _disposed;

    /// <param name="source">The source; the feed owns it from now on.</param>
    /// <param name="tracking">False runs the pictures without a hand locator (every frame reports no hand).</param>
    public RealHandFeed(FrameSource source, bool tracking = true)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        try
        {
            _locator = tracking ? new HandLocator() : null;
        }
        catch
        {
            source.Dispose();
            throw;
        }
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "Vestra hand camera reader" };
        if (_locator != null) _tracker = new Thread(TrackLoop) { IsBackground = true, Name = "Vestra hand tracker" };
        _reader.Start();
        _tracker?.Start();
    }

    public FrameSource Source => _source;
    public int Width => _source.Width;
    public int Height => _source.Height;
    public double FrameRate => _source.FrameRate;
    public bool IsPaced => _source.IsPaced;
    public bool IsTracking => _locator != null;

    /// <summary>The newest picture read; null before the first.</summary>
    public CameraPicture? Picture => _picture;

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
            lock (_gate)
            {
                _trackingPaused = value;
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
    /// Waits (up to <paramref name="timeout"/>) until the picture of the frame last asked for is read and, when
    /// tracking, has been through the locator. For tests and tools that step frame by frame; the frame loop never calls it.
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
        return _locator == null || _trackingPaused || (_detection is { } d && d.Index >= picture.Index);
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
        // Both flips at once: rows bottom-up for the texture, and mirrored as the tracker hands frames out.
        Cv2.Flip(_rgba, _rgba, FlipMode.XY);
        long content = ++_contents;
        int slot = (int)(content % PictureBuffers);
        var picture = _ring[slot] ??= new CameraPicture(w, h);
        Marshal.Copy(_rgba.Data, picture.Rgba, 0, picture.Rgba.Length);
        picture.Refilled(index, content);
        return picture;
    }

    private void TrackLoop()
    {
        long done = -1;
        try
        {
            while (true)
            {
                CameraPicture picture;
                lock (_gate)
                {
                    while (!_stopping && (_trackingPaused || _picture == null || _picture.Index <= done)) Monitor.Wait(_gate);
                    if (_stopping) return;
                    picture = _picture!;
                    // The reader reuses a picture's buffers a few pictures later: the locator works on its own copy.
                    if (_work.Length != picture.Rgba.Length) _work = new byte[picture.Rgba.Length];
                    picture.Rgba.CopyTo(_work, 0);
                }
                var hand = Locate(picture.Width, picture.Height, done < 0 ? 1 / FrameRate : (picture.Index - done) / FrameRate);
                done = picture.Index;
                Interlocked.Increment(ref _tracked);
                lock (_gate)
                {
                    _detection = new HandDetection(picture.Index, hand);
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException)
        {
            Fail(e);
        }
    }

    private HandFix? Locate(int width, int height, double dt)
    {
        using (var mirrored = Mat.FromPixelData(height, width, MatType.CV_8UC4, _work))
        {
            // Undo the texture's flips: the models see the scene as the camera saw it.
            Cv2.Flip(mirrored, _upright, FlipMode.XY);
        }
        Cv2.CvtColor(_upright, _rgb, ColorConversionCodes.RGBA2RGB);
        var fix = _locator!.Track(_rgb);
        if (fix == null)
        {
            _filter.Reset();
            return null;
        }
        var (points, depths) = _filter.Apply(fix.Points, fix.Depths, (float)dt);
        return fix with { Points = points, Depths = depths };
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
        _reader.Join();
        _tracker?.Join();
        _locator?.Dispose();
        _source.Dispose();
        _rgba.Dispose();
        _upright.Dispose();
        _rgb.Dispose();
    }
}
