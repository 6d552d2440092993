using Vestra.Engine.Platform;

namespace karvane.vestra
{
    /// <summary>The hand trackers (ring, watch): a second texture for still-image results and still-image processing.</summary>
    public abstract class KXVestraHandOrvikTracker : KXVestraOrvikTracker
    {
        private KXVestraOrvikNative.GetRenderEventFunc? m_getCreateStillResultTexture;
        private KXVestraOrvikNative.GetResultForStillImageFunc? m_getResultForStillImage;

        protected KXVestraHandOrvikTracker(string kind, string javaClassName, int resultSize) : base(kind, javaClassName, resultSize) { }

        /// <summary>The camera texture first, then the still-result texture.</summary>
        public override void CreateTextures()
        {
            base.CreateTextures();
            var callback = Bind(ref m_getCreateStillResultTexture, "GetCreateStillResultTextureForOrvikFunc")();
            RenderThreadEvents.Issue(callback, TextureEventId);
        }

        /// <summary>
        /// Processes one still image, only while the tracker is not started: "processStillImage" with the
        /// texture handles and size, then the still-image entry, which writes width × height × 4 RGBA bytes
        /// into <paramref name="pixels"/> and the result record into <paramref name="result"/>.
        /// </summary>
        protected unsafe void ProcessStillImage(int inputTexture, int width, int height, int resultTexture, Span<byte> pixels, Span<byte> result)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            long needed = (long)width * height * 4;
            if (pixels.Length < needed)
                throw new ArgumentException($"A {width} x {height} still image needs {needed} bytes of pixels; the buffer has {pixels.Length}.", nameof(pixels));

            var entry = Bind(ref m_getResultForStillImage, "GetVestra" + Kind + "ResultForStillImage");
            Plugin.Call("processStillImage", inputTexture, width, height, resultTexture);
            uint handle = 0;
            fixed (byte* p = pixels)
            fixed (byte* r = result)
            {
                entry((IntPtr)(&handle), (IntPtr)p, width, height, (IntPtr)r);
            }
        }
    }
}
