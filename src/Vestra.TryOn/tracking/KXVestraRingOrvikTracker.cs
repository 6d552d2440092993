namespace karvane.vestra;

/// <summary>The ring tracker: one finger at a time, live or on a still image.</summary>
public sealed class KXVestraRingOrvikTracker : KXVestraHandOrvikTracker<KXVestraRingResult>
{
    public const string ClassName = "karvane.vestra.ring.orvik.KXVestraRingOrvik";

    private KXVestraOrvikNative.SetFingerParamFunc? m_setFingerParam;

    public KXVestraRingOrvikTracker() : base("Ring", ClassName, KXVestraRingResultNative.Size) { }

    /// <summary>Selects the finger (0 thumb to 4 little finger) the tracker works on; another index is refused.</summary>
    public void SetFingerParam(int fingerIndex, bool enabled)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fingerIndex, KXVestraRingResultNative.FingerCount - 1);
        Bind(ref m_setFingerParam, "SetFingerParam")(fingerIndex, enabled ? 1 : 0);
    }

    protected override void Write(in KXVestraRingResult record, Span<byte> buffer) => KXVestraRingResultNative.Write(record, buffer);

    protected override void Read(ReadOnlySpan<byte> buffer, ref KXVestraRingResult result) => KXVestraRingResultNative.Read(buffer, ref result);
}
