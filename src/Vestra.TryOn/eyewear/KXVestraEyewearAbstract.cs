namespace karvane.vestra;

/// <summary>A plugin that hands out eyewear results.</summary>
public abstract class KXVestraEyewearAbstract : KXVestraPluginAbstract
{
    protected KXVestraEyewearAbstract() { }

    /// <summary>The newest result; a frame without news says so in its own fields.</summary>
    internal abstract KXVestraEyewearResult GetResult();
}
