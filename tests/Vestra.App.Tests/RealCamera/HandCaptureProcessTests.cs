using System.Numerics;
using SkiaSharp;
using Vestra.App.Tests.HostLink;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>`vestra capture --photo` of a ring and a watch on a photo of a real hand, as processes in a window.</summary>
public sealed class HandCaptureProcessTests
{
    public sealed class HandPhotoFactAttribute : FactAttribute
    {
        public HandPhotoFactAttribute()
        {
            if (HandPhotos.SkipReason() is { } reason) Skip = reason;
        }
    }

    [HandPhotoFact]
    public void A_ring_goes_on_the_finger_asked_for_and_a_watch_capture_writes_the_photo_s_shape()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra capture opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string folder = Directory.CreateTempSubdirectory("vestra-hand-capture-").FullName;
        try
        {
            using var photo = SKBitmap.Decode(HandPhotos.HandSrc);
            var marks = MarkedHand.Marks[0];
            foreach (int finger in new[] { 1, 4 })
            {
                string ring = Path.Combine(folder, $"ring-{finger}.png");
                using (var vestra = new VestraProcess($"capture --photo \"{HandPhotos.HandSrc}\" --product ring/plain_band.glb --finger {finger} --out \"{ring}\""))
                    Assert.Equal(0, vestra.WaitForExit());
                using var picture = SKBitmap.Decode(ring);
                Assert.Equal((photo.Width, photo.Height), (picture.Width, picture.Height));
                // The ring is where the picture changed: around the chosen finger's marked ring point, nowhere else.
                var centre = Changed(photo, picture) ?? throw new InvalidOperationException($"finger {finger}: the picture shows no ring");
                var expected = (marks.Bases[finger] + marks.Middles[finger]) / 2;
                Assert.True(Vector2.Distance(centre, expected) < 0.5f * marks.Widths[finger], $"finger {finger}: the ring is drawn at {centre}, the finger's ring point is {expected}");
            }
            string watch = Path.Combine(folder, "watch.jpg");
            using (var vestra = new VestraProcess($"capture --photo \"{HandPhotos.HandDst}\" --product watch/round_steel.glb --out \"{watch}\""))
                Assert.Equal(0, vestra.WaitForExit());
            using var shot = SKBitmap.Decode(watch);
            Assert.Equal(4 * shot.Height, 3 * shot.Width);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The centre of the pixels that changed clearly between two pictures of the same size, or null.</summary>
    private static Vector2? Changed(SKBitmap before, SKBitmap after)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < after.Height; y++)
            for (int x = 0; x < after.Width; x++)
            {
                SKColor a = after.GetPixel(x, y), b = before.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 60) continue;
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
            }
        return count > 20 ? sum / count : null;
    }
}
