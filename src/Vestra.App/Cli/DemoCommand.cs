/*
 * Opens one of the demo entries in a window, chosen by name. Create declares the argument and
 * options with validators that refuse unknown names, missing catalog files and conflicting camera
 * sources. The action then looks the entry up in DemoEntries, packs the parsed values into a
 * DemoRunSettings and returns the exit code of the entry's Run. KindHelp builds the argument's
 * help from the same lists, so it follows them when entries are added.
 */
using System.CommandLine;
using Vestra.App.Demo;
using Vestra.Session.Kinds;

namespace Vestra.App.Cli;

/// <summary>`vestra demo [KIND]`: one of the demo entries in a window (a kind's try-on by default).</summary>
public static class DemoCommand
{
    public static Command Create()
    {
        var kindArgument = new Argument<string>("KIND")
        {
            Description = KindHelp(),
            DefaultValueFactory = _ => DemoEntries.Default.Name,
        };
        kindArgument.Validators.Add(result =>
        {
            // There is no token when KIND is left out, so the default entry's name is checked
            // instead.
            string name = result.Tokens.Count > 0 ? result.Tokens[0].Value : DemoEntries.Default.Name;
            if (DemoEntries.Find(name) == null) result.AddError($"unknown kind '{name}'; the kinds are {DemoEntries.Names}.");
        });
        var size = CommonOptions.Size();
        var scenario = CommonOptions.Scenario();
        var frames = CommonOptions.Frames("Stop after this many frames (default: until the window is closed, or once every product was shown with --screenshots).");
        var screenshots = CommonOptions.Screenshots("Folder for screenshots; the run then steps a fixed frame time and ends by itself once every product was shown.");
        var log = CommonOptions.LogFile();
        var noVSync = CommonOptions.NoVSync();
        var renderScale = CommonOptions.RenderScale();
        var (camera, video, photo) = CameraOptions.Create();
        var catalog = CatalogOption.Create("Show the kind's products of this catalog file, anywhere on disk (made with vestra pack), instead of the packaged ones.");
        catalog.Validators.Add(result =>
        {
            string? value = result.GetValueOrDefault<string?>();
            // Stricter than the capture command: OnDisk gives null for a URL too, so only an
            // existing file passes.
            if (value != null && CatalogOption.OnDisk(value) == null) result.AddError($"--catalog needs a catalog file on disk; there is no '{Path.GetFullPath(value)}'.");
        });
        var command = new Command("demo", "Try a product kind on the simulated phone, or on a real camera, video or photo, in a window: the demo goes round the kind's products.")
        {
            kindArgument, size, scenario, frames, screenshots, log, noVSync, renderScale, camera, video, photo, catalog,
        };
        // Set on the command and not on one option, because the rule spans all three.
        command.Validators.Add(result => CameraOptions.Validate(result, camera, video, photo));
        // Find cannot give null here, since the validator has refused unknown names. Whether a
        // size was typed is passed on its own, because the window options hold a size either way.
        command.SetAction(parse => DemoEntries.Find(parse.GetValue(kindArgument)!)!.Run(new DemoRunSettings(
            CommonOptions.Window(parse, size, noVSync, renderScale),
            parse.GetValue(scenario),
            parse.GetValue(frames),
            parse.GetValue(screenshots) is { } dir ? Path.GetFullPath(dir) : null,
            parse.GetValue(log),
            CameraOptions.Choice(parse, camera, video, photo),
            parse.GetValue(size) != null,
            CatalogOption.OnDisk(parse.GetValue(catalog)))));
        return command;
    }

    /// <summary>The entries in plain words: the kinds once, then each further scene with what it is.</summary>
    private static string KindHelp()
    {
        var kinds = ProductKinds.All.Select(k => k.Name).ToArray();
        // Three kinds A, B and C read "A, B or C"; a single kind stands alone, without "or".
        string kindList = kinds.Length == 1 ? kinds[0] : string.Join(", ", kinds[..^1]) + " or " + kinds[^1];
        // Entries named after a kind are left out, as the list of kinds covers them already.
        var others = DemoEntries.All.Where(e => ProductKinds.Find(e.Name) == null).Select(e => $"{e.Name}: {e.Description}");
        return string.Join("; ", [$"What to show: {kindList}: that kind's demo panel (with --screenshots, a tour of its products)", .. others]) + ".";
    }
}

