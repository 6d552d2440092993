using karvane.vestra;

namespace Vestra.Fuzz.Targets;

/// <summary>
/// Any bytes as a native result record of each kind (padded with zeros or cut to its size): reading
/// and the pose check never throw, and writing the module record back and reading it again changes nothing.
/// </summary>
internal static class RecordTarget
{
    public static void Run(byte[] input)
    {
        RoundTrip("eyewear", input, KXVestraFaceResultNative.Size,
            b => KXVestraFaceResultNative.ReadEyewear(b), (in KXVestraEyewearResult r, Span<byte> b) => KXVestraFaceResultNative.Write(r, b));
        RoundTrip("earring", input, KXVestraFaceResultNative.Size,
            b => KXVestraFaceResultNative.ReadEarring(b), (in KXVestraEarringResult r, Span<byte> b) => KXVestraFaceResultNative.Write(r, b));
        RoundTrip("ring", input, KXVestraRingResultNative.Size,
            b => KXVestraRingResultNative.Read(b), (in KXVestraRingResult r, Span<byte> b) => KXVestraRingResultNative.Write(r, b));
        RoundTrip("watch", input, KXVestraWatchResultNative.Size,
            b => KXVestraWatchResultNative.Read(b), (in KXVestraWatchResult r, Span<byte> b) => KXVestraWatchResultNative.Write(r, b));
    }

    private delegate T Reader<out T>(ReadOnlySpan<byte> buffer);

    private delegate void Writer<T>(in T record, Span<byte> buffer);

    private static void RoundTrip<T>(string kind, byte[] input, int size, Reader<T> read, Writer<T> write)
        where T : struct, IKXVestraTrackingResult<T>
    {
        var native = new byte[size];
        input.AsSpan(0, Math.Min(size, input.Length)).CopyTo(native);
        var once = new byte[size];
        var twice = new byte[size];
        var record = read(native);
        _ = record.PoseUsable;
        write(record, once);
        write(read(once), twice);
        if (!once.AsSpan().SequenceEqual(twice))
            throw new FuzzFailure($"A {kind} record changed on its second trip through the module form.");
    }
}
