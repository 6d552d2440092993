/*
 * Polls one native face tracker for two record types through the single buffer held by the base
 * class. A poll writes the current record into that buffer, lets the native entry overwrite it in
 * place, then reads it back as the type asked for. GetInstance must have succeeded before Plugin
 * calls such as Initialize and Start.
 */
namespace karvane.vestra;

/// <summary>The face tracker, which serves both the eyewear and the earring try-on (its Java class and native entries carry the earring name).</summary>
public sealed class KXVestraFaceOrvikTracker : KXVestraOrvikTracker,
    IKXVestraResultSource<KXVestraEarringResult>, IKXVestraResultSource<KXVestraEyewearResult>
{
    public const string ClassName = "karvane.vestra.earring.orvik.KXVestraEarringOrvik";

    /// <summary>
    /// The kind goes into the native entry names, so the poll binds
    /// KXVestraEarringOrvik_GetVestraEarringResult for eyewear as well.
    /// </summary>
    public KXVestraFaceOrvikTracker() : base("Earring", ClassName, KXVestraFaceResultNative.Size) { }

    /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
    public KXVestraEarringResult GetEarringResult(in KXVestraEarringResult current)
    {
        // Must precede PollResult, which hands the same memory to the native entry; after Dispose,
        // NextRecord throws before anything is written.
        KXVestraFaceResultNative.Write(current, NextRecord());
        return KXVestraFaceResultNative.ReadEarring(PollResult());
    }

    public KXVestraEyewearResult GetEyewearResult(in KXVestraEyewearResult current)
    {
        KXVestraFaceResultNative.Write(current, NextRecord());
        return KXVestraFaceResultNative.ReadEyewear(PollResult());
    }

    public void GetEarringResult(in KXVestraEarringResult current, ref KXVestraEarringResult result)
    {
        // The current record is last read here, before the result is touched, so both arguments
        // may be the same variable.
        KXVestraFaceResultNative.Write(current, NextRecord());
        KXVestraFaceResultNative.ReadEarring(PollResult(), ref result);
    }

    public void GetEyewearResult(in KXVestraEyewearResult current, ref KXVestraEyewearResult result)
    {
        KXVestraFaceResultNative.Write(current, NextRecord());
        KXVestraFaceResultNative.ReadEyewear(PollResult(), ref result);
    }

    KXVestraEarringResult IKXVestraResultSource<KXVestraEarringResult>.GetResult(in KXVestraEarringResult current) => GetEarringResult(current);

    KXVestraEyewearResult IKXVestraResultSource<KXVestraEyewearResult>.GetResult(in KXVestraEyewearResult current) => GetEyewearResult(current);

    void IKXVestraResultSource<KXVestraEarringResult>.GetResult(in KXVestraEarringResult current, ref KXVestraEarringResult result) =>
        GetEarringResult(current, ref result);

    void IKXVestraResultSource<KXVestraEyewearResult>.GetResult(in KXVestraEyewearResult current, ref KXVestraEyewearResult result) =>
        GetEyewearResult(current, ref result);
}
