/*
 * Runs the pack command as a separate process on folders built in a temporary directory, then
 * checks its exit code, its messages and the files it wrote. AddProduct fills the input folder
 * from the packaged bundles, and Vestra runs one command to its end and returns its exit code,
 * output and errors. Other tests go on to open the packed catalog with capture and demo, or pack
 * exports that are kept in the repository.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Vestra.App.Tests.HostLink;
using Vestra.ContentGen;
using Vestra.Engine.Platform;

namespace Vestra.App.Tests.Packing;

/// <summary>`vestra pack` turns a designer's folder of kind subfolders into a catalog that validates.</summary>
public sealed class PackCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so tests do not share this folder.
    /// It comes into being only when a test first writes into it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vestra-pack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Copies a product of the packaged content (a generated export) into the designer's folder.</summary>
    private void AddProduct(string catalog, string key, string? asName = null)
    {
        // A bundle is read as a zip archive whose entry names are the product keys.
        using var bundle = ZipFile.OpenRead(Path.Combine(PackagedDataFolder.DefaultPath, "catalogs", catalog + ".bundle"));
        string target = Path.Combine(_folder, "shop", asName ?? key);
        // ExtractToFile does not create folders, so the kind's subfolder has to exist first. It
        // also refuses to overwrite, so a name can be added only once per test.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        bundle.GetEntry(key)!.ExtractToFile(target);
    }

    private static (int Exit, string Output, string Errors) Vestra(string arguments)
    {
        using var vestra = new VestraProcess(arguments);
        // Reading the output to its end closes the input first and keeps the child from blocking
        // on a full pipe. WaitForExit then lets the error stream finish, which is why ErrorText is
        // read last.
        var lines = vestra.ReadToEnd();
        return (vestra.WaitForExit(), string.Join('\n', lines), vestra.ErrorText);
    }

    [Fact]
    public void A_folder_of_kind_subfolders_becomes_bundle_json_and_hash_that_validate()
    {
        // Stored under another name to show that the key comes from the file in the folder, not
        // from the packaged product.
        AddProduct("eyewear", "eyewear/round_metal.glb", "eyewear/my_glasses.glb");
        AddProduct("earring", "earring/drop_chain.glb");
        AddProduct("watch", "watch/sports.glb");
        // A loose file and a folder that is no kind: both must be reported as left out, and
        // neither may fail the run.
        File.WriteAllText(Path.Combine(_folder, "shop", "readme.txt"), "notes");
        Directory.CreateDirectory(Path.Combine(_folder, "shop", "hats"));
        // The "out" folder is not created here, so the command has to do it.
        string json = Path.Combine(_folder, "out", "shop.json");

        var (exit, output, errors) = Vestra($"pack \"{Path.Combine(_folder, "shop")}\" --out \"{json}\"");

        Assert.True(exit == 0, output + "\n" + errors);
        Assert.EndsWith("vestra validate: no problems.", output, StringComparison.Ordinal);
        Assert.Contains("vestra pack: left out hats/: not a kind folder", output, StringComparison.Ordinal);
        Assert.Contains("vestra pack: left out readme.txt", output, StringComparison.Ordinal);
        // One --out path yields three files side by side, and exactly one "wrote" line is expected
        // for each.
        foreach (var file in new[] { "shop.bundle", "shop.json", "shop.hash" })
            Assert.Single(output.Split('\n'), l => l.StartsWith("vestra pack: wrote " + Path.Combine(_folder, "out", file), StringComparison.Ordinal));

        byte[] catalogBytes = File.ReadAllBytes(json);
        // The hash file holds the lower-case hex SHA-256 of the catalog's exact bytes; Trim allows
        // for a line end.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(catalogBytes)), File.ReadAllText(Path.ChangeExtension(json, ".hash")).Trim());
        using var catalog = JsonDocument.Parse(catalogBytes);
        var keys = catalog.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("key").GetString()!).ToArray();
        // The order is checked too: the keys are sorted, although the glasses were added before
        // the earrings.
        Assert.Equal(["earring/drop_chain.glb", "eyewear/my_glasses.glb", "watch/sports.glb"], keys);
    }

    [Fact]
    public void A_packed_catalog_anywhere_on_disk_is_shown_by_capture_and_demo()
    {
        // Checked first, so that a missing display fails with instructions rather than with an
        // obscure window error.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "capture and demo open a window: run the tests under a virtual screen (xvfb-run -a dotnet test ...).");
        AddProduct("eyewear", "eyewear/aviator_tinted.glb", "eyewear/my_aviator.glb");
        string json = Path.Combine(_folder, "out", "shop.json");
        Assert.Equal(0, Vestra($"pack \"{Path.Combine(_folder, "shop")}\" --out \"{json}\"").Exit);

        string picture = Path.Combine(_folder, "capture.png");
        var (exit, output, errors) = Vestra($"capture --kind eyewear --catalog \"{json}\" --size 90x160 --frames 5 --scenario still --out \"{picture}\"");
        Assert.True(exit == 0, output + "\n" + errors);
        // The command line names no product, so the one it reports must have come from the packed
        // catalog.
        Assert.Contains("vestra capture: captured eyewear/my_aviator.glb", output, StringComparison.Ordinal);
        Assert.True(File.Exists(picture));

        string shots = Path.Combine(_folder, "shots");
        (exit, output, errors) = Vestra($"demo eyewear --catalog \"{json}\" --size 90x160 --scenario still --screenshots \"{shots}\"");
        Assert.True(exit == 0, output + "\n" + errors);
        Assert.Contains(Directory.GetFiles(shots), f => Path.GetFileName(f) == "eyewear-1-my_aviator.png");
    }

    [Fact]
    public void Glasses_and_earrings_exported_by_blender_pack_and_validate()
    {
        // Made by Blender 3.4's own exporter (make_exports.py beside them): its booleans are 1 and 0.
        string exports = Path.Combine(ContentFiles.FindRepositoryRoot(AppContext.BaseDirectory), "tests", "Vestra.App.Tests", "Packing", "BlenderExports");
        // Guards the test data: if the export held true instead of 1, the test could pass without
        // trying numeric booleans. The JSON in a .glb file is plain text, so a search through the
        // decoded bytes finds it.
        Assert.Contains("\"kinematic\":1", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(exports, "earring", "blender_drops.glb"))), StringComparison.Ordinal);
        string json = Path.Combine(_folder, "out", "blender.json");

        var (exit, output, errors) = Vestra($"pack \"{exports}\" --out \"{json}\"");

        Assert.True(exit == 0, output + "\n" + errors);
        Assert.Contains("vestra pack: product earring/blender_drops.glb", output, StringComparison.Ordinal);
        Assert.Contains("vestra pack: product eyewear/blender_glasses.glb", output, StringComparison.Ordinal);
        Assert.EndsWith("vestra validate: no problems.", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_without_products_is_one_line_and_writes_nothing()
    {
        // The kind folder exists but is empty, so the failure comes from the missing products and
        // not from a missing folder.
        Directory.CreateDirectory(Path.Combine(_folder, "shop", "eyewear"));
        string json = Path.Combine(_folder, "out", "shop.json");

        var (exit, _, errors) = Vestra($"pack \"{Path.Combine(_folder, "shop")}\" --out \"{json}\"");

        Assert.Equal(2, exit);
        Assert.StartsWith("vestra pack: ", errors, StringComparison.Ordinal);
        Assert.Contains("holds no product", errors, StringComparison.Ordinal);
        // The output folder must not exist either, so the check for products has to come before
        // anything is created.
        Assert.False(Directory.Exists(Path.Combine(_folder, "out")));
    }
}
