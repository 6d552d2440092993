using System.Numerics;
using Vestra.Device.RealCamera;
using Vestra.Device.Scenarios;
using Vestra.Engine.Diagnostics;

namespace Vestra.Device.Tracking;

public sealed partial class SimulatedTracker
{
    private long _feedFilteredIndex = -1;

    /// <summary>How quickly the ear lobes follow a new fix (seconds): they stay put on the head, so only the mesh's noise moves them.</summary>
    private const float LobeSmoothingSeconds = 0.1f;

    /// <summary>The followed face's ear lobes in the head frame, smoothed over the fixes; null without a face.</summary>
    private (Vector3 Left, Vector3 Right)? _feedLobes;
    private bool _feedFailureLogged;
    private bool _lockstepMissLogged;

    /// <summary>
    /// For tests and tools that step a paced real source frame by frame (null: off, as the frame loop runs it):
    /// each poll waits, up to this long, until the picture it asks for is read and through the feed's worker,
    /// so every frame shows the picture due with that picture's own result, as a camera delivers to a tracker
    /// that keeps up. Without it a poll shows whichever picture the reader has got to and takes whichever
    /// result the worker has finished, which depends on how busy the machine is.
    /// </summary>
    public TimeSpan? FeedLockstep { get; set; }

    /// <summary>Millimetres per tracker unit in the last face record with a pose (see <see cref="FeedUnitMillimetres"/>).</summary>
    public float ReportedUnitMillimetres { get; private set; } = TrackerAxes.FaceUnitMillimetres;

    /// <summary>
    /// The length unit of a real face's record. A real lens and a photo's framing put faces at any distance,
    /// while the try-on accepts depths of about 17 to 73 units; so the unit grows with a face farther than
    /// 60 cm (and shrinks for one nearer than 30 cm), keeping the reported depth in 300..600. Every length of
    /// the record (positions, ear offsets, anchors, algoUnit2Meter) is in the one unit, so what is drawn
    /// does not change: only the scale of the scene the try-on builds.
    /// </summary>
    private static float FeedUnitMillimetres(SubjectPose pose)
    {
        float depth = Math.Max(1f, pose.Position.Z);
        return TrackerAxes.FaceUnitMillimetres * depth / Math.Clamp(depth, 300f, 600f);
    }

    // A real source's frame indices run on across stops and starts; a session counts from this one.
    private long _feedBase;

    private void RestartFeed()
    {
        _feedFilteredIndex = -1;
        _feedLobes = null;
        _estimate = default;
        _feedBase = _feed?.Picture is { } last ? last.Index + 1 : 0;
        RestartHandFeed();
    }

    /// <summary>Capture time of a real source's frame: frames follow one another at the source's rate from the camera's start.</summary>
    private double FeedCaptureSeconds(RealFaceFeed feed, long index) => _openSeconds + (index - _feedBase) / feed.FrameRate;

    /// <summary>
    /// A real source's newest picture into the camera texture (a paced source is first asked for the frame due
    /// now). The frame carries the newest estimate's pose, from which the mask's head silhouette is drawn.
    /// </summary>
    private void ShowFeedFrame(RealFaceFeed feed) => ShowRealFrame(feed, picture => FeedFrame(feed, picture.Index, picture));

    /// <summary>
    /// A real source's newest picture into the camera texture, as <paramref name="frame"/> makes it a camera frame
    /// (a paced source is first asked for the frame due now); a worker's failure is logged once.
    /// </summary>
    private void ShowRealFrame(RealFeed feed, Func<CameraPicture, CameraFrame> frame)
    {
        if (feed.Failure is { } failure && !_feedFailureLogged)
        {
            // The last picture stays on screen; say once why no new one comes.
            _feedFailureLogged = true;
            Log.Error("Real camera: " + failure.Message);
        }
        if (feed.IsPaced)
        {
            feed.Want(_feedBase + (long)Math.Floor((_device.Clock.Now - _openSeconds) * feed.FrameRate + Epsilon));
            if (FeedLockstep is { } wait && !feed.WaitCaughtUp(wait) && !_lockstepMissLogged)
            {
                _lockstepMissLogged = true;
                Log.Error($"Real camera: the picture due was not read and tracked within {wait.TotalSeconds:0.#} s.");
            }
        }
        if (feed.Picture is not { } picture || picture.Index < _feedBase || picture.Index == _displayedIndex) return;
        _displayedIndex = picture.Index;
        DisplayedFrame = frame(picture);
        if (CameraTextureId != 0) _device.Surfaces.DrawFrame(this, DisplayedFrame, CameraTextureId, MaskTextureId);
    }

    private CameraFrame FeedFrame(RealFaceFeed feed, long index, CameraPicture? picture)
    {
        double capture = FeedCaptureSeconds(feed, index);
        var face = _estimate.Frame != null && _estimate.Detected ? _estimate.Pose : default(SubjectPose) with { InView = false };
        return new CameraFrame(index, _device.Clock.Milliseconds(capture), capture, frontFacing: true, Optics, face, default(SubjectPose) with { InView = false }, Settings.Hand)
        {
            Picture = picture,
        };
    }

    /// <summary>
    /// Takes a real source's newest detection into the estimate (through the tracker's pose filter, as the
    /// studio's poses go) and returns the index of the frame it came from; -1 before the first. Between
    /// detections the last estimate is held.
    /// </summary>
    private long ProcessFeed(RealFaceFeed feed)
    {
        if (feed.Detection is not { } detection)
        {
            // Without a tracker nothing is ever found: report the frame on screen as faceless.
            if (feed.IsTracking || DisplayedFrame == null) return -1;
            detection = new FaceDetection(DisplayedFrame.Index, null);
        }
        if (detection.Index < _feedBase) return -1;
        if (detection.Index <= _processedIndex) return _processedIndex;
        var frame = FeedFrame(feed, detection.Index, null);
        if (detection.Face is not { } fix)
        {
            _filter.Reset();
            _feedLobes = null;
            _estimate = new Estimate(frame, false, default);
        }
        else
        {
            var pose = fix.Pose;
            float dt = _feedFilteredIndex >= 0 ? (float)((detection.Index - _feedFilteredIndex) / feed.FrameRate) : (float)(1 / feed.FrameRate);
            var (p, q) = _filter.Apply(pose.Position, pose.Rotation, dt);
            var e = TrackerAxes.SignedEuler(q);
            _estimate = new Estimate(frame, true, new SubjectPose(p, e.Y, e.X, e.Z));
            // With the pose filter off every fix stands as measured, the lobes too.
            float k = _feedLobes == null || !_filter.Enabled ? 1 : 1 - MathF.Exp(-dt / LobeSmoothingSeconds);
            var (left, right) = _feedLobes ?? (fix.LeftLobe, fix.RightLobe);
            _feedLobes = (Vector3.Lerp(left, fix.LeftLobe, k), Vector3.Lerp(right, fix.RightLobe, k));
            _feedFilteredIndex = detection.Index;
        }
        _processedIndex = detection.Index;
        ProcessedFrames++;
        return detection.Index;
    }
}
