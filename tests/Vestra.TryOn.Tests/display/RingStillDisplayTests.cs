/*
 * Exercises the still routine through the real renderer and judges it by pixels: where the ring
 * lands, whether the picture stays unmirrored, when no image is given, and whether textures pile
 * up. Loaded prepares a rig with a product but no live processing, Picture reads an input photo,
 * Still steps engine frames until the routine ends, and Ring turns input and output into a layer
 * of changed pixels. Each test body goes through window.Run, because the graphics context is bound
 * to the window's thread. A returned image belongs to the test, which destroys it.
 */
using System.Diagnostics;
using System.Numerics;
using Vestra.Device.Stills;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.ring;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The still try-on on the device's hand pictures, as the ring demo runs it: the try-on loaded by host
/// commands and never started, the still routine run on each picture. The ring is found in the returned
/// image where it differs from the picture; placement is measured with the finger mask's drawing off (see
/// <see cref="RingDisplayTests"/>).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RingStillDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int RingFinger = 3;

    /// <summary>
    /// Sends no startProcess, so a test that wants live processing must send it itself. The catalog
    /// path goes first, ahead of the load and the product that is named relative to it. The caller
    /// disposes the rig.
    /// </summary>
    private static TryOnRig Loaded(Vestra.Engine.Hosting.EngineHost host, string product = "ring/plain_band.glb")
    {
        var rig = RingView.Rig(host, TryOnRig.StillHand());
        rig.Send("setCatalogPath", RingView.Catalog);
        rig.Send("loadVestra");
        rig.Send("setProduct", product, "#C8A04A");
        return rig;
    }

    private static Texture2D Picture(string name)
    {
        // The 2 x 2 size is only a start: LoadImage gives the texture the size of the file, and
        // the tests read Width and Height from it afterwards.
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Path.Combine(PackagedDataFolder.DefaultPath, "Resources", name + ".png"))), name);
        return picture;
    }

    /// <summary>Runs the still routine on the loaded controller to its end: whether the callback was called, and with what.</summary>
    private static (bool Called, Texture2D? Image) Still(TryOnRig rig, Texture2D picture)
    {
        // Kept apart from the image because a null image alone is ambiguous: (true, null) means
        // the routine reported that it has no result, (false, null) that it ended without
        // reporting at all.
        bool called = false;
        Texture2D? image = null;
        var ring = RingView.Ring!;
        var routine = ring.StartRoutine(ring.GetVestraImage(picture, t => { called = true; image = t; }));
        // The routine advances only as frames run, so the rig steps them here. Waiting on IsDone
        // and not on the callback lets the case where the callback is never called end normally
        // too.
        rig.FramesUntil(() => routine.IsDone, limit: 10, what: "the still routine ends");
        return (called, image);
    }

    /// <summary>Where the still image differs from the picture: the ring.</summary>
    private static Layer Ring(Texture2D picture, Texture2D image)
    {
        // The two arrays are compared index by index, so both images must have the same size and
        // row order. A mirrored result would therefore differ over much of the picture and not
        // just at the ring.
        var before = picture.GetPixels32();
        var after = image.GetPixels32();
        var mask = new Color32[after.Length];
        for (int i = 0; i < after.Length; i++)
        {
            Color32 a = after[i], b = before[i];
            // The channel differences are summed and must exceed 30, which lets small rounding
            // differences pass: 10 + 10 + 10 is still the picture, 10 + 10 + 11 counts as ring.
            // Alpha is ignored, and unmarked pixels keep the default colour, all zeros.
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) mask[i] = new Color32(255, 255, 255, 255);
        }
        return Layer.Of(mask, image.Width, image.Height);
    }

    [Fact]
    public void Each_hand_picture_comes_back_with_the_ring_on_its_ring_finger_at_the_picture_s_true_pose()
    {
        window.Run(host =>
        {
            using var rig = Loaded(host);
            RingView.MaskDrawn(false);
            var errors = new List<float>();
            foreach (var (name, side, pose) in HandPictures.All)
            {
                var picture = Picture(name);
                var (called, image) = Still(rig, picture);
                // Checked before anything is measured, so a picture that yields nothing fails
                // under its own name.
                Assert.True(called && image != null, name + " gave no image");
                Assert.Equal((picture.Width, picture.Height), (image!.Width, image.Height));
                // The expected pixel comes from the pose the picture is listed with, not from
                // anything the try-on detected, so a detection error shows up as distance too.
                var expected = RingView.RingPixel(RingView.StillTruth(side, pose, picture.Width, picture.Height), RingFinger, 0, picture.Width, picture.Height);
                var measured = RingView.BoxCentre(Ring(picture, image)) ?? throw new InvalidOperationException(name + ": no ring in the image");
                errors.Add(Vector2.Distance(measured, expected));
                output.WriteLine($"{name}: ring at {measured}, ring finger at {expected} ({errors[^1]:F2} px)");
                EngineObject.DestroyImmediate(image);
                EngineObject.DestroyImmediate(picture);
            }
            string report = $"stills: {errors.Count} hand pictures, placement error median {RingView.Median(errors):F2} px, max {errors.Max():F2} px";
            output.WriteLine(report);
            Console.WriteLine(report);
            // Asserted after the loop so that the report covers all the pictures even when one is
            // off. The limit applies to the worst picture; the median is only reported.
            Assert.True(errors.Max() <= 3f, report);
        });
    }

    [Fact]
    public void Stills_of_each_ring_show_the_picture_unmirrored_with_the_ring_and_leave_the_screen_alone()
    {
        window.Run(host =>
        {
            using var rig = Loaded(host);
            // Taken before the first still, as the reference for the screen comparison at the end.
            var screenBefore = rig.Picture();
            foreach (var product in RingView.Products)
            {
                rig.Send("setProduct", product, "#C8A04A");
                var picture = Picture("hand2");
                var (_, image) = Still(rig, picture);
                RingView.Save(image!, "still-" + Path.GetFileNameWithoutExtension(product));
                // Unmirrored: away from the ring the image is the picture itself, pixel for pixel.
                var ring = Ring(picture, image!);
                var box = RingView.Box(ring)!.Value;
                // The ring may span less than a quarter of the width, for example under 180 px in
                // a picture 720 px wide. A mirrored or shifted image would change pixels far from
                // the finger and widen the box beyond that.
                Assert.True(box.Max.X - box.Min.X < picture.Width / 4f, $"{product}: the image differs from the picture over {box}");
                EngineObject.DestroyImmediate(image);
                EngineObject.DestroyImmediate(picture);
            }
            // The try-on never ran live: the screen shows no ring before or after the stills.
            Assert.False(RingView.RingShown);
            var screenAfter = rig.Picture();
            // A null box means that no screen pixel changed by more than the threshold of 30, so
            // rendering the stills did not reach the window.
            Assert.Null(RingView.Box(screenAfter.ChangedFrom(screenBefore, 30)));
        });
    }

    [Fact]
    public void A_picture_without_a_hand_gives_no_image_and_nothing_happens_while_live_processing_runs()
    {
        window.Run(host =>
        {
            using var rig = Loaded(host);
            // One flat colour gives the detector nothing to find. The routine must still call
            // back, with null, so that a caller waiting for an answer gets one.
            var plain = new Texture2D(720, 960);
            plain.SetPixels32(Enumerable.Repeat(new Color32(90, 120, 160, 255), 720 * 960).ToArray());
            plain.Apply();
            Assert.Equal((true, (Texture2D?)null), Still(rig, plain));

            rig.Send("startProcess", "false");
            var picture = Picture("hand");
            // Read after live processing has started and just before the still, so an unchanged
            // count shows that the request never reached the device's still processing.
            int processed = rig.Device.Stills.Processed;
            Assert.Equal((false, (Texture2D?)null), Still(rig, picture));
            Assert.Equal(processed, rig.Device.Stills.Processed);
        });
    }

    [Fact]
    public void Stills_in_a_row_leave_textures_and_render_targets_at_their_baseline()
    {
        window.Run(host =>
        {
            using var rig = Loaded(host);
            // The headless lifecycle test runs 200; here fewer, on the GPU.
            const int Count = 40;
            var picture = Picture("hand5");
            // One still runs before the baseline is read, so whatever the routine creates on first
            // use and keeps is already counted and does not look like a leak.
            EngineObject.DestroyImmediate(Still(rig, picture).Image);
            var counts = GraphicsDevice.Current.Resources;
            // The input picture stays alive across both readings and so cancels out of the
            // comparison.
            var before = (counts.Textures, counts.RenderTextures);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Count; i++)
            {
                var (_, image) = Still(rig, picture);
                Assert.NotNull(image);
                // Without this each pass would leave its returned image behind, and the texture
                // count would end 40 higher.
                EngineObject.DestroyImmediate(image);
            }
            var after = (counts.Textures, counts.RenderTextures);
            output.WriteLine($"{Count} stills in {clock.Elapsed.TotalSeconds:F1} s: textures {before.Textures} -> {after.Textures}, render targets {before.RenderTextures} -> {after.RenderTextures}");
            Console.WriteLine($"ring stills: textures {before.Textures} -> {after.Textures}, render targets {before.RenderTextures} -> {after.RenderTextures} over {Count} stills");
            Assert.Equal(before, after);
        });
    }
}
