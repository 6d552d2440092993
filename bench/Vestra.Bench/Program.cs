/*
 * Runs the benchmark command named by the first argument and returns that command's exit code. A
 * help word is answered before anything else, and a name that matches no case falls out of the
 * switch to BenchmarkDotNet. Bad arguments to a command end in exit code 2 with one line on
 * standard error.
 */
using BenchmarkDotNet.Running;
using Vestra.Bench;
using Vestra.Bench.Frames;
using Vestra.Bench.Loading;
using Vestra.Bench.Measurement;

// Every benchmark reports a ratio against a baseline measured in the same run; bench/README.md lists the
// commands and the latest figures.
const string Usage = """
usage: dotnet run -c Release --project bench/Vestra.Bench -- COMMAND [options]
  frame [--kind K] [--size WxH] [--render-scale S] [--rounds N] [--pairs N] [--screenshots DIR] [--frozen | --real-camera [PHOTO]]
        a try-on frame in a window against a raw Raylib-cs replica of the same passes (needs a display:
        xvfb-run -a -s "-screen 0 1200x2000x24" ...)
  capture [--kind K] [--size WxH] [--capture WxH] [--rounds N] [--pairs N]
        "getVestraImage" to JPEG bytes against read-back plus libturbojpeg (needs a display)
  module-cpu [--kind K] [--frames N] [--warm-up-ms M]
        headless frame time and bytes allocated per frame, steady face, after a warm-up of M ms (3000)
  real-camera [--photo FILE] [--frames N] [--rounds N]
        headless eyewear frame time on a video of a real face, the face tracker running against paused
  face-tracker [--photo FILE] [--frames N] [--rounds N]
        the face tracker per camera frame against its two models' bare inference, one thread
  real-hand [--photo FILE] [--frames N] [--rounds N]
        hand tracking per camera frame against the bare landmark model, palm re-detections per 100 frames,
        and the headless ring frame time with the hand tracker running against paused
  load-cycles [--kind K] [--cycles N | --long]   managed memory over load and unload cycles
  commands [--kind K] [--burst N]            commands per frame through one queue; frames from load and start
  frame-loop [--rounds N] [--frames N]       1,000 behaviours and routines against plain calls, interleaved
  composed-frame [--frames N] [--screenshot PATH]   the older camera-quad comparison
  host-flood [--commands N] [--seconds S]   one client floods `vestra host` over TCP: host memory, a second
        client's answer times, and SIGTERM during a flood (time to exit, token file removed)
  cold-start [--rounds N] [--size WxH] [--vestra DLL]   `vestra host` start to initialized and to loaded against a bare window's first frame (needs a display)
  gltf-load-memory   model load allocation and held memory against the mesh data the model keeps
  (anything else goes to BenchmarkDotNet, e.g. --filter '*FrameLoop*')
""";

// Only the first argument is tested, so "--help" after a command name reaches that command as an
// ordinary option.
if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h" || args[0] == "help"))
{
    Console.WriteLine(Usage);
    return 0;
}
try
{
    // With no arguments the empty string matches no case, and BenchmarkDotNet then asks which
    // benchmarks to run.
    switch (args.Length > 0 ? args[0] : "")
    {
        // The command name is skipped because BenchArgs throws on a token without leading dashes
        // where it expects an option name.
        case "frame": return FrameBench.Run(new BenchArgs(args.Skip(1)));
        case "capture": return Vestra.Bench.Capture.CaptureBench.Run(new BenchArgs(args.Skip(1)));
        case "capture-host": return Vestra.Bench.Capture.HostCaptureBench.Run(new BenchArgs(args.Skip(1))); // [--size WxH] [--capture WxH] [--rounds N] [--pairs N], needs a display
        case "module-cpu": return Vestra.Bench.Headless.ModuleCpuBench.Run(new BenchArgs(args.Skip(1)));
        case "real-camera": return Vestra.Bench.Headless.RealCameraBench.Run(new BenchArgs(args.Skip(1)));
        case "real-hand": return Vestra.Bench.Headless.RealHandBench.Run(new BenchArgs(args.Skip(1)));
        case "face-tracker": return Vestra.Bench.Headless.FaceTrackerBench.Run(new BenchArgs(args.Skip(1)));
        case "load-cycles": return Vestra.Bench.Headless.LoadCyclesBench.Run(new BenchArgs(args.Skip(1)));
        case "commands": return Vestra.Bench.Headless.CommandBench.Run(new BenchArgs(args.Skip(1)));
        case "frame-loop": return Vestra.Bench.FrameLoop.FrameLoopInterleaved.Run(new BenchArgs(args.Skip(1)));
        // This command gets the raw strings, so the parsing rules of BenchArgs do not apply to it
        // here.
        case "composed-frame": return ComposedFrameBench.Run(args.Skip(1).ToArray());
        case "cold-start": return Vestra.Bench.Startup.ColdStartBench.Run(new BenchArgs(args.Skip(1)));
        // No options are passed on; whatever follows the command name is ignored.
        case "gltf-load-memory": return GltfLoadMemoryBench.Run();
        case "host-flood": return Vestra.Bench.Headless.HostFloodBench.Run(new BenchArgs(args.Skip(1)));
    }
}
catch (ArgumentException e)
{
    // Catches argument errors thrown while parsing or during the run itself: "cold-start --rounds
    // 0" prints "bench: --rounds needs a whole number of at least 1, got '0'". Other exceptions,
    // such as InvalidOperationException when the bare window fails, are not caught here and end
    // the process.
    Console.Error.WriteLine("bench: " + e.Message);
    return 2;
}
// The whole argument list goes on, first item included, since that item may be a BenchmarkDotNet
// option such as --filter. A mistyped command name lands here too, outside the try block.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
