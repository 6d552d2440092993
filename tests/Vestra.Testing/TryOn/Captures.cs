using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Testing.TryOn;

/// <summary>Pictures display tests write for a person to look at, beside the test assembly under captures/KIND/, and the figures they report.</summary>
public static class Captures
{
    public static string Folder(string kind) => Path.Combine(AppContext.BaseDirectory, "captures", kind);

    /// <summary>Runs one frame and writes the window's picture as NAME.png into <see cref="Folder"/> of <paramref name="kind"/>.</summary>
    public static void SaveScreen(TryOnRig rig, string kind, string name)
    {
        void Write()
        {
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            try { Save(shot, kind, name); }
            finally { EngineObject.DestroyImmediate(shot); }
        }
        rig.Host.Context.FrameEnded += Write;
        try { rig.Frames(1); }
        finally { rig.Host.Context.FrameEnded -= Write; }
    }

    public static void Save(Texture2D picture, string kind, string name)
    {
        Directory.CreateDirectory(Folder(kind));
        File.WriteAllBytes(Path.Combine(Folder(kind), name + ".png"), picture.EncodeToPNG());
    }

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? float.NaN : sorted[sorted.Length / 2];
    }
}
