/*
 * Captures products without anyone at the window, by playing the part of a host app. Create
 * declares the options, and its action either hands a photo or video over to its own capture or
 * settles the kind, catalog, keys and colours for Run. Run opens the window, sends the host
 * commands in a fixed order through Script, and keeps one JPEG per product until the final picture
 * is written. Script ties each command to its completion code and to the notices that came with
 * it, so a failed step ends the run with a message and an exit code.
 */
using System.CommandLine;
using Vestra.App.Capture;
using Vestra.App.RealCamera;
using Vestra.Device.Java;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Session;
using Vestra.Session.Kinds;
using Vestra.Session.Timing;

namespace Vestra.App.Cli;

/// <summary>
/// `vestra capture`: a scripted host sequence (catalog, load, product and colour, start, frames, capture)
/// on the simulated phone in a window; writes the "getVestraImage" JPEG, and for several products a
/// contact sheet of them all.
/// </summary>
public static class CaptureCommand
{
    /// <summary>
    /// Each frame advances the engine by this fixed step, not by the clock, so the default 45
    /// frames make 1.5 seconds of engine time on a fast or slow machine alike.
    /// </summary>
    private const float FrameTime = 1f / 30f;
    /// <summary>
    /// Replaces the 6000 frames that AppRun.Setup allows by default.
    /// </summary>
    private const int MaxFramesPerCommand = 3000;

    public static Command Create()
    {
        var kind = new Option<string>("--kind")
        {
            Description = $"Product kind: {ProductKinds.Names()}.",
            HelpName = "KIND",
            DefaultValueFactory = _ => ProductKinds.Default.Name,
        };
        // An unknown name is refused while parsing, so the action can call ProductKinds.Get
        // without a check of its own.
        kind.Validators.Add(result =>
        {
            string name = result.GetValueOrDefault<string>() ?? string.Empty;
            if (ProductKinds.Find(name) == null) result.AddError($"unknown kind '{name}'; the kinds are {ProductKinds.Names()}.");
        });
        var catalog = CatalogOption.Create("The catalog of the products: a catalog file anywhere on disk, a URL, or a path inside the packaged data folder (default: the kind's packaged catalog).");
        var products = new Option<string[]>("--product")
        {
            Description = "Asset key of a product to capture; repeat it for several (a contact sheet). Default: every product of the kind.",
            HelpName = "KEY",
            AllowMultipleArgumentsPerToken = false,
        };
        var colour = new Option<string?>("--colour") { Description = "Colour of \"setProduct\", as #RRGGBB or a colour name (default: each product's own).", HelpName = "COLOUR" };
        var output = new Option<string>("--out") { Description = "The picture to write: JPEG, or PNG for a name ending in .png (default capture-KIND.jpg).", HelpName = "FILE" };
        var size = CommonOptions.Size();
        var scenario = CommonOptions.Scenario();
        var frames = CommonOptions.Frames("Frames to run after the product is on before it is captured (default 45).");
        var screenshots = CommonOptions.Screenshots("Also write each product's own capture to this folder (PRODUCT.jpg).");
        var log = CommonOptions.LogFile();
        var noVSync = CommonOptions.NoVSync();
        var renderScale = CommonOptions.RenderScale();
        var photo = new Option<string?>("--photo")
        {
            Description = "Try one product (--product KEY) on a photo instead of the simulated phone: eyewear and earrings on a face, a ring (the still try-on) or a watch on a hand; the window takes the photo's shape.",
            HelpName = "FILE",
        };
        var finger = new Option<int?>("--finger") { Description = "The ring's finger on a photo: 0 thumb, 1 index, 2 middle, 3 ring (default), 4 little.", HelpName = "N" };
        var video = VideoFileCaptureOption.Create();
        var command = new Command("capture", "Put products on the simulated phone (or one product on a photo) as a host app does and write what the try-on shows as JPEG (PNG for a .png name).")
        {
            kind, catalog, products, colour, output, size, scenario, frames, screenshots, log, noVSync, renderScale, photo, finger, video,
        };
        command.SetAction(parse =>
        {
            // A photo is handled before anything else is read. Only the product, colour, output
            // and finger go with it; the window, scenario and catalog options play no part.
            if (parse.GetValue(photo) is { } picture)
            {
                // No key at all and two or more keys both end here with exit code 2, the code this
                // action uses for a request it cannot carry out.
                if (parse.GetValue(products) is not { Length: 1 } one)
                {
                    Console.Error.WriteLine("vestra capture: a capture on a photo takes one --product KEY.");
                    return 2;
                }
                return PhotoCapture.Run(picture, one[0], parse.GetValue(colour), parse.GetValue(output) ?? "capture-photo.jpg", Console.Out, Console.Error, parse.GetValue(finger));
            }
            // A result means the video capture ran and is its exit code; null means none was asked
            // for, and the ordinary capture goes on.
            if (VideoFileCaptureOption.Run(parse, video, products, colour, output) is { } ran) return ran;
            var chosen = ProductKinds.Get(parse.GetValue(kind)!);
            // Null for a URL or a packaged path as well as for no value. Those cannot be listed
            // from here, so the default keys then come from the kind's own products.
            string? onDisk = CatalogOption.OnDisk(parse.GetValue(catalog));
            // Keys given with --product win, then the products listed in a catalog file on disk,
            // then the kind's packaged ones.
            var keys = parse.GetValue(products) is { Length: > 0 } given ? given
                : (onDisk != null ? CatalogOption.Products(onDisk, chosen.Name) : chosen.Products).Select(p => p.Key).ToArray();
            if (keys.Length == 0)
            {
                Console.Error.WriteLine($"vestra capture: the catalog lists no {chosen.Name} product; name one with --product KEY.");
                return 2;
            }
            string? paint = parse.GetValue(colour);
            // One --colour applies to every key. Without it, a key that the kind lists gets its
            // listed colour, and any other key finds only a default tuple with a null Colour,
            // which is sent as an empty string.
            var list = keys.Select(k => (k, paint ?? chosen.Products.FirstOrDefault(p => p.Key == k).Colour ?? string.Empty)).ToArray();
            var window = CommonOptions.Window(parse, size, noVSync, renderScale);
            return Run(chosen, parse.GetValue(catalog) ?? chosen.Catalog, onDisk, list, parse.GetValue(scenario) ?? chosen.Scenario, parse.GetValue(frames) ?? 45,
                window, Path.GetFullPath(parse.GetValue(output) ?? $"capture-{chosen.Name}.jpg"),
                parse.GetValue(screenshots) is { } dir ? Path.GetFullPath(dir) : null, parse.GetValue(log));
        });
        return command;
    }

