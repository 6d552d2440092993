/*
 * Ties the shared hand tracker to the watch record: the constructor gives the base its class name
 * and record size, and both overrides leave the byte conversion to KXVestraWatchResultNative.
 */
namespace karvane.vestra;

/// <summary>The watch tracker: the wrist, live or on a still image.</summary>
public sealed class KXVestraWatchOrvikTracker : KXVestraHandOrvikTracker<KXVestraWatchResult>
{
    public const string ClassName = "karvane.vestra.watch.orvik.KXVestraWatchOrvik";

    public KXVestraWatchOrvikTracker() : base("Watch", ClassName, KXVestraWatchResultNative.Size) { }

    protected override void Write(in KXVestraWatchResult record, Span<byte> buffer) => KXVestraWatchResultNative.Write(record, buffer);

    protected override void Read(ReadOnlySpan<byte> buffer, ref KXVestraWatchResult result) => KXVestraWatchResultNative.Read(buffer, ref result);
}
