using karvane.vestra;
using karvane.vestra.watch;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.watch;

/// <summary>The watch's own side of the hand rig: its controller by its type.</summary>
internal static class WatchRigAccess
{
    extension(HandRig<KXVestraWatch, ScriptedWatchPlugin, KXVestraWatchResult, KXWatchRender> rig)
    {
        public KXVestraWatch Watch => rig.Vestra;
    }
}
