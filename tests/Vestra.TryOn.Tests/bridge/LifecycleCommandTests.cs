/*
 * Starts each test with a product catalog set and a controller loaded, then looks at what the
 * commands leave in the scene: product instances and their colours, cameras, the fade overlay and
 * the number of live textures. Commands go through SendJson, and extra frames are run wherever a
 * destroyed object or a detection change needs a frame to show. The test plugin's SubjectInView
 * flag stands for the tracker's result.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using static Vestra.Testing.TryOn.TryOnRig;

namespace Vestra.TryOn.Tests.bridge;

/// <summary>What the lifecycle commands do to the scene: products and colours, detection notices, fades.</summary>
public class LifecycleCommandTests : IDisposable
{
    private readonly TryOnRig m_tryOn = TestContent.Rig();

    public LifecycleCommandTests()
    {
        // The catalog comes before the load, and neither asks for an answer; the notice of the
        // load is then cleared.
        m_tryOn.SendJson(Json("setCatalogPath", false, TestCatalogs.ProductCatalog));
        m_tryOn.SendJson(Json("loadVestra", false));
        m_tryOn.Notices.Clear();
    }

    public void Dispose() => m_tryOn.Dispose();

    private IReadOnlyList<string> Calls => m_tryOn.Notices.Calls;

    /// <summary>
    /// Looked up at each use, because setProduct may replace the instance; a test that needs the
    /// earlier one keeps it in a local.
    /// </summary>
    private SceneObject Product => m_tryOn.Controller.ProductObject!;

    private static Color Tint(SceneObject part) => part.GetComponent<MeshRenderer>()!.Material!.GetColor("_BaseColor");

    private SceneObject Part(string path) => Product.Transform.Find(path)!.SceneObject;

    [Fact]
    public void Every_part_named_with_COLOR_is_tinted_and_a_lower_case_name_is_not()
    {
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "#00ff0080"));
        Assert.Equal(["Done(0)"], Calls);
        // The last two hex digits are the alpha: 80 is 128, so 128/255, about 0.5.
        var green = new Color(0, 1, 0, 128 / 255f);
        Assert.Equal(green, Tint(Part("container/frame_COLOR")));
        Assert.Equal(green, Tint(Part("container/lenses/lens_COLOR_inner")));
        // The marker in a part's name is matched with its letter case, at whatever depth the part
        // sits.
        Assert.NotEqual(green, Tint(Part("frame_color")));
    }

    [Fact]
    public void The_current_product_with_a_new_colour_changes_only_the_colour()
    {
        m_tryOn.SendJson(Json("setProduct", false, TestCatalogs.TintedProduct, "red"));
        var first = Product;
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "blue"));
        // A replaced instance would be gone after this frame, so the check below shows that it was
        // really kept.
        m_tryOn.Frames(1);
        Assert.Same(first, Product);
        Assert.False(first.IsDestroyed);
        Assert.Equal(Color.Blue, Tint(Part("container/frame_COLOR")));

        // Only the identifier: the colour stays; blanks only: nothing happens.
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct));
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "  \t"));
        Assert.Equal(Color.Blue, Tint(Part("container/frame_COLOR")));
        Assert.Equal(["Done(0)", "Done(0)", "Done(0)"], Calls);
    }

    [Fact]
    public void A_colour_that_does_not_parse_answers_1_unless_the_product_has_nothing_to_tint()
    {
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "#12345"));
        // The same bad text succeeds here, because this product has no part to tint.
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.PlainProduct, "#12345"));
        Assert.Equal(["Done(1)", "Done(0)"], Calls);
        Assert.Contains("karvane.vestra.KXException: Can not parse color string. (\"#12345\")", m_tryOn.Errors());
    }

    [Fact]
    public void A_colour_with_blanks_around_it_is_the_colour()
    {
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, " #FF0000"));
        Assert.Equal(Color.Red, Tint(Part("container/frame_COLOR")));
        m_tryOn.SendJson(Json("setProduct", true, TestCatalogs.TintedProduct, "#0000ff\t "));
        Assert.Equal(["Done(0)", "Done(0)"], Calls);
        Assert.Equal(Color.Blue, Tint(Part("container/frame_COLOR")));
    }

    [Fact]
    public void A_new_product_replaces_the_previous_instance()
    {
        m_tryOn.SendJson(Json("setProduct", false, TestCatalogs.TintedProduct));
        var first = Product;
        m_tryOn.SendJson(Json("setProduct", false, TestCatalogs.PlainProduct));
        // The old instance is destroyed by the time this frame has run.
        m_tryOn.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.StartsWith("plain", Product.Name, StringComparison.Ordinal);
        Assert.NotNull(m_tryOn.Controller.TestRender!.Shown);
    }

    [Fact]
    public void Unload_with_nothing_loaded_and_a_second_start_send_no_notice()
    {
        m_tryOn.SendJson(Json("startProcess"));
        m_tryOn.SendJson(Json("startProcess"));
        m_tryOn.SendJson(Json("unloadVestra"));
        m_tryOn.SendJson(Json("unloadVestra"));
        m_tryOn.SendJson(Json("stopProcess"));
        // An unload while started sends "Unloaded" but no "Stopped", unlike a second load, which
        // sends both. Commands with nothing left to do answer 0.
        Assert.Equal(["Started(1003)", "Done(0)", "Done(0)", "Unloaded(1003)", "Done(0)", "Done(0)", "Done(0)"], Calls);
    }

    [Fact]
    public void Unloading_destroys_the_controller_and_the_product_and_shows_the_scene_camera_again()
    {
        var camera = SceneObject.Find("Main Camera");
        // Find does not return the camera while it is hidden, so null means hidden here, not
        // destroyed.
        Assert.Null(camera); // hidden by the controller's start
        m_tryOn.SendJson(Json("setProduct", false, TestCatalogs.PlainProduct));
        // Both are kept now, since they can no longer be reached through the rig after the unload.
        var controller = m_tryOn.Controller;
        var product = Product;
        m_tryOn.SendJson(Json("unloadVestra"));
        m_tryOn.Frames(1);
        Assert.True(controller.IsDestroyed);
        Assert.True(product.IsDestroyed);
        Assert.True(controller.TestPlugin!.Destroyed);
        Assert.NotNull(SceneObject.Find("Main Camera"));
        Assert.Null(SceneObject.Find("TestTempObject"));
    }

    [Fact]
    public void Only_the_component_of_the_loaded_kind_reports_detection_and_only_on_changes()
    {
        m_tryOn.SendJson(Json("startProcess", false));
        m_tryOn.Notices.Clear();
        var plugin = m_tryOn.Controller.TestPlugin!;
        plugin.SubjectInView = true;
        // Five frames with an unchanged flag give a single notice, so it is the change that is
        // reported and not the state of each frame.
        m_tryOn.Frames(5);
        plugin.SubjectInView = false;
        m_tryOn.Frames(5);
        plugin.SubjectInView = true;
        m_tryOn.Frames(5);
        Assert.Equal(["Detected(1003, true)", "Detected(1003, false)", "Detected(1003, true)"], Calls);

        // A component that last saw detection reports false once after a new, not detecting controller is loaded.
        m_tryOn.Notices.Clear();
        m_tryOn.SendJson(Json("loadVestra", false));
        m_tryOn.Frames(3);
        Assert.Equal(["Stopped(1003)", "Unloaded(1003)", "Loaded(1003)", "Detected(1003, false)"], Calls);
    }

    [Fact]
    public void The_fades_capture_ever_smaller_views_out_and_ever_larger_ones_in_and_release_each_capture()
    {
        var overlay = m_tryOn.Command.m_transitionCanvas!;
        // The overlay's first child carries the image on which the captured views are shown.
        var image = overlay.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        var shown = new List<Texture>();
        // Notes a texture only when it differs from the last one noted, so a view that stays up
        // for several frames counts once.
        void Watch() { if (image.Texture is { } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t); }
        m_tryOn.Context.FrameEnded += Watch;
        m_tryOn.SendJson(Json("startProcess", false));
        // Counted after the start and before the fade, so only textures made by the fades can
        // change the number.
        var counts = GraphicsDevice.Current.Resources;
        int textures = counts.Textures;

        var stop = Deliver(m_tryOn.Command, Json("stopProcess", true, "true"));
        m_tryOn.FramesUntil(() => stop.IsDone);
        // Catches a view that was set after the last FrameEnded call.
        Watch();

        // Step i shows the screen divided by i in whole numbers: 540 by 960, then 270 by 480, down
        // to 60 by 106 at step 9.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (540 / i, 960 / i)), shown.Select(t => (t.Width, t.Height)));
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Same(shown[^1], image.Texture);
        // Each view is destroyed once the next has replaced it; the last stays on the overlay,
        // which explains the one extra texture below.
        Assert.All(shown.SkipLast(1), t => Assert.True(t.IsDestroyed));
        Assert.Equal(textures + 1, counts.Textures);
        Assert.NotNull(SceneObject.Find("Main Camera"));
        Assert.False(m_tryOn.Controller.TestRender!.Preview.PreviewCamera!.SceneObject.ActiveSelf);

        shown.Clear();
        // The overlay still shows this view when the fade in begins, so Watch may note it; it is
        // taken out again below to leave only the new captures.
        var frozen = image.Texture;
        m_tryOn.SendJson(Json("startProcess", true, "true"));
        shown.Remove(frozen!);
        // The fade in runs from a tenth of the screen, 54 by 96, up to half of it, 270 by 480.
        // There is no full-size step, as the live preview takes over from there.
        Assert.Equal(Enumerable.Range(2, 9).Reverse().Select(i => (540 / i, 960 / i)), shown.Select(t => (t.Width, t.Height)));
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.All(shown, t => Assert.True(t.IsDestroyed));
        // Back to the count from before the fades, so the view left by the fade out has been
        // released as well.
        Assert.Equal(textures, counts.Textures);
        Assert.True(m_tryOn.Controller.TestRender!.Preview.PreviewCamera!.SceneObject.ActiveSelf);
        Assert.Equal(["Started(1003)", "Stopped(1003)", "Done(0)", "Started(1003)", "Done(0)"], Calls);
        Assert.Equal(["fadeOut", "fadeIn"], m_tryOn.Errors().Where(e => e.StartsWith("fade", StringComparison.Ordinal)));
    }
}
