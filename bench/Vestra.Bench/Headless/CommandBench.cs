/*
 * Measures a command component in frames and not in seconds: one host and rig serve the whole run,
 * and every wait is counted by calling RunFrame with the same fixed frame time. Each repeat walks
 * one full cycle in order: load, set the product, start the process, deliver the burst, stop,
 * unload. Its results go into four Samples, and the printed rows take their medians and extremes.
 */
using System.Diagnostics;
using Vestra.Bench.Measurement;
using Vestra.Bench.TryOn;
using Vestra.Engine.Hosting;
using Vestra.Engine.Routines;
using Vestra.Session;

namespace Vestra.Bench.Headless;

/// <summary>
/// Frames a host waits: commands carried out per frame through one command component's queue (a burst of
/// "setFilterFactor" strings delivered in one frame), frames from "loadVestra" to its loaded notice and from
/// "startProcess" to the first frame with the face detected. Headless, fixed frame time.
/// </summary>
internal static class CommandBench
{
    public static int Run(BenchArgs args)
    {
        var kind = args.Kind();
        int burst = args.Int("--burst", 200), repeats = args.Int("--repeats", 5);
        using var host = new HeadlessHost();
        using var rig = new TryOnRig(host, kind);
        rig.Send("setCatalogPath", kind.Catalog);

        var loadFrames = new Samples();
        var detectFrames = new Samples();
        var perFrame = new Samples();
        var usPerCommand = new Samples();
        for (int r = 0; r < repeats; r++)
        {
            // The handler copies frame before the loop increments it, so a notice raised during
            // the first RunFrame is recorded as 0. The -1 means no notice has come yet, and it is
            // also what is recorded if 3000 frames pass without one.
            int loaded = -1, frame = 0;
            void OnNotice(Vestra.Device.Java.HostNotice n)
            {
                if (loaded < 0 && n.Method == "FireOnLoadedEvent") loaded = frame;
            }
            rig.Device.Host.NoticeReceived += OnNotice;
            var load = TryOnSession.Deliver(rig.Command, ModuleCommand.Json("loadVestra", true));
            while (loaded < 0 && frame < 3000) { host.RunFrame(TryOnRig.FrameTime); frame++; }
            rig.Device.Host.NoticeReceived -= OnNotice;
            while (!load.IsDone) host.RunFrame(TryOnRig.FrameTime);
            loadFrames.Add(loaded);
            rig.Send("setProduct", rig.Product.Key, rig.Product.Colour);

            var start = TryOnSession.Deliver(rig.Command, ModuleCommand.Json("startProcess", true, "false"));
            int detectedAt = rig.FramesUntil(() => TryOnRig.Controller?.Detected == true, 3000);
            while (!start.IsDone) host.RunFrame(TryOnRig.FrameTime);
            detectFrames.Add(detectedAt);

            var routines = new List<Routine>();
            // The clock starts before the burst is delivered, so the time per command covers
            // delivering it as well as the frames that carry it out.
            var sw = Stopwatch.StartNew();
            // The factor cycles through five values, 0.5 to 0.9, so neighbouring commands differ:
            // i = 7 gives 0.5 + 2 * 0.1 = 0.7. The invariant culture keeps the decimal point
            // whatever the machine's locale.
            for (int i = 0; i < burst; i++)
                routines.Add(TryOnSession.Deliver(rig.Command, ModuleCommand.Json("setFilterFactor", true, (0.5 + i % 5 * 0.1).ToString(System.Globalization.CultureInfo.InvariantCulture))));
            int frames = 0;
            while (routines.Any(x => !x.IsDone) && frames < 100_000) { host.RunFrame(TryOnRig.FrameTime); frames++; }
            double elapsed = sw.Elapsed.TotalMicroseconds;
            // With 200 commands done after 50 frames this adds 4.00. The floor of 1 covers a burst
            // already finished before any frame ran.
            perFrame.Add((double)burst / Math.Max(1, frames));
            usPerCommand.Add(elapsed / burst);

            // Stopping and unloading lets the next repeat time its load and its detection from the
            // start again.
            rig.Send("stopProcess", "false");
            rig.Send("unloadVestra");
        }
        Console.WriteLine($"ROW | commands per frame through one command component's queue ({kind.Name}, bursts of {burst}) | | {perFrame.Median:0.00} commands per frame ({usPerCommand.Median:0.0} us of frame time per command) | |");
        Console.WriteLine($"ROW | frames from \"loadVestra\" to its notice ({kind.Name}) | | {loadFrames.Median:0} (of {repeats}: {loadFrames.Quantile(0):0} to {loadFrames.Quantile(1):0}) | |");
        Console.WriteLine($"ROW | frames from \"startProcess\" to the first detected frame ({kind.Name}) | | {detectFrames.Median:0} (of {repeats}: {detectFrames.Quantile(0):0} to {detectFrames.Quantile(1):0}) | |");
        return 0;
    }
}
