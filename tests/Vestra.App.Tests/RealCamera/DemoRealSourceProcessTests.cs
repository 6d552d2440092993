/*
 * Runs `vestra demo` as a child process on a photo in which no face is found and on a video path
 * that does not exist, and expects exit code 1 with the reason in its error text.
 */
using Vestra.App.Tests.HostLink;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>`vestra demo KIND --photo/--video` without screenshots checks its source before it opens a window.</summary>
public sealed class DemoRealSourceProcessTests
{
    [RealFaceFact]
    public void A_demo_on_a_source_it_cannot_use_exits_non_zero_at_once_with_the_reason()
    {
        // The paths are quoted inside each line, so a temp folder with a space in its name stays
        // one argument.
        foreach (var (line, message) in new[]
        {
            ($"demo eyewear --photo \"{FacePhotos.Coffee}\"", "No face was found"),
            ($"demo earring --video \"{Path.Combine(Path.GetTempPath(), "vestra-no-such-video.mp4")}\"", "does not exist"),
        })
        {
            using var vestra = new VestraProcess(line);
            Assert.Equal(1, vestra.WaitForExit());
            Assert.Contains(message, vestra.ErrorText, StringComparison.Ordinal);
        }
    }
}
