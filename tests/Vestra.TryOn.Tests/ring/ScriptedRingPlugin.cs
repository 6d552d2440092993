using System.Collections;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Engine.Rendering.Textures;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.ring;

/// <summary>A ring tracking plugin that hands out whatever results the test sets and records the finger choices.</summary>
internal sealed class ScriptedRingPlugin : KXVestraRingAbstract, IScriptedPlugin<KXVestraRingResult>
{
    public KXVestraRingResult Next { get; set; } = KXVestraRingResult.CreateResult();

    /// <summary>The still result for a picture; a test sets it per case.</summary>
    public Func<Texture2D, KXVestraRingResult> Still = _ => KXVestraRingResult.CreateResult();

    public readonly List<(int Finger, bool Enabled)> FingerParams = [];
    public int StillCalls;

    /// <summary>Frames before <see cref="Init"/> reports the tracker ready.</summary>
    public int InitFrames;

    // Init waits InitFrames; every other operation is the scripted lifecycle's.
    public ScriptedRingPlugin() => Lifecycle = new ScriptedLifecycle(this);

    internal override KXVestraRingResult GetResult() => Next;

    internal override void SetFingerParam(int fingerIndex, bool enabled) => FingerParams.Add((fingerIndex, enabled));

    internal override KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
    {
        StillCalls++;
        return Still(inputTexture);
    }

    internal override IEnumerator Init()
    {
        for (int i = 0; i < InitFrames; i++) yield return null;
        Initialized = true;
    }
}
