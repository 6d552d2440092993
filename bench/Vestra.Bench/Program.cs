using BenchmarkDotNet.Running;
using Vestra.Bench;

// Every benchmark reports a ratio against a baseline measured in the same run:
//   dotnet run -c Release --project bench/Vestra.Bench -- --filter '*FrameLoop*'
// The composed-frame harness needs a window (a virtual screen works):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vestra.Bench -- composed-frame [--frames N] [--screenshot PATH]
if (args.Length > 0 && args[0] == "composed-frame") return ComposedFrameBench.Run(args.Skip(1).ToArray());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
