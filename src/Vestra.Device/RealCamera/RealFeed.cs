namespace Vestra.Device.RealCamera;

/// <summary>
/// What the face and hand feeds share: a real source read by a <see cref="PictureReader"/> beside the frame loop,
/// the newest picture, the frames asked for, and a wait (for tests and tools that step frame by frame) until
/// the picture asked for has been read and been through the feed's own worker.
/// </summary>
public abstract class RealFeed : IDisposable
{
    private protected RealFeed(FrameSource source, string readerName)
    {
        Reader = new PictureReader(source, readerName);
    }

    private protected PictureReader Reader { get; }

    /// <summary>The monitor the reader and the feed's worker wait on and pulse.</summary>
    private protected object Gate => Reader.Gate;

    public FrameSource Source => Reader.Source;
    public int Width => Source.Width;
    public int Height => Source.Height;
    public double FrameRate => Source.FrameRate;
    public bool IsPaced => Source.IsPaced;

    /// <summary>The newest picture read; null before the first.</summary>
    public CameraPicture? Picture => Reader.Picture;

    /// <summary>A worker's failure (a camera that stopped delivering), or null.</summary>
    public Exception? Failure => Reader.Failure;

    /// <summary>Asks a paced source for the frames up to <paramref name="index"/>; returns at once.</summary>
    public void Want(long index) => Reader.Want(index);

    /// <summary>
    /// Waits (up to <paramref name="timeout"/>) until the picture of the frame last asked for is read and has
    /// been through the feed's worker. For tests and tools that step through a video frame by frame; the frame
    /// loop never calls it.
    /// </summary>
    public bool WaitCaughtUp(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (!(Reader.HasWanted && WorkerCaughtUp(Reader.Picture!)))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || Reader.Failure != null) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    /// <summary>Whether the feed's worker is done with <paramref name="picture"/> (or has nothing to do); called under <see cref="Gate"/>.</summary>
    private protected abstract bool WorkerCaughtUp(CameraPicture picture);

    public abstract void Dispose();
}
