using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;

namespace karvane.vestra
{
    /// <summary>The still-image call of the hand plugins: "processStillImage", then the still entry, with the pixel buffer freed on every path.</summary>
    internal static class KXVestraHandStillImage
    {
        /// <param name="fill">Calls the still entry with (handle, pixels, width, height); fills the record.</param>
        public static unsafe void Run(IKXVestraAndroidPlugin p, Texture2D inputTexture, Texture2D resultTexture,
            Action<IntPtr, IntPtr, int, int> fill)
        {
            ArgumentNullException.ThrowIfNull(inputTexture);
            ArgumentNullException.ThrowIfNull(resultTexture);
            var java = KXVestraAndroidPlugin.RequireJava(p);
            java.Call("processStillImage", LowBits(inputTexture), inputTexture.Width, inputTexture.Height, LowBits(resultTexture));
            int length = resultTexture.GetRawTextureData().Length;
            using var buffer = new KXVestraStillImageBuffer(length);
            uint handle = 0;
            fill((IntPtr)(&handle), buffer.Pointer, resultTexture.Width, resultTexture.Height);
            resultTexture.LoadRawTextureData(buffer.Span);
            resultTexture.Apply();
        }

        private static int LowBits(Texture texture) => unchecked((int)(long)texture.GetNativeTexturePtr());
    }
}
