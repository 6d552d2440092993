using karvane.vestra;
using karvane.vestra.earring;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.earring;

/// <summary>A tracking plugin that hands out whatever earring result the test sets.</summary>
internal sealed class ScriptedEarringPlugin : KXVestraEarringAbstract, IScriptedPlugin<KXVestraEarringResult>
{
    private readonly ScriptedLifecycle m_lifecycle;

    public KXVestraEarringResult Next { get; set; } = KXVestraEarringResult.CreateResult();

    public ScriptedEarringPlugin() => Lifecycle = m_lifecycle = new ScriptedLifecycle(this);

    public int Destroyed => m_lifecycle.Destroyed;

    /// <summary>Each poll hands out a copy with arrays of its own, as a tracker does.</summary>
    internal override KXVestraEarringResult GetResult()
    {
        var r = Next;
        r.leftEarring = (float[])Next.leftEarring.Clone();
        r.leftEarringTranslation = (float[])Next.leftEarringTranslation.Clone();
        r.rightEarring = (float[])Next.rightEarring.Clone();
        r.rightEarringTranslation = (float[])Next.rightEarringTranslation.Clone();
        r.rotationEuler = (float[])Next.rotationEuler.Clone();
        r.rotationQuaternion = (float[])Next.rotationQuaternion.Clone();
        r.translation = (float[])Next.translation.Clone();
        r.eyewearAnchors = (float[])Next.eyewearAnchors.Clone();
        return r;
    }
}
