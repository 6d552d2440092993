/*
 * Runs the earring try-on in the test window through the commands a host would send, and measures
 * what reaches the screen against the simulated face's known pose. Start brings a product up until
 * both earrings show; most tests then either watch each frame as it is shown through
 * FrameOnScreen, or read the earring layer and the whole picture once. OnScreen and EarPixel put
 * the drawn earring and the true ear into the same pixels from the top-left, so they can be
 * compared directly. Watchers must be disposed before their rig, which the reverse order of the
 * using declarations sees to.
 */
using System.Numerics;
using karvane.vestra.earring;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Scene;
using Vestra.Testing.Display;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.earring;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>The earring try-on driven by host commands on the simulated face, in the test window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class EarringDisplayTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    private static readonly EarringIndex[] Sides = [EarringIndex.Left, EarringIndex.Right];

    /// <summary>
    /// Sends the commands in the order a host would: catalog, load, product, start. The filter is
    /// switched off only when asked, after loading; otherwise it stays as the load leaves it. It
    /// returns once both earrings show, so the subject must face the camera closely enough at the
    /// start for neither side to be hidden.
    /// </summary>
    private static void Start(TryOnRig rig, string product, bool filter = true)
    {
        rig.Send("setCatalogPath", EarringView.Catalog);
        rig.Send("loadVestra");
        if (!filter) rig.Send("setFilterEnabled", "false");
        rig.Send("setProduct", product, "#B0283C");
        rig.Send("startProcess", "false");
        rig.FramesUntil(() => EarringView.BothShown);
    }

    /// <summary>Where a point of the scene is drawn on screen, from the top-left, through the earrings camera.</summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        // The viewport's y grows upwards and the screen's downwards, so a viewport y of 0.25 lands
        // at 0.75 of the height.
        var v = EarringView.Render.EarringsCamera!.WorldToViewportPoint(world);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    /// <summary>
    /// The ear's true place in the given frame. The truth has to come from the frame on screen, not
    /// from a later one, or the head's movement between them would count as an error.
    /// </summary>
    private static Vector2 EarPixel(FaceTruth face, EarringIndex side) => (side == EarringIndex.Left ? face.LeftEar : face.RightEar).Pixel(Width, Height);

    private static float Median(IEnumerable<float> values)
    {
        // Sorts a copy, then takes the middle value, or the mean of the middle two when the count
        // is even: 1, 2, 4, 10 gives 3. It needs at least one value, since an empty sequence would
        // index before the array's start.
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [Fact]
    public void Each_pivot_lands_on_its_ear_in_the_camera_frame_on_screen_all_through_the_sway()
    {
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, TryOnRig.NamedScenario("sway"));
            Start(rig, "earring/drop_chain.glb");
            var errors = Sides.ToDictionary(s => s, _ => new List<float>());
            // Called for each frame as it comes on screen, so the pivot is compared with the very
            // picture it is drawn over. Frames without a face, and sides that are hidden, add no
            // measurement; the count checked later keeps such gaps from passing unnoticed.
            using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
            {
                if (frame?.Face is not { } face) return;
                foreach (var side in Sides)
                    if (EarringView.Shown(side))
                        errors[side].Add(Vector2.Distance(OnScreen(EarringView.Side(side).EarringPivotObject!.Transform.Position), EarPixel(face, side)));
            });
            // 240 frames, of which each side must supply more than 220 measurements; up to 19 may
            // be missing.
            rig.Frames(8 * 30);

            foreach (var side in Sides)
            {
                var e = errors[side];
                output.WriteLine($"{side} pivot over the sway: {e.Count} frames, median {Median(e):F2} px, max {e.Max():F2} px from the ear in the frame on screen");
                Assert.True(e.Count > 220, $"{side}: only {e.Count} frames with the earring shown");
                // The limit holds for the worst frame, not the average, so a single late or
                // jumping frame fails the test. The median is only written out.
                Assert.True(e.Max() <= 3f, $"{side}: up to {e.Max():F2} px off the ear");
            }
        });
    }

    [Fact]
    public void A_head_movement_makes_the_drop_trail_and_swing_back_and_the_swing_dies_down_within_a_second()
    {
        // Still for 4 s (the try-on starts meanwhile and the earrings settle), 4 cm to the right in 0.3 s, then still again.
        var scenario = ScenarioLibrary.Parse("""
            { "face": [ { "t": 0, "position": [0, 0, 450] }, { "t": 4, "position": [0, 0, 450] },
                        { "t": 4.3, "position": [40, 0, 450] }, { "t": 9, "position": [40, 0, 450] } ] }
            """, "nudge");
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, scenario);
            Start(rig, "earring/drop_chain.glb");
            var side = EarringView.Side(EarringIndex.Left);
            var samples = new List<(float T, float Offset)>();
            using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
            {
                if (frame == null || !EarringView.Shown(EarringIndex.Left)) return;
                var drop = side.EarringObject!.Transform.Find("Drop_COLOR")!.Position;
                // Taking the pivot's x away removes the head's own movement and leaves just the
                // swing. A negative offset has the drop to the left of its pivot, which is
                // trailing while the head moves right.
                samples.Add(((float)frame.CaptureSeconds, OnScreen(drop).X - OnScreen(side.EarringPivotObject!.Transform.Position).X));
            });
            // Ends by the scenario's clock rather than by a count of frames, and runs past 6.3 s,
            // where the last window read below closes.
            rig.FramesUntil(() => samples.Count > 0 && samples[^1].T >= 6.5f, limit: 8 * 30, what: "The scenario's 6.5 s");

            // The move lasts from 4 to 4.3 s of the scenario's time, the camera frame's capture time.
            float Largest(float from, float to) => samples.Where(s => s.T >= from && s.T < to).Select(s => MathF.Abs(s.Offset)).DefaultIfEmpty(0).Max();
            // The earrings must be up before the first window opens at 3.5 s; Largest returns 0
            // for a window without samples, which would look like perfect rest.
            Assert.True(samples[0].T < 3.5f, $"the earrings showed only at {samples[0].T:F2} s");
            float still = Largest(3.5f, 4f);
            // The window runs 0.1 s past the move, as the drop can still be trailing when the head
            // stops. Min finds the furthest point to the left; it throws if the window has no
            // samples.
            float lag = samples.Where(s => s.T is >= 4f and < 4.4f).Min(s => s.Offset);
            // Begins as the head stops, and Max now looks to the other side: a positive value
            // means that the drop has passed under the pivot and out to the right.
            float back = samples.Where(s => s.T is >= 4.3f and < 4.9f).Max(s => s.Offset);
            float firstHalf = Largest(4.3f, 4.8f), secondHalf = Largest(4.8f, 5.3f), rest = Largest(5.3f, 6.3f);
            output.WriteLine($"at rest within {still:F1} px of straight below; drop below the pivot, on screen: trails by {-lag:F1} px while the head moves right, swings back {back:F1} px past it; " +
                $"largest offset {firstHalf:F1} px in the half second after, {secondHalf:F1} px in the next, {rest:F1} px in the second after that");
            Assert.True(lag < -3f, "the drop trails the movement");
            Assert.True(back > 1.5f, "and swings back past the pivot");
            // Compares peaks of successive windows, so the swing's phase doesn't matter. With a
            // peak of 10 px in the first half second, the next must stay under 7 px and the second
            // after that under 5 px.
            Assert.True(secondHalf < firstHalf * 0.7f && rest < firstHalf * 0.5f, "the swing dies down");
        });
    }

    [Fact]
    public void Each_earring_hides_as_its_ear_turns_past_50_degrees_and_both_come_back()
    {
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, TryOnRig.NamedScenario("turns"));
            Start(rig, "earring/hoop_gold.glb");
            // Every frame drawn: the yaw of the face on screen, the yaw of the tracking data the side was
            // placed from (the data paired with that frame), and whether the side was shown.
            var frames = Sides.ToDictionary(s => s, _ => new List<(float Screen, float Data, bool Shown)>());
            using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
            {
                // Frames without a face have no yaw to record, so they leave no entry and a change
                // is judged between neighbouring entries.
                if (frame?.Face is not { } face) return;
                float yaw = Vestra.Device.Tracking.TrackerAxes.SignedEuler(face.Rotation).Y;
                foreach (var side in Sides)
                    frames[side].Add((yaw, EarringView.Side(side).CurrentFutureResult.rotationEuler[1], EarringView.Shown(side)));
            });
            rig.Frames(13 * 30);

            foreach (var side in Sides)
            {
                var f = frames[side];
                // Turns the yaw into the angle by which this side's ear is turned away, since a
                // positive yaw turns the left ear away. At a yaw of 60 the left side has 60 and
                // must hide, while the right has -60 and must show.
                float sign = side == EarringIndex.Left ? 1 : -1;
                // Pairs each entry with the next and keeps the later one where the two differ,
                // which is the first frame in the new state. Shown, shown, hidden gives one
                // change, to hidden.
                var changes = f.Zip(f.Skip(1)).Where(p => p.First.Shown != p.Second.Shown).Select(p => p.Second).ToList();
                output.WriteLine($"{side}: " + string.Join(", ", changes.Select(x => $"{(x.Shown ? "shown" : "hidden")} at yaw {x.Screen:F1} on screen ({x.Data:F1} in its data)")));
                // Shown exactly while the data it is placed from has the ear turned no more than 50 degrees away.
                Assert.All(f, x => Assert.True(x.Shown == sign * x.Data <= 50f, $"{side} {(x.Shown ? "shown" : "hidden")} at data yaw {x.Data:F2}"));
                // One hiding and one return over the whole run, in that order; flicker near the
                // limit would add further changes and fail here.
                Assert.Equal([false, true], changes.Select(x => x.Shown));
                // On screen that is within a frame's turn (about 0.8 degrees) of 50.
                Assert.All(changes, x => Assert.InRange(sign * x.Screen, 48.5f, 51.5f));
            }
        });
    }

    /// <summary>
    /// At 38 degrees the far ear is still within the 50 at which its earring is switched off, so
    /// what goes missing there is covered by the head, not hidden as a whole. The case at 0 is the
    /// control, where neither side may be covered.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(38f)]
    public void The_head_covers_the_far_earring_as_it_turns_away_and_never_the_near_one(float yaw)
    {
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, TryOnRig.StillFace(depth: 420, yaw: yaw));
            Start(rig, "earring/drop_chain.glb");
            rig.Frames(45);
            var face = rig.FrameAndTruth()!;
            var layer = TryOnRig.ReadLayer(EarringView.Render.EarringsRenderTexture!);
            var with = rig.Picture();
            SaveScreen(rig, $"earring-turned-{yaw:F0}.png");
            var camera = EarringView.Render.EarringsCamera!;
            int mask = camera.CullingMask;
            // With an empty mask the earrings camera draws no object, and the frame run next gives
            // the same view without earrings. The subject is still, so what differs between the
            // two pictures comes from the earrings. The layer and the first picture must therefore
            // be read before this, and the mask is put back afterwards.
            camera.CullingMask = 0;
            rig.Frames(1);
            var without = rig.Picture();
            camera.CullingMask = mask;

            // Of the earring layer's pixels round each ear, the share that changes the picture on screen.
            float Shown(EarringIndex side)
            {
                var ear = EarPixel(face, side);
                int covered = 0, visible = 0;
                // The window reaches from 8 pixels above the ear to 69 below, where the drop
                // hangs, and 20 to each side: 78 rows of 41 columns.
                for (int y = (int)ear.Y - 8; y < (int)ear.Y + 70; y++)
                    for (int x = (int)ear.X - 20; x <= (int)ear.X + 20; x++)
                    {
                        // Only nearly opaque pixels count. A faint edge would hardly change the
                        // picture even uncovered, and would lower the share for no good reason.
                        if (layer.At(x, y).A < 200) continue;
                        covered++;
                        Color32 a = with.At(x, y), b = without.At(x, y);
                        // The three channels together must differ by more than 24, an average of
                        // over 8 each, so slight differences don't pass as a visible earring.
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) visible++;
                    }
                // Keeps the share from resting on a handful of pixels, and rules out a division by
                // zero.
                Assert.True(covered > 20, $"{side}: {covered} earring pixels");
                return (float)visible / covered;
            }
            // +yaw turns the left ear away.
            float far = Shown(EarringIndex.Left), near = Shown(EarringIndex.Right);
            output.WriteLine($"yaw {yaw}: {near:P0} of the near earring's pixels show on screen, {far:P0} of the far one's");
            // Some of an earring's pixels match what lies behind them; most differ.
            Assert.True(near >= 0.8f, $"near earring: {near:P0} shown");
            // The turned case compares the far side with the near one of the same picture: with 90
            // % of the near earring showing, less than 60 % of the far one may.
            if (yaw == 0) Assert.True(far >= 0.8f, $"facing the camera: {far:P0} shown");
            else Assert.True(far < near - 0.3f, $"turned away: {far:P0} of the far earring shown against {near:P0} of the near one");
        });
    }

    [Fact]
    public void Leaving_the_view_hides_both_and_coming_back_shows_them()
    {
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, TryOnRig.NamedScenario("leave-return"));
            Start(rig, "earring/stud_crystal.glb");
            // Start has already seen both earrings shown, so this waits for a real change from
            // shown to hidden. Detected is read straight after, while the face is still out of
            // view.
            rig.FramesUntil(() => !EarringView.Shown(EarringIndex.Left) && !EarringView.Shown(EarringIndex.Right), limit: 5 * 30, what: "Both earrings hidden");
            Assert.False(EarringView.Earring!.Detected);
            rig.FramesUntil(() => EarringView.BothShown, limit: 6 * 30, what: "Both earrings back");
        });
    }

    [Fact]
    public void Each_pair_is_drawn_on_the_ears_and_captured_for_the_host()
    {
        window.Run(host =>
        {
            using var rig = EarringView.Rig(host, TryOnRig.StillFace(x: 10, y: 20, depth: 420, yaw: 15));
            rig.Send("setCatalogPath", EarringView.Catalog);
            rig.Send("loadVestra");
            // Processing starts before a product is set, unlike in Start, so the pairs are loaded
            // and exchanged while the try-on is running.
            rig.Send("startProcess", "false");
            // Each pair in a colour of its own: the drop's garnet, the hoop's gold, the stud's crystal.
            var colours = new Dictionary<string, string> { ["drop_chain"] = "#B0283C", ["hoop_gold"] = "#F0C060", ["stud_crystal"] = "#A8DCFF" };
            foreach (var product in EarringView.Products)
            {
                // A product without an entry in the table gets the garnet colour, so a new pair in
                // the catalog's list is still covered by the test.
                rig.Send("setProduct", product, colours.GetValueOrDefault(Path.GetFileNameWithoutExtension(product), "#B0283C"));
                rig.FramesUntil(() => EarringView.BothShown);
                rig.Frames(45);
                string name = Path.GetFileNameWithoutExtension(product);
                var face = rig.FrameAndTruth()!;
                var layer = TryOnRig.ReadLayer(EarringView.Render.EarringsRenderTexture!);
                foreach (var side in Sides)
                {
                    // The earring is drawn at and below its ear: pixels of the layer round the lobe.
                    var ear = EarPixel(face, side);
                    // Centred 6 pixels below the ear, since y grows downwards here and the earring
                    // hangs from the lobe.
                    int near = layer.CountCovered(ear + new Vector2(0, 6), 12);
                    output.WriteLine($"{name} {side}: {near} earring pixels round the ear at {ear}");
                    Assert.True(near > 20, $"{name} {side}: {near} pixels round the ear");
                }
                SaveScreen(rig, $"earring-{name}.png");
                // Drops the notices gathered so far, so that Single below counts just the capture
                // asked for next and not the one of the pair before.
                rig.Notices.Clear();
                // The sizes travel as text; the invariant culture keeps their digits the same on a
                // machine with other regional settings.
                rig.Send("getVestraImage", Width.ToString(System.Globalization.CultureInfo.InvariantCulture), Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var jpeg = Assert.Single(rig.Notices.Captures);
                // FF D8 is the marker that opens a JPEG file. The length check rules out a file
                // with little more than a header.
                Assert.True(jpeg.Length > 1000 && jpeg[0] == 0xFF && jpeg[1] == 0xD8, "a JPEG file");
                File.WriteAllBytes(Path.Combine(DisplayOutput.Folder, $"earring-{name}-capture.jpg"), jpeg);
                // The same capture as PNG, for viewers without JPEG.
                Assert.True(ImageCodec.TryDecode(jpeg, out int w, out int h, out var rgba));
                Assert.Equal((Width, Height), (w, h));
                File.WriteAllBytes(Path.Combine(DisplayOutput.Folder, $"earring-{name}-capture.png"), ImageCodec.EncodePng(w, h, rgba));
            }
        });
    }

    /// <summary>Runs a frame and writes the window's picture to the display output folder.</summary>
    private void SaveScreen(TryOnRig rig, string file)
    {
        // Filled by Read while the frame runs and checked afterwards, so a frame that ended
        // without a picture raises an error instead of writing an empty file.
        byte[]? png = null;
        void Read()
        {
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            try { png = shot.EncodeToPNG(); }
            finally { EngineObject.DestroyImmediate(shot); }
        }
        // The window is read as the frame ends, when its drawing is done. The handler is taken off
        // again even if the frame throws; left on, it would take and encode a picture after each
        // later frame on the shared host.
        rig.Host.Context.FrameEnded += Read;
        try { rig.Frames(1); }
        finally { rig.Host.Context.FrameEnded -= Read; }
        string path = Path.Combine(DisplayOutput.Folder, file);
        File.WriteAllBytes(path, png ?? throw new InvalidOperationException("No screen picture."));
        output.WriteLine("wrote " + path);
    }
}
