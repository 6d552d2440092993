using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Engine.Rendering;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.ring;

/// <summary>The ring's own side of the hand rig: its controller by its type, and the still routine.</summary>
internal static class RingRigAccess
{
    extension(HandRig<KXVestraRing, ScriptedRingPlugin, KXVestraRingResult, KXRingRender> rig)
    {
        public KXVestraRing Ring => rig.Vestra;

        /// <summary>Runs the still routine on the controller until it ends; returns what the callback got, and whether it was called.</summary>
        public (bool Called, Texture2D? Image) Still(Texture2D picture, Vector3? position = null, Quaternion? rotation = null)
        {
            bool called = false;
            Texture2D? image = null;
            var routine = rig.Vestra.StartRoutine(rig.Vestra.GetVestraImage(picture, t => { called = true; image = t; }, position, rotation));
            for (int i = 0; i < 10 && !routine.IsDone; i++) rig.Host.RunFrames(1);
            Assert.True(routine.IsDone, "the still routine did not end");
            return (called, image);
        }
    }
}
