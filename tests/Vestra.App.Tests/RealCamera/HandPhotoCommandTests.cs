using OpenCvSharp;
using Vestra.App.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.RealCamera.Models;

namespace Vestra.App.Tests.RealCamera;

/// <summary>What `vestra capture --photo` says about a photo with no hand in it, for the hand kinds, before any window opens.</summary>
public sealed class HandPhotoCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("vestra-hand-args-").FullName;

    public sealed class NeedsHandModelsTheoryAttribute : TheoryAttribute
    {
        public NeedsHandModelsTheoryAttribute()
        {
            if (ModelFolder.Missing(HandLocator.ModelFiles) is { } reason) Skip = "Needs the hand models: " + reason;
        }
    }

    [NeedsHandModelsTheory]
    [InlineData("ring/plain_band.glb")]
    [InlineData("watch/round_steel.glb")]
    public void A_photo_without_a_hand_exits_non_zero_saying_so(string product)
    {
        // A wall with some texture: a picture, but nothing like a hand in it.
        using var wall = new Mat(360, 480, MatType.CV_8UC3, new Scalar(170, 180, 190));
        Cv2.Randn(wall, new Scalar(170, 180, 190), new Scalar(12, 12, 12));
        string photo = Path.Combine(m_folder, "wall.png");
        Cv2.ImWrite(photo, wall);
        var error = new StringWriter();
        string output = Path.Combine(m_folder, "out.jpg");
        Assert.Equal(1, PhotoCapture.Run(photo, product, null, output, new StringWriter(), error));
        Assert.Contains("No hand was found in the photo", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(output));
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
