/*
 * Checks occlusion by comparing readbacks of one still, pitched try-on: the product layer with the
 * hand's mask drawn, the same layer without it, and the composed screen with and without the
 * product. Pixels covered only in the unmasked layer are the ones the mask hides, and there the
 * composed screen has to match the picture taken without the product. The readbacks share pixel
 * coordinates, so the hand must stay still and the order of mask switches and captures matters.
 */
using Vestra.Engine.Rendering;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.hand;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>What every hand kind's try-on shows alike on the simulated hand in front of the back camera, read back from the window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HandDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;

    /// <summary>
    /// Each kind tilted back so the hand shows the inside of the product's far half (the band's above the
    /// finger's top, the strap's beyond its near half), with the words its report uses.
    /// </summary>
    public static TheoryData<string, float, string, int, string, string, string, string, string> PitchedProducts => new()
    {
        { "ring", -45f, "ring/plain_band.glb", 100, "mask", "ring", "band", "ring", "the front of the band stays in view" },
        { "watch", -40f, "watch/square_leather.glb", 300, "the wrist", "strap", "strap", "watch", "the case and the near half of the strap stay in view" },
    };

    [Theory]
    [MemberData(nameof(PitchedProducts))]
    public void Far_side_of_the_product_is_hidden_by_the_hand_and_the_camera_image_shows_there(string kind, float pitch, string product, int minimumHidden,
        string hider, string hiddenPart, string hiddenWhole, string keptPart, string keptInView)
    {
        var hand = HandKind.Named(kind);
        window.Run(host =>
        {
            using var rig = hand.TryOn(host, hand.StillScenario(pitch: pitch));
            rig.Start(product, hand.Colour(product));
            rig.FramesUntil(() => hand.Shown, limit: 60, what: $"the {kind} shows");
            rig.Frames(3);
            Captures.SaveScreen(rig, kind, "live-masked-pitched");
            var masked = hand.ProductLayer();
            // Taken while the mask is still drawn, as this is the picture later compared with the
            // bare camera image.
            var screen = rig.Picture();
            hand.MaskDrawn(false);
            rig.Frames(1);
            var bare = hand.ProductLayer();
            Captures.SaveScreen(rig, kind, "live-unmasked-pitched");
            // With the mask back on, the product is the only thing removed between this picture
            // and the earlier one.
            hand.MaskDrawn(true);
            hand.ShownObject!.SetActive(false);
            var camera = rig.Picture();

            var hidden = new List<(int X, int Y)>();
            int kept = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (bare.Covered(x, y) && !masked.Covered(x, y)) hidden.Add((x, y));
                    else if (masked.Covered(x, y)) kept++;
                }
            static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            // The three channel differences are summed, so being off by 4 in each of R, G and B
            // still passes.
            int showingCamera = hidden.Count(p => Difference(screen.At(p.X, p.Y), camera.At(p.X, p.Y)) <= 12);
            output.WriteLine($"{hider} hides {hidden.Count} {hiddenPart} pixels, {showingCamera} of them show the camera image; {kept} {keptPart} pixels stay");
            // Comes first because with nothing hidden the camera check below would pass as 0 >= 0.
            Assert.True(hidden.Count > minimumHidden, $"{hider} hides {hidden.Count} pixels of the {hiddenWhole}");
            Assert.True(kept > hidden.Count, keptInView);
            // With 400 hidden pixels, at least 380 must match, which leaves room for blended
            // edges.
            Assert.True(showingCamera >= hidden.Count * 0.95, $"{showingCamera} of {hidden.Count} hidden pixels show the camera image");
        });
    }
}
