/*
 * Runs HostLinkServer inside the test process, so the test decides when the scene advances and can
 * look at the link's counters. Commands arrive through a PipeClient or a TCP socket, wait on the
 * scene's main thread queue, and finish only when the test steps frames with FramesUntil. Replies
 * are gathered on background tasks, because the test's own thread is needed for the frames. The
 * tests cover the limit on commands in flight, the refusal of malformed lines, and the client and
 * idle limits over TCP.
 */
using System.Collections.Concurrent;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using karvane.vestra;
using Vestra.App.HostLink;
using Vestra.Testing.TryOn;

namespace Vestra.App.Tests.HostLink;

/// <summary>The host link in this process, over a real module scene stepped frame by frame by the test.</summary>
public class HostLinkServerTests
{
    private static readonly TimeSpan Patience = VestraProcess.Patience;

    private static TryOnRig Scene() => new(new TryOnSetup { Kind = VestraProducts.VestraEyewear, Catalog = "catalogs/eyewear.json" });

    /// <summary>
    /// Takes an id, which the link sends back with the answers so that they can be matched to their
    /// command. Numbers and strings convert to JsonNode implicitly.
    /// </summary>
    private static string Command(string command, JsonNode? id, params string[] parameters) =>
        HostLinkLines.DeliveryLine("VestraEyewearCommand", Vestra.Session.ModuleCommand.Json(command, true, parameters), id);

    /// <summary>A client over two pipes: what the test writes is the client's input, what the link sends is collected.</summary>
    private sealed class PipeClient : IDisposable
    {
        private readonly AnonymousPipeServerStream _toLink = new(PipeDirection.Out);
        private readonly AnonymousPipeClientStream _linkInput;
        private readonly AnonymousPipeServerStream _fromLink = new(PipeDirection.In);
        private readonly AnonymousPipeClientStream _linkOutput;
        private readonly Task _collector;

        /// <summary>
        /// Joins both ends of two anonymous pipes within one process and starts serving at once. No
        /// token line is written, unlike in Connect. The collector runs on its own task because
        /// ReadLine blocks until the link sends something.
        /// </summary>
        public PipeClient(HostLinkServer link)
        {
            _linkInput = new AnonymousPipeClientStream(PipeDirection.In, _toLink.ClientSafePipeHandle);
            _linkOutput = new AnonymousPipeClientStream(PipeDirection.Out, _fromLink.ClientSafePipeHandle);
            Client = link.NewClient("pipe", _linkInput, _linkOutput);
            Serving = link.ServeTrusted(Client);
            _collector = Task.Run(() =>
            {
                using var reader = new StreamReader(_fromLink, Encoding.UTF8);
                while (reader.ReadLine() is { } line) Lines.Enqueue(line);
            });
        }

        public HostClient Client { get; }

        public Task Serving { get; }

        /// <summary>
        /// Filled by the collector task while the test thread reads it, hence the concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public void Write(byte[] bytes)
        {
            _toLink.Write(bytes);
            _toLink.Flush();
        }

        public void Write(string line) => Write(Encoding.UTF8.GetBytes(line + "\n"));

        /// <summary>
        /// The order matters. Closing _toLink ends the link's input; closing the client and
        /// _linkOutput then closes the writing end, which lets the collector's ReadLine return
        /// null. Only after that is the reading end closed, so the collector is not cut off in the
        /// middle of a read. The wait is bounded by Patience.
        /// </summary>
        public void Dispose()
        {
            _toLink.Dispose();
            _linkInput.Dispose();
            Client.Dispose();
            _linkOutput.Dispose();
            _collector.Wait(Patience);
            _fromLink.Dispose();
        }
    }

