/*
 * Prints the side, presence and 21 points the hand locator reports for two photos, and saves a
 * copy of each with the points drawn on it. Each photo is then mirrored and located again so the
 * two reported sides can be compared by eye; nothing is asserted.
 */
using OpenCvSharp;
using Vestra.Device.RealCamera.Hands;
using Vestra.Testing.RealCamera;
using Xunit.Abstractions;

namespace Vestra.Device.Tests.RealCamera.Hands;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (var path in new[] { HandPhotos.HandSrc, HandPhotos.HandDst })
        {
            using var bgr = Cv2.ImRead(path);
            using var rgb = new Mat();
            Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
            using var locator = new HandLocator();
            var fix = locator.LocateOnce(rgb);
            output.WriteLine($"{path}: {fix?.Side} {fix?.Presence}");
            if (fix == null) continue;
            for (int i = 0; i < 21; i++) output.WriteLine($"  {i}: {fix.Points[i].X:F1} {fix.Points[i].Y:F1} {fix.Depths[i]:F1}");
            using var shown = bgr.Clone();
            // The points were found on the RGB copy but are drawn on the BGR one, which has the
            // same pixel grid and the channel order ImWrite expects.
            for (int i = 0; i < 21; i++) Cv2.Circle(shown, new Point((int)fix.Points[i].X, (int)fix.Points[i].Y), 4, Scalar.Red, -1);
            Cv2.ImWrite("/tmp/probe-" + Path.GetFileName(path), shown);
            using var flipped = new Mat();
            Cv2.Flip(rgb, flipped, FlipMode.Y);
            var f2 = locator.LocateOnce(flipped);
            output.WriteLine($"mirrored: {f2?.Side} {f2?.Presence}");
        }
    }
}
