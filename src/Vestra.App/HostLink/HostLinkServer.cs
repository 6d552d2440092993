using System.Net;
using System.Net.Sockets;
using karvane.vestra;
using Vestra.Device.Java;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.App.HostLink;

/// <summary>
/// The host link of `vestra host`: reads one message per line from each client, hands each command to its
/// scene object's command component on the engine thread, and sends every notice of the host's controller
/// class to every client. Clients come from standard input or from a TCP socket on 127.0.0.1, where the
/// first line must carry the token.
/// </summary>
public sealed class HostLinkServer : IDisposable
{
    /// <summary>How long a TCP client may take to send its token line.</summary>
    public static readonly TimeSpan TokenTimeout = TimeSpan.FromSeconds(10);

    private readonly EngineContext _context;
    private readonly HostController _controller;
    private readonly HostToken? _token;
    private readonly Action<string> _say;
    private readonly object _gate = new();
    private readonly List<HostClient> _clients = [];
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<Routine> _commands = [];
    private TcpListener? _listener;

    /// <param name="say">Where the link's own lines go (start-up, clients coming and going).</param>
    public HostLinkServer(EngineContext context, HostController controller, HostToken? token, Action<string> say)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _token = token;
        _say = say ?? throw new ArgumentNullException(nameof(say));
        _controller.NoticeReceived += Broadcast;
    }

    /// <summary>Commands handed to a command component whose routine has not ended (read on the engine thread).</summary>
    public int Running
    {
        get
        {
            _commands.RemoveAll(routine => routine.IsDone);
            return _commands.Count;
        }
    }

    /// <summary>The port of the TCP socket, once listening.</summary>
    public int Port => (_listener?.LocalEndpoint as IPEndPoint)?.Port ?? 0;

    public int ClientCount
    {
        get { lock (_gate) return _clients.Count; }
    }

    /// <summary>
    /// Serves one client that needs no token (standard input and output). The task ends when its input
    /// ends; the client keeps hearing notices until the link is disposed, so commands still running are answered.
    /// </summary>
    public Task ServeTrusted(HostClient client) => ServeAsync(client, needsToken: false);

    /// <summary>Listens on 127.0.0.1 only (port 0 picks a free one) and serves each client that shows the token.</summary>
    public Task ListenAsync(int port)
    {
        if (_token == null) throw new InvalidOperationException("A TCP host link needs a token.");
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        return AcceptLoopAsync(_listener);
    }

    private async Task AcceptLoopAsync(TcpListener listener)
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient socket;
            try
            {
                socket = await listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            socket.NoDelay = true;
            var stream = socket.GetStream();
            var client = new HostClient(socket.Client.RemoteEndPoint?.ToString() ?? "tcp", stream, stream, socket);
            _ = ServeAsync(client, needsToken: true);
        }
    }

    private async Task ServeAsync(HostClient client, bool needsToken)
    {
        try
        {
            if (needsToken && !await CheckTokenAsync(client).ConfigureAwait(false)) return;
            lock (_gate) _clients.Add(client);
            _say($"vestra host: client {client.Name} connected");
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(client.Closed, _stopping.Token);
            while (true)
            {
                string? line;
                try
                {
                    line = await client.Reader.ReadLineAsync(linked.Token).ConfigureAwait(false);
                }
                catch (LineTooLongException e)
                {
                    client.Send(HostLinkLines.ErrorLine(e.Message + " The connection is closed."));
                    return;
                }
                if (line == null) return;
                if (line.Trim().Length == 0) continue;
                Receive(client, line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            // The client went away or the link stops.
        }
        finally
        {
            if (needsToken || client.IsClosed) await RemoveAsync(client).ConfigureAwait(false);
        }
    }

    private async Task RemoveAsync(HostClient client)
    {
        bool known;
        lock (_gate) known = _clients.Remove(client);
        if (known) _say($"vestra host: client {client.Name} left");
        client.Complete();
        await client.Writer.ConfigureAwait(false);
        client.Dispose();
    }

    private async Task<bool> CheckTokenAsync(HostClient client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(client.Closed, _stopping.Token);
        timeout.CancelAfter(TokenTimeout);
        string? line;
        try
        {
            line = await client.Reader.ReadLineAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or LineTooLongException)
        {
            line = null;
        }
        if (_token!.Matches(line == null ? null : HostLinkLines.ReadToken(line))) return true;
        _say($"vestra host: refused client {client.Name}: no valid token");
        client.Send(HostLinkLines.ErrorLine("The first line must be {\"token\": \"...\"} with the host's token. The connection is closed."));
        return false;
    }

    /// <summary>Checks a line on the reader's thread and runs its command on the engine thread.</summary>
    private void Receive(HostClient client, string line)
    {
        if (!HostLinkLines.TryReadDelivery(line, out var delivery, out string error))
        {
            client.Send(HostLinkLines.ErrorLine(error));
            return;
        }
        _context.MainThread.Post(() => Deliver(client, delivery));
    }

    private void Deliver(HostClient client, HostLinkLines.Delivery delivery)
    {
        var component = SceneObject.Find(delivery.ObjectName)?.GetComponent<KXVestraCommand>();
        if (component == null)
        {
            client.Send(HostLinkLines.ErrorLine($"there is no command component \"{delivery.ObjectName}\" in the scene"));
            return;
        }
        _commands.Add(component.StartRoutine(component.NativeCommand(delivery.Message)));
    }

    /// <summary>Every notice goes to every client; a client whose queue is full is dropped, never waited for.</summary>
    private void Broadcast(HostNotice notice)
    {
        string line = HostLinkLines.NoticeLine(notice);
        HostClient[] clients;
        lock (_gate) clients = _clients.ToArray();
        foreach (var client in clients)
            if (!client.Send(line)) _say($"vestra host: dropped client {client.Name}: it does not read what it is sent");
    }

    /// <summary>Stops listening and reading; what clients have queued is still written (for a few seconds at most).</summary>
    public void Dispose()
    {
        _controller.NoticeReceived -= Broadcast;
        _stopping.Cancel();
        _listener?.Stop();
        HostClient[] clients;
        lock (_gate)
        {
            clients = _clients.ToArray();
            _clients.Clear();
        }
        foreach (var client in clients) client.Complete();
        Task.WaitAll(clients.Select(c => c.Writer).ToArray(), TimeSpan.FromSeconds(5));
        foreach (var client in clients) client.Dispose();
        _stopping.Dispose();
    }
}
