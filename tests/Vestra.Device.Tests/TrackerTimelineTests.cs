using Vestra.Device.Records;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;

namespace Vestra.Device.Tests;

public class TrackerTimelineTests
{
    [Fact]
    public void Start_and_stop_take_effect_some_frames_later_and_the_camera_follows()
    {
        var rig = new DeviceRig();
        var t = rig.Tracker(TrackerKind.Face);
        Assert.Throws<TrackerException>(t.Start);
        t.Initialize();
        t.CreateCameraTexture();
        t.Start();
        Assert.True(rig.Device.IsCameraRunning);
        int frames = 0;
        while (!t.PollFace().Header.Started) { rig.Frame(); frames++; }
        Assert.Equal(rig.Device.Settings.StartDelayFrames, frames);

        rig.Frames(20);
        t.Stop();
        frames = 0;
        while (t.PollFace().Header.Started) { rig.Frame(); frames++; }
        Assert.Equal(rig.Device.Settings.StopDelayFrames, frames);
        Assert.False(rig.Device.IsCameraRunning);
        Assert.False(t.PollFace().Header.Updated);
    }

    [Fact]
    public void Updated_only_when_new_data_exists_and_data_is_newer_than_the_frame_shown()
    {
        var rig = new DeviceRig();
        var t = rig.Started(TrackerKind.Face);
        t.CreateCameraTexture();
        t.PollFace();
        var updates = new List<bool>();
        var leads = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            rig.Frame(); // 60 engine frames per second, 30 camera frames
            var h = t.PollFace().Header;
            updates.Add(h.Updated);
            if (h.Updated) leads.Add(unchecked((int)(h.DataTimestamp - h.Timestamp)));
            Assert.True(h.Detected);
            Assert.Equal(t.CameraTextureId, h.CameraTextureId);
        }
        Assert.InRange(updates.Count(u => u), 29, 31);
        Assert.DoesNotContain(true, updates.Zip(updates.Skip(1), (a, b) => a && b)); // never twice in a row at 60/s
        // Shown 100 ms after capture, tracked after 50 ms: the data leads the picture by 33 to 67 ms.
        Assert.All(leads, l => Assert.InRange(l, 33, 67));

