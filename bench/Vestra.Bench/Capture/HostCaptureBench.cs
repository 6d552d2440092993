using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Vestra.Bench.Headless;
using Vestra.Bench.Measurement;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Session.Timing;

namespace Vestra.Bench.Capture;

/// <summary>
/// "getVestraImage" as a host app meets it: the delivery line written to `vestra host`'s standard input, to
/// the capture notice read back from its standard output, against a bare stand-in host (this bench run with
/// --stand-in) that speaks the same line protocol: it reads the line, reads back a target of the capture's
/// size holding the try-on's own capture, encodes it with libturbojpeg in as many strips on as many threads
/// as the module uses, and writes the same notice line with the bytes in base64. Captures alternate between
/// the two processes; each ratio is of medians, with its spread over rounds.
/// </summary>
internal static unsafe class HostCaptureBench
{
    private const string Target = "VestraEyewearCommand";

    public static int Run(BenchArgs args)
    {
        var (captureWidth, captureHeight) = WindowRunOptions.ParseSize(args.Text("--capture", "720x1280"));
        if (args.Flag("--stand-in")) return StandIn(args.Text("--picture", ""), captureWidth, captureHeight);
        string size = args.Text("--size", "540x960");
        int rounds = args.Int("--rounds", 10), pairs = args.Int("--pairs", 10);
        if (!RawJpeg.IsAvailable) throw new ArgumentException("the stand-in host needs libturbojpeg (bash scripts/setup-display.sh installs it)");

        string capture = HostLines.Delivery(Target, Command("getVestraImage", captureWidth.ToString(CultureInfo.InvariantCulture), captureHeight.ToString(CultureInfo.InvariantCulture)));
        using var vestra = LineProcess.Start("dotnet", $"\"{HostLines.Executable}\" host --size {size}");
        vestra.Ask(HostLines.Delivery(Target, Command("loadVestra", wait: true)), "\"notifyFromOrvik\"");
        vestra.Ask(HostLines.Delivery(Target, Command("setProduct", true, "eyewear/round_metal.glb")), "\"notifyFromOrvik\"");
        vestra.Ask(HostLines.Delivery(Target, Command("startProcess", wait: true)), "\"notifyFromOrvik\"");
        Thread.Sleep(1000);
        string first = vestra.Ask(capture, "\"FireOnCaptureEvent\"");
        string picture = Path.Combine(Path.GetTempPath(), $"vestra-capture-bench-{Environment.ProcessId}.jpg");
        File.WriteAllBytes(picture, NoticeBytes(first));
        try
        {
            string bench = typeof(HostCaptureBench).Assembly.Location;
            using var bare = LineProcess.Start("dotnet", $"\"{bench}\" capture-host --stand-in --capture {captureWidth}x{captureHeight} --picture \"{picture}\"");
            Assert(NoticeBytes(bare.Ask(capture, "\"FireOnCaptureEvent\"")).Length > 0, "the stand-in host sent no picture");

            Console.WriteLine($"eyewear capture {captureWidth} x {captureHeight} over standard streams; `vestra host --size {size}` against a stand-in host; " +
                $"{JpegStripEncoder.StripCount(captureWidth, captureHeight)} strips on both sides; {Environment.ProcessorCount} processors");
            var module = new Samples();
            var raw = new Samples();
            var ratios = new RatioSeries();
            var clock = new Stopwatch();
            for (int i = 0; i < 5; i++) { vestra.Ask(capture, "\"FireOnCaptureEvent\""); bare.Ask(capture, "\"FireOnCaptureEvent\""); }
            for (int r = 0; r < rounds; r++)
            {
                var moduleRound = new Samples();
                var rawRound = new Samples();
                for (int i = 0; i < 2 * pairs; i++)
                {
                    // The sides take turns, each starting every other pair; a pause between captures lets a
                    // frame loop reach any point of its frame, as a host's captures do.
                    bool vestraSide = (i + i / 2) % 2 == 0;
                    Thread.Sleep(Random.Shared.Next(3, 20));
                    clock.Restart();
                    (vestraSide ? vestra : bare).Ask(capture, "\"FireOnCaptureEvent\"");
                    (vestraSide ? moduleRound : rawRound).Add(clock.Elapsed.TotalMilliseconds);
                }
                ratios.Add(moduleRound.Median, rawRound.Median);
                module.AddRange(moduleRound.Values);
                raw.AddRange(rawRound.Values);
            }
            Console.WriteLine($"  stand-in host: median {raw.Median:0.00} ms, quartiles {raw.Quantile(0.25):0.00} to {raw.Quantile(0.75):0.00} ms");
            Console.WriteLine($"  vestra host:   median {module.Median:0.00} ms, quartiles {module.Quantile(0.25):0.00} to {module.Quantile(0.75):0.00} ms");
            Console.WriteLine($"ROW | \"getVestraImage\" eyewear {captureWidth} x {captureHeight}, line in to notice out over `vestra host`'s standard streams | bare stand-in host (read-back + libturbojpeg in the same strips + base64 line): {raw.Median:0.00} ms | {module.Median:0.00} ms | {module.Median / raw.Median:0.00} (rounds {ratios.Min:0.00} to {ratios.Max:0.00}) |");
        }
        finally
        {
            File.Delete(picture);
        }
        return 0;
    }

