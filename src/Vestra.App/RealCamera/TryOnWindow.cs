using Vestra.App.Demo;
using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;

namespace Vestra.App.RealCamera;

/// <summary>A window with the try-on of one kind on a real source in it, stepped at a fixed frame time: what the captures on photos and videos run in.</summary>
internal sealed class TryOnWindow(WindowHost host, TryOnDemo demo, float frameTime)
{
    public WindowHost Host { get; } = host;
    public TryOnDemo Demo { get; } = demo;

    public void Step() => Host.RunFrame(frameTime);

    /// <summary>
    /// Opens the window (<paramref name="width"/> x <paramref name="height"/>) and the try-on of <paramref name="kind"/> on
    /// <paramref name="source"/>, the tour held on its first product. Null when either fails, having said why and given
    /// the exit code in <paramref name="failed"/> (3: no window, 1: no try-on); the source and window are then released.
    /// </summary>
    public static TryOnWindow? Open(FrameSource source, DemoKind kind, int width, int height, float frameTime, TextWriter error, out int failed)
    {
        failed = 0;
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Title = kind.Title, Width = width, Height = height });
        }
        catch (EngineException e)
        {
            source.Dispose();
            error.WriteLine("vestra: " + e.Message);
            failed = 3;
            return null;
        }
        try
        {
            var demo = TryOnDemo.Create(host, kind, Vestra.Device.Scenarios.Scenario.Still(), () => host.RunFrame(frameTime), CameraChoice.Installer(kind.Name, source));
            demo.Host.SecondsPerProduct = float.MaxValue;
            return new TryOnWindow(host, demo, frameTime);
        }
        catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CameraSourceException)
        {
            host.Dispose();
            error.WriteLine("vestra capture: " + e.Message);
            failed = 1;
            return null;
        }
    }
}
