using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>A plugin that hands out watch results, live and for a still image.</summary>
public abstract class KXVestraWatchAbstract : KXVestraPluginAbstract
{
    protected KXVestraWatchAbstract() { }

    /// <summary>The newest result; a frame without news says so in its own fields.</summary>
    internal abstract KXVestraWatchResult GetResult();

    /// <summary>The result for one still image: <paramref name="inputTexture"/> in, the result picture into <paramref name="resultTexture"/>.</summary>
    internal abstract KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture);
}
