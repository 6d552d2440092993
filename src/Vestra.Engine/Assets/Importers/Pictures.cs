using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Importers;

/// <summary>Pictures (PNG, JPEG) from file bytes into textures, for every loader here.</summary>
internal static class Pictures
{
    /// <summary>A new texture with the picture, or null when the bytes do not decode.</summary>
    public static Texture2D? TryDecode(byte[] bytes, string name)
    {
        var texture = new Texture2D(2, 2) { Name = name };
        bool ok;
        try
        {
            ok = texture.LoadImage(bytes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // The decoder throws on some damaged files instead of reporting them.
            ok = false;
        }
        if (ok) return texture;
        EngineObject.DestroyImmediate(texture);
        return null;
    }
}
