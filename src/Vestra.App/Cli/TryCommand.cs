/*
 * Checks the arguments of `vestra try` and hands the run to TryRun. The action set by Create needs
 * two things first: a product file that exists and a kind, taken from --kind or else from the
 * file's folder. Either one missing prints a message and returns 2 before any window is opened;
 * otherwise the exit code is TryRun's.
 */
using System.CommandLine;
using Vestra.App.Demo;
using Vestra.App.Packing;
using Vestra.App.Try;
using Vestra.Session.Kinds;

namespace Vestra.App.Cli;

/// <summary>`vestra try FILE [--kind K]`: one product file from anywhere on the simulated phone, shown again whenever it changes on disk.</summary>
public static class TryCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "The product's .glb file (or a .gltf with the buffers and pictures it names beside it), anywhere on disk." };
        var kind = new Option<string?>("--kind")
        {
            Description = $"Product kind: {string.Join(", ", ProductFolder.KindFolders)}. Default: the name of the file's folder.",
            HelpName = "KIND",
        };
        kind.Validators.Add(result =>
        {
            string? name = result.GetValueOrDefault<string?>();
            // No --kind is allowed here, since the folder's name can still supply the kind.
            if (name != null && ProductKinds.Find(name) == null) result.AddError($"unknown kind '{name}'; the kinds are {string.Join(", ", ProductFolder.KindFolders)}.");
        });
        var size = CommonOptions.Size();
        var scenario = CommonOptions.Scenario();
        var frames = CommonOptions.Frames("Stop after this many frames (default: until the window is closed).");
        var screenshots = CommonOptions.Screenshots("Folder for a screenshot of each version (try-N.png), a second after it is shown; frames then step a fixed time.");
        var log = CommonOptions.LogFile();
        var noVSync = CommonOptions.NoVSync();
        var renderScale = CommonOptions.RenderScale();
        var command = new Command("try", "Try one product file on the simulated phone; export it again and the window shows the new version within a second, with its problems on screen and here.")
        {
            file, kind, size, scenario, frames, screenshots, log, noVSync, renderScale,
        };
        command.SetAction(parse =>
        {
            var product = new ProductFile(parse.GetValue(file)!);
            if (!File.Exists(product.Path))
            {
                Console.Error.WriteLine($"vestra try: there is no file '{product.Path}'.");
                return 2;
            }
            // For /shop/eyewear/round.glb without --kind this gives "eyewear". GetDirectoryName is
            // null for a path that is a root, hence the final fallback.
            string kindName = parse.GetValue(kind) ?? Path.GetFileName(Path.GetDirectoryName(product.Path)) ?? string.Empty;
            // A kind given with --kind has already passed the validator, so what fails here is a
            // folder name, which is why the message speaks of the folder.
            if (ProductKinds.Find(kindName) is not { } chosen)
            {
                Console.Error.WriteLine($"vestra try: the file's folder '{kindName}' names no kind; say which with --kind ({string.Join(", ", ProductFolder.KindFolders)}).");
                return 2;
            }
            // An unset scenario or frame limit is passed on as null for the run to interpret; the
            // screenshot folder is made absolute first.
            return TryRun.Run(product, chosen, new DemoRunSettings(
                CommonOptions.Window(parse, size, noVSync, renderScale),
                parse.GetValue(scenario),
                parse.GetValue(frames),
                parse.GetValue(screenshots) is { } dir ? Path.GetFullPath(dir) : null,
                parse.GetValue(log)));
        });
        return command;
    }
}
