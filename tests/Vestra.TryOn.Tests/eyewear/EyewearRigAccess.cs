using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>The eyewear's own side of the face rig: its controller by its type, its preview quad and lens probe.</summary>
internal static class EyewearRigAccess
{
    extension(KindRig<KXVestraEyewear, ScriptedEyewearPlugin, KXVestraEyewearResult, KXEyewearRender> rig)
    {
        public KXVestraEyewear Eyewear => rig.Vestra;

        public SceneObject Quad => rig.Controller.Transform.Find("CameraPreviewQuad")!.SceneObject;

        public ReflectionProbe Probe => rig.Controller.Transform.Find("LensReflectionProbe")!.SceneObject.GetComponent<ReflectionProbe>()!;
    }
}
