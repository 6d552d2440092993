using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;

namespace Vestra.TryOn.Tests.hand;

/// <summary>A hand kind's headless rig as a test that holds for every hand kind sees it.</summary>
internal interface IHandRig : IDisposable
{
    HandKind Kind { get; }
    HeadlessHost Host { get; }
    Camera SceneCamera { get; }
    KXVestra Vestra { get; }
    KXVestraPluginAbstract Plugin { get; }

    /// <summary>The kind's render.</summary>
    KXVestraRender KindRender { get; }

    /// <summary>The render's camera of the product layer.</summary>
    Camera LayerCamera { get; }

    /// <summary>Gives the controller the kind's test product.</summary>
    void ShowProduct();

    /// <summary>Feeds a detected result of the kind's default hand, at <paramref name="position"/> where given.</summary>
    void Feed(uint timestamp = 100, uint dataTimestamp = 0, Vector3? position = null);

    /// <inheritdoc cref="fixtures.KindRig{TController, TPlugin, TResult}.HoldNotUpdated"/>
    void HoldNotUpdated();
}
