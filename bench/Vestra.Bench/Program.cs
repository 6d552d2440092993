using BenchmarkDotNet.Running;
using Vestra.Bench;

// Every benchmark reports a ratio against a baseline measured in the same run.
//   dotnet run -c Release --project bench/Vestra.Bench -- --filter '*FrameLoop*'      (BenchmarkDotNet)
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vestra.Bench -- composed-frame
//   dotnet run -c Release --project bench/Vestra.Bench -- gltf-load-memory
if (args.Length > 0 && args[0] == "composed-frame") return ComposedFrameBench.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "gltf-load-memory") return GltfLoadMemoryBench.Run();
if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Vestra.Bench -- [BenchmarkDotNet options, e.g. --filter '*FrameLoop*']");
    Console.WriteLine("       dotnet run -c Release --project bench/Vestra.Bench -- composed-frame [--frames N] [--screenshot PATH]");
    Console.WriteLine("       dotnet run -c Release --project bench/Vestra.Bench -- gltf-load-memory");
    Console.WriteLine("       (composed-frame needs a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
