using System.Security.Cryptography;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// Downloaded bundles on disk, one file per content hash ("&lt;sha256&gt;.bundle"). An entry is verified
/// each time it is read; one whose bytes no longer match its name is deleted. Thread-safe: files are
/// written under a temporary name and moved into place.
/// </summary>
public sealed class BundleCache
{
    public BundleCache(string folder) => Folder = folder;

    public string Folder { get; }

    public string PathOf(string sha256) => Path.Combine(Folder, sha256.ToLowerInvariant() + ".bundle");

    public bool Contains(string sha256) => File.Exists(PathOf(sha256));

    /// <summary>The verified bytes of the entry, or null when there is none; a corrupt entry is evicted and null returned.</summary>
    public byte[]? TryRead(string sha256, out bool evicted)
    {
        evicted = false;
        string path = PathOf(sha256);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        if (Sha256Hex(bytes) == sha256.ToLowerInvariant()) return bytes;
        Remove(sha256);
        evicted = true;
        return null;
    }

    /// <summary>Stores bytes already verified against <paramref name="sha256"/>.</summary>
    public void Write(string sha256, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        string path = PathOf(sha256);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    public bool Remove(string sha256)
    {
        string path = PathOf(sha256);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
