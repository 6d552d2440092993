/*
 * Captures a photo to a `.png` name in a child process, then checks the file's leading bytes and
 * how often its path is printed. Each test instance has a temp folder of its own, deleted in
 * Dispose.
 */
using Vestra.App.Tests.HostLink;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>`vestra capture --photo` as a process in a window (on the virtual screen the test run provides).</summary>
public sealed class PhotoCaptureProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vestra-photo-capture-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [RealFaceFact]
    public void A_png_name_gets_a_png_file_and_the_file_is_said_once()
    {
        string output = Path.Combine(_folder, "me.png");
        using var vestra = new VestraProcess($"capture --photo \"{FacePhotos.Astronaut}\" --product eyewear/round_metal.glb --out \"{output}\"");
        // Output is read to its end before the exit code is checked, so a failure message holds
        // everything that was printed.
        var lines = vestra.ReadToEnd();
        Assert.True(vestra.WaitForExit() == 0, string.Join('\n', lines) + "\n" + vestra.ErrorText);

        byte[] bytes = File.ReadAllBytes(output);
        // These are the first four bytes of the PNG signature; a JPEG under a `.png` name would
        // fail here.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Single(lines.Concat(vestra.ErrorText.Split('\n')), l => l.Contains(output, StringComparison.Ordinal));
    }
}
