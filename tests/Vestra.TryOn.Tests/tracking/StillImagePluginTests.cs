/*
 * Runs still pictures through the ring and watch plugins on the simulated device. Pictures are
 * either given a hand pose in a mark, which the device can recognise, or are plain gradients
 * without one. Results are compared with the pose worked out independently by HandTruth. Each test
 * also ends its plugin calls by checking that no still buffer is outstanding, including when the
 * native entry, the upload or the Java object fails.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Device.Optics;
using Vestra.Device.Scenarios;
using Vestra.Device.Stills;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.tracking;

/// <summary>Still images through the hand plugins: device pictures are recognised with their pose, others are not, and the pixel buffer never leaks.</summary>
[Collection(nameof(StillImagePluginTests))] // the buffer count is process-wide
public class StillImagePluginTests
{
    /// <summary>
    /// Written into the picture and also given to HandTruth, so the expected and the recognised
    /// pose start from the same numbers.
    /// </summary>
    private static readonly SubjectPose Pose = new(new Vector3(12, -8, 190), 15, -10, 5);

    /// <summary>A picture the device rendered: grey, with the hand's pose in its mark.</summary>
    private static Texture2D DevicePicture(int w, int h, HandSide side)
    {
        var t = new Texture2D(w, h);
        var raw = new byte[w * h * 4];
        for (int i = 0; i < raw.Length; i += 4) { raw[i] = 120; raw[i + 1] = 110; raw[i + 2] = 100; raw[i + 3] = 255; }
        // Must come after the grey fill, which would overwrite the mark, and before the bytes are
        // loaded into the texture.
        StillImageMark.Write(raw, w, h, side, Pose);
        t.LoadRawTextureData(raw);
        t.Apply();
        return t;
    }

    private static Texture2D ForeignPicture(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, 1));
        t.Apply();
        return t;
    }

    private static (PluginRig Rig, KXVestraRingAndroid Plugin) StartedRing()
    {
        var rig = new PluginRig();
        var plugin = rig.Attach(new KXVestraRingAndroid());
        rig.RunToEnd(rig.Run(plugin.Init()));
        // Stops the driver's poll in each frame, so that only the test's own calls reach the
        // plugin. The caller takes over the rig and has to dispose it.
        rig.Driver.Polling = false;
        return (rig, plugin);
    }

    [Fact]
    public void A_device_picture_gives_the_chosen_finger_with_its_true_pose()
    {
        var (rig, plugin) = StartedRing();
        using var _ = rig;
        // Finger 0 is left as it was, which is why the flags expected below are true for it as
        // well as for finger 2.
        for (int i = 1; i <= 4; i++) plugin.SetFingerParam(i, i == 2); // the middle finger, as the ring component asks
        const int w = 720, h = 960;
        var input = DevicePicture(w, h, HandSide.Left);
        var output = new Texture2D(w, h);

        var r = plugin.GetResult(input, output);
        Assert.True(r.started && r.updated && r.detected);
        Assert.Equal([true, false, true, false, false], r.fingerDetected);

        var truth = HandTruth.Of(Pose, HandSide.Left, CameraOptics.Still(w, h));
        // Finger 2 has its four values at 8 to 11. The absolute value is needed because a
        // quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(truth.FingerRotations[2], new Quaternion(r.rotationQuaternion[8], r.rotationQuaternion[9], r.rotationQuaternion[10], r.rotationQuaternion[11]))) > 0.99999f);
        // Through the ring component's still projection: half-width 4 at near 20.
        var p = new Vector3(r.translation[6], r.translation[7], r.translation[8]);
        // The half-height follows the picture's shape: 4 * 960 / 720 is about 5.33.
        var still = Maths.Frustum(-4, 4, -4f * h / w, 4f * h / w, 20, 130);
        var v = Maths.WorldToViewportPoint(still, Vector3.Zero, Quaternion.Identity, p);
        Assert.Equal(truth.Rings[2].Viewport.X, v.X, 4);
        Assert.Equal(truth.Rings[2].Viewport.Y, v.Y, 4);
        Assert.InRange(p.Z, 20, 130);
        // The result picture is the input picture.
        Assert.Equal(input.GetRawTextureData(), output.GetRawTextureData());
        Assert.Equal(0, KXVestraStillImageBuffer.Outstanding);
    }

    [Fact]
    public void A_foreign_picture_is_processed_but_shows_no_hand()
    {
        var (rig, plugin) = StartedRing();
        using var _ = rig;
        var input = ForeignPicture(320, 240);
        // Twice the input in each direction, so that the two sizes can be told apart: the buffer
        // needs 640 * 480 * 4 = 1,228,800 bytes, and input pixel (100, 100) lands at (200, 200).
        var output = new Texture2D(640, 480);
        var r = plugin.GetResult(input, output);
        Assert.True(r.started);
        Assert.True(r.updated);
        Assert.False(r.detected);
        Assert.DoesNotContain(true, r.fingerDetected);
        // processStillImage got the input's own size; the buffer had the result texture's.
        var request = rig.Device.Stills.LastRequest!.Value;
        Assert.Equal((320, 240), (request.Width, request.Height));
        Assert.Equal(1_228_800, KXVestraStillImageBuffer.LastLength);
        Assert.Equal(0, KXVestraStillImageBuffer.Outstanding);
        Assert.Equal(input.GetPixel(100, 100), output.GetPixel(200, 200));

        var watch = rig.Attach(new KXVestraWatchAndroid());
        var w = watch.GetResult(DevicePicture(400, 300, HandSide.Right), new Texture2D(400, 300));
        Assert.True(w.detected);
        Assert.False(w.isLeft);
    }

    [Fact]
    public void The_still_buffer_is_freed_when_the_entry_or_the_upload_fails()
    {
        var (rig, plugin) = StartedRing();
        using var _ = rig;
        var natives = NativeBinding.For(rig.Host.Context);
        const string entry = "KXVestraRingOrvik_GetVestraRingResultForStillImage";

        // Takes the place of the device's own entry. The exception has to come through unchanged,
        // with the buffer already released.
        natives.Register("vestraworld-lib", entry, new Action<IntPtr, IntPtr, int, int, IntPtr>((_, _, _, _, _) => throw new InvalidOperationException("tracker crashed")));
        var e = Assert.Throws<InvalidOperationException>(() => plugin.GetResult(DevicePicture(200, 100, HandSide.Left), new Texture2D(200, 100)));
        Assert.Equal("tracker crashed", e.Message);
        Assert.Equal(0, KXVestraStillImageBuffer.Outstanding);

        var output = new Texture2D(200, 100);
        // This entry returns normally but destroys the result texture, so the failure comes later,
        // when the pixels are uploaded.
        natives.Register("vestraworld-lib", entry, new Action<IntPtr, IntPtr, int, int, IntPtr>((_, _, _, _, _) => EngineObject.DestroyImmediate(output)));
        var second = new KXVestraRingAndroid(); // a plugin binds its entries once, so the new entry needs a new plugin
        Assert.Throws<EngineException>(() => second.GetResult(DevicePicture(200, 100, HandSide.Left), output));
        Assert.Equal(0, KXVestraStillImageBuffer.Outstanding);
    }

    [Fact]
    public void Without_a_java_object_the_still_call_fails_before_the_tracker()
    {
        using var rig = new PluginRig();
        var vm = rig.Host.Context.Services.Get<JavaVirtualMachine>()!;
        var broken = new JavaClassDefinition(KXVestraRingOrvikTracker.ClassName);
        // The class exists but its getInstance throws, so the plugin is left without a Java
        // object.
        broken.AddStaticMethod("getInstance", "(Landroid/app/Activity;)Lkarvane/vestra/ring/orvik/KXVestraRingOrvik;",
            (Func<object?[], object?>)(_ => throw new JavaException("java.lang.IllegalStateException", "no camera")));
        vm.RegisterClass(broken);
        var plugin = new KXVestraRingAndroid();
        Assert.Throws<EngineException>(() => plugin.GetResult(ForeignPicture(64, 64), new Texture2D(64, 64)));
        // A count of zero shows that the call stopped before any still picture reached the device.
        Assert.Equal(0, rig.Device.Stills.Processed);
        Assert.Equal(0, KXVestraStillImageBuffer.Outstanding);
    }
}
