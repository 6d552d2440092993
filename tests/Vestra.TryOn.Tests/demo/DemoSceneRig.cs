using Vestra.Device.Installation;
using Vestra.Device.Scenarios;
using Vestra.Device.Tracking;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Input;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;
using Vestra.Session;
using Vestra.Testing.Assets;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.demo;

/// <summary>
/// A demo scene as a user runs it: the simulated phone installed with a subject holding still, the default
/// catalog and the scene loaded by name, and clicks on the panel's buttons queued through the engine's input
/// at the buttons' places on screen. Frames have a fixed length, so a second is a counted number of frames.
/// </summary>
internal sealed class DemoSceneRig : IDisposable
{
    public const float FrameTime = 1f / 30f;
    private readonly bool m_ownsHost;
    private readonly TryOnSession? m_session;

    public DemoSceneRig(string scene, Scenario? subject = null, EngineHost? host = null)
    {
        m_ownsHost = host == null;
        Host = host ?? new HeadlessHost(540, 960);
        try
        {
            Host.Context.Memory.Clear();
            AssetWork.RunInline(Host.Context);
            m_session = new TryOnSession(Host, new SessionSetup
            {
                DemoScene = scene,
                DataFolder = PackagedDataFolder.DefaultPath,
                Scenario = subject ?? TryOnRig.StillFace(),
                DeviceSettings = DeviceSettings.Quiet,
                FrameTime = FrameTime,
                MaxFrames = AssetWork.DefaultFrames,
            });
            Frames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public EngineHost Host { get; }

    public DeviceInstallation Device => m_session!.Device;

    public static T Panel<T>() where T : Behaviour =>
        SceneObject.FindComponents<T>().FirstOrDefault() ?? throw new InvalidOperationException("The scene has no active " + typeof(T).Name + ".");

    /// <summary>Clicks the button of that label (among the active panels) and runs the frames the click takes.</summary>
    public void Click(string label)
    {
        var buttons = SceneObject.FindComponents<VestraDemoButtons>().FirstOrDefault(b => b.m_buttons.Any(x => x.m_label == label))
            ?? throw new InvalidOperationException("No active panel has a button \"" + label + "\".");
        var at = buttons.ButtonRect(label).Center;
        Host.Context.Input.QueueClick(at.X, at.Y);
        Frames(3);
    }

    /// <summary>Presses a key for a frame and runs the frames that takes.</summary>
    public void Press(KeyCode key)
    {
        Host.Context.Input.QueueKeyPress(key);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public int FramesUntil(Func<bool> condition, string what, int limit = AssetWork.DefaultFrames)
    {
        for (int frame = 0; ; frame++)
        {
            if (condition()) return frame;
            if (frame == limit) throw new TimeoutException($"{what} did not happen within {limit} frames.");
            Frame();
        }
    }

    /// <summary>Every value <paramref name="watch"/> read after a frame, each change once, from now on.</summary>
    public List<string> Record(Func<string> watch)
    {
        m_watch = watch;
        m_seen.Clear();
        m_seen.Add(watch());
        return m_seen;
    }

    private Func<string>? m_watch;
    private readonly List<string> m_seen = [];

    private void Frame()
    {
        Host.RunFrame(FrameTime);
        if (m_watch == null) return;
        string now = m_watch();
        if (m_seen.Count == 0 || m_seen[^1] != now) m_seen.Add(now);
    }

    public string[] Errors() => Host.Context.Memory.Messages(LogLevel.Error).ToArray();

    /// <summary>The text of the object at a path below the panel's canvas ("StatusText"), and whether it shows.</summary>
    public static (string Text, bool Shown) Line(Behaviour panel, string name)
    {
        var obj = panel.Transform.Find("Canvas/" + name)?.SceneObject ?? throw new InvalidOperationException("No canvas element " + name + ".");
        var text = obj.GetComponent<Text>();
        return (text?.Value ?? string.Empty, obj.ActiveInHierarchy && (text?.Enabled ?? true));
    }

    /// <summary>Runs one frame and reads the window once it is complete, writing it as PNG to <paramref name="path"/>: its pixels, bottom row first.</summary>
    public (Color32[] Pixels, int Width, int Height) Screenshot(string path)
    {
        (Color32[], int, int)? picture = null;
        void Read()
        {
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            try
            {
                File.WriteAllBytes(path, shot.EncodeToPNG());
                picture = (shot.GetPixels32(), shot.Width, shot.Height);
            }
            finally { EngineObject.DestroyImmediate(shot); }
        }
        Host.Context.FrameEnded += Read;
        try { Frames(1); }
        finally { Host.Context.FrameEnded -= Read; }
        return picture ?? throw new InvalidOperationException("The frame ended without a screen picture.");
    }

    public void Dispose()
    {
        m_session?.Dispose();
        if (m_ownsHost) Host.Dispose();
    }
}
