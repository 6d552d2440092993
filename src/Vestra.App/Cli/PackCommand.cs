/*
 * Turns a product folder into catalog files on disk and then checks the result, all in the action
 * set by Create. ProductFolder.Pack yields the files as bytes, the action writes them beside each
 * other, and CatalogValidation reads the written .json back. The exit code is 2 when packing or
 * writing fails, otherwise whatever validation returns.
 */
using System.CommandLine;
using Vestra.App.Packing;
using Vestra.App.Validation;

namespace Vestra.App.Cli;

/// <summary>`vestra pack FOLDER --out DIR/NAME.json`: a folder of products becomes a catalog (bundle, JSON, hash), then is validated.</summary>
public static class PackCommand
{
    public static Command Create()
    {
        var folder = new Argument<string>("FOLDER")
        {
            Description = $"A folder with one subfolder per kind ({string.Join(", ", ProductFolder.KindFolders)}) holding .glb files (and the files a .gltf refers to).",
        };
        var output = new Option<string>("--out")
        {
            Description = "The catalog to write, NAME.json; NAME.bundle and NAME.hash are written beside it.",
            HelpName = "DIR/NAME.json",
            Required = true,
        };
        output.Validators.Add(result =>
        {
            string value = result.GetValueOrDefault<string>() ?? string.Empty;
            // The second test refuses a bare ".json", which would leave the catalog without a
            // name.
            if (!value.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(value).Length == 0)
                result.AddError($"--out names the catalog's .json file (DIR/NAME.json); got '{value}'.");
        });
        var log = CommonOptions.LogFile();
        var command = new Command("pack", "Pack a folder of products into a content catalog (NAME.bundle, NAME.json, NAME.hash), then validate it.")
        {
            folder, output, log,
        };
        command.SetAction(parse =>
        {
            // For --out out/shop.json the directory becomes the full path of out and the name
            // becomes "shop", which Pack receives.
            string json = Path.GetFullPath(parse.GetValue(output)!);
            string directory = Path.GetDirectoryName(json)!;
            string name = Path.GetFileNameWithoutExtension(json);
            try
            {
                // Pack is given only the name, not the directory, so a folder it rejects leaves
                // the output directory uncreated and earlier catalogs untouched.
                var packed = ProductFolder.Pack(Path.GetFullPath(parse.GetValue(folder)!), name, Console.WriteLine);
                Directory.CreateDirectory(directory);
                foreach (var (fileName, bytes) in packed.Files)
                {
                    string path = Path.Combine(directory, fileName);
                    File.WriteAllBytes(path, bytes);
                    Console.WriteLine($"vestra pack: wrote {path} ({bytes.Length / 1024.0:0.#} KiB)");
                }
            }
            catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("vestra pack: " + e.Message);
                return 2;
            }
            // Logging starts only with --log; using accepts the null otherwise. Log lines go to
            // standard error because the validation report is written to standard output.
            using var logging = parse.GetValue(log) is { } file ? AppRun.StartLogging(file, errorStreamOnly: true) : null;
            return CatalogValidation.Run([json], Console.Out);
        });
        return command;
    }
}
