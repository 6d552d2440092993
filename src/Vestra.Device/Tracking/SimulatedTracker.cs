using System.Numerics;
using Vestra.Device.Optics;
using Vestra.Device.Records;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Engine.Mathematics;

namespace Vestra.Device.Tracking;

/// <summary>
/// One tracker of the library (face, ring or watch) with its camera. Start and stop take effect a few
/// engine frames after the request; while the camera runs it captures frames at the device's frame rate,
/// each due for display after the display delay and tracked after the processing latency.
/// A poll fills the result record for the current moment: the frame in the texture, the newest tracking
/// data, and whether that data is new since the previous poll. The poll is also what moves the newest
/// due frame into the camera texture, as a phone's camera texture is updated by the tracker's per-frame
/// call: the texture then holds the frame whose time stamp that poll reported until the next poll, so
/// whatever the caller draws over it before polling again is paired with the picture under it.
/// Everything runs on the engine's thread.
/// </summary>
public sealed partial class SimulatedTracker
{
    private const double Epsilon = 1e-6;

    private readonly SimulatedDevice _device;
    private readonly PoseFilter _filter = new();
    private readonly bool[] _fingerEnabled = [true, true, true, true, true];
    private readonly List<(double Seconds, bool Front)> _facingChanges = [];
    private int _countdown;
    private double _openSeconds;
    private long _displayedIndex = -1;
    private long _processedIndex = -1;
    private long _polledIndex = -1;
    private Estimate _estimate;

    internal SimulatedTracker(SimulatedDevice device, TrackerKind kind)
    {
        _device = device;
        Kind = kind;
        IsFacing = kind == TrackerKind.Face;
        UnitMillimetres = TrackerAxes.UnitMillimetres(kind);
    }

    public TrackerKind Kind { get; }