    /// <summary>
    /// Steps the scene on the calling thread until the condition holds. The condition is tested
    /// before the first frame, so one that is already true costs none. The short sleep lets the
    /// link's own tasks read and write between frames.
    /// </summary>
    private static void FramesUntil(TryOnRig rig, Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException(what);
            rig.Frames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_client_never_has_more_commands_in_flight_than_its_limit_and_every_one_is_answered_once_with_its_id_in_order()
    {
        using var rig = Scene();
        // The limit of 8 against 100 commands leaves 92 that cannot start until earlier ones
        // finish.
        using var link = new HostLinkServer(rig.Context, rig.HostController, null, _ => { }, new HostLinkOptions { MaxInFlight = 8 });
        using var pipe = new PipeClient(link);
        const int Count = 100;
        // Written from another task because the link stops reading at its limit: once the pipe is
        // full, Write blocks, and on the test thread that would keep the frames from ever running.
        var writer = Task.Run(() =>
        {
            for (int i = 1; i <= Count; i++) pipe.Write(Command("setFilterEnabled", i, "true"));
        });

        // No frame runs: nothing finishes, so the link reads exactly its limit and then stops reading.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (rig.Context.MainThread.Pending < 8 && clock.Elapsed < Patience) Thread.Sleep(5);
        // Reaching 8 is not enough; the pause gives the link a chance to read a ninth command if
        // it were going to.
        Thread.Sleep(300);
        Assert.Equal(8, rig.Context.MainThread.Pending);

        FramesUntil(rig, () => pipe.Lines.Count(l => l.Contains("notifyFromOrvik", StringComparison.Ordinal)) == Count, "every completion");
        Assert.True(writer.IsCompletedSuccessfully);
        var completions = pipe.Lines.Select(l => JsonNode.Parse(l)!).Where(n => (string?)n["method"] == "notifyFromOrvik").ToList();
        // Comparing with the whole run 1 to 100 checks three things at once: none missing, none
        // repeated, none out of order.
        Assert.Equal(Enumerable.Range(1, Count), completions.Select(n => (int)n["id"]!));
        Assert.All(completions, n => Assert.Equal(0, (int)n["args"]![0]!));
        // The error notice of a completion carries the id as well, so one such line is expected
        // for each command.
        Assert.Equal(Count, pipe.Lines.Count(l => l.Contains("FireOnErrorEvent", StringComparison.Ordinal) && l.Contains("\"id\":", StringComparison.Ordinal)));
        FramesUntil(rig, () => link.Running == 0, "the link to be idle");
    }

    [Fact]
    public void Lines_that_are_not_utf8_or_cannot_run_get_an_error_line_with_their_id_and_the_next_line_still_runs()
    {
        using var rig = Scene();
        using var link = new HostLinkServer(rig.Context, rig.HostController, null, _ => { });
        using var pipe = new PipeClient(link);

        // A command name with a byte that is not UTF-8: refused as such, never read as another name.
        byte[] bad = Encoding.UTF8.GetBytes(Command("setFilterEnabled", "bad", "true").Replace("setFilterEnabled", "setFilter#nabled", StringComparison.Ordinal) + "\n");
        // 0xFF occurs nowhere in valid UTF-8. The '#' is only a marker for the byte to overwrite,
        // and it is the first one in the line.
        bad[Array.IndexOf(bad, (byte)'#')] = 0xFF;
        pipe.Write(bad);
        pipe.Write("""{"id": "m1", "object": "VestraEyewearCommand", "method": "SendMessage", "message": "{}"}""");
        pipe.Write("""{"id": 7, "object": "Nowhere", "method": "NativeCommand", "message": "{}"}""");
        // An id that is an object is refused itself, so the error for this line comes back without
        // one.
        pipe.Write("""{"id": {"no": 1}, "object": "Nowhere", "method": "NativeCommand", "message": "{}"}""");
        // Half a character in a field (found by the host line fuzz target): refused as not text, never thrown.
        pipe.Write("""{"id": 8, "object": "\ud800", "method": "NativeCommand", "message": "{}"}""");
        pipe.Write("""{"id": 9, "object": "Nowhere", "method": "NativeCommand", "method": "NativeCommand", "message": "{}"}""");
        pipe.Write(Command("setFilterEnabled", "after", "true"));
        // Only the last line can complete, and its completion shows that reading went on past the
        // five refused lines before it.
        FramesUntil(rig, () => pipe.Lines.Any(l => l.Contains("notifyFromOrvik", StringComparison.Ordinal)), "the last command's completion");

        var lines = pipe.Lines.Select(l => JsonNode.Parse(l)!).ToList();
        // Pairs the error text with the id as raw JSON, so the string id "\"m1\"" and the number
        // "7" stay distinct; a missing id becomes null.
        var errors = lines.Where(n => n["error"] != null).Select(n => ((string)n["error"]!, n["id"]?.ToJsonString())).ToList();
        // This line did carry the id "bad", yet its error is expected without one. The same goes
        // for ids 8 and 9 below, while "m1" and 7, whose lines parse, come back.
        Assert.Contains(errors, e => e.Item1.StartsWith("not UTF-8: byte ", StringComparison.Ordinal) && e.Item2 == null);
        Assert.Contains(("unknown method \"SendMessage\"; the only method is \"NativeCommand\"", "\"m1\""), errors);
        Assert.Contains(("there is no command component \"Nowhere\" in the scene", "7"), errors);
        Assert.Contains(("\"id\" must be a string or a number", null), errors);
        Assert.Contains(("not text: $.object holds an unpaired surrogate escape", null), errors);
        Assert.Contains(("$.method is given twice in one object", null), errors);
        Assert.DoesNotContain(lines, n => n["args"] is JsonArray a && a.Count > 0 && (int?)a[0] == 2);
        // Single also fails on a second completion, so it shows that none of the refused lines ran
        // as a command.
        Assert.Equal("\"after\"", lines.Single(n => (string?)n["method"] == "notifyFromOrvik")["id"]!.ToJsonString());
    }

    [Fact]
    public void Over_tcp_clients_past_the_limit_are_refused_idle_ones_are_closed_and_standard_input_has_no_idle_limit()
    {
        using var rig = Scene();
        string tokenFile = Path.Combine(Path.GetTempPath(), "vestra-link-test-" + Guid.NewGuid().ToString("N"));
        // The file ends with a newline but Connect sends the token without it, so the line end
        // must not count as part of the token.
        File.WriteAllText(tokenFile, "a-token-for-the-test\n");
        try
        {
            using var token = HostToken.Resolve(tokenFile);
            var said = new ConcurrentQueue<string>();
            using var link = new HostLinkServer(rig.Context, rig.HostController, token, said.Enqueue,
                new HostLinkOptions { MaxClients = 2, IdleTimeout = TimeSpan.FromSeconds(0.5) });
            // Not awaited, as it runs as long as the link listens. Port is read right afterwards,
            // so it must be known by the time this call returns.
            _ = link.ListenAsync(0);
            // The pipe client takes none of the two places: both TCP clients below are admitted
            // beside it, and only the third is refused.
            using var trusted = new PipeClient(link);

            using var quiet = Connect(link.Port);
            using var trickling = Connect(link.Port);
            // The order of connecting decides who is refused, so this one must come last.
            using var third = Connect(link.Port);
            Assert.Equal("the host serves at most 2 clients at once. The connection is closed.", (string?)JsonNode.Parse(ReadLine(third)!)!["error"]);
            Assert.Null(ReadLine(third));

            // One byte at a time never makes a whole line: both are closed once the idle limit passes.
            var drip = Task.Run(() =>
            {
                try
                {
                    // A byte every 100 ms is well inside the 0.5 s limit. If single bytes reset
                    // the clock, this client would stay connected for about 10 s, until the loop
                    // ends.
                    for (int i = 0; i < 100; i++) { trickling.GetStream().Write("{"u8); Thread.Sleep(100); }
                }
                catch (IOException) { }
            });
            foreach (var client in new[] { quiet, trickling })
            {
                Assert.Equal("no line for 0.5 s (the idle limit). The connection is closed.", (string?)JsonNode.Parse(ReadLine(client)!)!["error"]);
                Assert.Null(ReadLine(client));
            }

            // A place is free again; and the trusted client, silent all along, is still served.
            using var next = Connect(link.Port);
            var heard = new ConcurrentQueue<string>();
            // Reads on a separate task because ReadLine blocks, while the answers need frames that
            // the test thread steps below.
            var listening = Task.Run(() => { while (ReadLine(next) is { } line) heard.Enqueue(line); });
            Write(next, Command("setFilterEnabled", 1, "true"));
            // By now this client has been silent for longer than the 0.5 s that closed the TCP
            // clients.
            trusted.Write(Command("setFilterEnabled", 2, "true"));
            // Matching on the ids makes sure that both clients get the answer to their own
            // command, not just any completion.
            FramesUntil(rig, () => trusted.Lines.Any(l => l.Contains("notifyFromOrvik", StringComparison.Ordinal) && l.Contains("\"id\":2", StringComparison.Ordinal))
                && heard.Any(l => l.Contains("notifyFromOrvik", StringComparison.Ordinal) && l.Contains("\"id\":1", StringComparison.Ordinal)), "both answers");
        }
        finally
        {
            File.Delete(tokenFile);
        }
    }

    private static TcpClient Connect(int port)
    {
        var tcp = new TcpClient();
        tcp.Connect("127.0.0.1", port);
        tcp.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        // The token must be the first line on the connection, so it is sent here before any caller
        // can write.
        Write(tcp, HostLinkLines.TokenLine("a-token-for-the-test"));
        return tcp;
    }

    private static void Write(TcpClient tcp, string line) => tcp.GetStream().Write(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>The next line, or null once the link has closed the connection.</summary>
    private static string? ReadLine(TcpClient tcp)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        try
        {
            // Reads a byte at a time because no buffer is kept between calls: anything read past
            // the newline would be lost to the next call.
            while (tcp.GetStream().Read(one) == 1)
            {
                if (one[0] == '\n') return Encoding.UTF8.GetString(bytes.ToArray());
                bytes.Add(one[0]);
            }
        }
        catch (IOException)
        {
        }
        // Text cut off by the close is still returned as a last line; null means that nothing was
        // left.
        return bytes.Count > 0 ? Encoding.UTF8.GetString(bytes.ToArray()) : null;
    }
}
