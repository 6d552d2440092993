/*
 * Feeds a watch controller the tracking result a test chose: the parameterless GetResult returns
 * whatever Next holds at that moment.
 */
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Engine.Rendering.Textures;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.watch;

/// <summary>A watch tracking plugin that hands out whatever result the test sets.</summary>
internal sealed class ScriptedWatchPlugin : KXVestraWatchAbstract, IScriptedPlugin<KXVestraWatchResult>
{
    public KXVestraWatchResult Next { get; set; } = KXVestraWatchResult.CreateResult();

    public ScriptedWatchPlugin() => Lifecycle = new ScriptedLifecycle(this);

    internal override KXVestraWatchResult GetResult() => Next;

    /// <summary>
    /// Ignores both textures and Next, so a scripted result does not come back through this
    /// overload.
    /// </summary>
    internal override KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture) => KXVestraWatchResult.CreateResult();
}
