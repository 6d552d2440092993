/*
 * Checks rendered and on-screen results by reading pixels back, and input by what components
 * recorded. Each test does its work inside the callback passed to window.Run. The two reflection
 * tests build a mirror-like sphere with MetalSphere and call camera.Render directly, so no host
 * frame is involved. The GUI and pause tests instead queue input on the host's context and advance
 * it with RunFrame, then inspect the counter or list kept by a small Behaviour declared here.
 */
using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using static Vestra.Engine.Tests.Display.Pixels;

namespace Vestra.Engine.Tests.Display;

[Collection(DisplayCollection.Name)]
public sealed class ProbeAndGuiDisplayTests(WindowFixture window)
{
    /// <summary>
    /// Fully metallic and smooth, the sphere takes its colour from what it reflects, so a pixel of
    /// the target tells which way a reflection lookup went. The camera looks along +z from the
    /// origin and the sphere's centre is 5 units ahead, which puts it at the middle of the image.
    /// </summary>
    private static (Camera Camera, RenderTexture Target) MetalSphere(int size)
    {
        var rt = new RenderTexture(size, size, 24);
        var camera = Scenes.UnitOrthoCamera(rt);
        var sphere = new SceneObject("sphere");
        sphere.Transform.Position = new Vector3(0, 0, 5);
        sphere.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateSphere(64, 32);
        var material = new Material(BuiltinShaders.Get(BuiltinShaders.Standard));
        material.SetFloat("_Metallic", 1);
        material.SetFloat("_Smoothness", 1);
        sphere.AddComponent<MeshRenderer>().SharedMaterial = material;
        return (camera, rt);
    }

    [Fact]
    public void Reflection_probe_cubemap_changes_a_metallic_sphere()
    {
        window.Run(_ =>
        {
            var (camera, rt) = MetalSphere(64);
            camera.Render();
            // Read before any probe exists; the last assertion compares against it to show that
            // the probe, not the default surroundings, made the sphere red.
            var plain = Read(rt).GetPixel32(32, 32);

            var probe = new SceneObject("probe").AddComponent<ReflectionProbe>();
            var red = new Cubemap(8);
            red.Fill(Color.Red);
            red.Apply();
            probe.CustomBakedTexture = red;
            camera.Render();
            var reddish = Read(rt).GetPixel32(32, 32);
            AssertColor(new Color32(255, 0, 0, 255), reddish, tolerance: 8, where: "red probe");

            var blue = new Cubemap(8);
            blue.Fill(Color.Blue);
            blue.Apply();
            // Swapping the texture on the same probe must show in the very next render, so a
            // result kept from the red cubemap would fail here.
            probe.CustomBakedTexture = blue;
            camera.Render();
            AssertColor(new Color32(0, 0, 255, 255), Read(rt).GetPixel32(32, 32), tolerance: 8, where: "blue probe");
            Assert.NotEqual(plain, reddish);
        });
    }

    [Fact]
    public void Render_to_cubemap_faces_are_what_lookups_in_each_direction_see()
    {
        window.Run(_ =>
        {
            // Six coloured walls around the origin, one per direction.
            var walls = new (Vector3 Dir, Color Colour)[]
            {
                (Vector3.UnitX, Color.Red), (-Vector3.UnitX, Color.Green), (Vector3.UnitY, Color.Blue),
                (-Vector3.UnitY, new Color(1, 1, 0)), (Vector3.UnitZ, new Color(1, 0, 1)), (-Vector3.UnitZ, new Color(0, 1, 1)),
            };
            // The walls get a layer of their own so that the bake camera sees only them and the
            // sphere's camera, masked to the default layer, leaves them out. They can then reach
            // the image only through the cubemap.
            int wallLayer = Layers.NameToLayer("VestraLayer5");
            foreach (var (dir, colour) in walls)
            {
                // A wall 4 units away needs a half-width of 4 to fill a 90 degree cube face; 10
                // covers it with room to spare. Where walls cross, the nearest one lies along the
                // dominant axis: direction (1, 0.5, 0) meets the +x wall at x = 4, well before the
                // +y wall.
                var wall = Scenes.Quad("wall", dir * 4, new Vector3(20, 20, 1), Scenes.Unlit(colour), "VestraLayer5");
                // A quad is visible when looked at along its forward direction, so pointing
                // forward outwards makes the wall visible from the origin.
                wall.Transform.Forward = dir;
            }
            var bakeCamera = new SceneObject("bake").AddComponent<Camera>();
            bakeCamera.CullingMask = 1 << wallLayer;
            bakeCamera.NearClipPlane = 0.5f;
            bakeCamera.FarClipPlane = 50;
            bakeCamera.SceneObject.SetActive(false);
            var cube = new Cubemap(32);
            // The bake camera's object is inactive by now, and an explicit RenderToCubemap call
            // must still succeed.
            Assert.True(bakeCamera.RenderToCubemap(cube));

            var (camera, rt) = MetalSphere(64);
            camera.CullingMask = 1 << Layers.Default;
            camera.Transform.Position = new Vector3(0, 0, 20);
            camera.SceneObject.Transform.LocalPosition = new Vector3(0, 0, 0);
            new SceneObject("probe").AddComponent<ReflectionProbe>().CustomBakedTexture = cube;
            camera.Render();
            var p = Read(rt);
            // Facing the camera the sphere reflects what lies behind the camera (-z); its upper part reflects +y and its right part +x.
            AssertColor(C(0, 1, 1), p.GetPixel32(32, 32), tolerance: 10, where: "centre reflects -z");
            // Comes to 23 pixels (22.63 rounded), about 0.707 of the 32-pixel half image. There
            // the normal of a sphere that fills the view tilts 45 degrees, so a view ray along +z
            // is reflected by 90 degrees: at the top, normal (0, 0.707, -0.707) turns it to +y.
            int o = (int)MathF.Round(32 * 0.7071f * 0.5f * 2f * 0.5f * 2f);
            AssertColor(C(0, 0, 1), p.GetPixel32(32, 32 + o), tolerance: 10, where: "top reflects +y");
            AssertColor(C(1, 0, 0), p.GetPixel32(32 + o, 32), tolerance: 10, where: "right reflects +x");
            AssertColor(C(0, 1, 0), p.GetPixel32(32 - o, 32), tolerance: 10, where: "left reflects -x");
        });
    }

