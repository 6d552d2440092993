using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.hand;

/// <summary>A hand kind with its controller, stand-in plugin and result types: what its rig asks of it.</summary>
internal abstract class HandKind<TController, TPlugin, TResult> : HandKind
    where TController : KXVestra, new()
    where TPlugin : KXVestraPluginAbstract, IScriptedPlugin<TResult>
    where TResult : struct, IKXVestraTrackingResult<TResult>
{
    public abstract KXVestraRender Render(TController controller);

    public abstract Camera LayerCamera(TController controller);

    /// <summary>A product of the kind: a root over the model, whose colour part is tinted.</summary>
    public abstract SceneObject NewProduct();

    /// <summary>A detected result of the default hand at the given tracker times, at <paramref name="position"/> where given.</summary>
    public abstract TResult DetectedResult(uint timestamp, uint dataTimestamp, Vector3? position);
}
