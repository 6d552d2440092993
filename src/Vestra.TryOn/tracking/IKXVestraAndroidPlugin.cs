using Vestra.Engine.Platform;

namespace karvane.vestra
{
    /// <summary>
    /// What the four tracker plugins share with <see cref="KXVestraAndroidPlugin"/>: their Java plugin
    /// object, the start request of their own, the permission dialog holder and the tracker's names.
    /// </summary>
    internal interface IKXVestraAndroidPlugin
    {
        KXVestraPluginAbstract Plugin { get; }

        /// <summary>The tracker's Java plugin object; null when construction did not get one.</summary>
        JavaObject? JavaPlugin { get; }

        bool RequestedStartFlag { get; set; }

        SceneObject? Dialog { get; set; }

        /// <summary>"KXVestraEarringOrvik_", "KXVestraRingOrvik_" or "KXVestraWatchOrvik_".</summary>
        string EntryPrefix { get; }
    }
}
