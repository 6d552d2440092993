using System.Collections;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.App.Demo;

/// <summary>
/// Plays the host of a try-on: sends the command strings a host app would send to the module scene's
/// command component of the demo's kind (catalog, load, product with a colour, start), then changes the
/// product every <see cref="SecondsPerProduct"/> seconds, going round the kind's products. Set
/// <see cref="Kind"/> before its first frame (<see cref="Attach"/> does).
/// </summary>
public sealed class DemoHost : Behaviour
{
    /// <summary>The kind shown; the default kind unless set.</summary>
    public ProductKind Kind { get; set; } = ProductKinds.Default;

    /// <summary>A demo host for <paramref name="kind"/> in the running engine's scene, starting with its next frame.</summary>
    public static DemoHost Attach(ProductKind kind)
    {
        var host = new SceneObject("Demo host").AddComponent<DemoHost>();
        host.Kind = kind;
        return host;
    }

    /// <summary>Every product shown with its colour.</summary>
    public IReadOnlyList<(string Key, string Colour)> Products => Kind.Products;

    public float SecondsPerProduct { get; set; } = 4f;

    /// <summary>Asks the module for a capture of each product before changing it (sent to the host as JPEG).</summary>
    public bool CaptureOnSettle { get; set; }

    /// <summary>Index into <see cref="Products"/> of the product shown now; -1 before the first.</summary>
    public int ProductIndex { get; private set; } = -1;

    /// <summary>Products set so far (the first one included).</summary>
    public int ProductsShown { get; private set; }

    /// <summary>Raised shortly before the product changes, when the current one has been on the face for a while.</summary>
    public event Action<int>? ProductSettled;

    /// <summary>Command strings sent, in order.</summary>
    public List<string> Sent { get; } = [];

    private static string Command(string command, bool wait, params string[] parameters) => ModuleCommand.Json(command, wait, parameters);

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var target = TryOnSession.CommandOf(Kind.Kind);
        yield return Send(target, Command("setCatalogPath", true, Kind.Catalog));
        yield return Send(target, Command("loadVestra", true));
        yield return ShowProduct(target, 0);
        yield return Send(target, Command("startProcess", true, "false"));
        while (true)
        {
            float settle = Math.Max(0f, SecondsPerProduct - 0.5f);
            yield return new WaitForSeconds(settle);
            ProductSettled?.Invoke(ProductIndex);
            if (CaptureOnSettle) yield return Send(target, Command("getVestraImage", true));
            yield return new WaitForSeconds(SecondsPerProduct - settle);
            yield return ShowProduct(target, (ProductIndex + 1) % Products.Count);
        }
    }

    private Routine ShowProduct(KXVestraCommand target, int index)
    {
        ProductIndex = index;
        ProductsShown++;
        var (key, colour) = Products[index];
        Log.Info("demo: product " + key);
        return Send(target, Command("setProduct", true, key, colour));
    }

    /// <summary>Delivers a command string the way the host does: it queues behind the component's running command.</summary>
    private Routine Send(KXVestraCommand target, string json)
    {
        Sent.Add(json);
        return TryOnSession.Deliver(target, json);
    }
}
