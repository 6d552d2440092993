namespace Vestra.Device.RealCamera;

/// <summary>
/// One picture of a real camera source, in CPU memory, in the two forms its users need: RGBA rows
/// bottom-up and mirrored left to right, ready for the camera texture (as the phone's tracker hands a
/// front camera's frames out), and BGR rows top-down as the camera saw them, for the face tracker.
/// A live source's feed refills its pictures in turn (see <see cref="RealFaceFeed"/>), so a picture is read at
/// once by whoever takes it; a still photo is made once and handed out under every index.
/// </summary>
public sealed class CameraPicture
{
    /// <summary>An empty picture for the feed to fill.</summary>
    internal CameraPicture(int width, int height) : this(-1, 0, width, height, new byte[width * height * 4], new byte[width * height * 3]) { }

    public CameraPicture(long index, long content, int width, int height, byte[] rgba, byte[] bgr)
    {
        if (rgba.Length != width * height * 4 || bgr.Length != width * height * 3)
            throw new ArgumentException($"A {width} x {height} picture needs {width * height * 4} RGBA and {width * height * 3} BGR bytes.");
        Index = index;
        Content = content;
        Width = width;
        Height = height;
        Rgba = rgba;
        Bgr = bgr;
    }

    /// <summary>The frame's index since the source opened.</summary>
    public long Index { get; private set; }

    /// <summary>Which decoded picture this is; equal for frames that show the same picture.</summary>
    public long Content { get; private set; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, rows from the bottom, mirrored (column x holds camera column width - 1 - x).</summary>
    public byte[] Rgba { get; }

    /// <summary>BGR, rows from the top, as the camera saw the scene.</summary>
    public byte[] Bgr { get; }

    internal void Refilled(long index, long content)
    {
        Index = index;
        Content = content;
    }

    /// <summary>The same picture under another frame index.</summary>
    public CameraPicture WithIndex(long index) => index == Index ? this : new CameraPicture(index, Content, Width, Height, Rgba, Bgr);
}
