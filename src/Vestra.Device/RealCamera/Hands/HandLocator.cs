using OpenCvSharp;
using Vestra.Device.Subjects;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// Finds and follows one hand through pictures. The palm detector runs only to find the hand (at the start
/// and whenever it is lost); after that the landmark model runs on each picture in the region taken from
/// the previous picture's landmarks, until its presence score drops, when the detector looks again.
///
/// Handedness: the landmark model was trained on mirrored selfie pictures, and it sees the pictures here
/// unmirrored (as the camera saw the scene; the camera texture alone is mirrored), so its "right" is a left
/// hand. That swap is made here, once; checked on real photos of left and right hands.
/// Not thread-safe: one locator per thread.
/// </summary>
public sealed class HandLocator : IDisposable
{
    /// <summary>Below this presence the hand counts as lost.</summary>
    public const float PresenceThreshold = 0.5f;

    /// <summary>The models the locator needs (with the lite landmark model).</summary>
    public static readonly string[] ModelFiles = [PalmDetector.ModelFile, HandLandmarker.LiteModelFile];

    private readonly PalmDetector _palms;
    private readonly HandLandmarker _landmarks;
    private HandRegion? _region;

    /// <param name="landmarkModel">The landmark model's file: the lite one, or <see cref="HandLandmarker.FullModelFile"/>.</param>
    /// <exception cref="Models.ModelMissingException">A model is not in the models folder.</exception>
    public HandLocator(string landmarkModel = HandLandmarker.LiteModelFile)
    {
        _palms = new PalmDetector();
        try
        {
            _landmarks = new HandLandmarker(landmarkModel);
        }
        catch
        {
            _palms.Dispose();
            throw;
        }
    }

    /// <summary>Runs of the palm detector so far.</summary>
    public long PalmRuns { get; private set; }

    /// <summary>Runs of the landmark model so far.</summary>
    public long LandmarkRuns { get; private set; }

    /// <summary>True while a hand is being followed (the next picture needs no palm detection).</summary>
    public bool IsFollowing => _region != null;

    /// <summary>Forgets the hand being followed: the next picture is searched from scratch.</summary>
    public void Reset() => _region = null;

    /// <summary>The hand in the next picture of a stream (RGB, top-down, unmirrored), or null.</summary>
    public HandFix? Track(Mat rgb)
    {
        if (_region is { } region)
        {
            var followed = Landmarks(rgb, region);
            if (followed != null) return followed;
        }
        return Acquire(rgb);
    }

    /// <summary>The hand in a single picture: detection, then the landmarks refined once in their own region.</summary>
    public HandFix? LocateOnce(Mat rgb)
    {
        Reset();
        var found = Acquire(rgb);
        if (found == null) return null;
        var refined = Landmarks(rgb, _region!.Value);
        Reset();
        return refined ?? found;
    }

    private HandFix? Acquire(Mat rgb)
    {
        _region = null;
        PalmRuns++;
        var palms = _palms.Detect(rgb);
        foreach (var palm in palms.Take(2))
        {
            var fix = Landmarks(rgb, HandRegion.FromPalm(palm));
            if (fix != null) return fix;
        }
        return null;
    }

    private HandFix? Landmarks(Mat rgb, HandRegion region)
    {
        LandmarkRuns++;
        var run = _landmarks.Run(rgb, region);
        if (run.Presence < PresenceThreshold)
        {
            _region = null;
            return null;
        }
        _region = HandRegion.FromLandmarks(run.Points);
        var side = run.HandednessScore > 0.5f ? HandSide.Right : HandSide.Left;
        return new HandFix(run.Points, run.Depths, side, run.Presence);
    }

    public void Dispose()
    {
        _palms.Dispose();
        _landmarks.Dispose();
    }
}
