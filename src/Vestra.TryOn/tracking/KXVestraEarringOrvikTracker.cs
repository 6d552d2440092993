namespace karvane.vestra;

/// <summary>The face tracker, which serves both the eyewear and the earring try-on.</summary>
public sealed class KXVestraEarringOrvikTracker : KXVestraOrvikTracker,
    IKXVestraResultSource<KXVestraEarringResult>, IKXVestraResultSource<KXVestraEyewearResult>
{
    public const string ClassName = "karvane.vestra.earring.orvik.KXVestraEarringOrvik";

    public KXVestraEarringOrvikTracker() : base("Earring", ClassName, KXVestraFaceResultNative.Size) { }

    /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
    public KXVestraEarringResult GetEarringResult(in KXVestraEarringResult current)
    {
        KXVestraFaceResultNative.Write(current, NextRecord());
        return KXVestraFaceResultNative.ReadEarring(PollResult());
    }

    public KXVestraEyewearResult GetEyewearResult(in KXVestraEyewearResult current)
    {
        KXVestraFaceResultNative.Write(current, NextRecord());
        return KXVestraFaceResultNative.ReadEyewear(PollResult());
    }

    KXVestraEarringResult IKXVestraResultSource<KXVestraEarringResult>.GetResult(in KXVestraEarringResult current) => GetEarringResult(current);

    KXVestraEyewearResult IKXVestraResultSource<KXVestraEyewearResult>.GetResult(in KXVestraEyewearResult current) => GetEyewearResult(current);
}
