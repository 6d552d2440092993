using System.Diagnostics;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// Photos of real faces for the real-camera tests, taken from a Debian package at run time (never
/// committed): python3-skimage ships scikit-image's sample pictures, among them "astronaut.png" (NASA's
/// portrait of an astronaut, in the public domain as a work of the US government, as the package's data
/// notes say) and "coffee.png" (a coffee cup, CC0: a photo with no face). They are fetched with
/// `apt-get download` and unpacked with dpkg-deb into a folder under the temporary folder, once per
/// machine; when that fails the tests that need them are skipped with the reason.
/// </summary>
public static class FacePhotos
{
    public const string Package = "python3-skimage";
    private const string DataFolder = "usr/lib/python3/dist-packages/skimage/data";

    private static readonly Lazy<(string? Folder, string? Problem)> s_fetched = new(Fetch);

    /// <summary>A 512 x 512 portrait looking at the camera.</summary>
    public static string Astronaut => Path.Combine(Folder, "astronaut.png");

    /// <summary>A 600 x 400 photo of a coffee cup: no face.</summary>
    public static string Coffee => Path.Combine(Folder, "coffee.png");

    public static string Folder => s_fetched.Value.Folder ?? throw new InvalidOperationException(Unavailable);

    /// <summary>Why the face models or the photos cannot be had, or null when they are there.</summary>
    public static string? Unavailable =>
        Vestra.Device.RealCamera.Models.ModelFolder.Missing(Vestra.Device.RealCamera.Face.FaceMeshTracker.ModelFiles) ?? s_fetched.Value.Problem;

    private static (string?, string?) Fetch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-face-photos");
        string[] wanted = ["astronaut.png", "coffee.png"];
        if (wanted.All(f => File.Exists(Path.Combine(folder, f)))) return (folder, null);
        string work = Path.Combine(Path.GetTempPath(), "vestra-face-photos-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(work);
            if (Run("apt-get", $"download {Package}", work) is { } failed)
            {
                // A fresh machine may have no package lists yet; root can fetch them.
                if (Environment.UserName != "root" || Run("apt-get", "update -qq", work) != null || Run("apt-get", $"download {Package}", work) is { } again)
                    return (null, $"the photos of real faces come from Debian's {Package} package, which could not be fetched: {failed}");
            }
            var deb = Directory.GetFiles(work, "*.deb").FirstOrDefault();
            if (deb == null) return (null, $"apt-get download {Package} left no package file");
            string unpacked = Path.Combine(work, "x");
            if (Run("dpkg-deb", $"-x \"{deb}\" \"{unpacked}\"", work) is { } unpackFailed) return (null, $"dpkg-deb could not unpack {Package}: {unpackFailed}");
            Directory.CreateDirectory(folder);
            foreach (var f in wanted)
            {
                var from = Path.Combine(unpacked, DataFolder, f);
                if (!File.Exists(from)) return (null, $"{Package} no longer ships {f}");
                string part = Path.Combine(folder, f + "." + Guid.NewGuid().ToString("N"));
                File.Copy(from, part);
                File.Move(part, Path.Combine(folder, f), overwrite: true);
            }
            return (folder, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return (null, $"the photos could not be fetched from {Package}: {e.Message}");
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs a tool; null when it succeeded, else what it said.</summary>
    private static string? Run(string file, string arguments, string folder)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new IOException($"{file} could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(240_000))
        {
            process.Kill(entireProcessTree: true);
            return $"{file} {arguments} took longer than four minutes";
        }
        return process.ExitCode == 0 ? null : $"{file} {arguments} exited with {process.ExitCode}: {stderr.Result.Trim()}";
    }
}