    /// <summary>
    /// The stand-in host: a window, a target of the capture's size holding the given picture, and for every
    /// line read, the read-back, the encode and the notice line.
    /// </summary>
    private static int StandIn(string picture, int width, int height)
    {
        var output = Console.OpenStandardOutput();
        Console.SetOut(TextWriter.Null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "Vestra capture stand-in host");
        uint framebuffer = Rlgl.LoadFramebuffer();
        Assert(ImageCodec.TryDecode(File.ReadAllBytes(picture), out int w, out int h, out var pixels) && w == width && h == height, "the picture is not of the capture's size");
        uint colour;
        fixed (byte* p = pixels) colour = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var readBack = new byte[width * height * 4];
        int strips = JpegStripEncoder.StripCount(width, height);
        var input = new StreamReader(Console.OpenStandardInput(), Encoding.UTF8);
        var head = "{\"method\":\"FireOnCaptureEvent\",\"args\":[1003,\""u8.ToArray();
        var tail = "\"]}\n"u8.ToArray();
        var base64 = new byte[(width * height * 4 + 2) / 3 * 4];
        while (input.ReadLine() is { } line)
        {
            if (!line.Contains("getVestraImage", StringComparison.Ordinal)) continue;
            Rlgl.EnableFramebuffer(framebuffer);
            fixed (byte* p = readBack) Gl.ReadPixels(0, 0, width, height, p);
            Rlgl.DisableFramebuffer();
            byte[] jpeg = RawJpeg.EncodeStrips(readBack, width, height, 75, strips);
            System.Buffers.Text.Base64.EncodeToUtf8(jpeg, base64, out _, out int written);
            output.Write(head);
            output.Write(base64, 0, written);
            output.Write(tail);
            output.Flush();
        }
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(colour);
        Raylib.CloseWindow();
        return 0;
    }

    private static string Command(string name, params string[] parameters) => Command(name, false, parameters);

    private static string Command(string name, bool wait, params string[] parameters) =>
        new System.Text.Json.Nodes.JsonObject
        {
            ["command"] = name,
            ["wait"] = wait,
            ["paramList"] = new System.Text.Json.Nodes.JsonArray(parameters.Select(p => (System.Text.Json.Nodes.JsonNode?)p).ToArray()),
        }.ToJsonString();

    /// <summary>The JPEG bytes of a capture notice line.</summary>
    private static byte[] NoticeBytes(string line)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(line)!;
        return Convert.FromBase64String((string)json["args"]![1]!);
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }

    /// <summary>A child process spoken to one line at a time over its standard streams.</summary>
    private sealed class LineProcess : IDisposable
    {
        private readonly Process _process;
        private readonly StreamWriter _input;
        private readonly StreamReader _output;

        private LineProcess(Process process)
        {
            _process = process;
            _input = process.StandardInput;
            _input.AutoFlush = true;
            _output = process.StandardOutput;
        }

        public static LineProcess Start(string file, string arguments)
        {
            var start = new ProcessStartInfo(file, arguments)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return new LineProcess(process);
        }

        /// <summary>Writes a line and reads lines until one holds <paramref name="expected"/>.</summary>
        public string Ask(string line, string expected)
        {
            _input.Write(line + "\n");
            while (true)
            {
                string reply = _output.ReadLine() ?? throw new InvalidOperationException("the host ended while it was asked: " + line);
                if (reply.Contains(expected, StringComparison.Ordinal)) return reply;
            }
        }

        public void Dispose()
        {
            try
            {
                _input.Close();
                if (!_process.WaitForExit(5000)) _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
            _process.Dispose();
        }
    }
}