    /// <summary>
    /// Returns 0 once the picture is written, 1 when a step of the capture fails and 3 when the
    /// window cannot be opened.
    /// </summary>
    private static int Run(ProductKind kind, string catalog, string? catalogOnDisk, IReadOnlyList<(string Key, string Colour)> products, string scenarioName, int frames,
        WindowRunOptions window, string output, string? screenshots, string? logFile)
    {
        WindowHost engine;
        try
        {
            // Created in a try of its own, so that only a failure to open the window leads to the
            // hint about a virtual screen.
            engine = new WindowHost(CommonOptions.HostOptions(window, "Vestra capture"));
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine($"vestra capture: {e.Message} Run it under a virtual screen (xvfb-run) when there is no display.");
            return 3;
        }
        // Disposal runs in reverse: the session first, then the log sinks, then the engine, so the
        // session can still use the engine and log while it shuts down. Log lines go to standard
        // error, which leaves standard output to the progress lines.
        using (engine)
        using (AppRun.StartLogging(logFile, errorStreamOnly: true))
        {
            try
            {
                // The session moves on by calling the step, which runs one engine frame. The
                // values after "with" replace those of AppRun.Setup: only this kind's catalogs are
                // loaded, and no pause is made for worker threads.
                using var session = new TryOnSession(engine, AppRun.Setup(kind, AppRun.LoadScenario(scenarioName), () => engine.RunFrame(FrameTime), Console.WriteLine) with
                {
                    Catalog = catalog,
                    // A catalog on disk is loaded by the app itself: "setCatalogPath" reaches only URLs and the packaged data.
                    ModuleCatalogs = catalogOnDisk != null ? [kind.Catalog, catalogOnDisk] : [kind.Catalog],
                    MaxFrames = MaxFramesPerCommand,
                    WorkerPause = TimeSpan.Zero,
                });
                // Has to come before "loadVestra" is sent, because the scale is set when the
                // notice of that load arrives.
                AppRun.ApplyRenderScale(session.HostController, window.RenderScale);
                var script = new Script(session);
                // With a catalog on disk the command still names the kind's packaged catalog; the
                // file itself has already been passed in ModuleCatalogs.
                script.Send("setCatalogPath", catalogOnDisk != null ? kind.Catalog : catalog);
                script.Send("loadVestra");
                var shots = new List<(string Name, byte[] Jpeg)>();
                foreach (var (key, colour) in products)
                {
                    // The try-on is loaded once, and each product is then set, started and
                    // captured in turn within the same session.
                    script.Send("setProduct", key, colour);
                    script.Send("startProcess", "false");
                    script.Frames(frames);
                    byte[] jpeg = script.Capture(window.Width, window.Height);
                    // The name drops folder and extension: a key such as "rings/band.glb" gives
                    // the caption "band" and the file band.jpg.
                    shots.Add((Path.GetFileNameWithoutExtension(key), jpeg));
                    // Written inside the loop, so the pictures already taken stay on disk if a
                    // later product fails.
                    if (screenshots != null)
                    {
                        Directory.CreateDirectory(screenshots);
                        string shot = Path.Combine(screenshots, Path.GetFileNameWithoutExtension(key) + ".jpg");
                        File.WriteAllBytes(shot, jpeg);
                        Console.WriteLine($"vestra capture: wrote {shot}");
                    }
                    Console.WriteLine($"vestra capture: captured {key} ({jpeg.Length / 1024.0:0.#} KiB)");
                }
                // These commands are checked like the others: if either does not end with code 0,
                // the output file is not written.
                script.Send("stopProcess", "false");
                script.Send("unloadVestra");
                // The module's JPEG as it came, unless a .png file was asked for.
                bool png = output.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                // Several shots become a sheet with three to a row, so five products fill two
                // rows. A single shot is encoded again only for PNG; as JPEG its bytes are written
                // unchanged.
                byte[] picture = shots.Count > 1 ? ContactSheet.Compose(shots, png ? SkiaSharp.SKEncodedImageFormat.Png : SkiaSharp.SKEncodedImageFormat.Jpeg)
                    : png ? ContactSheet.ToPng(shots[0].Jpeg) : shots[0].Jpeg;
                Directory.CreateDirectory(Path.GetDirectoryName(output)!);
                File.WriteAllBytes(output, picture);
                Console.WriteLine($"vestra capture: wrote {output}" + (shots.Count > 1 ? $" (a contact sheet of {shots.Count} products)" : ""));
                return 0;
            }
            catch (Exception e) when (e is EngineException or IOException or TimeoutException or ArgumentException or CaptureFailedException)
            {
                // The failures named in the filter become one line and exit code 1; any other
                // exception passes through.
                Console.Error.WriteLine("vestra capture: " + e.Message);
                return 1;
            }
        }
    }

