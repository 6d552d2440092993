using System.Diagnostics;
using Vestra.Device.RealCamera.Hands;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// Photos of a real hand for the hand tracker's tests, taken from Debian's opencv-doc package at run time
/// (never committed): "handSrc.jpg" and "handDst.jpg" of OpenCV's image registration tutorial, two 640 x 480
/// pictures of the same left hand, palm up, fingers spread, from two viewpoints (OpenCV's documentation,
/// under the package's "Files: *" licence, Apache-2.0 AND BSD-3-Clause). No other Debian package ships a photo of a hand (the
/// package contents were searched for hand pictures: icons, cursors and drawings only), so the tests make
/// the other hand by mirroring. Fetched with `apt-get download` and unpacked with dpkg-deb once per
/// machine; when that fails the tests that need them are skipped with the reason.
/// </summary>
public static class HandPhotos
{
    public const string Package = "opencv-doc";
    private const string DataFolder = "usr/share/doc/opencv-doc/opencv4/html";
    private static readonly string[] Wanted = ["handSrc.jpg", "handDst.jpg"];

    private static readonly Lazy<(string? Folder, string? Problem)> s_fetched = new(Fetch);

    public static string HandSrc => Path.Combine(Folder, "handSrc.jpg");
    public static string HandDst => Path.Combine(Folder, "handDst.jpg");

    public static string Folder => s_fetched.Value.Folder ?? throw new InvalidOperationException(Unavailable);

    /// <summary>Why the photos cannot be had, or null when they are there.</summary>
    public static string? Unavailable => s_fetched.Value.Problem;

    /// <summary>Why a test of the hand tracker on these photos cannot run (the models or the photos missing), or null.</summary>
    public static string? SkipReason()
    {
        if (ModelFolder.Missing(PalmDetector.ModelFile, HandLandmarker.LiteModelFile) is { } models) return "Needs the hand models: " + models;
        if (Unavailable is { } photos) return "Needs photos of a real hand: " + photos;
        return null;
    }

    private static (string?, string?) Fetch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vestra-hand-photos");
        if (Wanted.All(f => File.Exists(Path.Combine(folder, f)))) return (folder, null);
        string work = Path.Combine(Path.GetTempPath(), "vestra-hand-photos-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(work);
            if (Run("apt-get", $"download {Package}", work) is { } failed)
            {
                if (Environment.UserName != "root" || Run("apt-get", "update -qq", work) != null || Run("apt-get", $"download {Package}", work) is { } again)
                    return (null, $"the photos of a real hand come from Debian's {Package} package, which could not be fetched: {failed}");
            }
            var deb = Directory.GetFiles(work, "*.deb").FirstOrDefault();
            if (deb == null) return (null, $"apt-get download {Package} left no package file");
            string unpacked = Path.Combine(work, "x");
            if (Run("dpkg-deb", $"-x \"{deb}\" \"{unpacked}\"", work) is { } unpackFailed) return (null, $"dpkg-deb could not unpack {Package}: {unpackFailed}");
            Directory.CreateDirectory(folder);
            foreach (var f in Wanted)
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
        if (!process.WaitForExit(600_000))
        {
            process.Kill(entireProcessTree: true);
            return $"{file} {arguments} took longer than ten minutes";
        }
        return process.ExitCode == 0 ? null : $"{file} {arguments} exited with {process.ExitCode}: {stderr.Result.Trim()}";
    }
}
