using System.Numerics;
using Vestra.Device.RealCamera;
using Vestra.Device.Tests.RealCamera;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Testing.RealCamera;

namespace Vestra.Device.Tests.Display;

/// <summary>A real photo's face mask on the GPU: the face's own outline at the tracked pose, over the head's silhouette.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealFaceMaskDisplayTests(WindowFixture window)
{
    private static Texture2D Read(RenderTexture rt)
    {
        var previous = RenderTexture.Active;
        var t = new Texture2D(rt.Width, rt.Height);
        RenderTexture.Active = rt;
        t.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = previous;
        return t;
    }

    [RealFaceFact]
    public void The_mask_covers_the_tracked_face_and_nothing_far_from_the_head()
    {
        var marked = MarkedFaces.All[2];
        string path = Path.Combine(Path.GetTempPath(), "vestra-mask-" + Guid.NewGuid().ToString("N") + ".png");
        using (var picture = marked.Picture()) OpenCvSharp.Cv2.ImWrite(path, picture);
        try
        {
            window.Run(host =>
            {
                using var device = RealCameraDevice.Install(host.Context, RealCameraDevice.Open(FrameSourceKind.Photo, path));
                var tracker = device.Tracker(Tracking.TrackerKind.Face);
                tracker.CreateCameraTexture();
                tracker.Initialize();
                tracker.Start();
                var record = new byte[tracker.RecordSize];
                var feed = tracker.Feed!;
                for (int i = 0; i < 60; i++)
                {
                    // A frame asks for the picture due; the next one shows it once the tracker has been through it.
                    host.RunFrame(1 / 30f);
                    tracker.Poll(record);
                    feed.WaitCaughtUp(TimeSpan.FromSeconds(20));
                }
                var face = feed.Detection?.Face ?? throw new Xunit.Sdk.XunitException("the photo's face was not tracked");
                var painter = Assert.IsType<PicturePainter>(device.Surfaces.Painter);
                Assert.True(painter.FaceMasksDrawn > 0, "the face mesh was drawn into the mask");
                var mask = Read(device.Surfaces.Find(tracker.MaskTextureId)!);
                File.WriteAllBytes(Path.Combine(DisplayOutput.Folder, "real-face-mask.png"), mask.EncodeToPNG());
                float k = (float)mask.Width / 512;
                // Live textures are mirrored left to right; the mask's rows run from the bottom.
                Color32 At(Vector2 p) => mask.GetPixel32(mask.Width - 1 - (int)(p.X * k), mask.Height - 1 - (int)(p.Y * k));
                // Nose tip, chin, the cheeks inside the face's edges, the forehead.
                foreach (var i in new[] { 1, 152, 117, 346, 10 })
                    Assert.True(At(face.Points[i]).A == 255, $"mesh point {i} at {face.Points[i]}: {At(face.Points[i])}");
                Assert.Equal(0, At(new Vector2(8, 500)).A);
                Assert.Equal(0, At(new Vector2(504, 500)).A);
            });
        }
        finally
        {
            File.Delete(path);
        }
    }
}
