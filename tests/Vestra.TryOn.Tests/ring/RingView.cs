using System.Numerics;
using karvane.vestra;
using karvane.vestra.ring;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using Vestra.TryOn.Tests.hand;

namespace Vestra.TryOn.Tests.ring;

/// <summary>The ring try-on on the shared rig: its setup, its controller and render, its layer read back, where a ring belongs.</summary>
internal static class RingView
{
    private static readonly TryOnView<KXVestraRing, KXRingRender> s_view = new(VestraProducts.VestraRing, "ring", Catalog, r => r.RingRender);

    public const string Catalog = "catalogs/ring.json";

    /// <summary>The packaged rings.</summary>
    public static IReadOnlyList<string> Products => s_view.Products;

    /// <summary>The ring try-on on <paramref name="host"/> with a hand moving through <paramref name="scenario"/>.</summary>
    public static TryOnRig Rig(EngineHost host, Scenario scenario) => s_view.Rig(host, scenario);

    public static KXVestraRing? Ring => s_view.Loaded;

    public static KXRingRender Render => s_view.Render;

    public static bool RingShown => HandKind.Ring.Shown;

    /// <summary>The ring layer (ring behind the finger mask), read back at screen size.</summary>
    public static Layer RingLayer() => HandKind.Ring.ProductLayer();

    /// <summary>
    /// The middle of the box round the ring layer's covered pixels within <paramref name="reach"/> screen
    /// pixels of <paramref name="near"/>, in screen pixels from the top-left. Reads only that square of the
    /// layer's target (twice the screen's resolution), which keeps a long run of measurements cheap.
    /// </summary>
    public static Vector2? RingCentreNear(Vector2 near, int reach = 60)
    {
        var target = Render.CameraObject!.TargetTexture!;
        int scale = Math.Max(1, target.Width / Screen.Width);
        int size = 2 * reach * scale;
        int x0 = Math.Clamp((int)(near.X * scale) - reach * scale, 0, target.Width - size);
        int y0 = Math.Clamp(target.Height - (int)(near.Y * scale) - reach * scale, 0, target.Height - size);
        var previous = RenderTexture.Active;
        var square = new Texture2D(size, size);
        try
        {
            RenderTexture.Active = target;
            square.ReadPixels(new RectInt(x0, y0, size, size), 0, 0);
            var pixels = square.GetPixels32();
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    if (pixels[y * size + x].A <= 40) continue;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            if (maxX < 0) return null;
            // Rows of the target count from the bottom; screen pixels from the top.
            float cx = (x0 + (minX + maxX + 1) / 2f) / scale;
            float cyFromBottom = (y0 + (minY + maxY + 1) / 2f) / scale;
            return new Vector2(cx, target.Height / (float)scale - cyFromBottom);
        }
        finally
        {
            RenderTexture.Active = previous;
            Vestra.Engine.Scene.EngineObject.DestroyImmediate(square);
        }
    }

    /// <summary>Switches the finger mask's drawing off or on (the mask object itself stays where the render puts it).</summary>
    public static void MaskDrawn(bool drawn) => Render.RingMaskObject!.GetComponent<MeshRenderer>()!.Enabled = drawn;

    /// <summary>
    /// Where the ring belongs on a finger in an image: the finger's ring point moved along the finger by
    /// <paramref name="along"/> finger thicknesses (the ring's offset 0.5 → 0, 1 → 1, 0 → -1).
    /// </summary>
    public static Vector2 RingPixel(HandTruth hand, int finger, float along, int width, int height)
    {
        var direction = Vector3.Transform(Vector3.UnitY, hand.FingerRotations[finger]);
        var point = hand.Rings[finger].World + direction * (HandModel.Thickness[finger] * along);
        var v = hand.Optics.ToViewport(point);
        return new Vector2(v.X * width, (1 - v.Y) * height);
    }

    /// <summary>The middle of the box round a layer's covered pixels: a whole band's projection is symmetric about its centre.</summary>
    public static Vector2? BoxCentre(Layer layer) => layer.BoxCentre();

    public static (Vector2 Min, Vector2 Max)? Box(Layer layer) => layer.Box();

    /// <summary>The truth of a hand picture as the still try-on sees it.</summary>
    public static HandTruth StillTruth(HandSide side, SubjectPose pose, int width, int height) => HandTruth.Of(pose, side, CameraOptics.Still(width, height));

    /// <summary>Where the captures of the ring tests are written (beside the test assembly).</summary>
    public static string CaptureFolder => Captures.Folder("ring");

    /// <summary>Runs one frame and writes the window's picture as NAME.png into <see cref="CaptureFolder"/>.</summary>
    public static void SaveScreen(TryOnRig rig, string name) => Captures.SaveScreen(rig, "ring", name);

    public static void Save(Texture2D picture, string name) => Captures.Save(picture, "ring", name);

    public static float Median(IEnumerable<float> values) => Captures.Median(values);
}
