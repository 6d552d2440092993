using Vestra.Device.RealCamera;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Scenarios;

namespace Vestra.Device.Tracking;

public sealed partial class SimulatedTracker
{
    private RealHandFeed? _handFeed;
    private HandPose? _handPose;
    private HandFix? _handFix;

    /// <summary>
    /// A real camera and hand locator in place of the studio's hand (ring and watch trackers only; null:
    /// simulated). Its frames enter the camera texture and its hand fills the records along the same paths
    /// as the studio's; the settings' frame size must be the feed's.
    /// </summary>
    public RealHandFeed? HandFeed
    {
        get => _handFeed;
        set
        {
            if (value != null && Kind == TrackerKind.Face) throw new InvalidOperationException("The face tracker follows faces: a hand feed belongs to the ring or watch tracker.");
            if (value != null && (value.Width != Settings.FrameWidth || value.Height != Settings.FrameHeight))
                throw new InvalidOperationException($"The feed's {value.Width} x {value.Height} pictures do not match the device's {Settings.FrameWidth} x {Settings.FrameHeight} frames.");
            _handFeed = value;
        }
    }

    private void RestartHandFeed()
    {
        _handPose = null;
        _handFix = null;
        if (_handFeed?.Picture is { } last) _feedBase = last.Index + 1;
    }

    private void ShowHandFeedFrame(RealHandFeed feed) => ShowRealFrame(feed, picture => HandFeedFrame(feed, picture.Index, picture));

    private CameraFrame HandFeedFrame(RealHandFeed feed, long index, CameraPicture? picture)
    {
        double capture = _openSeconds + (index - _feedBase) / feed.FrameRate;
        var none = default(SubjectPose) with { InView = false };
        return new CameraFrame(index, _device.Clock.Milliseconds(capture), capture, frontFacing: false, Optics, none, none, Settings.Hand)
        {
            Picture = picture,
            RealHand = _estimate.Detected ? _handFix : null,
        };
    }

    /// <summary>Takes a real source's newest hand into the estimate; returns the index of its frame, -1 before the first.</summary>
    private long ProcessHandFeed(RealHandFeed feed)
    {
        if (feed.Detection is not { } detection)
        {
            if (feed.IsTracking || DisplayedFrame == null) return -1;
            detection = new HandDetection(DisplayedFrame.Index, null);
        }
        if (detection.Index < _feedBase) return -1;
        if (detection.Index <= _processedIndex) return _processedIndex;
        var frame = HandFeedFrame(feed, detection.Index, null);
        _handFix = detection.Hand;
        _handPose = detection.Hand is { } fix ? HandPoseEstimator.Estimate(fix, Optics) : null;
        _estimate = new Estimate(frame, _handPose != null, default);
        _processedIndex = detection.Index;
        ProcessedFrames++;
        return detection.Index;
    }
}
