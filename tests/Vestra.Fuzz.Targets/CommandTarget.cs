using System.Diagnostics;
using System.Text;
using karvane.vestra;
using Vestra.Device.Java;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Fetching;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Fuzz.Targets;

/// <summary>
/// Any text as a host's command string, through the reader and then the queue and dispatcher of a
/// command component in a headless engine. Promises: the reader never throws; the command finishes
/// without a failure escaping its routine; the component is idle afterwards; a sender that asked to
/// wait hears back. Input that starts with the byte 0xFE is the rest read as UTF-16 (so unpaired
/// surrogates reach the reader as they are); anything else is UTF-8.
/// </summary>
internal static class CommandTarget
{
    private static readonly Lazy<Rig> Shared = new(() => new Rig());

    public static void Run(byte[] input)
    {
        string json = input.Length > 0 && input[0] == 0xFE
            ? Encoding.Unicode.GetString(input, 1, (input.Length - 1) & ~1)
            : Encoding.UTF8.GetString(input);
        Shared.Value.Handle(json);
    }

    /// <summary>One engine for the whole run: a camera, an eyewear command component and the host's controller.</summary>
    private sealed class Rig
    {
        private readonly HeadlessHost m_host = new();
        private readonly HostController m_java = new();
        private readonly KXVestraCommand m_command;

        public Rig()
        {
            var context = m_host.Context;
            context.MakeCurrent();
            (context.Services.Get<JavaVirtualMachine>() ?? JavaVirtualMachine.Install(context)).RegisterClass(m_java.Definition);
            // An empty packaged data folder: catalog paths find nothing to read.
            string data = Path.Combine(Path.GetTempPath(), "vestra-fuzz-data-" + Environment.ProcessId);
            Directory.CreateDirectory(data);
            Application.SetPackagedDataPath(context, data);
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            m_command = new SceneObject("VestraEyewearCommand").AddComponent<KXVestraEyewearCommand>();
            m_command.m_cameraObject = camera;
            m_host.RunFrames(2);
            // The fuzzer writes URLs too: every remote location goes to a closed port on this machine, never out.
            var hook = AssetCatalog.LocationHook ?? (l => l);
            AssetCatalog.LocationHook = location =>
            {
                string rewritten = hook(location);
                return ResourceLocations.IsHttp(rewritten) ? "http://127.0.0.1:9/fuzz.blocked" : rewritten;
            };
        }

        public void Handle(string json)
        {
            m_host.Context.MakeCurrent();
            m_java.Clear();
            m_host.Context.Memory.Clear();

            KXNativeCommand.TryRead(json, out var record, out _);
            var routine = m_command.StartRoutine(m_command.NativeCommand(json));
            var clock = Stopwatch.StartNew();
            while (!routine.IsDone && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                m_host.RunFrame(HeadlessHost.DefaultFrameTime);
                if (!routine.IsDone) Thread.Yield();
            }
            if (!routine.IsDone) throw new FuzzFailure("The command did not finish within 5 s.");
            if (routine.Failure != null) throw new FuzzFailure("A failure escaped the command's routine: " + routine.Failure.Message, routine.Failure);
            if (m_command.HandlingCommand) throw new FuzzFailure("The component stayed busy after the command.");
            if (record.wait && !m_java.Notices.Any(n => n.Method == "notifyFromOrvik"))
                throw new FuzzFailure("The sender asked to wait and heard nothing.");
        }
    }
}