    /// <summary>Millimetres per tracker length unit.</summary>
    public float UnitMillimetres { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>True while the front camera is selected.</summary>
    public bool IsFacing { get; private set; }

    public TrackerPhase Phase { get; private set; }

    /// <summary>The camera runs from a start request until the stop has taken effect.</summary>
    public bool IsCameraRunning => Phase != TrackerPhase.Stopped;

    public bool FilterEnabled => _filter.Enabled;
    public float FilterFactor => _filter.Factor;
    public IReadOnlyList<bool> FingerEnabled => _fingerEnabled;

    public uint CameraTextureId { get; private set; }
    public uint MaskTextureId { get; private set; }
    public uint StillResultTextureId { get; private set; }
    public int MaskWidth => HasMask ? Settings.FrameWidth / Settings.MaskDivisor : 0;
    public int MaskHeight => HasMask ? Settings.FrameHeight / Settings.MaskDivisor : 0;

    /// <summary>The face tracker keeps an ear mask, the watch tracker a wrist mask.</summary>
    public bool HasMask => Kind != TrackerKind.Ring;

    /// <summary>The frame now in the camera texture; null before the first one.</summary>
    public CameraFrame? DisplayedFrame { get; private set; }

    /// <summary>Calls of the result entry (live polls).</summary>
    public int PollCount { get; private set; }

    /// <summary>Frames captured whose tracking data the tracker computed.</summary>
    public long ProcessedFrames { get; private set; }

    private DeviceSettings Settings => _device.Settings;

    /// <summary>
    /// A real camera and face tracker in place of the studio's subject (face tracker only; null: simulated).
    /// Its frames enter the camera texture and its poses fill the records along the same paths as the
    /// studio's; the settings' frame size must be the feed's.
    /// </summary>
    public RealCamera.RealFaceFeed? Feed
    {
        get => _feed;
        set
        {
            if (value != null && Kind != TrackerKind.Face) throw new InvalidOperationException($"The {Kind} tracker follows a hand: its real camera source is a hand feed (HandFeed), not a face feed.");
            if (value != null && (value.Width != Settings.FrameWidth || value.Height != Settings.FrameHeight))
                throw new InvalidOperationException($"The feed's {value.Width} x {value.Height} pictures do not match the device's {Settings.FrameWidth} x {Settings.FrameHeight} frames.");
            _feed = value;
        }
    }

    private RealCamera.RealFaceFeed? _feed;

    /// <summary>The live camera's optics at the settings' frame size (kept while the size stays).</summary>
    public CameraOptics Optics
    {
        get
        {
            if (_optics == null || _optics.Width != Settings.FrameWidth || _optics.Height != Settings.FrameHeight)
                _optics = CameraOptics.Live(Settings.FrameWidth, Settings.FrameHeight);
            return _optics;
        }
    }

    private CameraOptics? _optics;

    /// <summary>The tracker clock now, in milliseconds.</summary>
    public uint ClockNow => _device.Clock.NowMilliseconds;

    // ---- requests (the Java plugin object forwards these) ----

    public void Initialize() => IsInitialized = true;

    public void Start()
    {
        if (!IsInitialized) throw new TrackerException("The tracker is not initialized.");
        switch (Phase)
        {
            case TrackerPhase.Starting or TrackerPhase.Running:
                return;
            case TrackerPhase.Stopping:
                // The camera is still open: carry on with it.
                Phase = TrackerPhase.Running;
                return;
        }
        Phase = TrackerPhase.Starting;
        _countdown = Settings.StartDelayFrames;
        _openSeconds = _device.Clock.Now;
        _displayedIndex = -1;
        _processedIndex = -1;
        _polledIndex = -1;
        ForgetFrames();
        _filter.Reset();
        RestartFeed();
        _device.OnCameraChanged();
    }

    public void Stop()
    {
        if (Phase is TrackerPhase.Stopped or TrackerPhase.Stopping) return;
        if (Phase == TrackerPhase.Starting)
        {
            Close();
            return;
        }
        Phase = TrackerPhase.Stopping;
        _countdown = Settings.StopDelayFrames;
    }

    /// <summary>Closes the camera at once (the device goes away).</summary>
    internal void Abort()
    {
        if (Phase != TrackerPhase.Stopped) Close();
    }

    public void SetIsFacing(bool front)
    {
        if (front == IsFacing) return;
        IsFacing = front;
        _facingChanges.Add((_device.Clock.Now, front));
        if (_facingChanges.Count > 16) _facingChanges.RemoveAt(0);
    }

    public void SetFilterEnabled(bool enabled)
    {
        if (enabled != _filter.Enabled) _filter.Reset();
        _filter.Enabled = enabled;
    }

    public void SetFilterFactor(float factor) => _filter.Factor = factor;

    public void SetFingerParam(int finger, bool enabled)
    {
        if ((uint)finger >= HandModel.FingerCount) throw new TrackerException($"Finger {finger} does not exist (0 to 4).");
        _fingerEnabled[finger] = enabled;
    }

    // ---- render-thread callbacks ----

    /// <summary>Makes the camera texture (and the mask texture of the kinds that have one); a second call keeps them.</summary>
    public void CreateCameraTexture()
    {
        if (CameraTextureId != 0) return;
        CameraTextureId = _device.Surfaces.CreateTexture(Settings.FrameWidth, Settings.FrameHeight);
        if (HasMask) MaskTextureId = _device.Surfaces.CreateTexture(MaskWidth, MaskHeight);
        if (DisplayedFrame != null) _device.Surfaces.DrawFrame(this, DisplayedFrame, CameraTextureId, MaskTextureId);
    }

    public void CreateStillResultTexture()
    {
        if (StillResultTextureId != 0) return;
        StillResultTextureId = _device.Surfaces.CreateTexture(Settings.FrameWidth, Settings.FrameHeight);
    }

    internal void ReleaseTextures()
    {
        foreach (var id in new[] { CameraTextureId, MaskTextureId, StillResultTextureId })
            if (id != 0) _device.Surfaces.DeleteTexture(id);
        CameraTextureId = MaskTextureId = StillResultTextureId = 0;
    }

    // ---- per frame ----

    /// <summary>Start of an engine frame: the start and stop counters.</summary>
    internal void OnFrame()
    {
        if (Phase is TrackerPhase.Starting or TrackerPhase.Stopping && --_countdown <= 0)
        {
            if (Phase == TrackerPhase.Starting) Phase = TrackerPhase.Running;
            else Close();
        }
    }

    /// <summary>
    /// Moves the newest frame due for display into the camera and mask textures. Only a poll does this:
    /// were the texture to move on by itself (say at the start of the next engine frame), the picture on
    /// screen would be one camera frame newer than the one the caller was told of and placed its product for.
    /// </summary>
    private void ShowDueFrame()
    {
        if (!IsCameraRunning) return;
        if (_feed != null)
        {
            ShowFeedFrame(_feed);
            return;
        }
        if (_handFeed != null)
        {
            ShowHandFeedFrame(_handFeed);
            return;
        }
        long due = FrameIndexAt(_device.Clock.Now - Settings.DisplayDelayMs / 1000.0);
        if (due < 0 || due == _displayedIndex) return;
        _displayedIndex = due;
        DisplayedFrame = SessionFrame(due);
        if (CameraTextureId != 0) _device.Surfaces.DrawFrame(this, DisplayedFrame, CameraTextureId, MaskTextureId);
    }

    private void Close()
    {
        Phase = TrackerPhase.Stopped;
        _filter.Reset();
        _device.OnCameraChanged();
    }

    private long FrameIndexAt(double deviceSeconds) =>
        (long)Math.Floor((deviceSeconds - _openSeconds) * Settings.FrameRate + Epsilon);

    /// <summary>Camera frame k of the current session, with the subjects where the scenario had them at capture; a new object.</summary>
    public CameraFrame Frame(long index)
    {
        var frame = new CameraFrame(0, 0, 0, false, Optics, default, default, Settings.Hand);
        FillFrame(frame, index);
        return frame;
    }

    private void FillFrame(CameraFrame frame, long index)
    {
        double capture = _openSeconds + (double)index / Settings.FrameRate;
        var (face, hand) = _device.SubjectsAt(capture);
        frame.Set(index, _device.Clock.Milliseconds(capture), capture, FacingAt(capture), Optics, face, hand, Settings.Hand);
    }

    // The running camera's frames, reused. Display and tracking ask for the same frame a few engine frames
    // apart and get the one object; a slot is refilled for a later frame only when it is neither the frame
    // on screen nor the newest tracked one, so those two stay as they are while they are kept.
    private const int SessionFrames = 8;
    private readonly CameraFrame?[] _sessionFrames = new CameraFrame?[SessionFrames];
    private int _nextSessionFrame;

    /// <summary>Camera frame k of the current session, from the frames the camera reuses.</summary>
    private CameraFrame SessionFrame(long index)
    {
        foreach (var kept in _sessionFrames)
            if (kept != null && kept.Index == index) return kept;
        for (int n = 0; n < _sessionFrames.Length; n++)
        {
            int slot = _nextSessionFrame;
            _nextSessionFrame = (slot + 1) % _sessionFrames.Length;
            var frame = _sessionFrames[slot];
            if (frame != null && (frame == DisplayedFrame || frame == _estimate.Frame)) continue;
            frame ??= _sessionFrames[slot] = new CameraFrame(0, 0, 0, false, Optics, default, default, Settings.Hand);
            FillFrame(frame, index);
            return frame;
        }
        return Frame(index);
    }

    /// <summary>Drops the reused frames: a new session or a new scenario makes other pictures for the same indices.</summary>
    internal void ForgetFrames() => Array.Clear(_sessionFrames);

    private bool FacingAt(double seconds)
    {
        bool front = IsFacing;
        for (int i = _facingChanges.Count - 1; i >= 0 && _facingChanges[i].Seconds > seconds; i--) front = !_facingChanges[i].Front;
        return front;
    }

    // ---- polling ----

    /// <summary>Fills the header and reports which frame's data the record carries (-1: none).</summary>
    private RecordHeader PollHeader(out long dataIndex)
    {
        PollCount++;
        ShowDueFrame();
        var h = new RecordHeader
        {
            Timestamp = DisplayedFrame?.Timestamp ?? 0,
            CameraTextureId = CameraTextureId,
            CameraTextureWidth = CameraTextureId != 0 ? Settings.FrameWidth : 0,
            CameraTextureHeight = CameraTextureId != 0 ? Settings.FrameHeight : 0,
            Started = Phase is TrackerPhase.Running or TrackerPhase.Stopping,
        };
        dataIndex = -1;
        if (!h.Started) return h;
        long newest = FrameIndexAt(_device.Clock.Now - Settings.ProcessingLatencyMs / 1000.0);
        if (_feed != null) newest = ProcessFeed(_feed);
        else if (_handFeed != null) newest = ProcessHandFeed(_handFeed);
        if (newest < 0) return h;
        if (_feed == null && _handFeed == null) Process(newest);
        dataIndex = newest;
        h.Updated = newest != _polledIndex;
        _polledIndex = newest;
        h.DataTimestamp = _estimate.Frame.Timestamp;
        h.Detected = _estimate.Detected;
        return h;
    }

    /// <summary>Tracks every frame captured since the last one tracked, in order, so the filter sees them all.</summary>
    private void Process(long newest)
    {
        if (newest <= _processedIndex) return;
        long first = Math.Max(_processedIndex + 1, newest - 2L * Settings.FrameRate);
        if (first > _processedIndex + 1) _filter.Reset();
        for (long k = first; k <= newest; k++)
        {
            _estimate = Track(SessionFrame(k));
            ProcessedFrames++;
        }
        _processedIndex = newest;
    }

    private readonly record struct Estimate(CameraFrame Frame, bool Detected, SubjectPose Pose);

    private Estimate Track(CameraFrame frame)
    {
        bool detected;
        SubjectPose pose;
        if (Kind == TrackerKind.Face)
        {
            var face = frame.Face;
            detected = face != null && IsPlausible(face.FrameFrontCentre, 80, 2000, 0) && MathF.Abs(face.Pose.Yaw) < 85;
            pose = frame.FacePose;
        }
        else
        {
            var hand = frame.Hand;
            detected = hand != null && IsPlausible(hand.Centre, 30, 1200, 0);
            pose = frame.HandPose;
        }
        if (!detected)
        {
            _filter.Reset();
            return new Estimate(frame, false, pose);
        }
        var (noisyPosition, noisyRotation) = AddNoise(frame, pose.Position, pose.Rotation);
        var (p, q) = _filter.Apply(noisyPosition, noisyRotation, 1f / Settings.FrameRate);
        var e = TrackerAxes.SignedEuler(q);
        return new Estimate(frame, true, new SubjectPose(p, e.Y, e.X, e.Z));
    }

    private static bool IsPlausible(FeaturePoint point, float nearMm, float farMm, float margin) =>
        point.World.Z >= nearMm && point.World.Z <= farMm &&
        point.Viewport.X >= margin && point.Viewport.X <= 1 - margin && point.Viewport.Y >= margin && point.Viewport.Y <= 1 - margin;

    private (Vector3, Quaternion) AddNoise(CameraFrame frame, Vector3 position, Quaternion rotation)
    {
        float sp = Settings.PositionNoiseMm, sr = Settings.RotationNoiseDegrees;
        if (sp <= 0 && sr <= 0) return (position, rotation);
        ulong seed = Settings.NoiseSeed, stream = (ulong)Kind, index = frame.Timestamp;
        float N(int c) => (float)NoiseSource.Gaussian(seed, stream, index, c);
        var p = position + new Vector3(N(0), N(1), N(2)) * sp;
        var q = Quaternion.Normalize(rotation * Maths.Euler(N(3) * sr, N(4) * sr, N(5) * sr));
        return (p, q);
    }
}
