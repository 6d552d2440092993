using System.CommandLine;
using Vestra.App.Cli;

namespace Vestra.App;

/// <summary>Entry of the `vestra` executable: `vestra demo`, `vestra host`, `vestra capture`, `vestra validate`, `vestra pack`, `vestra try`.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // No command runs the demo, as a double-click or a bare `vestra` would expect.
        if (args.Length == 0) args = ["demo"];
        return BuildCommandLine().Parse(args).Invoke();
    }

    public static RootCommand BuildCommandLine() => new("Vestra: augmented-reality try-on of eyewear, earrings, rings and watches on a simulated phone.")
    {
        DemoCommand.Create(),
        HostCommand.Create(),
        CaptureCommand.Create(),
        ValidateCommand.Create(),
        PackCommand.Create(),
        TryCommand.Create(),
    };
}
