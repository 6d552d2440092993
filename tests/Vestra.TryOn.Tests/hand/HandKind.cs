using karvane.vestra;
using Vestra.Device.Scenarios;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;
using Vestra.Session.Kinds;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.hand;

/// <summary>
/// One kind the hand tracker drives, as the tests see it: in the headless rig fed with made results, and
/// on the shared try-on rig with the simulated hand. The rows of the tests that hold for every hand kind;
/// the kind's name, catalog and controller come from its row of the product kinds.
/// </summary>
internal abstract class HandKind(ProductKind row, float depth)
{
    public static readonly RingKind Ring = new();
    public static readonly WatchKind Watch = new();

    /// <summary>The kind of a theory's row.</summary>
    public static HandKind Named(string name) => name switch
    {
        "ring" => Ring,
        "watch" => Watch,
        _ => throw new ArgumentException($"No hand kind '{name}'.", nameof(name)),
    };

    public VestraProducts VestraProduct => row.Kind;

    /// <summary>The kind's folder name in the content ("ring").</summary>
    public string Name => row.Name;

    /// <summary>The controller object's name, as in its template ("VestraRing").</summary>
    public string ControllerName => row.ControllerObjectName;

    /// <summary>The tracker depth of the rig's default hand.</summary>
    public float Depth => depth;

    /// <summary>The packaged catalog of the kind's products.</summary>
    public string Catalog => row.Catalog;

    /// <summary>The kind's controller with its scene content (or without its mask) and a scripted plugin.</summary>
    public abstract IHandRig AnyRig(bool withMask = true);

    /// <summary>A render of the kind that is not initialised.</summary>
    public abstract KXVestraRender NewRender();

    /// <summary>A hand that holds the kind's place still about the middle of the back camera's picture, tilted by <paramref name="pitch"/>.</summary>
    public abstract Scenario StillScenario(float pitch = 0);

    /// <summary>The kind's try-on on <paramref name="host"/> with a hand (a left one where it matters) moving through <paramref name="scenario"/>.</summary>
    public abstract TryOnRig TryOn(EngineHost host, Scenario scenario);

    /// <summary>The colour a packaged product is shown in.</summary>
    public abstract string Colour(string product);

    /// <summary>The product the loaded try-on shows (the clone on the hand), if any.</summary>
    public abstract SceneObject? ShownObject { get; }

    public bool Shown => ShownObject is { ActiveInHierarchy: true };

    /// <summary>The product layer (product behind the hand's mask) of the loaded try-on, read back at screen size.</summary>
    public abstract Layer ProductLayer();

    /// <summary>Switches the drawing of the loaded try-on's hand mask off or on (the mask objects stay where the render puts them).</summary>
    public abstract void MaskDrawn(bool drawn);

    public override string ToString() => row.Name;
}