        // Two polls in one frame: the second has nothing new.
        rig.Frame();
        rig.Frame();
        Assert.True(t.PollFace().Header.Updated);
        Assert.False(t.PollFace().Header.Updated);
    }

    /// <summary>
    /// What the caller draws over the camera texture between two polls must belong to the frame the first
    /// of them reported: the texture takes a new frame only when polled, and always the one it reports.
    /// </summary>
    [Theory]
    [InlineData(TrackerKind.Face)]
    [InlineData(TrackerKind.Ring)]
    [InlineData(TrackerKind.Watch)]
    public void The_camera_texture_holds_the_frame_the_last_poll_reported_until_the_next_poll(TrackerKind kind)
    {
        var rig = new DeviceRig();
        var surfaces = (HeadlessSurfaces)rig.Device.Surfaces;
        var t = rig.Tracker(kind);
        t.CreateCameraTexture();
        t.Initialize();
        t.Start();
        var record = new byte[t.RecordSize];
        int changes = 0;
        for (int i = 0; i < 90; i++)
        {
            var before = surfaces.LastFrame;
            rig.Frame(1.0 / 30);
            Assert.Same(before, surfaces.LastFrame); // a frame passes, nothing polls: the picture stays
            t.Poll(record);
            Assert.Same(t.DisplayedFrame, surfaces.LastFrame);
            if (surfaces.LastFrame != before) changes++;
            uint reported = BitConverter.ToUInt32(record, 0);
            Assert.Equal(t.DisplayedFrame?.Timestamp ?? 0, reported);
        }
        Assert.InRange(changes, 85, 90); // one new camera frame per poll at 30 polls a second
    }

    [Fact]
    public void The_clock_runs_through_the_32_bit_wrap()
    {
        var rig = new DeviceRig(scenario: DeviceRig.Scenarios.Load("wrap"));
        var t = rig.Started(TrackerKind.Face);
        uint previous = 0;
        bool wrapped = false;
        for (int i = 0; i < 400; i++)
        {
            rig.Frame();
            var h = t.PollFace().Header;
            if (!h.Updated) continue;
            if (previous != 0)
            {
                Assert.InRange(unchecked((int)(h.DataTimestamp - previous)), 1, 40);
                wrapped |= h.DataTimestamp < previous;
            }
            previous = h.DataTimestamp;
        }
        Assert.True(wrapped);
    }

    [Fact]
    public void The_filter_measurably_reduces_jitter_at_a_fixed_noise()
    {
        double Jitter(bool filter)
        {
            var rig = new DeviceRig(new DeviceSettings { PositionNoiseMm = 1.0f, RotationNoiseDegrees = 0.5f });
            var t = rig.Started(TrackerKind.Face);
            t.SetFilterEnabled(filter);
            t.SetFilterFactor(0.7f);
            var xs = new List<float>();
            for (int i = 0; i < 240; i++)
            {
                rig.Frame();
                var r = t.PollFace();
                if (r.Header.Updated && i > 30) xs.Add(r.Translation[0]);
            }
            double mean = xs.Average();
            return Math.Sqrt(xs.Average(x => (x - mean) * (x - mean)));
        }
        double raw = Jitter(false), filtered = Jitter(true);
        Assert.InRange(raw, 0.2, 0.5); // 1 mm noise in 3 mm units
        Assert.True(filtered < raw * 0.6, $"filtered {filtered} vs raw {raw}");
    }

    [Fact]
    public void The_filter_factor_tunes_the_strength()
    {
        var f = new PoseFilter { Enabled = true };
        f.Factor = 0.2f;
        float weak = f.RestCutoffHz;
        f.Factor = 0.9f;
        Assert.True(f.RestCutoffHz < weak);
        f.Factor = 3;
        Assert.Equal(1, f.Factor);
    }

    [Fact]
    public void Finger_choice_and_camera_choice_decide_what_is_found()
    {
        var rig = new DeviceRig();
        var ring = rig.Started(TrackerKind.Ring);
        rig.Frame();
        var r = ring.PollRing();
        Assert.True(r.Header.Detected);
        Assert.All(r.FingerDetected, Assert.True);
        ring.SetFingerParam(2, false);
        rig.Frames(3);
        Assert.False(ring.PollRing().FingerDetected[2]);
        Assert.Throws<TrackerException>(() => ring.SetFingerParam(5, true));

        // The face tracker sees the face through the front camera only.
        var face = rig.Started(TrackerKind.Face);
        Assert.True(face.IsFacing);
        face.SetIsFacing(false);
        rig.Frames(6);
        Assert.False(face.PollFace().Header.Detected);
        face.SetIsFacing(true);
        rig.Frames(6);
        Assert.True(face.PollFace().Header.Detected);
    }

    [Fact]
    public void Leaving_view_loses_the_face_and_coming_back_finds_it()
    {
        var rig = new DeviceRig(DeviceSettings.Quiet, DeviceRig.Scenarios.Load("leave-return"));
        var t = rig.Started(TrackerKind.Face);
        var detected = new List<(double Time, bool Detected)>();
        for (int i = 0; i < 60 * 9; i++)
        {
            rig.Frame();
            var h = t.PollFace().Header;
            if (h.Updated) detected.Add((rig.Now, h.Detected));
        }
        Assert.True(detected.Where(d => d.Time < 2).All(d => d.Detected));
        Assert.True(detected.Where(d => d.Time is > 4 and < 6).All(d => !d.Detected));
        Assert.True(detected.Where(d => d.Time > 8).All(d => d.Detected));
    }

    [Fact]
    public void A_record_carries_the_pose_of_the_frame_it_was_tracked_from()
    {
        var rig = new DeviceRig(DeviceSettings.Quiet, DeviceRig.Scenarios.Load("turns"));
        var t = rig.Started(TrackerKind.Face);
        for (int i = 0; i < 90; i++)
        {
            rig.Frame();
            var r = t.PollFace();
            if (!r.Header.Updated) continue;
            // Find the frame by its time stamp and compare with the truth at its capture.
            double capture = (r.Header.DataTimestamp - rig.Device.Clock.StartMilliseconds) / 1000.0;
            var truth = rig.Device.FaceTruthAt(capture, 720, 1280);
            // The time stamp is rounded to the millisecond: allow what the head turns in 1 ms.
            Assert.InRange(r.RotationEuler[0] - truth.Pose.Yaw, -0.05f, 0.05f);
            Assert.InRange(r.Translation[2] * TrackerAxes.FaceUnitMillimetres / TrackerAxes.DepthScale - truth.FrameFrontCentre.World.Z, -0.05f, 0.05f);
        }
        var shown = t.DisplayedFrame!;
        Assert.Equal(shown.Timestamp, t.PollFace().Header.Timestamp);
        Assert.NotNull(shown.Face);
        Assert.Null(shown.Hand);
    }

    /// <summary>
    /// The camera reuses its frame objects: the frame on screen still is the frame the poll reported and
    /// equals a freshly made one of its index, in steady polling and after a stall, when one poll tracks
    /// every frame captured meanwhile.
    /// </summary>
    [Fact]
    public void The_reused_frame_on_screen_is_the_one_reported_also_after_a_stall()
    {
        var rig = new DeviceRig(scenario: DeviceRig.Scenarios.Load("sway"));
        var t = rig.Started(TrackerKind.Face);
        t.CreateCameraTexture();
        void PollAndCheck()
        {
            var h = t.PollFace().Header;
            var shown = t.DisplayedFrame!;
            var fresh = t.Frame(shown.Index);
            Assert.Equal(h.Timestamp, shown.Timestamp);
            Assert.Equal(fresh.Timestamp, shown.Timestamp);
            Assert.Equal(fresh.FacePose, shown.FacePose);
            Assert.Equal(fresh.Face!.FrameFrontCentre, shown.Face!.FrameFrontCentre);
        }

        for (int i = 0; i < 40; i++)
        {
            rig.Frame();
            PollAndCheck();
        }
        rig.Frame(1.5);
        PollAndCheck();
        for (int i = 0; i < 10; i++)
        {
            rig.Frame();
            PollAndCheck();
        }
    }
}
