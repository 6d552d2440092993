namespace Vestra.App.Demo;

/// <summary>One thing `vestra demo NAME` shows: its name on the command line, a line for the help text, and how it runs (the exit code).</summary>
public sealed record DemoEntry(string Name, string Description, Func<DemoRunSettings, int> Run);
