/*
 * Replaces the eyewear tracker in tests: GetResult returns whatever Next holds, on every call,
 * until a test assigns another result.
 */
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>A tracking plugin that hands out whatever result the test sets.</summary>
internal sealed class ScriptedEyewearPlugin : KXVestraEyewearAbstract, IScriptedPlugin<KXVestraEyewearResult>
{
    private readonly ScriptedLifecycle m_lifecycle;

    public KXVestraEyewearResult Next { get; set; } = KXVestraEyewearResult.CreateResult();

    /// <summary>
    /// The base class and Destroyed must share one lifecycle object, or the count would miss calls.
    /// </summary>
    public ScriptedEyewearPlugin() => Lifecycle = m_lifecycle = new ScriptedLifecycle(this);

    public int Destroyed => m_lifecycle.Destroyed;

    internal override KXVestraEyewearResult GetResult() => Next;
}
