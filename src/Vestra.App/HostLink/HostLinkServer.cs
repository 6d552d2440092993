using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using karvane.vestra;
using Vestra.Device.Java;
using Vestra.Engine.Routines;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Session;

namespace Vestra.App.HostLink;

/// <summary>
/// The host link of `vestra host`: reads one message per line from each client, hands each command to its
/// scene object's command component on the engine thread, and sends every notice of the host's controller
/// class to every client (a command's completion carries, for the client that sent it, the message's
/// "id"). Clients come from standard input or from a TCP socket on 127.0.0.1, where the first line must
/// carry the token. Each client has a bounded number of commands in flight: when they are all running the
/// link stops reading from it, so a flooding client is slowed down by TCP and the others stay served.
/// </summary>
public sealed class HostLinkServer : IDisposable
{
    /// <summary>How long a TCP client may take to send its token line.</summary>
    public static readonly TimeSpan TokenTimeout = TimeSpan.FromSeconds(10);

    private readonly EngineContext _context;
    private readonly HostController _controller;
    private readonly HostToken? _token;
    private readonly Action<string> _say;
    private readonly HostLinkOptions _options;
    private readonly object _gate = new();
    private readonly List<HostClient> _clients = [];
    private readonly CancellationTokenSource _stopping = new();
    // Commands started and not yet seen to end, with the client whose slot each holds (engine thread only).
    private readonly List<(Routine Routine, HostClient Client)> _commands = [];
    private TcpListener? _listener;
    private int _connections;

