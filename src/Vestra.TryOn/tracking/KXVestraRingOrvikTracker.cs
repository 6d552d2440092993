namespace karvane.vestra
{
    /// <summary>The ring tracker: one finger at a time, live or on a still image.</summary>
    public sealed class KXVestraRingOrvikTracker : KXVestraHandOrvikTracker
    {
        public const string ClassName = "karvane.vestra.ring.orvik.KXVestraRingOrvik";

        private KXVestraOrvikNative.SetFingerParamFunc? m_setFingerParam;

        public KXVestraRingOrvikTracker() : base("Ring", ClassName, KXVestraRingResultNative.Size) { }

        /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
        public KXVestraRingResult GetResult(in KXVestraRingResult current)
        {
            var copy = current;
            return KXVestraRingResultNative.Read(PollResult(buffer => KXVestraRingResultNative.Write(copy, buffer)));
        }

        /// <summary>Selects the finger (0 thumb to 4 little finger) the tracker works on.</summary>
        public void SetFingerParam(int fingerIndex, bool enabled)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(fingerIndex);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(fingerIndex, KXVestraRingResultNative.FingerCount - 1);
            Bind(ref m_setFingerParam, "SetFingerParam")(fingerIndex, enabled ? 1 : 0);
        }

        /// <summary>The result for one still image; <paramref name="pixels"/> receives the result picture.</summary>
        public KXVestraRingResult GetResultForStillImage(int inputTexture, int width, int height, int resultTexture, Span<byte> pixels, in KXVestraRingResult current)
        {
            Span<byte> record = stackalloc byte[KXVestraRingResultNative.Size];
            KXVestraRingResultNative.Write(current, record);
            ProcessStillImage(inputTexture, width, height, resultTexture, pixels, record);
            return KXVestraRingResultNative.Read(record);
        }
    }
}
