using Vestra.Engine.Platform;
using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>
/// The hand trackers (ring, watch): one record kind, live or on a still image, and a second texture
/// for still-image results. A kind gives the native form of its record (<see cref="Write"/>, <see cref="Read"/>).
/// </summary>
public abstract class KXVestraHandOrvikTracker<TResult> : KXVestraOrvikTracker, IKXVestraResultSource<TResult> where TResult : struct
{
    private KXVestraOrvikNative.GetRenderEventFunc? m_getCreateStillResultTexture;
    private KXVestraOrvikNative.GetResultForStillImageFunc? m_getResultForStillImage;

    protected KXVestraHandOrvikTracker(string kind, string javaClassName, int resultSize) : base(kind, javaClassName, resultSize) { }

    /// <summary>Zero-fills the buffer and puts the record's native form into it.</summary>
    protected abstract void Write(in TResult record, Span<byte> buffer);

    /// <summary>Fills the record from the native form in the buffer, into its own arrays where it has them (new ones where not).</summary>
    protected abstract void Read(ReadOnlySpan<byte> buffer, ref TResult result);

    /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
    public TResult GetResult(in TResult current)
    {
        var result = default(TResult);
        GetResult(current, ref result);
        return result;
    }

    /// <summary>Polls the tracker with the current record; the answer goes into <paramref name="result"/>'s own arrays.</summary>
    public void GetResult(in TResult current, ref TResult result)
    {
        Write(current, NextRecord());
        Read(PollResult(), ref result);
    }

    /// <summary>The result for one still image; <paramref name="pixels"/> receives the result picture.</summary>
    public TResult GetResultForStillImage(int inputTexture, int width, int height, int resultTexture, Span<byte> pixels, in TResult current)
    {
        Write(current, NextRecord());
        ProcessStillImage(inputTexture, width, height, resultTexture, pixels, NextRecord());
        return Read(NextRecord());
    }

    /// <summary>The result for one still image on textures; <paramref name="resultTexture"/> receives the result picture.</summary>
    public TResult GetResultForStillImage(Texture2D inputTexture, Texture2D resultTexture, in TResult current)
    {
        Write(current, NextRecord());
        ProcessStillImage(inputTexture, resultTexture, NextRecord());
        return Read(NextRecord());
    }

    private TResult Read(ReadOnlySpan<byte> buffer)
    {
        var result = default(TResult);
        Read(buffer, ref result);
        return result;
    }

    /// <summary>The camera texture first, then the still-result texture.</summary>
    public override void CreateTextures()
    {
        base.CreateTextures();
        var callback = Bind(ref m_getCreateStillResultTexture, "GetCreateStillResultTextureForOrvikFunc")();
        RenderThreadEvents.Issue(callback, TextureEventId);
    }

    /// <summary>
    /// Processes one still image (the tracker takes one only while not started): "processStillImage" with the
    /// texture handles and size, then the still-image entry, which writes width × height × 4 RGBA bytes
    /// into <paramref name="pixels"/> and the result record into <paramref name="result"/>.
    /// </summary>
    private unsafe void ProcessStillImage(int inputTexture, int width, int height, int resultTexture, Span<byte> pixels, Span<byte> result)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long needed = (long)width * height * 4;
        if (pixels.Length < needed)
            throw new ArgumentException($"A {width} x {height} still image needs {needed} bytes of pixels; the buffer has {pixels.Length}.", nameof(pixels));

        Plugin.Call("processStillImage", inputTexture, width, height, resultTexture);
        fixed (byte* p = pixels)
        {
            CallStillEntry((IntPtr)p, width, height, result);
        }
    }

    /// <summary>
    /// Processes one still image on textures: "processStillImage" with the input's handle and own size and
    /// the result texture's handle, then the still-image entry into an unmanaged buffer of the result
    /// texture's raw size, which is loaded into the result texture and uploaded. The buffer is freed on every path.
    /// </summary>
    private void ProcessStillImage(Texture2D inputTexture, Texture2D resultTexture, Span<byte> result)
    {
        ArgumentNullException.ThrowIfNull(inputTexture);
        ArgumentNullException.ThrowIfNull(resultTexture);
        Plugin.Call("processStillImage", LowBits(inputTexture), inputTexture.Width, inputTexture.Height, LowBits(resultTexture));
        using var buffer = new KXVestraStillImageBuffer(resultTexture.GetRawTextureData().Length);
        CallStillEntry(buffer.Pointer, resultTexture.Width, resultTexture.Height, result);
        resultTexture.LoadRawTextureData(buffer.Span);
        resultTexture.Apply();
    }

    private unsafe void CallStillEntry(IntPtr pixels, int width, int height, Span<byte> result)
    {
        var entry = Bind(ref m_getResultForStillImage, "GetVestra" + Kind + "ResultForStillImage");
        uint handle = 0;
        fixed (byte* r = result)
        {
            entry((IntPtr)(&handle), pixels, width, height, (IntPtr)r);
        }
    }

    /// <summary>The low 32 bits of a texture's native handle, as the Java side takes it.</summary>
    private static int LowBits(Texture texture) => unchecked((int)(long)texture.GetNativeTexturePtr());
}
