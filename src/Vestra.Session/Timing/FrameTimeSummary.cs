using System.Diagnostics;
using System.Globalization;

namespace Vestra.Session.Timing;

/// <summary>
/// Times the frames of a run (wall clock, present included) and prints the median frame time and the
/// frames per second it makes. Call <see cref="FrameDone"/> after each frame.
/// </summary>
public sealed class FrameTimeSummary
{
    private readonly List<double> _milliseconds = new();
    private long _last = Stopwatch.GetTimestamp();

    public int Frames => _milliseconds.Count;

    public void FrameDone()
    {
        long now = Stopwatch.GetTimestamp();
        _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
    }

    /// <summary>Restarts the clock without counting the time since the last frame (after loading, say).</summary>
    public void Restart() => _last = Stopwatch.GetTimestamp();

    public double MedianMilliseconds
    {
        get
        {
            if (_milliseconds.Count == 0) return double.NaN;
            var sorted = _milliseconds.ToArray();
            Array.Sort(sorted);
            int n = sorted.Length;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    /// <summary>"vestra: 600 frames, median frame time 17.10 ms, 58.5 frames per second".</summary>
    public string Describe(string prefix = "vestra") => Frames == 0
        ? $"{prefix}: no frames timed"
        : string.Create(CultureInfo.InvariantCulture, $"{prefix}: {Frames} frames, median frame time {MedianMilliseconds:0.00} ms, {1000.0 / MedianMilliseconds:0.0} frames per second");
}
