using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.Records;
using Vestra.Device.Subjects;
using Vestra.Device.Tracking;

namespace Vestra.Device.Stills;

/// <summary>
/// Still-image processing of the hand trackers: "processStillImage" reads the input picture, finds the hand
/// when the picture is one the device rendered (see <see cref="StillImageMark"/>), and keeps the result for
/// the still-image entry, which copies the picture into the caller's buffer (scaled to the size asked for)
/// and fills the record. Any other picture goes to the real hand tracker (<see cref="StillHandFinder"/>).
/// </summary>
public sealed class StillImageProcessor
{
    private readonly ITexturePixels _pixels;
    private readonly Dictionary<TrackerKind, Pending> _pending = new();

    public StillImageProcessor(ITexturePixels pixels)
    {
        _pixels = pixels;
    }

    private sealed record Pending(int Width, int Height, byte[] Rgba, HandTruth? Hand, HandPose? Real = null);

    /// <summary>Pictures processed since the device started.</summary>
    public int Processed { get; private set; }

    /// <summary>The arguments of the last "processStillImage": input texture, width, height, result texture.</summary>
    public (int Input, int Width, int Height, int Result)? LastRequest { get; private set; }

    public void Process(SimulatedTracker tracker, int inputTexture, int width, int height, int resultTexture)
    {
        LastRequest = (inputTexture, width, height, resultTexture);
        if (width <= 0 || height <= 0) throw new TrackerException($"A still image of {width} x {height} pixels cannot be processed.");
        if (!_pixels.TryRead(unchecked((uint)inputTexture), out int w, out int h, out var rgba))
            throw new TrackerException($"There is no readable texture {inputTexture} to process.");
        HandTruth? hand = null;
        HandPose? real = null;
        if (StillImageMark.TryRead(rgba, w, h, out var side, out var pose))
            hand = HandTruth.Of(pose, side, CameraOptics.Still(w, h));
        else
            real = StillHandFinder.Find(rgba, w, h);
        _pending[tracker.Kind] = new Pending(w, h, rgba, hand, real);
        Processed++;
    }

    /// <summary>The still-image entry: <paramref name="pixels"/> receives width × height RGBA pixels, bottom row first.</summary>
    public void Fill(SimulatedTracker tracker, Span<byte> pixels, int width, int height, Span<byte> record)
    {
        var header = new RecordHeader();
        _pending.Remove(tracker.Kind, out var pending);
        if (pending != null)
        {
            Resample(pending.Rgba, pending.Width, pending.Height, pixels, width, height);
            uint now = tracker.ClockNow;
            header = new RecordHeader
            {
                Timestamp = now,
                DataTimestamp = now,
                Started = true,
                Updated = true,
                Detected = pending.Hand != null || pending.Real != null,
                CameraTextureId = tracker.StillResultTextureId,
                CameraTextureWidth = tracker.StillResultTextureId != 0 ? width : 0,
                CameraTextureHeight = tracker.StillResultTextureId != 0 ? height : 0,
            };
        }
        if (tracker.Kind == TrackerKind.Ring)
        {
            var r = new RingRecord { Header = header };
            if (pending?.Hand is { } hand) SimulatedTracker.FillRing(r, hand, tracker.UnitMillimetres, tracker.FingerEnabled);
            else if (pending?.Real is { } real) HandRecords.FillRing(r, real, tracker.UnitMillimetres, tracker.FingerEnabled, pending.Width, pending.Height);
            RecordWriter.Write(r, record);
        }
        else
        {
            var r = new WatchRecord { Header = header };
            if (pending?.Hand is { } hand) SimulatedTracker.FillWatch(r, hand, tracker.UnitMillimetres);
            else if (pending?.Real is { } real) HandRecords.FillWatch(r, real, tracker.UnitMillimetres);
            RecordWriter.Write(r, record);
        }
    }

    private static void Resample(byte[] source, int sw, int sh, Span<byte> target, int tw, int th)
    {
        long needed = (long)tw * th * 4;
        if (tw <= 0 || th <= 0 || target.Length < needed) throw new TrackerException($"The still buffer is too small for {tw} x {th} pixels.");
        if (sw == tw && sh == th)
        {
            source.AsSpan(0, (int)needed).CopyTo(target);
            return;
        }
        for (int y = 0; y < th; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5) * sh / th));
            for (int x = 0; x < tw; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5) * sw / tw));
                source.AsSpan((sy * sw + sx) * 4, 4).CopyTo(target.Slice((y * tw + x) * 4, 4));
            }
        }
    }
}
