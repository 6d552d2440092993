using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// A hand kind with its controller, stand-in plugin, render and result types: what its rig asks of it. Its
/// test product is a root over the model whose part <paramref name="colourPart"/> is tinted.
/// </summary>
/// <param name="render">The controller's render.</param>
/// <param name="layerCamera">The render's camera of the product layer.</param>
/// <param name="shownBy">The product the render shows, if any.</param>
/// <param name="masks">The render's hand masks, which follow the shown product.</param>
/// <param name="initialRotation">The template's rotation the tracked turn is applied to.</param>
internal abstract class HandKind<TController, TPlugin, TResult, TRender>(ProductKind row, float depth, string productRoot, string colourPart,
    Func<TController, TRender?> render, Func<TRender, Camera?> layerCamera, Func<TRender, SceneObject?> shownBy,
    Func<TRender, SceneObject?[]> masks, Func<TRender, Quaternion> initialRotation)
    : HandKind(row, depth)
    where TController : KXVestra, new()
    where TPlugin : KXVestraPluginAbstract, IScriptedPlugin<TResult>
    where TResult : struct, IKXVestraTrackingResult<TResult>
    where TRender : KXVestraRender
{
    public TRender? Render(TController controller) => render(controller);

    public Camera LayerCamera(TRender render) => layerCamera(render)!;

    public SceneObject? ShownBy(TRender render) => shownBy(render);

    public IReadOnlyList<SceneObject> Masks(TRender render) => [.. masks(render).Select(m => m!)];

    public Quaternion InitialRotation(TRender render) => initialRotation(render);

    /// <summary>A detected result of the default hand at the given tracker times, at <paramref name="position"/> and turned by <paramref name="rotation"/> where given.</summary>
    public abstract TResult DetectedResult(uint timestamp, uint dataTimestamp, Vector3? position, Quaternion? rotation);

    public SceneObject NewProduct()
    {
        var root = new SceneObject(productRoot);
        HeadlessTryOnScene.Child(HeadlessTryOnScene.Child(root, "Model"), colourPart, "Vestra/Unlit");
        return root;
    }

    public override SceneObject? ShownObject => Loaded is { } controller && render(controller) is { } shown ? shownBy(shown) : null;

    public override Layer ProductLayer() =>
        TryOnRig.ReadLayer(LayerCamera(render(Loaded ?? throw new InvalidOperationException($"No {Name} try-on is loaded."))!).TargetTexture!);

    private static TController? Loaded => TryOnRig.Loaded as TController;
}
