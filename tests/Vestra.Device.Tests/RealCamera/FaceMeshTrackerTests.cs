using System.Numerics;
using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Face;
using Vestra.Testing.RealCamera;
using Xunit.Abstractions;

namespace Vestra.Device.Tests.RealCamera;

public sealed class FaceMeshTrackerTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        if (FacePhotos.Unavailable is { } why) { output.WriteLine(why); return; }
        using var photo = Cv2.ImRead(FacePhotos.Astronaut);
        using var tracker = new FaceMeshTracker();
        var optics = CameraOptics.Live(photo.Width, photo.Height);
        using var det = new FaceDetector();
        foreach (var d in det.Detect(photo)) output.WriteLine($"det {d.Min} {d.Max} {d.Score} {string.Join(",", d.KeyPoints)}");
        var face = tracker.Track(photo, optics, 2);
        output.WriteLine($"{face?.LeftEye} {face?.RightEye} {face?.Pose}");
        for (int i = 0; i < 3; i++) { face = tracker.Track(photo, optics); output.WriteLine($"{face?.LeftEye} {face?.RightEye} {face?.Pose}"); }
    }
}
