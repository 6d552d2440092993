using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>
/// Headless geometry of what each frame draws: the glasses' frame container (which sits on the centre of
/// the frame front) projected through the frame camera, against the same point of the face in the camera
/// frame on screen and in the camera frames just before and after it.
/// </summary>
public sealed class EyewearOnTheFrameOnScreenTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Around = 3;

    private readonly ITestOutputHelper m_output;

    public EyewearOnTheFrameOnScreenTests(ITestOutputHelper output) => m_output = output;

    /// <summary>
    /// One rendered frame: the index of the camera frame on screen and the container's distance in screen
    /// pixels from the frame front's centre in the camera frames from <see cref="Around"/> before it to as
    /// many after it (the one on screen in the middle).
    /// </summary>
    private sealed record Drawn(long OnScreen, float[] Errors)
    {
        public float Error => Errors[Around];
    }

    private static List<Drawn> Run(string scenario, bool filter, int frames)
    {
        using var host = new HeadlessHost(Width, Height);
        using var rig = EyewearView.Rig(host, TryOnRig.NamedScenario(scenario));
        rig.Send("setCatalogPath", EyewearView.Catalog);
        rig.Send("loadVestra");
        rig.Send("setFilterEnabled", filter ? "true" : "false");
        rig.Send("setProduct", "eyewear/round_metal.glb", "#C8A04A");
        rig.Send("startProcess", "false");
        rig.FramesUntil(() => EyewearView.GlassesShown);
        var drawn = new List<Drawn>();
        using var screen = FrameOnScreen.Watch(rig.Tracker, frame =>
        {
            var render = EyewearView.Render;
            if (frame?.Face == null || !EyewearView.GlassesShown || render.Container is not { } container) return;
            var v = render.CameraObject!.WorldToViewportPoint(container.Transform.Position);
            var at = new Vector2(v.X * Width, (1 - v.Y) * Height);
            var errors = new float[2 * Around + 1];
            for (int o = -Around; o <= Around; o++)
            {
                var face = frame.Index + o >= 0 ? rig.Tracker.Frame(frame.Index + o).Face : null;
                errors[o + Around] = face == null ? float.PositiveInfinity : Vector2.Distance(at, face.FrameFrontCentre.Pixel(Width, Height));
            }
            drawn.Add(new Drawn(frame.Index, errors));
        });
        rig.Frames(frames);
        return drawn;
    }

    private static float Median(IEnumerable<float> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// With the pose filter off (so that a pose is exactly that of its own camera frame) the glasses of
    /// every frame sit on the face of the picture under them, and on no other camera frame's face.
    /// </summary>
    [Theory]
    [InlineData("turns", 12)]
    [InlineData("sway", 10)]
    public void The_glasses_drawn_in_every_frame_belong_to_the_camera_frame_on_screen(string scenario, int seconds)
    {
        var drawn = Run(scenario, filter: false, frames: seconds * 30);
        Assert.True(drawn.Count > 250, $"{drawn.Count} frames drawn");
        // The camera frame whose face lies nearest the glasses drawn; one no nearer than the frame on
        // screen (the head at rest between two turns) does not count against it.
        var mismatched = new List<string>();
        foreach (var d in drawn)
        {
            int nearest = Array.IndexOf(d.Errors, d.Errors.Min());
            if (d.Errors[nearest] < d.Error - 0.01f)
                mismatched.Add($"camera frame {d.OnScreen} on screen: {d.Error:F2} px off it, {d.Errors[nearest]:F2} px off frame {d.OnScreen + nearest - Around}");
        }
        m_output.WriteLine($"{scenario}: {drawn.Count} frames, median {Median(drawn.Select(d => d.Error)):F2} max {drawn.Max(d => d.Error):F2} px against the frame on screen; " +
            $"{mismatched.Count} drawn for another camera frame: {string.Join("; ", mismatched.Take(3))}");
        Assert.Empty(mismatched);
    }
}
