/*
 * Starts the Python example as a child process against the app built beside these tests, then
 * checks its exit code, the notices it prints and the picture it saves. It needs python3 on the
 * path.
 */
using System.Diagnostics;
using SkiaSharp;
using Vestra.App.Tests.HostLink;
using Vestra.ContentGen;

namespace Vestra.App.Tests.Examples;

/// <summary>The Python host client of examples/python works as its page says, against the built app.</summary>
public class PythonHostSessionTests
{
    [Fact]
    public async Task The_python_example_runs_a_whole_session_and_writes_the_capture()
    {
        string root = ContentFiles.FindRepositoryRoot(AppContext.BaseDirectory);
        string script = Path.Combine(root, "examples", "python", "host_session.py");
        string output = Path.Combine(Path.GetTempPath(), $"vestra-python-{Guid.NewGuid():N}.jpg");
        string app = typeof(AppMain).Assembly.Location;
        var start = new ProcessStartInfo("python3")
        {
            ArgumentList = { script, "--vestra", $"dotnet \"{app}\"", "--headless", "--out", output },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment, so a token set in the developer's shell
        // would otherwise reach the example and change the run.
        start.Environment.Remove("VESTRA_HOST_TOKEN");
        try
        {
            using var python = Process.Start(start)!;
            // Both reads begin before the wait: a child that fills a pipe nobody empties would
            // block and never exit.
            var stdout = python.StandardOutput.ReadToEndAsync();
            var stderr = python.StandardError.ReadToEndAsync();
            using var patience = new CancellationTokenSource(VestraProcess.Patience * 2);
            await python.WaitForExitAsync(patience.Token);
            string said = await stdout + await stderr;
            Assert.True(python.ExitCode == 0, $"the example ended with {python.ExitCode}:\n{said}");

            // Each notice of the session is printed, in the order the page gives.
            string[] expected =
            [
                "< FireOnLoadedEvent(1003)", "< FireOnStartedEvent(1003)", "< FireOnCaptureEvent(1003, <",
                "< FireOnStoppedEvent(1003)", "< FireOnUnloadedEvent(1003)",
            ];
            // Each search starts where the last notice was found, so a notice that comes too early
            // is not seen. Other output may stand in between.
            int at = 0;
            foreach (var notice in expected)
            {
                int found = said.IndexOf(notice, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"\"{notice}\" missing or out of order in:\n{said}");
                at = found;
            }
            using var picture = SKBitmap.Decode(output);
            // Decode returns null for a file it cannot read, so this comes before the size.
            Assert.NotNull(picture);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
        }
        finally
        {
            // Deleting a file that does not exist is no error, so a run that failed early keeps
            // its own message.
            File.Delete(output);
        }
    }
}
