/*
 * Draws the hand pictures with the device's painter, then feeds each one to the ring plugin as a
 * still image and compares the result with the pose it was drawn from. Every picture is read from
 * two places: the folder just written and the content folder the demo uses. The painting has to
 * come first, because the loop loads its files from disk. HandTruth supplies the expected ring
 * positions, computed for the optics of a still of the same size.
 */
using System.Numerics;
using karvane.vestra;
using Vestra.Device.Installation;
using Vestra.Device.Optics;
using Vestra.Device.Painting;
using Vestra.Device.Stills;
using Vestra.Device.Subjects;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;

namespace Vestra.TryOn.Tests.display;

/// <summary>
/// The ring demo's hand pictures: drawn by the device, recognised with their true pose. With
/// VESTRA_WRITE_HAND_PICTURES=1 the test also writes them into content/Resources (how they are regenerated).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DeviceStillPictureDisplayTests(WindowFixture window)
{
    [Fact]
    public void Hand_pictures_are_recognised_with_their_true_pose()
    {
        window.Run(host =>
        {
            using var device = DeviceInstallation.Install(host.Context);
            using var painter = new StudioPainter();
            string folder = Path.Combine(DisplayOutput.Folder, "Resources");
            HandPictures.WriteAll(painter, folder);
            // Done before the loop, so that on such a run the content folder's pictures checked
            // below are the new ones.
            if (Environment.GetEnvironmentVariable("VESTRA_WRITE_HAND_PICTURES") == "1")
                HandPictures.WriteAll(painter, Path.Combine(ContentFolder.Root, "Resources"));

            var plugin = new KXVestraRingAndroid();
            foreach (var (name, side, pose) in HandPictures.All)
            {
                foreach (string source in new[] { folder, Path.Combine(ContentFolder.Root, "Resources") })
                {
                    var input = new Texture2D(2, 2);
                    Assert.True(input.LoadImage(File.ReadAllBytes(Path.Combine(source, name + ".png"))), $"{source}/{name}");
                    // Made only after the load, because its size is taken from the loaded picture
                    // rather than from the 2 x 2 start.
                    var output = new Texture2D(input.Width, input.Height);
                    var r = plugin.GetResult(input, output);
                    Assert.True(r.detected, $"{name} from {source}");
                    var truth = HandTruth.Of(pose, side, CameraOptics.Still(input.Width, input.Height));
                    // The translations hold three floats per finger in one array, so finger 3
                    // starts at 3 * 3 = 9. The same index picks its truth and its detected flag.
                    var p = new Vector3(r.translation[9], r.translation[10], r.translation[11]);
                    // Half the frustum's height for a half width of 4, in the picture's
                    // proportions: 720 x 960 gives 4 * 960 / 720 = 5.33. With other proportions
                    // the projected y would miss the truth even for a correct pose.
                    float top = 4f * input.Height / input.Width;
                    var v = Maths.WorldToViewportPoint(Maths.Frustum(-4, 4, -top, top, 20, 130), Vector3.Zero, Quaternion.Identity, p);
                    // Both sides are rounded to three decimals of the viewport, so in a picture
                    // 720 wide they are less than 0.72 pixels apart.
                    Assert.Equal(truth.Rings[3].Viewport.X, v.X, 3);
                    Assert.Equal(truth.Rings[3].Viewport.Y, v.Y, 3);
                    Assert.True(r.fingerDetected[3], name);
                    // The ring finger's position is on skin in the picture.
                    var px = truth.Rings[3].Pixel(input.Width, input.Height);
                    // The truth counts rows from the top and the texture from the bottom, hence
                    // the flip: row 0 becomes Height - 1.
                    var c = input.GetPixel32((int)px.X, input.Height - 1 - (int)px.Y);
                    // Skin is told by its warmth: red above 100 and more than 35 above blue, so a
                    // red of 150 needs a blue below 115. A grey has equal channels and fails.
                    Assert.True(c.R > 100 && c.R > c.B + 35, $"{name}: {c} at {px}");
                }
            }
        });
    }
}
