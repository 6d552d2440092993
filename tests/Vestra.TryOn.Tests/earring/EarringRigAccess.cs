using karvane.vestra;
using karvane.vestra.earring;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.earring;

/// <summary>The earrings' own side of the face rig: the controller by its type.</summary>
internal static class EarringRigAccess
{
    extension(KindRig<KXVestraEarring, ScriptedEarringPlugin, KXVestraEarringResult, KXEarringsRender> rig)
    {
        public KXVestraEarring Earring => rig.Vestra;
    }
}
