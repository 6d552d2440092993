using Vestra.Bench;

return args.Length > 0 && args[0] == "composed-frame"
    ? ComposedFrameBench.Run(args.Skip(1).ToArray())
    : Usage();

static int Usage()
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Vestra.Bench -- composed-frame [--frames N] [--screenshot PATH]");
    Console.WriteLine("       (needs a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
    return 2;
}