    /// <param name="say">Where the link's own lines go (start-up, clients coming and going).</param>
    public HostLinkServer(EngineContext context, HostController controller, HostToken? token, Action<string> say, HostLinkOptions? options = null)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _token = token;
        _say = say ?? throw new ArgumentNullException(nameof(say));
        _options = options ?? new HostLinkOptions();
        if (_options.MaxClients < 1 || _options.MaxInFlight < 1) throw new ArgumentOutOfRangeException(nameof(options), "The link needs room for at least one client and one command.");
        _controller.NoticeReceived += Broadcast;
        _context.FrameEnded += Sweep;
    }

    /// <summary>Commands handed to a command component whose routine has not ended (read on the engine thread).</summary>
    public int Running
    {
        get
        {
            Sweep();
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

    /// <summary>A client of the link over the given streams, with this link's limit of commands in flight.</summary>
    public HostClient NewClient(string name, Stream input, Stream output, IDisposable? connection = null) =>
        new(name, input, output, connection, _options.MaxInFlight);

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
            var client = NewClient(socket.Client.RemoteEndPoint?.ToString() ?? "tcp", stream, stream, socket);
            if (Interlocked.Increment(ref _connections) > _options.MaxClients)
            {
                Interlocked.Decrement(ref _connections);
                _say($"vestra host: refused client {client.Name}: {_options.MaxClients} clients are connected");
                client.Send(HostLinkLines.ErrorLine($"the host serves at most {_options.MaxClients} clients at once. The connection is closed."));
                _ = CloseAsync(client);
                continue;
            }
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
            var idleLimit = needsToken ? _options.IdleTimeout : null;
            while (true)
            {
                // A free slot first: while the client's commands fill them all, nothing more is read from it.
                await client.InFlight.WaitAsync(linked.Token).ConfigureAwait(false);
                string? line;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(linked.Token))
                {
                    if (idleLimit is { } limit) idle.CancelAfter(limit);
                    try
                    {
                        line = await client.Reader.ReadLineAsync(idle.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (idle.IsCancellationRequested && !linked.IsCancellationRequested)
                    {
                        _say($"vestra host: closed client {client.Name}: idle for {idleLimit!.Value.TotalSeconds:0.###} s");
                        await client.SendWaitingAsync(HostLinkLines.ErrorLine($"no line for {idleLimit!.Value.TotalSeconds:0.###} s (the idle limit). The connection is closed."), linked.Token).ConfigureAwait(false);
                        return;
                    }
                    catch (LineTooLongException e)
                    {
                        await client.SendWaitingAsync(HostLinkLines.ErrorLine(e.Message + " The connection is closed."), linked.Token).ConfigureAwait(false);
                        return;
                    }
                    catch (LineNotUtf8Exception e)
                    {
                        client.InFlight.Release();
                        await client.SendWaitingAsync(HostLinkLines.ErrorLine(e.Message), linked.Token).ConfigureAwait(false);
                        continue;
                    }
                }
                if (line == null) return;
                if (line.Trim().Length == 0)
                {
                    client.InFlight.Release();
                    continue;
                }
                if (!HostLinkLines.TryReadDelivery(line, out var delivery, out string error))
                {
                    client.InFlight.Release();
                    await client.SendWaitingAsync(HostLinkLines.ErrorLine(error, delivery.Id), linked.Token).ConfigureAwait(false);
                    continue;
                }
                _context.MainThread.Post(() => Deliver(client, delivery));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            // The client went away or the link stops.
        }
        finally
        {
            if (needsToken || client.IsClosed) await RemoveAsync(client, counted: needsToken).ConfigureAwait(false);
        }
    }

    private async Task RemoveAsync(HostClient client, bool counted)
    {
        bool known;
        lock (_gate) known = _clients.Remove(client);
        if (known) _say($"vestra host: client {client.Name} left");
        if (counted) Interlocked.Decrement(ref _connections);
        await CloseAsync(client).ConfigureAwait(false);
    }

    private static async Task CloseAsync(HostClient client)
    {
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
        catch (Exception e) when (e is OperationCanceledException or LineTooLongException or LineNotUtf8Exception)
        {
            line = null;
        }
        if (_token!.Matches(line == null ? null : HostLinkLines.ReadToken(line))) return true;
        _say($"vestra host: refused client {client.Name}: no valid token");
        client.Send(HostLinkLines.ErrorLine("The first line must be {\"token\": \"...\"} with the host's token. The connection is closed."));
        return false;
    }

    /// <summary>Engine thread: starts the command on its component; the client's slot is freed when it ends.</summary>
    private void Deliver(HostClient client, HostLinkLines.Delivery delivery)
    {
        var component = SceneObject.Find(delivery.ObjectName)?.GetComponent<KXVestraCommand>();
        if (component == null)
        {
            client.InFlight.Release();
            client.Send(HostLinkLines.ErrorLine($"there is no command component \"{delivery.ObjectName}\" in the scene", delivery.Id));
            return;
        }
        var routine = component.StartRoutine(new HostLinkCommandRoutine(client, delivery, ModuleContent.Command(component, delivery.Message)));
        if (routine.IsDone) client.InFlight.Release();
        else _commands.Add((routine, client));
    }

    /// <summary>Engine thread, at the end of every frame: frees the slots of commands that ended (or were stopped).</summary>
    private void Sweep()
    {
        for (int i = _commands.Count - 1; i >= 0; i--)
        {
            var (routine, client) = _commands[i];
            if (!routine.IsDone) continue;
            _commands.RemoveAt(i);
            client.InFlight.Release();
        }
    }

    /// <summary>
    /// Every notice goes to every client; a completion sent while a command of a client runs carries that
    /// message's "id" for that client. A client whose queue is full is dropped, never waited for.
    /// </summary>
    private void Broadcast(HostNotice notice)
    {
        string line = HostLinkLines.NoticeLine(notice);
        var cause = HostLinkLines.IsCompletion(notice) ? HostLinkCommandRoutine.Current : null;
        JsonNode? id = cause?.Delivery.Id;
        HostClient[] clients;
        lock (_gate) clients = _clients.ToArray();
        foreach (var client in clients)
        {
            string own = id != null && client == cause!.Client ? HostLinkLines.NoticeLine(notice, id) : line;
            if (!client.Send(own)) _say($"vestra host: dropped client {client.Name}: it does not read what it is sent");
        }
    }

    /// <summary>
    /// Stops listening and reading; what clients have queued is still written for <see cref="HostLinkOptions.CloseGrace"/>
    /// at most, then every connection is closed.
    /// </summary>
    public void Dispose()
    {
        _controller.NoticeReceived -= Broadcast;
        _context.FrameEnded -= Sweep;
        _stopping.Cancel();
        _listener?.Stop();
        HostClient[] clients;
        lock (_gate)
        {
            clients = _clients.ToArray();
            _clients.Clear();
        }
        foreach (var client in clients) client.Complete();
        Task.WaitAll(clients.Select(c => c.Writer).ToArray(), _options.CloseGrace);
        foreach (var client in clients) client.Dispose();
        _stopping.Dispose();
    }
}
