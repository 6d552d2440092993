using Vestra.Engine.Rendering.Textures;

namespace karvane.vestra;

/// <summary>A plugin that hands out ring results, live and for a still image.</summary>
public abstract class KXVestraRingAbstract : KXVestraPluginAbstract
{
    protected KXVestraRingAbstract() { }

    /// <summary>The newest result; a frame without news says so in its own fields.</summary>
    internal abstract KXVestraRingResult GetResult();

    /// <summary>Selects which finger (0 thumb to 4 little finger) the tracker works on.</summary>
    internal abstract void SetFingerParam(int fingerIndex, bool enabled);

    /// <summary>The result for one still image: <paramref name="inputTexture"/> in, the result picture into <paramref name="resultTexture"/>.</summary>
    internal abstract KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture);
}
