using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.hand;

/// <summary>A hand kind's headless rig as a test that holds for every hand kind sees it.</summary>
internal interface IHandRig : IDisposable
{
    HeadlessHost Host { get; }
    Camera SceneCamera { get; }
    KXVestra Vestra { get; }
    KXVestraPluginAbstract Plugin { get; }

    /// <summary>The kind's render.</summary>
    KXVestraRender KindRender { get; }

    /// <summary>The render's camera of the product layer.</summary>
    Camera LayerCamera { get; }

    /// <summary>The product the render shows (the clone on the hand), if any.</summary>
    SceneObject? ShownProduct { get; }

    /// <summary>The render's hand masks, which follow the shown product.</summary>
    IReadOnlyList<SceneObject> Masks { get; }

    /// <summary>The template's rotation the tracked turn is applied to.</summary>
    Quaternion InitialRotation { get; }

    /// <summary>Gives the controller a new test product of the kind; returns it.</summary>
    SceneObject ShowProduct();

    /// <summary>Feeds a detected result of the kind's default hand, at <paramref name="position"/> and turned by <paramref name="rotation"/> where given.</summary>
    void Feed(uint timestamp = 100, uint dataTimestamp = 0, Vector3? position = null, Quaternion? rotation = null);

    /// <inheritdoc cref="fixtures.KindRig{TController, TPlugin, TResult, TRender}.HoldNotUpdated"/>
    void HoldNotUpdated();
}
