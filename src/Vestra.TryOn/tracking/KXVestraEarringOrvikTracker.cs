namespace karvane.vestra
{
    /// <summary>The face tracker, which serves both the eyewear and the earring try-on.</summary>
    public sealed class KXVestraEarringOrvikTracker : KXVestraOrvikTracker
    {
        public const string ClassName = "karvane.vestra.earring.orvik.KXVestraEarringOrvik";

        public KXVestraEarringOrvikTracker() : base("Earring", ClassName, KXVestraFaceResultNative.Size) { }

        /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
        public KXVestraEarringResult GetEarringResult(in KXVestraEarringResult current)
        {
            var copy = current;
            return KXVestraFaceResultNative.ReadEarring(PollResult(buffer => KXVestraFaceResultNative.Write(copy, buffer)));
        }

        public KXVestraEyewearResult GetEyewearResult(in KXVestraEyewearResult current)
        {
            var copy = current;
            return KXVestraFaceResultNative.ReadEyewear(PollResult(buffer => KXVestraFaceResultNative.Write(copy, buffer)));
        }
    }
}
