using BenchmarkDotNet.Running;

// Every benchmark reports a ratio against a baseline measured in the same run:
//   dotnet run -c Release --project bench/Vestra.Bench -- --filter '*FrameLoop*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
