namespace karvane.vestra;

/// <summary>A plugin that hands out earring results.</summary>
public abstract class KXVestraEarringAbstract : KXVestraPluginAbstract
{
    protected KXVestraEarringAbstract() { }

    /// <summary>The newest result; a frame without news says so in its own fields.</summary>
    internal abstract KXVestraEarringResult GetResult();
}
