using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// A hand kind's controller (ring or watch) in a headless scene with the content its template has; a
/// scripted plugin stands in for the hand tracker. Its kind's row builds the content and the results.
/// </summary>
internal sealed class HandRig<TController, TPlugin, TResult, TRender> : KindRig<TController, TPlugin, TResult, TRender>, IHandRig
    where TController : KXVestra, new()
    where TPlugin : KXVestraPluginAbstract, IScriptedPlugin<TResult>
    where TResult : struct, IKXVestraTrackingResult<TResult>
    where TRender : KXVestraRender
{
    private readonly HandKind<TController, TPlugin, TResult, TRender> m_kind;

    public HandRig(HandKind<TController, TPlugin, TResult, TRender> kind, TPlugin plugin, Action<SceneObject> content, Action<TController>? configure)
        : base(kind.ControllerName, plugin, content, configure, kind.Render) => m_kind = kind;

    KXVestra IHandRig.Vestra => Vestra;

    KXVestraPluginAbstract IHandRig.Plugin => Plugin;

    KXVestraRender IHandRig.KindRender => Render;

    public Camera LayerCamera => m_kind.LayerCamera(Render);

    public SceneObject? ShownProduct => m_kind.ShownBy(Render);

    public IReadOnlyList<SceneObject> Masks => m_kind.Masks(Render);

    public Quaternion InitialRotation => m_kind.InitialRotation(Render);

    public SceneObject ShowProduct()
    {
        var product = m_kind.NewProduct();
        Vestra.ProductObject = product;
        return product;
    }

    public void Feed(uint timestamp = 100, uint dataTimestamp = 0, Vector3? position = null, Quaternion? rotation = null) =>
        Feed(m_kind.DetectedResult(timestamp, dataTimestamp, position, rotation));
}
