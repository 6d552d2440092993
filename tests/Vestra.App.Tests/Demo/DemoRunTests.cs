/*
 * Checks the demo command from two sides: its help is read from the command line built in process,
 * while the runs start the app as a process of its own and compare its output with the screenshots
 * it leaves. xUnit creates the class anew for each test case, so each has its own temporary
 * folder, deleted by Dispose.
 */
using Vestra.App.Demo;
using Vestra.App.Tests.HostLink;
using Vestra.Session.Kinds;

namespace Vestra.App.Tests.Demo;

/// <summary>What a new user sees running the demos: plain help, and unattended runs that say each file once and no error.</summary>
public sealed class DemoRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vestra-demo-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_help_names_each_kind_once_in_plain_words()
    {
        var demo = AppMain.BuildCommandLine().Subcommands.Single(c => c.Name == "demo");
        string help = demo.Arguments.Single().Description!;
        Assert.StartsWith("What to show: eyewear, earring, ring or watch: that kind's demo panel", help, StringComparison.Ordinal);
        Assert.DoesNotContain("((", help, StringComparison.Ordinal);
        // The kinds are already named in the opening words, so only the other entries need their
        // own "; name: description".
        foreach (var entry in DemoEntries.All.Where(e => ProductKinds.Find(e.Name) == null))
            Assert.Contains($"; {entry.Name}: {entry.Description}", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("select", "")]
    [InlineData("events", "--no-vsync --render-scale 1")]
    [InlineData("eyewear", "")]
    public void An_unattended_run_says_each_file_it_writes_once_and_logs_no_error(string entry, string options)
    {
        // Fails at once with the command to use, before a process is started that could open no
        // window.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the demo opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string shots = Path.Combine(_folder, entry);
        using var vestra = new VestraProcess($"demo {entry} --size 180x320 --scenario still --screenshots \"{shots}\" {options}");
        var lines = vestra.ReadToEnd();
        Assert.Equal(0, vestra.WaitForExit());
        // Both streams are searched together, so a file named once on each counts as two and
        // fails.
        var said = lines.Concat(vestra.ErrorText.Split('\n')).ToList();
        var files = Directory.GetFiles(shots);
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.True(said.Count(l => l.Contains(file, StringComparison.Ordinal)) == 1, $"{file} is said once:\n{string.Join('\n', said)}");
        Assert.DoesNotContain(said, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal));
    }
}
