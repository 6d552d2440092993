/*
 * Parses the options of `vestra host` and runs one hosted try-on from start to exit code. The
 * action set in Create packs the parsed values into a HostRunOptions, and Run then opens token,
 * engine, logging, session and host link in that order, since each later step uses or reports
 * through earlier ones. After that Run steps frames until a frame limit, a closed window, the end
 * of standard input or an interrupt stops it. One FramePace supplies the step for both the
 * session's setup and the main loop.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Globalization;
using Vestra.App.HostLink;
using Vestra.Device.Installation;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Session;
using Vestra.Session.Kinds;
using Vestra.Session.Timing;

namespace Vestra.App.Cli;

/// <summary>
/// `vestra host`: the module scene with its four command components on the simulated phone, driven by a
/// host app through the host link (standard input and output, or TCP on 127.0.0.1 with a token).
/// </summary>
public static class HostCommand
{
    public static Command Create()
    {
        var listen = new Option<int?>("--listen")
        {
            Description = "Serve TCP clients on 127.0.0.1 at this port (0 picks a free one) instead of standard input; each client's first line is {\"token\": \"...\"}.",
            HelpName = "PORT",
        };
        listen.Validators.Add(result =>
        {
            // An absent --listen is null, which matches neither bound, so it passes and later
            // selects standard input.
            if (result.GetValueOrDefault<int?>() is < 0 or > 65535) result.AddError("--listen needs a port from 0 to 65535.");
        });
        var tokenFile = new Option<string?>("--token-file")
        {
            Description = $"File whose first line is the TCP token (when {HostToken.EnvironmentVariable} is not set). Without either, a token is made and written to a new file only you can read; its path is printed.",
            HelpName = "FILE",
        };
        // The defaults here and for --idle-timeout are read from a fresh HostLinkOptions, so the
        // command line and the link cannot drift apart.
        var maxClients = new Option<int>("--max-clients")
        {
            Description = "TCP clients served at once; the next one is sent an error line and closed.",
            HelpName = "N",
            DefaultValueFactory = _ => new HostLinkOptions().MaxClients,
        };
        maxClients.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() is < 1 or > 1000) result.AddError("--max-clients needs a number from 1 to 1000.");
        });
        var idleTimeout = new Option<double>("--idle-timeout")
        {
            Description = "Seconds an authenticated TCP client may go without sending a whole line before it is closed (0: no limit). Standard input has none.",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => new HostLinkOptions().IdleTimeout!.Value.TotalSeconds,
        };
        idleTimeout.Validators.Add(result =>
        {
            // Written as a negated range so that NaN is refused too: NaN fails both comparisons,
            // whereas a test for below 0 or above 86400 would let it through.
            if (result.GetValueOrDefault<double>() is var seconds && !(seconds >= 0 && seconds <= 86400)) result.AddError("--idle-timeout needs seconds from 0 to 86400.");
        });
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no GPU): captures are blank pictures of the requested size." };
        var size = CommonOptions.Size();
        var scenario = CommonOptions.Scenario();
        var frames = CommonOptions.Frames("Stop after this many frames (default: until standard input ends, the window is closed or the process is interrupted).");
        var screenshots = CommonOptions.Screenshots("Also write the picture of every capture a host asks for (\"getVestraImage\") to this folder.");
        var log = CommonOptions.LogFile();
        var noVSync = CommonOptions.NoVSync();
        var renderScale = CommonOptions.RenderScale();
        var command = new Command("host", "Run the try-on for a host app: one JSON message per line in, every notice of the module out as a line.")
        {
            listen, tokenFile, maxClients, idleTimeout, headless, size, scenario, frames, screenshots, log, noVSync, renderScale,
        };
        // Unset values get their meaning here: no scenario becomes "sway", the screenshot folder
        // is made absolute, and an idle timeout of 0 becomes null, which means no limit, while 90
        // becomes a TimeSpan of 90 seconds.
        command.SetAction(parse => Run(new HostRunOptions(
            parse.GetValue(listen), parse.GetValue(tokenFile), parse.GetValue(headless),
            CommonOptions.Window(parse, size, noVSync, renderScale), parse.GetValue(scenario) ?? "sway", parse.GetValue(frames),
            parse.GetValue(screenshots) is { } dir ? Path.GetFullPath(dir) : null, parse.GetValue(log),
            new HostLinkOptions
            {
                MaxClients = parse.GetValue(maxClients),
                IdleTimeout = parse.GetValue(idleTimeout) is > 0 and var seconds ? TimeSpan.FromSeconds(seconds) : null,
            })));
        return command;
    }

    private sealed record HostRunOptions(int? Port, string? TokenFile, bool Headless, WindowRunOptions Window, string Scenario, int? Frames, string? Screenshots, string? LogFile, HostLinkOptions Link);

    /// <summary>After an interrupt, how long the run may take to close before the process ends without it.</summary>
    private static readonly TimeSpan InterruptDeadline = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Returns 0 after a normal end, 2 when the token cannot be resolved, 3 when the engine cannot
    /// start, 1 when the session cannot be set up and 4 when the port cannot be served.
    /// </summary>
    private static int Run(HostRunOptions options)
    {
        // Only a missing port selects standard input; port 0 is still TCP, on a free port.
        bool overStdio = options.Port == null;
        // Over standard input the protocol owns standard output: every other line goes to standard error,
        // and so does whatever native code prints.
        Stream? protocolOut = overStdio ? StandardStreams.TakeStandardOutput() : null;
        // Status lines must go through this delegate: over standard input they would otherwise
        // land between the protocol's lines.
        Action<string> say = overStdio ? Console.Error.WriteLine : Console.WriteLine;

        HostToken? token = null;
        if (!overStdio)
        {
            // Resolved before the engine starts, so an unreadable token file ends the run before a
            // window opens.
            try
            {
                token = HostToken.Resolve(options.TokenFile);
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("vestra host: " + e.Message);
                return 2;
            }
        }

        EngineHost engine;
        try
        {
            engine = options.Headless
                ? new HeadlessHost(options.Window.Width, options.Window.Height)
                : new WindowHost(CommonOptions.HostOptions(options.Window, "Vestra host"));
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine($"vestra host: {e.Message} Run it with --headless, or under a virtual screen (xvfb-run).");
            // The using block below has not been entered yet, so the token has to be disposed by
            // hand on this path.
            token?.Dispose();
            return 3;
        }

        // Disposal runs in reverse: the link and session declared inside the block close first,
        // then logging, the engine and finally the token. A null token over standard input is fine
        // for using.
        using (token)
        using (engine)
        using (AppRun.StartLogging(options.LogFile, errorStreamOnly: overStdio))
        {
            // Created before the session because the session's setup is handed pace.Step.
            var pace = new FramePace(engine);
            TryOnSession session;
            DeviceInstallation device;
            try
            {
                session = new TryOnSession(engine, AppRun.Setup(ProductKinds.Default, AppRun.LoadScenario(options.Scenario), pace.Step, say) with
                {
                    // A host app asks for one kind or two: the others' content is never read.
                    ContentOnFirstUse = true,
                });
                device = session.Device;
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException)
            {
                Console.Error.WriteLine("vestra host: " + e.Message);
                return 1;
            }
            // Takes over disposal only once construction has succeeded; the variable is declared
            // outside the try so that the code below can use it.
            using var ended = session;

            // Subscribed before the link starts serving, so the first capture a host asks for is
            // written too.
            if (options.Screenshots is { } folder) SaveCaptures(device, folder, say);
            AppRun.ApplyRenderScale(device.Host, options.Window.RenderScale);
            using var link = new HostLinkServer(engine.Context, device.Host, token, say, options.Link);
            Task? input = null;
            if (overStdio)
            {
                // The task is kept because its completion tells the frame loop that standard input
                // has ended. With TCP it stays null, and that way of stopping never applies.
                input = link.ServeTrusted(link.NewClient("stdin", Console.OpenStandardInput(), protocolOut!));
                say("vestra host: reading messages from standard input");
            }
            else
            {
                try
                {
                    _ = link.ListenAsync(options.Port!.Value);
                }
                catch (System.Net.Sockets.SocketException e)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vestra host: port {options.Port} is in use or cannot be served on 127.0.0.1 ({e.Message}); choose another with --listen PORT, or 0 for a free one."));
                    return 4;
                }
                // Prints link.Port rather than the option, because --listen 0 leaves the choice of
                // port open until listening has begun.
                say(string.Create(CultureInfo.InvariantCulture, $"vestra host: listening on 127.0.0.1:{link.Port}"));
                say("vestra host: the token is in " + token!.Source);
            }

            using var interrupted = new CancellationTokenSource();
            // Whatever is queued, an interrupt ends the process soon: the frame loop stops at the next
            // frame, and should closing take longer, the token file is removed and the process ends anyway.
            void Interrupt()
            {
                // A second signal changes nothing, so the deadline is started once and counts from
                // the first interrupt.
                if (interrupted.IsCancellationRequested) return;
                interrupted.Cancel();
                var generated = token;
                // Runs on the thread pool, so it fires even while the main thread is stuck in a
                // frame or in closing. If Run returns within the 1.5 seconds, the process exits
                // and this continuation is never reached.
                _ = Task.Delay(InterruptDeadline).ContinueWith(_ =>
                {
                    Console.Error.WriteLine("vestra host: did not close in time after the interrupt; ending now");
                    generated?.Dispose();
                    Environment.Exit(1);
                }, TaskScheduler.Default);
            }
            // Setting Cancel keeps the runtime from ending the process at once, which would skip
            // the disposals above.
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; Interrupt(); };
            Console.CancelKeyPress += onCancel;
            // A service manager's stop ends the run the same way, so a generated token file is removed.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; Interrupt(); });
            try
            {
                int ran = 0;
                int idleAfterInput = 0;
                var timing = new FrameTimeSummary();
                // With no --frames there is no limit; --frames 0 runs no frame at all.
                while (!interrupted.IsCancellationRequested && (options.Frames == null || ran < options.Frames))
                {
                    if (engine is WindowHost window && window.ShouldClose) break;
                    pace.Step();
                    RenderScaleSetting.Apply(options.Window.RenderScale);
                    timing.FrameDone();
                    ran++;
                    // Standard input ended: answer what is still running, then stop.
                    if (input is { IsCompleted: true } && engine.Context.MainThread.Pending == 0 && link.Running == 0 && ++idleAfterInput > 2) break;
                }
                say($"vestra host: ran {ran} frames");
                say(timing.Describe("vestra host"));
            }
            finally
            {
                // The event is static and would keep the handler beyond this run, where Interrupt
                // would cancel a source that has already been disposed.
                Console.CancelKeyPress -= onCancel;
            }
        }
        // Flushed after the block, once the link and session have closed, so whatever they wrote
        // last is included. Null with TCP.
        protocolOut?.Flush();
        return 0;
    }

    /// <summary>Writes the JPEG of every capture notice to <paramref name="folder"/> as capture-N.jpg.</summary>
    private static void SaveCaptures(DeviceInstallation device, string folder, Action<string> say)
    {
        Directory.CreateDirectory(folder);
        // Captured by the handler and raised only for notices that pass its filter, so the numbers
        // have no gaps. It starts at 0 in each run, so a later run into the same folder overwrites
        // capture-1.jpg and onwards.
        int count = 0;
        device.Host.NoticeReceived += notice =>
        {
            if (notice.Method != "FireOnCaptureEvent" || notice.Arguments[1] is not byte[] jpeg) return;
            string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"capture-{++count}.jpg"));
            File.WriteAllBytes(path, jpeg);
            say("vestra host: wrote " + path);
        };
    }

    /// <summary>Runs frames at the window's pace, or headless at about 60 a second with frame times from the wall clock.</summary>
    private sealed class FramePace(EngineHost engine)
    {
        private const double FrameSeconds = 1.0 / 60;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;

        public void Step()
        {
            // A window sets its own pace; the clock below serves only the headless engine.
            if (engine is WindowHost window)
            {
                window.Step();
                return;
            }
            double now = _clock.Elapsed.TotalSeconds;
            // Sleeps for what is left of the frame: with the last frame at 1.000 s and now at
            // 1.005 s, about 0.0117 s remain. A late frame gives a negative value and no sleep.
            double wait = _last + FrameSeconds - now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            now = _clock.Elapsed.TotalSeconds;
            // The first frame has no predecessor and is given 1/60 s. Later ones get the measured
            // time, capped at 0.25 s, so a 2 s stall advances the scene by 0.25 s instead of
            // making it jump.
            float frameTime = _last == 0 ? (float)FrameSeconds : (float)Math.Min(0.25, now - _last);
            _last = now;
            engine.RunFrame(frameTime);
        }
    }
}
