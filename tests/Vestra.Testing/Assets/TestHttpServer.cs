using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vestra.Testing.Assets;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for download tests. Each path answers with bytes, a status, a
/// redirect, a body cut short of its Content-Length, no answer at all (to provoke time-outs), or as a
/// hostile server would: a body without a length that does not end, or a small gzip body that inflates
/// far beyond what was asked. Hostile answers are bounded (<see cref="HostileCap"/> bytes, the stop).
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);

    public TestHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Paths requested, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Most bytes a hostile answer sends before it gives up by itself.</summary>
    public const long HostileCap = 256L << 20;

    /// <summary>Bytes the server wrote in bodies so far.</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    private long _bodyBytesSent;

    public void Serve(string path, byte[] body) => _routes["/" + path.TrimStart('/')] = new Route(200, body, null, false, false);

    public void Status(string path, int status) => _routes["/" + path.TrimStart('/')] = new Route(status, Encoding.UTF8.GetBytes("error"), null, false, false);

    public void Redirect(string path, string location) => _routes["/" + path.TrimStart('/')] = new Route(302, Array.Empty<byte>(), location, false, false);

    /// <summary>Announces the whole length, sends half and closes.</summary>
    public void Truncate(string path, byte[] body) => _routes["/" + path.TrimStart('/')] = new Route(200, body, null, true, false);

    /// <summary>Reads the request and never answers.</summary>
    public void Stall(string path) => _routes["/" + path.TrimStart('/')] = new Route(200, Array.Empty<byte>(), null, false, true);

    /// <summary>Status 200 with no Content-Length and a body of zeros that ends only when the client goes (or at the cap).</summary>
    public void Endless(string path) => _routes["/" + path.TrimStart('/')] = new Route(200, Array.Empty<byte>(), null, false, false) { Endless = true };

    /// <summary>Status 200, "Content-Encoding: gzip": <paramref name="inflated"/> zeros squeezed into a small body.</summary>
    public void GzipOfZeros(string path, int inflated)
    {
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 16];
            for (int left = inflated; left > 0; left -= zeros.Length) gzip.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        _routes["/" + path.TrimStart('/')] = new Route(200, packed.ToArray(), null, false, false) { Gzip = true };
    }

    /// <summary>Announces <paramref name="declared"/> bytes but sends only <paramref name="body"/> and closes.</summary>
    public void Announce(string path, long declared, byte[] body) =>
        _routes["/" + path.TrimStart('/')] = new Route(200, body, null, false, false) { DeclaredLength = declared };

    private sealed record Route(int Status, byte[] Body, string? Location, bool Truncated, bool Stalled)
    {
        public bool Endless { get; init; }

        public bool Gzip { get; init; }

        public long? DeclaredLength { get; init; }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                string? requestLine = await reader.ReadLineAsync(_stop.Token);
                if (requestLine == null) return;
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync(_stop.Token))) { }
                string path = requestLine.Split(' ')[1];
                Requests.Enqueue(path);
                if (!_routes.TryGetValue(path, out var route)) route = new Route(404, Encoding.UTF8.GetBytes("not found"), null, false, false);
                if (route.Stalled)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var head = new StringBuilder();
                head.Append($"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\n");
                if (!route.Endless) head.Append($"Content-Length: {route.DeclaredLength ?? route.Body.Length}\r\n");
                if (route.Gzip) head.Append("Content-Encoding: gzip\r\n");
                if (route.Location != null) head.Append($"Location: {route.Location}\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                if (route.Endless)
                {
                    var zeros = new byte[1 << 16];
                    for (long sent = 0; sent < HostileCap; sent += zeros.Length)
                    {
                        await stream.WriteAsync(zeros, _stop.Token);
                        Interlocked.Add(ref _bodyBytesSent, zeros.Length);
                    }
                    return;
                }
                int count = route.Truncated ? route.Body.Length / 2 : route.Body.Length;
                await stream.WriteAsync(route.Body.AsMemory(0, count), _stop.Token);
                Interlocked.Add(ref _bodyBytesSent, count);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stops.
            }
        }
    }

    private static string Reason(int status) => status switch { 200 => "OK", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
