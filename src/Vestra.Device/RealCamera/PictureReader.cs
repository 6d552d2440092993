using OpenCvSharp;

namespace Vestra.Device.RealCamera;

/// <summary>
/// The reader thread of a real camera source, shared by the face and hand feeds: it decodes pictures (for a
/// paced source, up to the frame last asked for; a camera as fast as it delivers) and publishes the newest.
/// A feed's own worker waits on <see cref="Gate"/> for a newer picture and publishes its results under it,
/// pulsing it, so that one monitor tells every waiter of each change.
/// </summary>
internal sealed class PictureReader : IDisposable
{
    /// <summary>
    /// Pictures the reader fills in turn. A picture is refilled this many pictures after it was published: the
    /// tracker uploads the newest one within the frame that takes it, and a feed's worker copies what it reads,
    /// so no frame's pixels are allocated anew (at camera sizes they would churn the large-object heap).
    /// </summary>
    private const int PictureBuffers = 4;

    private readonly FrameSource _source;
    private readonly Thread _thread;
    private readonly Mat _rgba = new();
    private readonly CameraPicture?[] _ring = new CameraPicture?[PictureBuffers];
    private volatile CameraPicture? _picture;
    private volatile Exception? _failure;
    private long _wanted = -1;
    private long _contents;
    private bool _disposed;

    /// <param name="source">The source; the reader owns it from now on.</param>
    public PictureReader(FrameSource source, string threadName)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _thread = new Thread(ReadLoop) { IsBackground = true, Name = threadName };
    }

    /// <summary>The monitor every worker of the feed waits on and pulses.</summary>
    public object Gate { get; } = new();

    public FrameSource Source => _source;

    /// <summary>The newest picture read; null before the first.</summary>
    public CameraPicture? Picture => _picture;

    /// <summary>A worker's failure (a camera that stopped delivering), or null.</summary>
    public Exception? Failure => _failure;

    /// <summary>True once disposal has begun: workers waiting on <see cref="Gate"/> end.</summary>
    public bool Stopping { get; private set; }

    /// <summary>Whether the picture of the frame last asked for has been read (call under <see cref="Gate"/>).</summary>
    public bool HasWanted => _picture is { } picture && picture.Index >= _wanted;

    public void Start() => _thread.Start();

    /// <summary>Asks a paced source for the frames up to <paramref name="index"/>; returns at once.</summary>
    public void Want(long index)
    {
        lock (Gate)
        {
            if (index <= _wanted) return;
            _wanted = index;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Records a worker's failure and wakes the waiters.</summary>
    public void Fail(Exception e)
    {
        lock (Gate)
        {
            _failure = e;
            Monitor.PulseAll(Gate);
        }
    }

    private void ReadLoop()
    {
        long read = -1;
        try
        {
            while (true)
            {
                long target;
                lock (Gate)
                {
                    while (!Stopping && _source.IsPaced && _wanted <= read) Monitor.Wait(Gate);
                    if (Stopping) return;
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
                lock (Gate)
                {
                    _picture = picture;
                    Monitor.PulseAll(Gate);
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

    /// <summary>Stops the reader (and tells the workers waiting on <see cref="Gate"/> to stop); the caller joins its own workers, then disposes.</summary>
    public void Stop()
    {
        lock (Gate)
        {
            Stopping = true;
            Monitor.PulseAll(Gate);
        }
        // A camera read can block for a frame's time; the loop ends at its next check.
        if (_thread.IsAlive) _thread.Join();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        _source.Dispose();
        _rgba.Dispose();
    }
}
