using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Testing.Display;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>Lenses as modelling tools export them, on the composed screen over the camera image.</summary>
[Collection(DisplayCollection.Name)]
public sealed class EyewearLensDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    public static TheoryData<string, float, float, bool> Lenses => new()
    {
        // The aviator's lens is glass with transmission 0.9 (KHR_materials_transmission, with an index of
        // refraction and a volume), tinted green by the host's colour: the picture dims and turns green.
        { "eyewear/aviator_tinted.glb", 0.3f, 0.95f, true },
        // The round frame's clear lens is alpha-blended (alpha 0.22): the picture shows almost as it is.
        { "eyewear/round_metal.glb", 0.7f, 1.05f, false },
    };

    /// <summary>
    /// Behind the lens the screen must still show the camera image, dimmed and shifted towards the tint:
    /// where the picture is lighter it stays lighter, and it is neither black nor an opaque sheet of the tint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lenses))]
    public void A_see_through_lens_shows_the_camera_image_through_it_tinted(string product, float minLuma, float maxLuma, bool green)
    {
        window.Run(host =>
        {
            using var rig = EyewearView.Rig(host, TryOnRig.StillFace(y: 10));
            rig.Context.Memory.Clear(); // the window is shared with earlier tests
            rig.Send("setCatalogPath", EyewearView.Catalog);
            rig.Send("loadVestra");
            rig.Send("startProcess", "false");
            rig.FramesUntil(() => EyewearView.Eyewear is { Detected: true });
            rig.Frames(3);
            var bare = rig.Picture();
            rig.Send("setProduct", product, "#80E080");
            rig.FramesUntil(() => EyewearView.GlassesShown);
            rig.Frames(3);
            var dressed = rig.Picture();
            var lens = EyewearView.Lens();
            var frame = EyewearView.Frame();

            var behind = new List<(Color32 Bare, Color32 Dressed)>();
            for (int y = 0; y < bare.Height; y++)
                for (int x = 0; x < bare.Width; x++)
                    if (lens.At(x, y).A > 30 && !frame.Covered(x, y)) behind.Add((bare.At(x, y), dressed.At(x, y)));
            Save(bare, "lens-bare.png");
            Save(dressed, "lens-" + Path.GetFileNameWithoutExtension(product) + ".png");
            Assert.Empty(rig.Errors()); // a shader that does not compile only says so in the log
            Assert.True(behind.Count > 500, $"only {behind.Count} pixels behind the lenses");

            static float Luma(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            float bareLuma = behind.Average(p => Luma(p.Bare)), dressedLuma = behind.Average(p => Luma(p.Dressed));
            float bareGreen = behind.Average(p => p.Bare.G - (p.Bare.R + p.Bare.B) / 2f);
            float dressedGreen = behind.Average(p => p.Dressed.G - (p.Dressed.R + p.Dressed.B) / 2f);
            float correlation = Correlation(behind.Select(p => Luma(p.Bare)).ToArray(), behind.Select(p => Luma(p.Dressed)).ToArray());
            output.WriteLine($"{product}: {behind.Count} pixels behind the lenses: luma {bareLuma:F1} -> {dressedLuma:F1}, green excess {bareGreen:F1} -> {dressedGreen:F1}, " +
                $"bare-to-dressed correlation {correlation:F2}");

            Assert.True(dressedLuma > minLuma * bareLuma && dressedLuma < maxLuma * bareLuma, $"behind the lens the picture is dimmed, not blacked out: luma {bareLuma:F1} -> {dressedLuma:F1}");
            if (green) Assert.True(dressedGreen > bareGreen + 8, $"the picture behind the lens turns towards the green tint: {bareGreen:F1} -> {dressedGreen:F1}");
            Assert.True(correlation > 0.8f, $"the camera image shows through the lens (correlation {correlation:F2})");
        });
    }

    /// <summary>Writes the picture where display tests leave theirs, for a person to look at.</summary>
    private void Save(ScreenPicture picture, string name)
    {
        var rgba = new byte[picture.Width * picture.Height * 4];
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.At(x, y);
                int i = ((picture.Height - 1 - y) * picture.Width + x) * 4; // the encoder takes rows bottom first
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        string path = Path.Combine(DisplayOutput.Folder, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(picture.Width, picture.Height, rgba));
        output.WriteLine("picture: " + path);
    }

    private static float Correlation(float[] a, float[] b)
    {
        float ma = a.Average(), mb = b.Average();
        double cov = 0, va = 0, vb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            cov += (a[i] - ma) * (b[i] - mb);
            va += (a[i] - ma) * (a[i] - ma);
            vb += (b[i] - mb) * (b[i] - mb);
        }
        return (float)(cov / Math.Sqrt(va * vb + 1e-9));
    }
}