    private sealed class ButtonPanel : Behaviour
    {
        public int Clicks;
        /// <summary>
        /// Spans x 100 to 260 and y 200 to 260 in GUI coordinates, where y runs downwards. The
        /// click at (180, 230) hits its centre, and (20, 20) lies outside both the button and the
        /// box.
        /// </summary>
        public Rect Button = new(100, 200, 160, 60);

        protected internal override void OnGui()
        {
            // Drawn before the button, so the button blends over the box; the expected colour in
            // the test relies on this order.
            Gui.Box(new Rect(80, 180, 200, 100), "Panel");
            if (Gui.Button(Button, "Try on")) Clicks++;
        }
    }

    [Fact]
    public void Gui_button_clicked_at_its_pixel_runs_its_action()
    {
        window.Run(host =>
        {
            var panel = new SceneObject("panel").AddComponent<ButtonPanel>();
            host.RunFrame(1 / 60f);
            // A click beside the button does nothing; one on it counts once.
            host.Context.Input.QueueClick(20, 20);
            // Several frames pass so that the queued click is fully handled. After the second
            // click the same wait also proves that one click is not counted again in later frames.
            for (int i = 0; i < 4; i++) host.RunFrame(1 / 60f);
            Assert.Equal(0, panel.Clicks);
            host.Context.Input.QueueClick(180, 230);
            for (int i = 0; i < 4; i++) host.RunFrame(1 / 60f);
            Assert.Equal(1, panel.Clicks);

            // The button is drawn where it is hit-tested: read the screen from an end-of-frame routine.
            Color32 atButton = default, outside = default;
            // The routine waits for the end of a frame, so the two colours are filled in during
            // the RunFrame that follows and may be compared only after it.
            panel.StartRoutine(ReadScreen());
            host.RunFrame(1 / 60f);
            // The button's colour over the box's (both blended over the black screen).
            var box = Gui.BoxColor;
            var button = Gui.ButtonColor;
            // The box over black leaves each channel multiplied by the box's alpha. The Lerp below
            // then blends the button over that by the button's own alpha; alpha is forced to 255
            // on both sides because only the colour is being compared.
            Color under = new(box.R * box.A, box.G * box.A, box.B * box.A);
            AssertColor(Color.Lerp(under, button with { A = 1 }, button.A), atButton with { A = 255 }, tolerance: 3, where: "button");
            Assert.Equal(new Color32(0, 0, 0, 255), outside with { A = 255 });

            System.Collections.IEnumerator ReadScreen()
            {
                yield return new Vestra.Engine.Routines.WaitForEndOfFrame();
                var shot = ScreenCapture.CaptureScreenshotAsTexture();
                // Screen rows are bottom-up: GUI y 205 is row height - 1 - 205.
                atButton = shot.GetPixel32(105, WindowFixture.Height - 1 - 205);
                outside = shot.GetPixel32(20, WindowFixture.Height - 1 - 20);
                // The routine made this texture itself, so it destroys it once both pixels are
                // copied out.
                EngineObject.DestroyImmediate(shot);
            }
        });
    }

    [Fact]
    public void Pause_key_sends_application_pause_and_resume()
    {
        window.Run(host =>
        {
            var listener = new SceneObject("listener").AddComponent<PauseListener>();
            host.RunFrame(1 / 60f);
            host.Context.Input.QueueKeyPress(host.Options.PauseKey);
            host.RunFrame(1 / 60f);
            // Comparing the whole list checks the number of calls as well as their values: one key
            // press gives exactly one pause message. The second press must then add a single false
            // after it.
            Assert.Equal(new[] { true }, listener.Seen);
            host.RunFrame(1 / 60f);
            host.Context.Input.QueueKeyPress(host.Options.PauseKey);
            host.RunFrame(1 / 60f);
            host.RunFrame(1 / 60f);
            Assert.Equal(new[] { true, false }, listener.Seen);
        });
    }

    private sealed class PauseListener : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
