/*
 * Runs the capture command end to end as a separate process and judges it by its console line,
 * exit code and image files. The first run captures one product and checks the exact picture size;
 * the second passes two products and checks that the sheet is larger than two pictures side by
 * side. Both write into one temporary folder, removed at the end.
 */
using SkiaSharp;
using Vestra.App.Tests.HostLink;

namespace Vestra.App.Tests.Capture;

/// <summary>`vestra capture` as a process in a window (on the virtual screen the test run provides).</summary>
public class CaptureProcessTests
{
    [Fact]
    public void A_capture_writes_the_try_on_picture_and_several_products_make_a_contact_sheet()
    {
        // Checked first, so that a missing display fails with this instruction rather than as an
        // obscure process error.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra capture opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string folder = Directory.CreateTempSubdirectory("vestra-capture-").FullName;
        try
        {
            string one = Path.Combine(folder, "one.jpg"), sheet = Path.Combine(folder, "sheet.png");
            using (var vestra = new VestraProcess($"capture --kind eyewear --product eyewear/round_metal.glb --colour #C8A04A --size 180x320 --frames 10 --scenario still --out \"{one}\""))
            {
                // Only the text before " (" is compared, so any details in brackets after the
                // product path may vary.
                Assert.Equal("vestra capture: captured eyewear/round_metal.glb", vestra.ReadLineStartingWith("vestra capture: captured").Split(" (")[0]);
                // Waiting for the exit also ensures that the process has ended before its picture
                // is decoded.
                Assert.Equal(0, vestra.WaitForExit());
            }
            using (var picture = SKBitmap.Decode(one))
                Assert.Equal((180, 320), (picture.Width, picture.Height));

            using (var vestra = new VestraProcess($"capture --kind eyewear --product eyewear/round_metal.glb --product eyewear/rect_acetate.glb --size 180x320 --frames 10 --scenario still --out \"{sheet}\""))
                Assert.Equal(0, vestra.WaitForExit());
            using var contact = SKBitmap.Decode(sheet);
            // Two pictures side by side with a margin, each with its caption under it.
            Assert.True(contact.Width > 2 * 180 && contact.Height > 320, $"{contact.Width} x {contact.Height}");
        }
        finally
        {
            // Runs after failed assertions too; recursive because the folder still holds the
            // pictures.
            Directory.Delete(folder, recursive: true);
        }
    }
}
