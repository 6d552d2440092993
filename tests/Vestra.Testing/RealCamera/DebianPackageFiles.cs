using System.Diagnostics;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// Files taken from a Debian package at test time (never committed): `apt-get download` (after `apt-get
/// update` when the package lists are missing and the user is root), unpacked with dpkg-deb, the wanted
/// files copied into a folder under the temporary folder once per machine.
/// </summary>
internal static class DebianPackageFiles
{
    /// <summary>The folder holding <paramref name="wanted"/> from <paramref name="package"/>'s <paramref name="dataFolder"/>, or why there is none.</summary>
    public static (string? Folder, string? Problem) Fetch(string package, string dataFolder, IReadOnlyList<string> wanted, string cacheName, string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), cacheName);
        if (wanted.All(f => File.Exists(Path.Combine(folder, f)))) return (folder, null);
        string work = Path.Combine(Path.GetTempPath(), cacheName + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(work);
            if (Run("apt-get", $"download {package}", work) is { } failed)
            {
                // A fresh machine may have no package lists yet; root can fetch them.
                if (Environment.UserName != "root" || Run("apt-get", "update -qq", work) != null || Run("apt-get", $"download {package}", work) is { } again)
                    return (null, $"{what} come from Debian's {package} package, which could not be fetched: {failed}");
            }
            var deb = Directory.GetFiles(work, "*.deb").FirstOrDefault();
            if (deb == null) return (null, $"apt-get download {package} left no package file");
            string unpacked = Path.Combine(work, "x");
            if (Run("dpkg-deb", $"-x \"{deb}\" \"{unpacked}\"", work) is { } unpackFailed) return (null, $"dpkg-deb could not unpack {package}: {unpackFailed}");
            Directory.CreateDirectory(folder);
            foreach (var f in wanted)
            {
                var from = Path.Combine(unpacked, dataFolder, f);
                if (!File.Exists(from)) return (null, $"{package} no longer ships {f}");
                string part = Path.Combine(folder, f + "." + Guid.NewGuid().ToString("N"));
                File.Copy(from, part);
                File.Move(part, Path.Combine(folder, f), overwrite: true);
            }
            return (folder, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return (null, $"{what} could not be fetched from {package}: {e.Message}");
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
