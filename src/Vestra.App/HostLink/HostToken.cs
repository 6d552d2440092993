using System.Security.Cryptography;
using System.Text;

namespace Vestra.App.HostLink;

/// <summary>
/// The secret a TCP client of the host link proves it knows with its first line. It comes from the
/// environment variable <see cref="EnvironmentVariable"/> or from a file the user names; otherwise a new one
/// is made and written to a file that only its owner can read, whose path (never the token) is shown.
/// </summary>
public sealed class HostToken : IDisposable
{
    public const string EnvironmentVariable = "VESTRA_HOST_TOKEN";

    private readonly byte[] _digest;

    private HostToken(string token, string? generatedFile)
    {
        if (token.Length == 0) throw new ArgumentException("The host token is empty.");
        _digest = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        GeneratedFile = generatedFile;
    }

    /// <summary>Where a generated token was written; null when the token came from the environment or a file.</summary>
    public string? GeneratedFile { get; }

    /// <summary>Where the token came from, for the start-up line (never the token itself).</summary>
    public string Source { get; private init; } = string.Empty;

    /// <summary>
    /// The token of the environment variable, else of <paramref name="tokenFile"/> (its first line), else a new
    /// one written to a new owner-only file in <paramref name="folder"/> (the temporary folder by default).
    /// </summary>
    public static HostToken Resolve(string? tokenFile, string? folder = null)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return new HostToken(fromEnvironment, null) { Source = "the environment variable " + EnvironmentVariable };
        if (tokenFile != null)
        {
            string token = File.ReadLines(tokenFile).FirstOrDefault()?.Trim() ?? string.Empty;
            if (token.Length == 0) throw new ArgumentException($"The token file '{tokenFile}' is empty.");
            return new HostToken(token, null) { Source = "the file " + Path.GetFullPath(tokenFile) };
        }

        string generated = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        string path = Path.Combine(folder ?? Path.GetTempPath(), $"vestra-host-{Environment.ProcessId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.token");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options))
        using (var writer = new StreamWriter(file))
            writer.WriteLine(generated);
        return new HostToken(generated, path) { Source = "the file " + path };
    }

    /// <summary>Compares in constant time (digests of equal length), so the answer's timing tells nothing about the token.</summary>
    public bool Matches(string? candidate) =>
        candidate != null && CryptographicOperations.FixedTimeEquals(_digest, SHA256.HashData(Encoding.UTF8.GetBytes(candidate)));

    /// <summary>Removes a generated token file; a token from the environment or the user's file is left alone.</summary>
    public void Dispose()
    {
        if (GeneratedFile == null) return;
        try { File.Delete(GeneratedFile); }
        catch (IOException) { }
    }
}
