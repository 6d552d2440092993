using karvane.vestra;
using OpenCvSharp;
using Vestra.Device.RealCamera;
using Vestra.Engine.Rendering;
using Vestra.Testing.Display;
using Vestra.Testing.RealCamera;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.eyewear;
using Vestra.TryOn.Tests.realcamera;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>Clear lenses over photos of real faces (six people), on the composed screen: the eyes behind them stay clear.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LensClarityDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    public static TheoryData<string, string> PhotosAndLenses()
    {
        var data = new TheoryData<string, string>();
        foreach (var face in MarkedFaces.All)
            foreach (var product in new[] { "eyewear/round_metal.glb", "eyewear/browline_25d.prefab", "eyewear/cateye_25d.prefab" })
                data.Add(face.Name, product);
        // The same face in a dim and in a warm room.
        data.Add("astronaut, dim", "eyewear/round_metal.glb");
        data.Add("astronaut, warm", "eyewear/browline_25d.prefab");
        return data;
    }

    /// <summary>
    /// Behind a clear lens the eyes keep their contrast (luma spread over mean luma, where the lens covers and
    /// the frame does not): a tint and a reflection keep at least 90 % of it, a grey veil would not.
    /// </summary>
    [FacePhotoTheory]
    [MemberData(nameof(PhotosAndLenses))]
    public void A_clear_lens_keeps_the_eyes_behind_it_clear(string photo, string product)
    {
        string path = Variant(photo);
        try
        {
            window.Run(host =>
            {
                using var rig = new TryOnRig(new TryOnSetup
                {
                    Kind = VestraProducts.VestraEyewear, Catalog = EyewearView.Catalog, Host = host,
                    RealCamera = () => RealCameraDevice.Open(FrameSourceKind.Photo, path),
                });
                rig.Send("setCatalogPath", EyewearView.Catalog);
                rig.Send("loadVestra");
                rig.Send("startProcess", "false");
                rig.FramesUntil(() => EyewearView.Eyewear is { Detected: true }, 300, "the face on the photo");
                rig.Frames(10);
                var bare = rig.Picture();
                rig.Send("setProduct", product, "#404040");
                rig.FramesUntil(() => EyewearView.GlassesShown, 300, "the glasses on the photo");
                RealPhotoEyewearTests.FramesCaughtUp(rig, 10);
                var dressed = rig.Picture();
                Captures.SaveScreen(rig, "look", $"photo-{photo.Replace(' ', '-')}-{Path.GetFileNameWithoutExtension(product)}");
                var lens = EyewearView.Lens();
                var frame = EyewearView.Frame();

                var behind = new List<(float Bare, float Dressed)>();
                for (int y = 0; y < bare.Height; y++)
                    for (int x = 0; x < bare.Width; x++)
                        if (lens.At(x, y).A > 8 && frame.At(x, y).A < 8) behind.Add((Luma(bare.At(x, y)), Luma(dressed.At(x, y))));
                Assert.True(behind.Count > 400, $"only {behind.Count} pixels behind the lenses");
                float bareContrast = Contrast(behind.Select(p => p.Bare)), dressedContrast = Contrast(behind.Select(p => p.Dressed));
                output.WriteLine($"{product} on the photo {photo}: {behind.Count} pixels behind the lenses, contrast {bareContrast:F3} -> {dressedContrast:F3} ({100 * dressedContrast / bareContrast:F1} %)");
                Assert.True(dressedContrast >= 0.9f * bareContrast, $"behind the lens the eyes keep {100 * dressedContrast / bareContrast:F1} % of their contrast");
            });
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A marked face's picture, dimmed or warmed when its name asks, written to a temporary PNG.</summary>
    private static string Variant(string photo)
    {
        var parts = photo.Split(", ");
        var face = MarkedFaces.All.Single(f => f.Name == parts[0]);
        using var source = face.Picture();
        using var changed = new Mat();
        switch (parts.Length > 1 ? parts[1] : "")
        {
            case "dim": source.ConvertTo(changed, -1, 0.55, 0); break;
            case "warm": Cv2.Multiply(source, new Scalar(0.75, 0.95, 1.1), changed); break;
            default: source.CopyTo(changed); break;
        }
        string path = Path.Combine(Path.GetTempPath(), "vestra-lens-" + Guid.NewGuid().ToString("N") + ".png");
        Cv2.ImWrite(path, changed);
        return path;
    }

    private static float Luma(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Luma spread over mean luma: unchanged by a lens that only dims, lowered by a veil added on top.</summary>
    private static float Contrast(IEnumerable<float> lumas)
    {
        var values = lumas.ToArray();
        float mean = values.Average();
        float spread = MathF.Sqrt(values.Average(v => (v - mean) * (v - mean)));
        return spread / Math.Max(mean, 1e-3f);
    }
}
