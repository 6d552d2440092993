using System.Numerics;
using Vestra.App.Demo;
using Vestra.Device.Subjects;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Xunit.Abstractions;

namespace Vestra.TryOn.Tests.display;

/// <summary>The eyewear try-on driven by host commands on the simulated face, read back from the window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class EyewearDisplayTests
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;

    private readonly WindowFixture m_window;
    private readonly ITestOutputHelper m_output;

    public EyewearDisplayTests(WindowFixture window, ITestOutputHelper output)
    {
        m_window = window;
        m_output = output;
    }

    public static TheoryData<string> Products => new(EyewearDemoHost.Products.Select(p => p.Key));

    [Theory]
    [MemberData(nameof(Products))]
    public void Glasses_appear_soon_after_detection_with_the_bridge_on_the_nose_and_the_frame_s_width(string product)
    {
        m_window.Run(host =>
        {
            using var rig = new EyewearTryOnRig(host, EyewearTryOnRig.Still(x: 20, y: 10));
            int frameNo = 0, detectedAt = -1, shownAt = -1;
            void Watch()
            {
                frameNo++;
                if (detectedAt < 0 && EyewearTryOnRig.Eyewear is { Detected: true }) detectedAt = frameNo;
                if (shownAt < 0 && EyewearTryOnRig.Eyewear?.EyewearRender is { EyewearObject.ActiveInHierarchy: true }) shownAt = frameNo;
            }
            host.Context.FrameEnded += Watch;
            try
            {
                rig.Start(product);
                rig.Frames(20);
            }
            finally
            {
                host.Context.FrameEnded -= Watch;
            }
            Assert.True(detectedAt > 0 && shownAt >= detectedAt && shownAt - detectedAt <= 2, $"detected at frame {detectedAt}, shown at {shownAt}");
            int detectedAfter = detectedAt, shownAfter = shownAt - detectedAt;

            var truth = rig.FrameAndTruth()!;
            var lens = Layer.Lens();
            var frame = Layer.Frame();
            var bridge = truth.NoseBridge.Pixel(Width, Height);
            var measured = lens.LensMidpoint() ?? throw new InvalidOperationException("no lenses drawn");
            float top = truth.EyewearAnchors[0].Pixel(Width, Height).Y, bottom = truth.EyewearAnchors[3].Pixel(Width, Height).Y;
            var extent = frame.Extent((int)top, (int)bottom + 1)!.Value;
            float width = extent.Right - extent.Left, expected = truth.FrameWidthPixels(Width, Height);
            m_output.WriteLine($"{product}: detected at frame {detectedAfter}, shown {shownAfter} frames later; bridge {measured} vs {bridge} ({Vector2.Distance(measured, bridge):F2} px); width {width:F1} vs {expected:F1} px");
            Assert.True(Vector2.Distance(measured, bridge) <= 2f, $"bridge at {measured}, nose bridge at {bridge}");
            Assert.InRange(width / expected, 0.97f, 1.03f);
        });
    }
}
