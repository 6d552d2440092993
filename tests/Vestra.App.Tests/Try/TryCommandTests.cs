using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using Vestra.App.Tests.HostLink;
using Vestra.ContentGen.Geometry;

namespace Vestra.App.Tests.Try;

/// <summary>`vestra try` in a window (on the virtual screen the test run provides): a designer's export, then exported again.</summary>
public sealed class TryCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vestra-try-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Glasses one unit wide whose frame is a broad band of <paramref name="colour"/>; with <paramref name="lensUnderFrame"/> the layout is broken.</summary>
    private static byte[] Glasses(Vector4 colour, bool lensUnderFrame = false)
    {
        var band = new MeshData();
        var n = Vector3.UnitZ;
        // Both sides, each with its own normal, so whichever faces the camera is lit.
        foreach (var side in new[] { n, -n })
        {
            int a = band.AddVertex(new(-0.5f, -0.15f, 0), side, Vector2.Zero), b = band.AddVertex(new(0.5f, -0.15f, 0), side, Vector2.UnitX);
            int c = band.AddVertex(new(0.5f, 0.15f, 0), side, Vector2.One), d = band.AddVertex(new(-0.5f, 0.15f, 0), side, Vector2.UnitY);
            if (side.Z > 0) band.AddQuad(a, b, c, d);
            else band.AddQuad(d, c, b, a);
        }
        var frame = new ModelNode("Frame") { Mesh = band, Material = new MaterialLook("Band", colour, 0, 0.9f) };
        var lensMesh = new MeshData();
        lensMesh.AddTriangle(lensMesh.AddVertex(new(-0.1f, 0, 0), n, Vector2.Zero), lensMesh.AddVertex(new(0.1f, 0, 0), n, Vector2.UnitX), lensMesh.AddVertex(new(0, 0.05f, 0), n, Vector2.UnitY));
        var lens = new ModelNode("Lens") { Mesh = lensMesh, Material = new MaterialLook("Glass", new Vector4(1, 1, 1, 0.1f), 0, 0.1f, Transparent: true) };
        var container = new ModelNode("Container");
        if (lensUnderFrame) container.Add(frame.Add(lens));
        else container.Add(frame).Add(lens);
        return GltfWriter.WriteGlb(new ModelNode("Glasses").Add(container));
    }

    /// <summary>Pixels of the picture where one channel leads both others by far: green (1) or blue (2). The subject is the same in both shots, so only the band tells them apart.</summary>
    private static int Dominant(string png, int channel)
    {
        using var picture = SKBitmap.Decode(png);
        int count = 0;
        foreach (var p in picture.Pixels)
        {
            int[] c = [p.Red, p.Green, p.Blue];
            // Lit from above, the band is dark but its hue is plain: the channel is twice each other one.
            if (c[channel] > 25 && c[channel] > 2 * c[(channel + 1) % 3] && c[channel] > 2 * c[(channel + 2) % 3]) count++;
        }
        return count;
    }

    [Fact]
    public void An_export_written_again_is_shown_again_and_a_broken_one_is_reported_while_the_last_good_one_stays()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "vestra try opens a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        string file = Path.Combine(_folder, "eyewear", "mine.glb");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Glasses(new Vector4(0.1f, 0.9f, 0.1f, 1)));
        string shots = Path.Combine(_folder, "shots");

        using var vestra = new VestraProcess($"try \"{file}\" --size 270x480 --scenario still --screenshots \"{shots}\"");
        vestra.ReadLineStartingWith("vestra try: wrote " + Path.Combine(shots, "try-1.png"));

        // The designer exports again: a blue frame this time.
        var clock = Stopwatch.StartNew();
        File.WriteAllBytes(file, Glasses(new Vector4(0.1f, 0.1f, 0.95f, 1)));
        vestra.ReadLineStartingWith("vestra try: showing mine.glb (version 2)");
        Console.WriteLine($"vestra try: version 2 on show {clock.Elapsed.TotalSeconds:0.00} s after the export");
        vestra.ReadLineStartingWith("vestra try: wrote " + Path.Combine(shots, "try-2.png"));

        string one = Path.Combine(shots, "try-1.png"), two = Path.Combine(shots, "try-2.png");
        (int green, int blue)[] counts = [(Dominant(one, 1), Dominant(one, 2)), (Dominant(two, 1), Dominant(two, 2))];
        Assert.True(counts[0].green > counts[1].green + 300 && counts[1].blue > counts[0].blue + 300,
            $"green and blue pixels: version 1 {counts[0]}, version 2 {counts[1]}");

        // A broken export: its problem is said, and version 2 stays on show.
        File.WriteAllBytes(file, Glasses(new Vector4(0.9f, 0.1f, 0.1f, 1), lensUnderFrame: true));
        string problem = vestra.ReadLineStartingWith("vestra try: mine.glb (version 3): ");
        Assert.Contains("eyewear products need a root with a container whose first child is the frame and second the lens", problem, StringComparison.Ordinal);
        Assert.Equal("vestra try: still showing version 2", vestra.ReadLineStartingWith("vestra try: still showing"));
    }
}
