using Vestra.App.Cli;
using Vestra.App.Demo;
using Vestra.Device.RealCamera;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Session;
using Vestra.Session.Kinds;

namespace Vestra.App.RealCamera;

/// <summary>A window with the try-on session of one kind on a real source in it, stepped at a fixed frame time: what the captures on photos and videos run in.</summary>
internal sealed class TryOnWindow(WindowHost host, TryOnSession session, float frameTime) : IDisposable
{
    public WindowHost Host { get; } = host;
    public TryOnSession Session { get; } = session;

    public void Step() => Host.RunFrame(frameTime);

    /// <summary>
    /// Opens the window (<paramref name="width"/> x <paramref name="height"/>) and the try-on of <paramref name="kind"/> on
    /// <paramref name="source"/>, the tour held on its first product. Null when either fails, having said why and given
    /// the exit code in <paramref name="failed"/> (3: no window, 1: no try-on); the source and window are then released.
    /// </summary>
    public static TryOnWindow? Open(FrameSource source, ProductKind kind, int width, int height, float frameTime, TextWriter error, out int failed)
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
            var session = new TryOnSession(host, AppRun.Setup(kind, Vestra.Device.Scenarios.Scenario.Still(), () => host.RunFrame(frameTime), Console.WriteLine) with { RealCamera = () => source });
            DemoHost.Attach(kind).SecondsPerProduct = float.MaxValue;
            return new TryOnWindow(host, session, frameTime);
        }
        catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CameraSourceException)
        {
            host.Dispose();
            error.WriteLine("vestra capture: " + e.Message);
            failed = 1;
            return null;
        }
    }

    public void Dispose()
    {
        Session.Dispose();
        Host.Dispose();
    }
}
