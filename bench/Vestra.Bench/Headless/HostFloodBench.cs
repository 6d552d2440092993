/*
 * Starts the real host as a child process twice: once to measure throughput, memory growth and a
 * second client's latency under a full flood, and once to time its exit after a short one.
 * FloodOnce drives both runs with two Client connections and three background tasks that drain,
 * probe and sample while the calling thread writes. HostProcess learns the port and token file
 * from the host's standard output, so Start must return before any client can connect. Memory is
 * read from /proc and the signal is sent through libc, which ties the bench to Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vestra.Bench.Measurement;

namespace Vestra.Bench.Headless;

/// <summary>
/// A flooding host client against `vestra host --headless --listen 0` on 127.0.0.1: one client writes
/// N small commands as fast as TCP lets it (and reads what it is sent), a second client sends a command
/// with an "id" every 50 ms and times its answer; the host's resident memory is sampled throughout. Then a
/// second flood is ended by SIGTERM: the time until the host has exited, and whether its token file is gone.
/// Bounded by --commands and --seconds; loopback only.
/// </summary>
internal static partial class HostFloodBench
{
    /// <summary>
    /// It asks for no waiting and carries no id, unlike the prober's command, whose answer must be
    /// recognised.
    /// </summary>
    private const string Flood = """{"command":"setFilterFactor","wait":false,"paramList":["0.5"]}""";

    public static int Run(BenchArgs args)
    {
        int commands = args.Int("--commands", 1_000_000);
        var limit = TimeSpan.FromSeconds(args.Int("--seconds", 300));

        using (var host = HostProcess.Start())
        {
            // The resting figure is taken before any client connects, as the base from which
            // growth is reckoned.
            long rest = host.SettledRss();
            var (sent, elapsed, latency, peak) = FloodOnce(host, commands, limit, stopAfter: null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"flood: {sent:N0} commands in {elapsed.TotalSeconds:0.0} s ({sent / elapsed.TotalSeconds:N0}/s); host memory at rest {rest / 1048576.0:0.0} MiB, peak {peak / 1048576.0:0.0} MiB, growth {(peak - rest) / 1048576.0:0.0} MiB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"second client: {latency.Count} answers, median {latency.Median:0.0} ms, max {(latency.Count > 0 ? latency.Values.Max() : double.NaN):0.0} ms"));
        }

        // A fresh host keeps the first flood's memory and queue out of the shutdown time.
        using (var host = HostProcess.Start())
        {
            var (sent, _, _, _) = FloodOnce(host, commands, limit, stopAfter: TimeSpan.FromSeconds(2));
            // FloodOnce has returned, so both of its clients are already closed when the clock
            // starts and the signal goes out.
            var clock = Stopwatch.StartNew();
            host.Terminate();
            bool exited = host.Process.WaitForExit(10_000);
            double ms = clock.Elapsed.TotalMilliseconds;
            // ExitCode can be read only from a process that has ended, so -1 is printed for one
            // still running after ten seconds.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"SIGTERM after {sent:N0} flooded commands: host {(exited ? "exited" : "still running")} after {ms:0} ms (code {(exited ? host.Process.ExitCode : -1)}); token file {(File.Exists(host.TokenFile) ? "still there" : "gone")}"));
        }
        return 0;
    }

    /// <summary>
    /// With stopAfter null the flood ends at the command count or at limit, whichever comes first;
    /// otherwise stopAfter replaces limit. Sent counts commands written to the socket, not commands
    /// carried out.
    /// </summary>
    private static (long Sent, TimeSpan Elapsed, Samples Latency, long PeakRss) FloodOnce(HostProcess host, int commands, TimeSpan limit, TimeSpan? stopAfter)
    {
        using var flooder = new Client(host.Port, host.Token);
        using var prober = new Client(host.Port, host.Token);
        var latency = new Samples();
        long peak = host.Rss();
        using var done = new CancellationTokenSource();
        // Reading and discarding what the host sends the flooder keeps that connection's buffers
        // from filling up. The loop ends when ReadLine gives null, at the latest after the flooder
        // is disposed.
        var drain = Task.Run(() => { while (flooder.ReadLine() != null) { } });
        var probe = Task.Run(() =>
        {
            int id = 0;
            while (!done.IsCancellationRequested)
            {
                id++;
                var clock = Stopwatch.StartNew();
                prober.Write(HostLines.Delivery("VestraEyewearCommand", """{"command":"setFilterEnabled","wait":true,"paramList":["true"]}""", id));
                // Only one probe is outstanding at a time and ids rise, so a plain substring is
                // enough: "id":1 would also match "id":10, but id 10 is not sent until 1 has been
                // answered.
                string expected = string.Create(CultureInfo.InvariantCulture, $"\"id\":{id}");
                while (true)
                {
                    string? line = prober.ReadLine();
                    if (line == null) return;
                    if (line.Contains("notifyFromOrvik", StringComparison.Ordinal) && line.Contains(expected, StringComparison.Ordinal)) break;
                }
                lock (latency) latency.Add(clock.Elapsed.TotalMilliseconds);
                Thread.Sleep(50);
            }
        });
        var sampler = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                // Only this task writes peak once it runs, and the method reads it after
                // sampler.Wait(), so the returned value is final. A reading of 0 from a host that
                // has gone cannot lower it.
                peak = Math.Max(peak, host.Rss());
                Thread.Sleep(20);
            }
        });

        var line = Encoding.UTF8.GetBytes(HostLines.Delivery("VestraEyewearCommand", Flood) + "\n");
        // One buffer holds 1000 copies of the line, newline included, so a single write carries
        // many commands and the client's own cost per command stays small.
        var batch = new byte[line.Length * 1000];
        for (int i = 0; i < 1000; i++) line.CopyTo(batch, i * line.Length);
        var total = Stopwatch.StartNew();
        long sent = 0;
        var until = stopAfter ?? limit;
        while (sent < commands && total.Elapsed < until)
        {
            // The last batch is cut at a line boundary: 2500 commands go out as 1000, 1000 and
            // 500. The time limit is checked only between batches, and a write blocks while the
            // socket is full, so a run may pass the limit by one batch.
            int n = (int)Math.Min(1000, commands - sent);
            flooder.WriteRaw(batch.AsSpan(0, n * line.Length));
            sent += n;
        }
        // Taken before the pause below, so the pause does not count towards the rate.
        var elapsed = total.Elapsed;
        if (stopAfter == null)
        {
            // Every flooded command has been read once the prober's next answer comes after them.
            Thread.Sleep(200);
        }
        // Cancel must come before the waits, since both loops run until they see it. The probe
        // looks at it only between answers, hence the limit of five seconds; a probe still reading
        // after that ends when its client is disposed.
        done.Cancel();
        probe.Wait(TimeSpan.FromSeconds(5));
        sampler.Wait();
        _ = drain;
        return (sent, elapsed, latency, peak);
    }

    /// <summary>A link client that has shown the token.</summary>
    private sealed class Client : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private readonly NetworkStream _stream;
        private readonly StreamReader _reader;
        /// <summary>
        /// Holds each write together, so lines sent from different threads cannot be mixed on the
        /// stream.
        /// </summary>
        private readonly object _writeGate = new();

        public Client(int port, string token)
        {
            _tcp.Connect("127.0.0.1", port);
            _stream = _tcp.GetStream();
            _reader = new StreamReader(_stream, Encoding.UTF8);
            // The token has to be the first line on the connection, so it is sent before the
            // constructor hands the client out.
            Write(HostLines.Token(token));
        }

        public void Write(string line) => WriteRaw(Encoding.UTF8.GetBytes(line + "\n"));

        public void WriteRaw(ReadOnlySpan<byte> bytes)
        {
            lock (_writeGate) _stream.Write(bytes);
        }

        /// <summary>
        /// A closed or broken connection becomes null, the same as the end of the stream, so the
        /// reading loops need only one test to stop.
        /// </summary>
        public string? ReadLine()
        {
            try { return _reader.ReadLine(); }
            catch (IOException) { return null; }
            catch (ObjectDisposedException) { return null; }
        }

        public void Dispose() => _tcp.Dispose();
    }

    /// <summary>`vestra host --headless --listen 0` with a token it makes itself (so the file is its to remove).</summary>
    private sealed partial class HostProcess : IDisposable
    {
        private HostProcess(Process process, int port, string tokenFile)
        {
            Process = process;
            Port = port;
            TokenFile = tokenFile;
            // Read once while the host is running and kept in memory, because the file may be gone
            // after shutdown; TokenFile stays for checking just that.
            Token = File.ReadAllText(tokenFile).Trim();
        }

        public Process Process { get; }
        public int Port { get; }
        public string TokenFile { get; }
        public string Token { get; }

        public static HostProcess Start()
        {
            string app = HostLines.Executable;
            var start = new ProcessStartInfo("dotnet", $"\"{app}\" host --headless --listen 0")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment.Remove("VESTRA_HOST_TOKEN");
            var process = Process.Start(start) ?? throw new InvalidOperationException("vestra did not start");
            // The empty handler discards standard error. Redirected output must be read, or the
            // child could block on a full pipe.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            int port = 0;
            string? tokenFile = null;
            while (port == 0 || tokenFile == null)
            {
                string line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("vestra host ended before it listened");
                const string listening = "vestra host: listening on 127.0.0.1:", tokenIn = "vestra host: the token is in the file ";
                if (line.StartsWith(listening, StringComparison.Ordinal)) port = int.Parse(line[listening.Length..], CultureInfo.InvariantCulture);
                if (line.StartsWith(tokenIn, StringComparison.Ordinal)) tokenFile = line[tokenIn.Length..];
            }
            // Standard output still has to be emptied for the rest of the host's life, for the
            // same reason as standard error.
            _ = Task.Run(() => { while (process.StandardOutput.ReadLine() != null) { } });
            return new HostProcess(process, port, tokenFile);
        }

        /// <summary>Resident memory after a quiet second, the smallest of a few readings.</summary>
        public long SettledRss()
        {
            Thread.Sleep(1000);
            // Taking the smallest of five readings, 100 ms apart, keeps a brief rise from
            // inflating the base.
            long least = long.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                least = Math.Min(least, Rss());
                Thread.Sleep(100);
            }
            return least;
        }

        /// <summary>
        /// Gives resident bytes from the kernel's status text, which counts in kB: a value of 51200
        /// becomes 51200 * 1024 = 52,428,800 bytes, or 50 MiB. The result is 0 if the file cannot
        /// be read or has no such line, as for a process that has ended.
        /// </summary>
        public long Rss()
        {
            try
            {
                foreach (string line in File.ReadLines($"/proc/{Process.Id}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
            catch (IOException) { }
            return 0;
        }

        /// <summary>
        /// Signal 15 is SIGTERM, which a process can handle and so clean up after itself, unlike
        /// the forced kill in Dispose.
        /// </summary>
        public void Terminate() => _ = Kill(Process.Id, 15);

        [LibraryImport("libc", EntryPoint = "kill")]
        private static partial int Kill(int pid, int signal);

        /// <summary>
        /// Ends a host that is still running, along with its child processes, so no run leaves one
        /// behind; after a completed SIGTERM only the handle is released.
        /// </summary>
        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }
}
