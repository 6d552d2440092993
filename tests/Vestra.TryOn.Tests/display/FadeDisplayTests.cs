/*
 * Checks the fade-out that stopProcess triggers, by feeding the preview a two-coloured image and
 * reading back what the overlay shows. A handler on the frame-ended event samples the overlay's
 * texture while the fade runs, and the samples are then compared with the expected sizes and
 * colours. A final screenshot checks that the last capture still fills the screen once the preview
 * camera is off.
 */
using karvane.vestra;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;
using static Vestra.Testing.TryOn.TryOnRig;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they take turns on the shared
/// window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FadeDisplayTests(WindowFixture window)
{
    /// <summary>A camera image of the screen's aspect: red left half, blue right half.</summary>
    private static Texture2D CameraImage()
    {
        // A quarter of the window on each side keeps its aspect; point filtering keeps the
        // red-blue edge sharp when the image is magnified.
        var t = new Texture2D(WindowFixture.Width / 4, WindowFixture.Height / 4) { FilterMode = FilterMode.Point };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, x < t.Width / 2 ? Color.Red : Color.Blue);
        t.Apply();
        return t;
    }

    private static void AssertColor(Color32 expected, Color32 actual, string where)
    {
        // Allowed difference per channel out of 255: for pure red, R may fall to 231 and G and B
        // may rise to 24. Alpha is not compared.
        const int tolerance = 24;
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }

    [Fact]
    public void The_fade_out_captures_shrink_and_the_overlay_keeps_showing_the_last_one()
    {
        window.Run(host =>
        {
            using var tryOn = TestContent.Rig(host);
            tryOn.SendJson(Json("loadVestra", false));
            tryOn.SendJson(Json("startProcess", false));
            var image = CameraImage();
            tryOn.Controller.TestRender!.SetPreviewTexture(image);
            tryOn.Frames(2);

            var overlay = tryOn.Command.m_transitionCanvas!;
            var overlayImage = overlay.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
            // Pixels are copied out as the frame ends, because a capture may be destroyed before
            // the assertions run. A new entry is added only when the width changes, so a capture
            // shown for several frames counts once.
            var shown = new List<(int Width, int Height, Color32 Left, Color32 Right)>();
            void Watch()
            {
                if (overlayImage.Texture is Texture2D t && !t.IsDestroyed && (shown.Count == 0 || shown[^1].Width != t.Width))
                    shown.Add((t.Width, t.Height, t.GetPixel32(t.Width / 4, t.Height / 2), t.GetPixel32(t.Width * 3 / 4, t.Height / 2)));
            }
            // Subscribed before stopProcess is sent, so that the first, full-size capture is not
            // missed.
            host.Context.FrameEnded += Watch;
            tryOn.SendJson(Json("stopProcess", true, "true"));
            tryOn.Frames(2);
            host.Context.FrameEnded -= Watch;

            // Sizes use integer division, from the whole window (i = 1) down to a ninth (i = 9);
            // the comparison also fixes their order and number.
            Assert.Equal(Enumerable.Range(1, 9).Select(i => (WindowFixture.Width / i, WindowFixture.Height / i)), shown.Select(s => (s.Width, s.Height)));
            // The controller faces the scene camera, so the preview quad under it shows the camera
            // image as a mirror does: its left half (red) on the right.
            foreach (var s in shown)
            {
                AssertColor(Color.Blue, s.Left, $"left of the {s.Width} x {s.Height} capture");
                AssertColor(Color.Red, s.Right, $"right of the {s.Width} x {s.Height} capture");
            }

            // The live preview is off and the scene camera is back, yet the screen shows the frozen view.
            Assert.False(tryOn.Controller.TestRender!.Preview.PreviewCamera!.SceneObject.ActiveSelf);
            var screen = ScreenCapture.CaptureScreenshotAsTexture();
            Assert.Equal(WindowFixture.Width / 9, overlayImage.Texture!.Width);
            AssertColor(Color.Blue, screen.GetPixel32(WindowFixture.Width / 4, WindowFixture.Height / 2), "left of the screen");
            AssertColor(Color.Red, screen.GetPixel32(WindowFixture.Width * 3 / 4, WindowFixture.Height / 2), "right of the screen");
            EngineObject.DestroyImmediate(screen);
            EngineObject.DestroyImmediate(image);
        });
    }
}
