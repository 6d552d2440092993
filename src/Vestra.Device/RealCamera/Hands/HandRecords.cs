using Vestra.Device.Records;
using Vestra.Device.Tracking;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>A real hand's placement written into the hand trackers' records, in their axes and units, as the simulated hand's truth is.</summary>
public static class HandRecords
{
    /// <summary>
    /// Every finger's ring placement; a finger counts as found when it is enabled and its ring point lies on
    /// the picture (<paramref name="width"/> x <paramref name="height"/>).
    /// </summary>
    public static void FillRing(RingRecord r, HandPose hand, float unitMm, IReadOnlyList<bool> enabled, int width, int height)
    {
        for (int f = 0; f < HandPose.FingerCount; f++)
        {
            var q = hand.FingerRotations[f];
            SimulatedTracker.Put(r.Translation.AsSpan(3 * f), TrackerAxes.Position(hand.RingPositions[f], unitMm));
            SimulatedTracker.Put(r.RotationQuaternion.AsSpan(4 * f), TrackerAxes.Rotation(q));
            SimulatedTracker.Put(r.RotationEuler.AsSpan(3 * f), TrackerAxes.HandEuler(q));
            r.HeightRatio[f] = HandProportions.FingerWidths[f] / unitMm;
            var px = hand.RingPixels[f];
            r.FingerDetected[f] = enabled[f] && px.X >= 0 && px.X <= width && px.Y >= 0 && px.Y <= height;
        }
    }

    public static void FillWatch(WatchRecord r, HandPose hand, float unitMm)
    {
        SimulatedTracker.Put(r.Translation, TrackerAxes.Position(hand.WristPosition, unitMm));
        SimulatedTracker.Put(r.RotationQuaternion, TrackerAxes.Rotation(hand.WristRotation));
        SimulatedTracker.Put(r.RotationEuler, TrackerAxes.HandEuler(hand.WristRotation));
        r.HeightRatio = HandProportions.WristThickness * 0.5f / unitMm;
        r.IsLeft = hand.Side == Subjects.HandSide.Left;
    }
}