    /// <summary>Sends command strings to the session's command component and checks each completion code.</summary>
    private sealed class Script
    {
        private readonly TryOnSession _session;
        /// <summary>
        /// The notices received since the last command was sent; Send empties the list and Capture
        /// reads it.
        /// </summary>
        private readonly List<HostNotice> _notices = [];

        public Script(TryOnSession session)
        {
            _session = session;
            // Subscribed once for the whole session, so notices are collected during Frames too,
            // until the next Send clears them.
            session.HostController.NoticeReceived += _notices.Add;
        }

        public void Frames(int count) => _session.Frames(count);

        public void Send(string command, params string[] parameters)
        {
            // Cleared before sending, so that Capture cannot pick up the picture of an earlier
            // product.
            _notices.Clear();
            var code = _session.SendForCode(command, parameters);
            // A missing code (null) counts as a failure too, and is shown as "(none)".
            if (code is not 0)
                throw new CaptureFailedException($"\"{command}\" {string.Join(" ", parameters)} ended with code {code?.ToString() ?? "(none)"}; run with --log FILE for the module's log.");
        }

        /// <summary>
        /// Returns the JPEG that the capture notice carries as its second argument. Send has to
        /// succeed first, and the notice must have arrived by the time it returns. The sizes are
        /// written in the invariant culture, so the command text does not depend on the system's
        /// language.
        /// </summary>
        public byte[] Capture(int width, int height)
        {
            Send("getVestraImage", width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return _notices.Last(n => n.Method == "FireOnCaptureEvent").Arguments[1] as byte[] ?? throw new CaptureFailedException("The capture sent no picture.");
        }
    }

    /// <summary>
    /// Marks a failed command or an empty capture, so that the filter in Run can turn it into a
    /// message and exit code 1.
    /// </summary>
    private sealed class CaptureFailedException(string message) : Exception(message);
}
