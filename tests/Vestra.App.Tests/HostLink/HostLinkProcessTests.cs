/*
 * Drives the built executable from outside and checks what a host app would see: replies, their
 * order, error lines and exit codes. Commands go in as delivery lines over standard input or a
 * LinkClient socket, and replies come back through Describe, which shortens them to text such as
 * "notifyFromOrvik(0)" for comparing. Over TCP a test first reads the announced port from the
 * process's output, and a client's first line must be the token. Blocking reads give up after
 * Patience, so a silent host fails a test rather than hanging it.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using static Vestra.App.Tests.HostLink.VestraProcess;

namespace Vestra.App.Tests.HostLink;

/// <summary>`vestra host` as a host app meets it: a process driven over standard input, or over TCP with a token.</summary>
public class HostLinkProcessTests
{
    private const string Token = "test-token-4f1c";

    [Fact]
    public void Over_standard_input_the_typical_sequence_answers_every_command_in_order_and_a_capture_decodes()
    {
        using var vestra = new VestraProcess("host --headless --scenario still");
        var heard = new List<string>();
        string? jpeg = null;
        // Writes one command, then records replies until the newest one equals the expected text.
        // Only the newest is compared, so an equal reply to an earlier command cannot end the wait
        // too soon.
        void Send(string line, string until)
        {
            vestra.Input.WriteLine(line);
            vestra.Input.Flush();
            while (true)
            {
                string reply = vestra.ReadLine();
                // Describe replaces string arguments with the word "bytes", so the base64 picture
                // has to be taken from the raw line first.
                if (reply.Contains("FireOnCaptureEvent", StringComparison.Ordinal))
                    jpeg = JsonDocument.Parse(reply).RootElement.GetProperty("args")[1].GetString();
                heard.Add(Describe(reply));
                if (heard[^1] == until) return;
            }
        }

        Send(Command("setCatalogPath", "catalogs/eyewear.json"), "notifyFromOrvik(0)");
        Send(Command("loadVestra"), "notifyFromOrvik(0)");
        Send(Command("setProduct", "eyewear/round_metal.glb", "#C8A04A"), "notifyFromOrvik(0)");
        // Waits only for the start notice, since the completion that follows may be mixed with the
        // detection notice.
        Send(Command("startProcess", "false"), "FireOnStartedEvent(1003)");
        // The completion and the face coming into view may arrive in either order, both after the start.
        int started = heard.Count;
        // Skips what was heard before the start: the first three commands already left
        // notifyFromOrvik(0) in the list, which would satisfy half of this condition at once.
        while (!(heard.Skip(started).Contains("notifyFromOrvik(0)") && heard.Skip(started).Contains("FireOnDetectedEvent(1003, true)")))
            heard.Add(Describe(vestra.ReadLine()));
        // The detection notice may fall anywhere around the completion, so it is taken out to let
        // the rest be compared as one fixed sequence. Remove drops the first match only; a second
        // detection would fail the comparison.
        heard.Remove("FireOnDetectedEvent(1003, true)");
        Send(Command("getVestraImage", "64", "48"), "notifyFromOrvik(0)");
        Send(Command("stopProcess", "false"), "notifyFromOrvik(0)");
        Send(Command("unloadVestra"), "notifyFromOrvik(0)");
        Send("""{"object": "Nowhere", "method": "NativeCommand", "message": "{}"}""", "error: there is no command component \"Nowhere\" in the scene");
        Send("""{"object": "VestraEyewearCommand", "method": "SendMessage", "message": "{}"}""", "error: unknown method \"SendMessage\"; the only method is \"NativeCommand\"");
        // End of input is what tells the host to finish; the exit code 0 expected below depends on
        // it.
        vestra.Input.Close();

        // A command's completion is two notices in this order. setProduct adds no event of its
        // own, hence the entry below that is the pair alone.
        string[] done = ["FireOnErrorEvent(0)", "notifyFromOrvik(0)"];
        Assert.Equal(
            [
                "FireOnInitializedEvent()", .. done,
                "FireOnLoadedEvent(1003)", .. done,
                .. done,
                "FireOnStartedEvent(1003)", .. done,
                "FireOnCaptureEvent(1003, bytes)", .. done,
                "FireOnStoppedEvent(1003)", .. done,
                "FireOnUnloadedEvent(1003)", .. done,
                "error: there is no command component \"Nowhere\" in the scene",
                "error: unknown method \"SendMessage\"; the only method is \"NativeCommand\"",
            ],
            heard);
        using var image = SKBitmap.Decode(Convert.FromBase64String(jpeg!));
        Assert.Equal((64, 48), (image.Width, image.Height));
        Assert.Equal(0, vestra.WaitForExit());
    }

    [Fact]
    public void Over_tcp_clients_need_the_token_a_long_line_or_a_client_gone_mid_command_leaves_the_others_served()
    {
        using var vestra = new VestraProcess("host --headless --listen 0", new Dictionary<string, string> { ["VESTRA_HOST_TOKEN"] = Token });
        // Listening on 0 lets the system choose a free port, so the number is read from the text
        // after the last colon of the announcement.
        int port = int.Parse(vestra.ReadLineStartingWith("vestra host: listening on 127.0.0.1:").Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // With the token given in the environment, the host names the variable instead of a file.
        Assert.Contains("VESTRA_HOST_TOKEN", vestra.ReadLineStartingWith("vestra host: the token is in"), StringComparison.Ordinal);

        // A wrong token: one error line, the connection closed, its command never run.
        using (var wrong = new LinkClient(port))
        {
            wrong.Write(HostLinkLinesFor.Token("not-the-token"));
            wrong.Write(Command("loadVestra"));
            Assert.StartsWith("error: The first line must be", Describe(wrong.ReadLine()!), StringComparison.Ordinal);
            Assert.Null(wrong.ReadLine());
        }

        // A client that never reads what it is sent, and one that leaves in the middle of its command.
        using var deaf = new LinkClient(port, receiveBuffer: 1024);
        deaf.Write(HostLinkLinesFor.Token(Token));
        // Leaving this block closes the socket right after loadVestra is written, without reading
        // a reply.
        using (var leaving = new LinkClient(port))
        {
            leaving.Write(HostLinkLinesFor.Token(Token));
            leaving.Write(Command("setCatalogPath", "catalogs/eyewear.json"));
            leaving.Write(Command("loadVestra"));
        }

        using var host = new LinkClient(port);
        host.Write(HostLinkLinesFor.Token(Token));
        host.Write(Command("setCatalogPath", "catalogs/eyewear.json"));
        Assert.Equal("notifyFromOrvik(0)", host.ReadUntil(l => l == "notifyFromOrvik(0)"));
        // The one load that ran is the leaving client's: this client hears it (it may have come before this one joined).
        for (int i = 0; i < 20; i++) host.Write(Command("getVestraImage", "512", "512"));
        // This client never sends loadVestra itself, so the unload notice it waits for rests on
        // the load asked for by the client that left. The twenty pictures requested before it put
        // plenty of output on the link while one client reads nothing.
        host.Write(Command("unloadVestra"));
        Assert.Equal("FireOnUnloadedEvent(1003)", host.ReadUntil(l => l == "FireOnUnloadedEvent(1003)"));

        // A line over 64 KiB loses its connection with an error line.
        host.Write(new string('x', 70 * 1024));
        Assert.StartsWith("error: A line is longer than 65536 bytes.", host.ReadUntil(l => l.StartsWith("error:", StringComparison.Ordinal)), StringComparison.Ordinal);
        // ReadUntilEnd can return nothing but null, so what matters here is that the reading comes
        // to an end.
        Assert.Null(host.ReadUntilEnd());

        // And the next client is served as the first was.
        using var next = new LinkClient(port);
        next.Write(HostLinkLinesFor.Token(Token));
        next.Write(Command("loadVestra"));
        Assert.Equal("FireOnLoadedEvent(1003)", next.ReadUntil(l => l == "FireOnLoadedEvent(1003)"));
    }

    [Fact]
    public void A_port_in_use_ends_the_host_with_one_line_and_its_own_exit_code()
    {
        // Holding the listener open for the whole test keeps the port occupied while the host
        // tries to bind it.
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        using var vestra = new VestraProcess($"host --headless --listen {port}", new Dictionary<string, string> { ["VESTRA_HOST_TOKEN"] = Token });

        // WaitForExit also waits for the error stream to be read to its end, so ErrorText is
        // complete when its lines are counted. Reading it earlier could miss some.
        Assert.Equal(4, vestra.WaitForExit());
        var lines = vestra.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + vestra.ErrorText);
        Assert.StartsWith($"vestra host: port {port} is in use", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Error_lines_write_quotes_as_a_person_reads_them()
    {
        string line = Vestra.App.HostLink.HostLinkLines.ErrorLine("there is no command component \"Nowhere\" in the scene");
        Assert.Equal("""{"error":"there is no command component \"Nowhere\" in the scene"}""", line);
    }

    [Fact]
    public void Sigterm_during_a_flood_ends_the_host_soon_and_removes_its_generated_token_file()
    {
        // The signal is sent with the kill command, so on Windows the test returns early and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        // No token is passed, and VestraProcess removes VESTRA_HOST_TOKEN from the child's
        // environment, so the host has to generate one and write it to a file.
        using var vestra = new VestraProcess("host --headless --listen 0");
        int port = int.Parse(vestra.ReadLineStartingWith("vestra host: listening on 127.0.0.1:").Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);
        string tokenFile = vestra.ReadLineStartingWith("vestra host: the token is in the file ")["vestra host: the token is in the file ".Length..];
        Assert.True(File.Exists(tokenFile));

        using var flooder = new TcpClient();
        flooder.Connect("127.0.0.1", port);
        var stream = flooder.GetStream();
        stream.Write(Encoding.UTF8.GetBytes(HostLinkLinesFor.Token(File.ReadAllText(tokenFile).Trim()) + "\n"));
        byte[] line = Encoding.UTF8.GetBytes(Command("setFilterFactor", "0.5") + "\n");
        // The count only has to outlast the test. When the host goes away the write fails with an
        // IOException, which is the expected end of this task.
        var flood = Task.Run(() =>
        {
            try
            {
                for (int i = 0; i < 2_000_000; i++) stream.Write(line);
            }
            catch (IOException) { }
        });
        // Takes in the replies so that the flood is not held up by its own unread output.
        var drain = Task.Run(() =>
        {
            try { while (stream.Read(new byte[4096]) > 0) { } }
            catch (IOException) { }
        });
        // Gives the flood time to build up, then makes sure the host is still running; otherwise
        // the exit checked below would not be the signal's doing.
        Thread.Sleep(1500);
        Assert.False(vestra.HasExited);

        vestra.Terminate();
        // Two seconds is the promise (bench/host-flood measures it); the margin is for a loaded machine.
        Assert.True(vestra.ExitsWithin(TimeSpan.FromSeconds(20)), "vestra host kept running after SIGTERM");
        // Checked only after the process has ended, since removing the file is part of its
        // shutdown.
        Assert.False(File.Exists(tokenFile));
    }

    private static class HostLinkLinesFor
    {
        public static string Token(string token) => Vestra.App.HostLink.HostLinkLines.TokenLine(token);
    }

    /// <summary>A TCP client of the link whose reads time out instead of hanging.</summary>
    private sealed class LinkClient : IDisposable
    {
        private readonly TcpClient _tcp;
        private readonly StreamReader _reader;
        private readonly StreamWriter _writer;

        public LinkClient(int port, int? receiveBuffer = null)
        {
            _tcp = new TcpClient();
            // Set before connecting, because the receive window is negotiated from the buffer size
            // when the connection opens.
            if (receiveBuffer != null) _tcp.ReceiveBufferSize = receiveBuffer.Value;
            _tcp.Connect("127.0.0.1", port);
            // A read that waits longer than this, 90,000 ms, throws an IOException.
            _tcp.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            var stream = _tcp.GetStream();
            _reader = new StreamReader(stream, Encoding.UTF8);
            // UTF8Encoding(false) leaves out the byte order mark, which would otherwise stand in
            // front of the token on the first line. The fixed "\n" keeps line ends the same on
            // every platform.
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }

        public void Write(string line) => _writer.WriteLine(line);

        /// <summary>The next line, or null when the link closed the connection.</summary>
        public string? ReadLine()
        {
            // A connection that is reset shows up as an IOException rather than an end of stream,
            // and both count as closed. A read that times out gives null in the same way.
            try
            {
                return _reader.ReadLine();
            }
            catch (IOException)
            {
                return null;
            }
        }

        /// <summary>Reads described lines until one satisfies <paramref name="found"/>; fails if the connection ends first.</summary>
        public string ReadUntil(Func<string, bool> found)
        {
            while (true)
            {
                // The predicate sees the described form, not the JSON, so callers compare with
                // text such as "FireOnLoadedEvent(1003)" or a prefix such as "error:".
                string line = Describe(ReadLine() ?? throw new EndOfStreamException("The link closed the connection."));
                if (found(line)) return line;
            }
        }

        /// <summary>Reads until the link closes the connection; null then.</summary>
        public string? ReadUntilEnd()
        {
            while (ReadLine() != null) { }
            return null;
        }

        public void Dispose() => _tcp.Dispose();
    }
}
