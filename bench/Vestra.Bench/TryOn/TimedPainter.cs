using System.Diagnostics;
using Vestra.Device.Installation;
using Vestra.Device.Tracking;
using Vestra.Engine.Rendering.Targets;

namespace Vestra.Bench.TryOn;

/// <summary>The phone's painter with a stopwatch around it: how much of a live frame the camera picture takes.</summary>
internal sealed class TimedPainter(IFramePainter inner) : IFramePainter
{
    private readonly Stopwatch _clock = new();

    public IFramePainter Inner { get; } = inner;

    /// <summary>Camera pictures painted since the last <see cref="Reset"/>.</summary>
    public int Pictures { get; private set; }

    /// <summary>Time spent painting camera pictures and masks since the last <see cref="Reset"/> (CPU time of the calls; GPU work queued by them lands later).</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    public void Reset()
    {
        _clock.Reset();
        Pictures = 0;
    }

    public void DrawCamera(CameraFrame frame, RenderTexture target)
    {
        _clock.Start();
        Inner.DrawCamera(frame, target);
        _clock.Stop();
        Pictures++;
    }

    public void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target)
    {
        _clock.Start();
        Inner.DrawMask(kind, frame, target);
        _clock.Stop();
    }
}
