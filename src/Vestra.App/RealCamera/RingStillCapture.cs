using karvane.vestra.ring;
using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Scenarios;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.App.RealCamera;

/// <summary>
/// `vestra capture --photo HAND.jpg --product ring/KEY [--finger N]`: the ring's still-image try-on on a photo,
/// as the ring demo panel runs it: the controller loaded with the product, live processing stopped, the still
/// routine run on the photo with the chosen finger, its picture written as JPEG (PNG for a .png name).
/// </summary>
public static class RingStillCapture
{
    private const float FrameTime = 1f / 30f;
    private const int MaxFrames = 600;

    public static int Run(string photo, string product, string colour, int finger, string outPath, TextWriter output, TextWriter error)
    {
        if ((uint)finger > 4)
        {
            error.WriteLine($"vestra capture: finger {finger} does not exist: 0 thumb, 1 index, 2 middle, 3 ring (the default), 4 little finger.");
            return 2;
        }
        int width, height;
        try
        {
            // Checked before any window opens: a photo without a hand fails at once, saying so.
            using var source = RealHandDevice.Open(FrameSourceKind.Photo, photo);
            (width, height) = (source.Width, source.Height);
        }
        catch (CameraSourceException e)
        {
            error.WriteLine("vestra capture: " + e.Message);
            return 1;
        }
        var kind = ProductKinds.Get("ring");
        var (windowWidth, windowHeight) = CameraChoice.WindowSize(width, height);
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Title = kind.Title, Width = windowWidth, Height = windowHeight });
        }
        catch (EngineException e)
        {
            error.WriteLine("vestra: " + e.Message);
            return 3;
        }
        using (host)
        {
            void Step() => host.RunFrame(FrameTime);
            try
            {
                using var session = new TryOnSession(host, new SessionSetup
                {
                    Kind = kind,
                    Scenario = Scenario.Still(),
                    FrameTime = FrameTime,
                    MaxFrames = MaxFrames,
                });
                Send(session, "setCatalogPath", kind.Catalog);
                Send(session, "loadVestra");
                Send(session, "setProduct", product, colour);
                var ring = SceneObject.Find("VestraRing")?.GetComponent<KXVestraRing>()
                    ?? throw new EngineException("No ring controller was loaded.");
                ring.FingerIndex = finger;

                var picture = new Texture2D(2, 2) { Name = "Photo " + Path.GetFileName(photo) };
                try
                {
                    if (!picture.LoadImage(File.ReadAllBytes(photo))) throw new CameraSourceException($"{photo} could not be decoded.");
                    Texture2D? image = null;
                    bool called = false;
                    var routine = ring.StartRoutine(ring.GetVestraImage(picture, t => { called = true; image = t; }));
                    for (int i = 0; i < MaxFrames && !routine.IsDone; i++) Step();
                    if (!called || image == null)
                    {
                        error.WriteLine($"vestra capture: the ring's still try-on found no {FingerName(finger)} on {photo}.");
                        return 1;
                    }
                    try
                    {
                        // The still frame reaches 21.7 cm from the camera: a hand small in the picture reads as farther, and its ring is not drawn.
                        if (!Differs(picture, image))
                        {
                            error.WriteLine($"vestra capture: the ring could not be drawn on {photo}: the hand is too small in the picture for the still try-on (it reads as more than 21 cm from the camera). Use a photo in which the hand fills more of the picture.");
                            return 1;
                        }
                        bool png = outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                        byte[] bytes = png ? image.EncodeToPNG() : image.EncodeToJPG(90);
                        Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
                        File.WriteAllBytes(outPath, bytes);
                        output.WriteLine($"vestra: wrote {outPath} ({image.Width} x {image.Height}, ring on the {FingerName(finger)}, {bytes.Length} bytes)");
                        Log.Info("capture: " + outPath);
                    }
                    finally
                    {
                        EngineObject.DestroyImmediate(image);
                    }
                }
                finally
                {
                    EngineObject.DestroyImmediate(picture);
                }
                return 0;
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or CameraSourceException)
            {
                error.WriteLine("vestra capture: " + e.Message);
                return 1;
            }
        }
    }

    /// <summary>Whether the still image shows anything over the photo (the ring): some pixels clearly changed.</summary>
    private static bool Differs(Texture2D photo, Texture2D image)
    {
        if (photo.Width != image.Width || photo.Height != image.Height) return true;
        var before = photo.GetPixels32();
        var after = image.GetPixels32();
        int changed = 0;
        for (int i = 0; i < after.Length; i++)
        {
            Color32 a = after[i], b = before[i];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30 && ++changed >= 16) return true;
        }
        return false;
    }

    public static string FingerName(int finger) => finger switch
    {
        0 => "thumb",
        1 => "index finger",
        2 => "middle finger",
        3 => "ring finger",
        _ => "little finger",
    };

    /// <summary>Sends one command string and steps frames until its completion code comes; a code other than 0 fails.</summary>
    private static void Send(TryOnSession session, string name, params string[] parameters)
    {
        var code = session.SendForCode(name, parameters);
        if (code is not 0) throw new EngineException($"\"{name}\" {string.Join(" ", parameters)} ended with code {code?.ToString() ?? "(none)"}.");
    }
}
