namespace karvane.vestra
{
    /// <summary>The watch tracker: the wrist, live or on a still image.</summary>
    public sealed class KXVestraWatchOrvikTracker : KXVestraHandOrvikTracker
    {
        public const string ClassName = "karvane.vestra.watch.orvik.KXVestraWatchOrvik";

        public KXVestraWatchOrvikTracker() : base("Watch", ClassName, KXVestraWatchResultNative.Size) { }

        /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
        public KXVestraWatchResult GetResult(in KXVestraWatchResult current)
        {
            var copy = current;
            return KXVestraWatchResultNative.Read(PollResult(buffer => KXVestraWatchResultNative.Write(copy, buffer)));
        }

        /// <summary>The result for one still image; <paramref name="pixels"/> receives the result picture.</summary>
        public KXVestraWatchResult GetResultForStillImage(int inputTexture, int width, int height, int resultTexture, Span<byte> pixels, in KXVestraWatchResult current)
        {
            Span<byte> record = stackalloc byte[KXVestraWatchResultNative.Size];
            KXVestraWatchResultNative.Write(current, record);
            ProcessStillImage(inputTexture, width, height, resultTexture, pixels, record);
            return KXVestraWatchResultNative.Read(record);
        }
    }
}
