using System.Diagnostics;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// Files taken from a Debian package at test time (never committed): `apt-get download` (after `apt-get
/// update` when the package lists are missing and the user is root), unpacked with dpkg-deb, the wanted
/// files copied into a folder under the temporary folder once per machine.
/// </summary>
internal static class DebianPackageFiles
{
    /// <summary>
    /// The folder holding <paramref name="files"/> (each a package, the file's path inside it and its name in the
    /// folder), or why there is none; <paramref name="what"/> names them in the messages.
    /// </summary>
    public static (string? Folder, string? Problem) Fetch(IReadOnlyList<(string Package, string Path, string Name)> files, string cacheName, string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), cacheName);
        if (files.All(f => File.Exists(Path.Combine(folder, f.Name)))) return (folder, null);
        string work = Path.Combine(Path.GetTempPath(), cacheName + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(work);
            Directory.CreateDirectory(folder);
            foreach (var package in files.Select(f => f.Package).Distinct())
            {
                string into = Path.Combine(work, package);
                Directory.CreateDirectory(into);
                if (Run("apt-get", $"download {package}", into) is { } failed)
                {
                    // A fresh machine may have no package lists yet; root can fetch them.
                    if (Environment.UserName != "root" || Run("apt-get", "update -qq", into) != null || Run("apt-get", $"download {package}", into) is { } again)
                        return (null, $"{what} come from Debian's {package} package, which could not be fetched: {failed}");
                }
                var deb = Directory.GetFiles(into, "*.deb").FirstOrDefault();
                if (deb == null) return (null, $"apt-get download {package} left no package file");
                string unpacked = Path.Combine(into, "x");
                if (Run("dpkg-deb", $"-x \"{deb}\" \"{unpacked}\"", into) is { } unpackFailed) return (null, $"dpkg-deb could not unpack {package}: {unpackFailed}");
                foreach (var f in files.Where(f => f.Package == package))
                {
                    var from = Path.Combine(unpacked, f.Path);
                    if (!File.Exists(from)) return (null, $"{package} no longer ships {f.Path}");
                    string part = Path.Combine(folder, f.Name + "." + Guid.NewGuid().ToString("N"));
                    File.Copy(from, part);
                    File.Move(part, Path.Combine(folder, f.Name), overwrite: true);
                }
            }
            return (folder, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return (null, $"{what} could not be fetched: {e.Message}");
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
        if (!process.WaitForExit(600_000))
        {
            process.Kill(entireProcessTree: true);
            return $"{file} {arguments} took longer than ten minutes";
        }
        return process.ExitCode == 0 ? null : $"{file} {arguments} exited with {process.ExitCode}: {stderr.Result.Trim()}";
    }
}
