using System.Numerics;
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>The eyewear try-on driven by host commands on the simulated face, read back from the window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class EyewearDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;

    public static TheoryData<string> Products => new(EyewearView.Products);

    [Theory]
    [MemberData(nameof(Products))]
    public void Glasses_appear_soon_after_detection_with_the_bridge_on_the_nose_and_the_frame_s_width(string product)
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(x: 20, y: 10));
            int frameNo = 0, detectedAt = -1, shownAt = -1;
            void Watch()
            {
                frameNo++;
                if (detectedAt < 0 && EyewearView.Eyewear is { Detected: true }) detectedAt = frameNo;
                if (shownAt < 0 && EyewearView.Eyewear?.EyewearRender is { EyewearObject.ActiveInHierarchy: true }) shownAt = frameNo;
            }
            host.Context.FrameEnded += Watch;
            try
            {
                rig.Start(product);
                rig.Frames(20);
            }
            finally
            {
                host.Context.FrameEnded -= Watch;
            }
            Assert.True(detectedAt > 0 && shownAt >= detectedAt && shownAt - detectedAt <= 2, $"detected at frame {detectedAt}, shown at {shownAt}");
            int detectedAfter = detectedAt, shownAfter = shownAt - detectedAt;

            var truth = rig.FrameAndTruth()!;
            var lens = EyewearView.Lens();
            var frame = EyewearView.Frame();
            var bridge = truth.NoseBridge.Pixel(Width, Height);
            var measured = lens.LensMidpoint() ?? throw new InvalidOperationException("no lenses drawn");
            float top = truth.EyewearAnchors[0].Pixel(Width, Height).Y, bottom = truth.EyewearAnchors[3].Pixel(Width, Height).Y;
            var extent = frame.Extent((int)top, (int)bottom + 1)!.Value;
            float width = extent.Right - extent.Left, expected = truth.FrameWidthPixels(Width, Height);
            output.WriteLine($"{product}: detected at frame {detectedAfter}, shown {shownAfter} frames later; bridge {measured} vs {bridge} ({Vector2.Distance(measured, bridge):F2} px); width {width:F1} vs {expected:F1} px");
            Assert.True(Vector2.Distance(measured, bridge) <= 2f, $"bridge at {measured}, nose bridge at {bridge}");
            Assert.InRange(width / expected, 0.97f, 1.03f);
        });
    }

    [Fact]
    public void Temples_are_hidden_behind_the_face_mask_where_the_head_covers_them()
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(yaw: 35));
            rig.Start("eyewear/rect_acetate.glb");
            rig.Frames(10);
            var truth = rig.FrameAndTruth()!;
            var masked = EyewearView.Frame();
            EyewearView.Render.FaceMaskObject!.SetActive(false);
            rig.Frames(1);
            var bare = EyewearView.Frame();

            // The temple on the far side runs behind the head; the near one along its side, in view.
            var a = truth.EyewearAnchors;
            bool leftIsFar = a[5].World.Z > a[9].World.Z;
            // A point of a temple's top edge, from its hinge (0) to its ear end (1).
            Vector2 Along(int hinge, int end, float t) => Vector2.Lerp(a[hinge].Pixel(Width, Height), a[end].Pixel(Width, Height), t);
            var far = leftIsFar ? Along(4, 5, 0.75f) : Along(8, 9, 0.75f);
            var near = leftIsFar ? Along(8, 9, 0.25f) : Along(4, 5, 0.25f);
            // Pixels of the frame that the mask takes away round a point.
            static int HiddenBetween(Layer bare, Layer masked, Vector2 centre, int r)
            {
                int n = 0;
                for (int y = (int)centre.Y - r; y <= (int)centre.Y + r; y++)
                    for (int x = (int)centre.X - r; x <= (int)centre.X + r; x++)
                        if (bare.Covered(x, y) && !masked.Covered(x, y)) n++;
                return n;
            }
            int Hidden(Vector2 centre, int r) => HiddenBetween(bare, masked, centre, r);
            output.WriteLine($"far temple {far}: {Hidden(far, 12)} pixels hidden by the mask of {bare.CountCovered(far, 12)}; near temple {near}: {Hidden(near, 12)} of {bare.CountCovered(near, 12)}");
            Assert.True(Hidden(far, 12) > 20, "the mask hides the far temple behind the head");
            Assert.True(Hidden(near, 12) <= 3, "the near temple stays in view by the hinge");
            // Without the temples (which pass behind the lenses and the bridge on the far side) the mask
            // takes nothing: the front lies wholly in front of it.
            var shown = EyewearView.Render.EyewearObject!;
            shown.Transform.Find("Container/Frame/Temples_COLOR")!.SceneObject.SetActive(false);
            rig.Frames(1);
            var frontBare = EyewearView.Frame();
            EyewearView.Render.FaceMaskObject.SetActive(true);
            rig.Frames(1);
            var frontMasked = EyewearView.Frame();
            var centre = new Vector2(Width / 2f, Height / 2f);
            Assert.True(frontBare.CountCovered(centre, Width / 2) > 1000);
            Assert.True(HiddenBetween(frontBare, frontMasked, centre, Width / 2) <= 5, $"the mask cut {HiddenBetween(frontBare, frontMasked, centre, Width / 2)} pixels of the front");
        });
    }

    [Fact]
    public void Glasses_are_one_clone_of_the_model_and_the_face_mask_original_hides_nothing_wherever_it_sits()
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
            rig.Start("eyewear/rect_acetate.glb");
            rig.Frames(5);
            var render = EyewearView.Render;
            // The command component's instance of the model is what shows, not a clone of it.
            Assert.Equal(1, System.Text.RegularExpressions.Regex.Count(render.EyewearObject!.Name, @"\(Clone\)"));
            var clone = render.FaceMaskObject!.Transform;
            var original = EyewearView.Eyewear!.Transform.Find("FaceMask")!;
            Assert.False(original.SceneObject.ActiveSelf);
            var centre = new Vector2(Width / 2f, Height / 2f);
            var before = EyewearView.Frame();

            // The original laid over the clone's pieces, a little nearer the camera than the frame's front:
            // were it drawn, it would cut the front out of the frame layer.
            original.SetPositionAndRotation(clone.Position + new Vector3(0, 0, -30), clone.Rotation);
            original.LocalScale = clone.LossyScale;
            for (int i = 0; i < 2; i++)
            {
                original.GetChild(i).LocalPosition = clone.GetChild(i).LocalPosition;
                original.GetChild(i).LocalRotation = clone.GetChild(i).LocalRotation;
                original.GetChild(i).LocalScale = clone.GetChild(i).LocalScale;
            }
            rig.Frames(1);
            var after = EyewearView.Frame();
            int lost = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (before.Covered(x, y) && !after.Covered(x, y)) lost++;
            output.WriteLine($"frame pixels {before.CountCovered(centre, Width)} before, {lost} lost with the original over the front");
            Assert.True(before.CountCovered(centre, Width) > 1000);
            Assert.True(lost <= 5, $"{lost} frame pixels hidden by the face mask's original");
            Assert.Equal(2, EyewearView.Eyewear.SceneObject.GetComponentsInChildren<MeshRenderer>()
                .Concat(render.EyewearObject!.GetComponentsInChildren<MeshRenderer>())
                .Count(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Layer == Layers.NameToLayer("VestraLayer6")));
        });
    }

    [Fact]
    public void A_colour_tints_the_COLOR_parts_only()
    {
        window.Run(host =>
        {
            const string product = "eyewear/round_metal.glb";
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
            rig.Start(product, "#FF0000");
            rig.Frames(5);
            var shown = EyewearView.Render.EyewearObject!;
            var before = Parts(shown);
            var frameBefore = EyewearView.Frame().MeanColour();

            rig.Send("setProduct", product, "#00FF00");
            rig.Frames(2);
            Assert.Same(shown, EyewearView.Render.EyewearObject);
            var after = Parts(EyewearView.Render.EyewearObject!);
            var frameAfter = EyewearView.Frame().MeanColour();
            output.WriteLine($"frame layer {frameBefore} -> {frameAfter}");

            Assert.Contains(after, p => p.Key.Contains("_COLOR", StringComparison.Ordinal));
            foreach (var (name, colour) in after)
            {
                if (name.Contains("_COLOR", StringComparison.Ordinal)) Assert.Equal(new Color(0, 1, 0, 1), colour);
                else Assert.Equal(before[name], colour);
            }
            Assert.True(frameBefore.R > frameBefore.G && frameAfter.G > frameAfter.R, $"the frame turns from red {frameBefore} to green {frameAfter}");
        });

        static Dictionary<string, Color> Parts(SceneObject shown) =>
            shown.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.SceneObject.Name, r => r.SharedMaterial!.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_2_5D_product_shows_on_the_template_with_the_lens_mask_on()
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
            rig.Start("eyewear/cateye_25d.prefab");
            rig.Frames(5);
            var render = EyewearView.Render;
            var quad = render.Preview.PreviewQuad!.GetComponent<MeshRenderer>()!.Material!;
            Assert.Equal(1, quad.GetInt("_LensMaskEnable"));
            Assert.StartsWith("EyewearTemplate", render.EyewearObject!.Name, StringComparison.Ordinal);
            Assert.NotNull(Layer.Read(render.LensMaskCamera!.TargetTexture!, Width).LensMidpoint());
            Assert.NotNull(EyewearView.Frame().Extent(0, Height));

            rig.Send("setProduct", "eyewear/aviator_tinted.glb", "#336633");
            rig.Frames(3);
            Assert.Equal(0, quad.GetInt("_LensMaskEnable"));
        });
    }

    /// <summary>
    /// How far the middle between the lenses is drawn from where it belongs, frame by frame: the middle of
    /// the pixels of the subject's points on which the lens centres sit (<paramref name="lensCentreMm"/>
    /// either side of the front's centre), in the camera frame on screen under the glasses.
    /// </summary>
    private static List<float> Track(TryOnRig rig, int frames, float lensCentreMm, int every = 1)
    {
        var errors = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            var onScreen = rig.FrameAndTruth();
            if (i % every != 0 || onScreen == null || !EyewearView.GlassesShown) continue;
            var measured = EyewearView.Lens().LensMidpoint();
            if (measured == null) continue;
            errors.Add(Vector2.Distance(measured.Value, Between(onScreen, lensCentreMm)));
        }
        return errors;
    }

    /// <summary>How far from the bridge the shown model's lenses are centred, on a frame of the subject's width (models are one unit wide).</summary>
    private static float LensCentreMm()
    {
        var mesh = EyewearView.Render.LensObject!.GetComponent<MeshFilter>()!.SharedMesh!;
        var right = mesh.Vertices.Where(v => v.X > 0).ToArray();
        return (right.Min(v => v.X) + right.Max(v => v.X)) / 2 * FaceModel.FrameWidth;
    }

    private static Vector2 Between(FaceTruth face, float lensCentreMm)
    {
        Vector2 Pixel(float x) => Pixels(face.Optics.ToViewport(face.ToCamera(new Vector3(x, 0, 0))));
        return (Pixel(-lensCentreMm) + Pixel(lensCentreMm)) / 2;
    }

    private static Vector2 Pixels(Vector3 viewport) => new(viewport.X * Width, (1 - viewport.Y) * Height);

    private static float Median(IEnumerable<float> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? float.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public static TheoryData<float, float> OffCentreOrTurned => new() { { 45f, 0f }, { 0f, 32f }, { -40f, 28f } };

    /// <summary>
    /// The composed picture on screen, where the user looks, with the face off centre or turned: the camera
    /// image's own eyes (found in a frame without a product) and the glasses' rims (what the product adds)
    /// must sit where the ground truth puts them by the same amount, so that the bridge lands on the
    /// picture's nose. The layers alone cannot show this: the camera image reaches the screen through the
    /// preview quad, the glasses by screen position.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffCentreOrTurned))]
    public void On_screen_the_glasses_sit_on_the_nose_of_the_camera_picture(float x, float yaw)
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(x: x, y: 10, yaw: yaw));
            rig.Send("setCatalogPath", EyewearView.Catalog);
            rig.Send("loadVestra");
            rig.Send("startProcess", "false");
            rig.FramesUntil(() => EyewearView.Eyewear is { Detected: true });
            rig.Frames(3);
            var bare = ScreenPicture.Take(rig);
            rig.Send("setProduct", "eyewear/rect_acetate.glb", "#5B2A86");
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(5);
            var dressed = ScreenPicture.Take(rig);
            var face = rig.OnScreen.Face!;
            Vector2 Pixel(Vector3 headPoint) => Pixels(face.Optics.ToViewport(face.ToCamera(headPoint)));

            // The camera picture: its irises and pupils (blue-grey and near black) in the rows of the frame front.
            float frontTop = face.EyewearAnchors[0].Pixel(Width, Height).Y, frontBottom = face.EyewearAnchors[3].Pixel(Width, Height).Y;
            static bool IsEye(Color32 c) => (c.B > c.R + 20 && c.R < 120) || (Math.Max(c.R, Math.Max(c.G, c.B)) < 50 && c.B >= c.R);
            var eyes = bare.TwoBlobs(IsEye, (int)frontTop, (int)frontBottom + 1) ?? throw new InvalidOperationException("no eyes in the camera picture");
            var irisDepth = new Vector3(0, 0, -11.5f); // the middle of the iris's visible cap, in front of the eyeball's centre
            var eyesTruth = (Pixel(FaceModel.LeftEye + irisDepth) + Pixel(FaceModel.RightEye + irisDepth)) / 2;
            var pictureOffset = (eyes.Left + eyes.Right) / 2 - eyesTruth;

            // The glasses: where the product's rims cover the picture, in rows of the front below the
            // temples (which leave it above its middle). Between the lenses the rims leave the gap the
            // bridge spans; its middle lies on the front's centre line.
            var rims = dressed.ChangedFrom(bare, threshold: 150);
            int bandTop = (int)Pixel(new Vector3(0, -6, 0)).Y, bandBottom = (int)Pixel(new Vector3(0, -17, 0)).Y;
            float expectedGap = Pixel(new Vector3(0, -11.5f, 0)).X;
            var gaps = Enumerable.Range(bandTop, bandBottom - bandTop + 1).Select(row => rims.GapCentre(row, expectedGap)).OfType<float>().ToList();
            Assert.True(gaps.Count > 5, "no rims on screen");
            float glassesOffset = Median(gaps) - expectedGap;

            // Each offset from the truth carried to the nose bridge: where the picture shows it, where the glasses' bridge is.
            var noseInPicture = face.NoseBridge.Pixel(Width, Height) + pictureOffset;
            var bridgeOnScreen = face.NoseBridge.Pixel(Width, Height).X + glassesOffset;
            output.WriteLine($"x {x} mm, yaw {yaw}: {eyes.Count} eye pixels, camera picture {pictureOffset} px from the truth; " +
                $"glasses' bridge at x {bridgeOnScreen:F1}, the picture's nose bridge at {noseInPicture} ({bridgeOnScreen - noseInPicture.X:F2} px)");
            Assert.True(pictureOffset.Length() <= 3f, $"the camera picture's eyes are {pictureOffset} px from where the face is");
            Assert.True(MathF.Abs(bridgeOnScreen - noseInPicture.X) <= 3f, $"the glasses' bridge is {bridgeOnScreen - noseInPicture.X:F1} px beside the nose on screen");
        });
    }

    /// <summary>Head turns, with the tracker's pose filter at its default (on, factor 0.7) and off: the filter's lag is what it adds.</summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 2f)]
    public void Turning_the_head_keeps_the_glasses_on_the_face(bool filter, float limit)
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.NamedScenario("turns"));
            rig.Start("eyewear/round_metal.glb");
            if (!filter) rig.Send("setFilterEnabled", "false");
            rig.Frames(3);
            var errors = Track(rig, 12 * 30, LensCentreMm(), every: 3);
            string report = $"turns, filter {(filter ? "on" : "off")}: {errors.Count} frames, against the camera frame on screen median {Median(errors):F2} px, max {errors.Max():F2} px";
            output.WriteLine(report);
            Console.WriteLine(report);
            Assert.True(errors.Count > 80);
            Assert.True(errors.Max() <= limit, report);
        });
    }

    [Fact]
    public void Swaying_for_ten_seconds_keeps_the_glasses_on_the_face()
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.NamedScenario("sway"));
            rig.Start("eyewear/rect_acetate.glb");
            rig.Frames(3);
            var errors = Track(rig, 10 * 30, LensCentreMm(), every: 2);
            string report = $"sway 10 s: {errors.Count} frames, against the camera frame on screen median {Median(errors):F2} px, max {errors.Max():F2} px";
            output.WriteLine(report);
            Console.WriteLine(report);
            Assert.True(errors.Count > 120);
            Assert.True(Median(errors) <= 1f && errors.Max() <= 2f, report);
        });
    }

    [Fact]
    public void Leaving_the_view_hides_the_glasses_and_coming_back_shows_them()
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.NamedScenario("leave-return"));
            rig.Start("eyewear/aviator_tinted.glb");
            rig.Frames(10);
            Assert.True(EyewearView.GlassesShown);
            rig.FramesUntil(() => !EyewearView.GlassesShown, limit: 6 * 30);
            rig.Frames(2);
            Assert.Null(EyewearView.Frame().Extent(0, Height));
            rig.FramesUntil(() => EyewearView.GlassesShown, limit: 6 * 30);
            rig.Frames(2);
            Assert.NotNull(EyewearView.Lens().LensMidpoint());
            var detections = rig.Device.Host.Notices.Where(n => n.Method == "FireOnDetectedEvent").Select(n => n.ToString()).ToArray();
            Assert.Equal(["FireOnDetectedEvent(1003, True)", "FireOnDetectedEvent(1003, False)", "FireOnDetectedEvent(1003, True)"], detections);
        });
    }
}
