using karvane.vestra;
using karvane.vestra.watch;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.watch;

/// <summary>The watch's own side of the hand rig: its controller and render by their types.</summary>
internal static class WatchRigAccess
{
    extension(HandRig<KXVestraWatch, ScriptedWatchPlugin, KXVestraWatchResult> rig)
    {
        public KXVestraWatch Watch => rig.Vestra;

        public KXWatchRender Render => rig.Vestra.WatchRender!;
    }
}
