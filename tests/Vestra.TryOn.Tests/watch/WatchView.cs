using System.Numerics;
using karvane.vestra;
using karvane.vestra.watch;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.watch;

/// <summary>The watch try-on on the shared rig: its setup, its controller and render, its layer read back, where the dial belongs.</summary>
internal static class WatchView
{
    private static readonly TryOnView<KXVestraWatch, KXWatchRender> s_view = new(VestraProducts.VestraWatch, "watch", Catalog, w => w.WatchRender);

    public const string Catalog = "catalogs/watch.json";

    /// <summary>The packaged watches.</summary>
    public static IReadOnlyList<string> Products => s_view.Products;

    /// <summary>The colour each packaged watch is shown in (its "_COLOR" parts: bracelet and case, strap, bezel).</summary>
    public static string Colour(string product) => Path.GetFileNameWithoutExtension(product) switch
    {
        "round_steel" => "#C7CACF",
        "square_leather" => "#6B3A1E",
        "sports" => "#1F3A8A",
        _ => "#C8A04A",
    };

    /// <summary>A hand whose wrist holds still about the middle of the back camera's picture.</summary>
    public static Scenario StillWrist(float pitch = 0, float roll = 0) => TryOnRig.StillHand(y: 65, depth: 230, pitch: pitch, roll: roll);

    /// <summary>The watch try-on on <paramref name="host"/> with a left or right hand moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario, HandSide side) =>
        s_view.Rig(host, scenario, new DeviceSettings { PositionNoiseMm = 0, RotationNoiseDegrees = 0, Hand = side });

    public static KXVestraWatch? Watch => s_view.Loaded;

    public static KXWatchRender Render => s_view.Render;

    public static bool WatchShown => HandKind.Watch.Shown;

    /// <summary>The watch layer (watch behind the wrist cylinder), read back at screen size.</summary>
    public static Layer WatchLayer() => HandKind.Watch.ProductLayer();

    /// <summary>Switches the wrist cylinder's drawing off or on (the mask objects stay where the render puts them).</summary>
    public static void MaskDrawn(bool drawn)
    {
        foreach (var mask in new[] { Render.CylinderMaskObject!, Render.SmallCylinderMaskObject! })
            foreach (var renderer in mask.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Enabled = drawn;
    }

    /// <summary>Leaves only the dial of the shown watch drawn (or everything again), so the layer's box is the dial's.</summary>
    public static void DialOnly(bool only)
    {
        foreach (var renderer in Render.WatchObject!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.Enabled = !only || renderer.SceneObject.Name == "Dial";
    }

    /// <summary>How far the dial's centre stands out of the wrist's centre in the shown watch, in its centimetres.</summary>
    public static float DialHeight()
    {
        var dial = Render.WatchObject!.GetComponentsInChildren<MeshFilter>(includeInactive: true).Single(f => f.SceneObject.Name == "Dial");
        return dial.SharedMesh!.Bounds.Center.Z;
    }

    /// <summary>
    /// Where the dial's centre belongs on the picture: the wrist's centre moved across the wrist (towards
    /// 12 o'clock) by <paramref name="across"/> half wrist thicknesses and out of the wrist by the dial's
    /// height. The watch is drawn at true size in the tracker's space, whose depths are
    /// <see cref="TrackerAxes.DepthScale"/> times the true ones, so an offset along the line of sight shows as
    /// that fraction of itself; offsets across it show at full length.
    /// </summary>
    public static Vector2 DialPixel(HandTruth hand, float across, float dialHeightCm, int width, int height)
    {
        var offset = Vector3.Transform(new Vector3(0, across * HandModel.WristThickness / 2, -dialHeightCm * 10), hand.WristRotation);
        var point = hand.Wrist.World + offset with { Z = offset.Z / TrackerAxes.DepthScale };
        var v = hand.Optics.ToViewport(point);
        return new Vector2(v.X * width, (1 - v.Y) * height);
    }

    /// <summary>The wrist offset's share of a half thickness on a wrist: (k − 0.5) × 2, k the offset on a left wrist and 1 − offset on a right one.</summary>
    public static float Across(float wristOffset, HandSide side) => ((side == HandSide.Left ? wristOffset : 1 - wristOffset) - 0.5f) * 2;
}
