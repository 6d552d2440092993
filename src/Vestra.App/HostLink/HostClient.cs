using System.Text;
using System.Threading.Channels;

namespace Vestra.App.HostLink;

/// <summary>
/// One connection of the host link: lines in through a <see cref="LineReader"/>, lines out through a
/// bounded queue drained by a writer of its own. Sending never waits: when a client does not read and its
/// queue is full, the client is dropped, so a slow or broken client never holds up the engine or the
/// other clients. What the link answers from the client's own reader (error lines) waits for room instead,
/// so a client that writes without reading is slowed down, not dropped.
/// </summary>
public sealed class HostClient : IDisposable
{
    /// <summary>Lines a client may have waiting before it counts as not reading.</summary>
    public const int MaxQueuedLines = 1024;

    /// <summary>Bytes a client may have waiting (captures are large) before it counts as not reading.</summary>
    public const long MaxQueuedBytes = 64L * 1024 * 1024;

    private readonly Stream _output;
    private readonly IDisposable? _connection;
    private readonly Channel<string> _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxQueuedLines) { SingleReader = true });
    private readonly CancellationTokenSource _closed = new();
    private long _queuedBytes;
    private int _closing;

    public HostClient(string name, Stream input, Stream output, IDisposable? connection = null, int maxInFlight = 256)
    {
        Name = name;
        InFlight = new SemaphoreSlim(maxInFlight, maxInFlight);
        Reader = new LineReader(input);
        _output = output;
        _connection = connection;
        Writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>"stdin" or the peer's address, for log lines.</summary>
    public string Name { get; }

    public LineReader Reader { get; }

    /// <summary>One slot per command of this client read and not yet finished; the reader waits for a free one before it reads on.</summary>
    public SemaphoreSlim InFlight { get; }

    /// <summary>Ends when everything queued has been written, or the client was dropped.</summary>
    public Task Writer { get; }

    /// <summary>Cancelled when the client is closed or dropped.</summary>
    public CancellationToken Closed => _closed.Token;

    public bool IsClosed => Volatile.Read(ref _closing) != 0;

    /// <summary>Queues one line; false (and the client dropped) when its queue is full.</summary>
    public bool Send(string line)
    {
        if (IsClosed) return false;
        long bytes = Interlocked.Add(ref _queuedBytes, line.Length + 1);
        if (bytes > MaxQueuedBytes || !_queue.Writer.TryWrite(line))
        {
            Drop();
            return false;
        }
        return true;
    }

    /// <summary>Queues one line, waiting while the queue is full; false when the client is closed.</summary>
    public async ValueTask<bool> SendWaitingAsync(string line, CancellationToken cancellation)
    {
        if (IsClosed) return false;
        try
        {
            Interlocked.Add(ref _queuedBytes, line.Length + 1);
            await _queue.Writer.WriteAsync(line, cancellation).ConfigureAwait(false);
            return true;
        }
        catch (ChannelClosedException)
        {
            return false;
        }
    }

    /// <summary>Lets the writer finish what is queued, then closes the connection.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    /// <summary>Closes at once, discarding what is queued.</summary>
    public void Drop()
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        _queue.Writer.TryComplete();
        _closed.Cancel();
        CloseConnection();
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var line in _queue.Reader.ReadAllAsync(_closed.Token).ConfigureAwait(false))
            {
                Interlocked.Add(ref _queuedBytes, -(line.Length + 1));
                // The line and its newline in one write, through a pooled buffer (a capture's line is large).
                var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(line.Length) + 1);
                try
                {
                    int length = Encoding.UTF8.GetBytes(line, bytes);
                    bytes[length++] = (byte)'\n';
                    await _output.WriteAsync(bytes.AsMemory(0, length), _closed.Token).ConfigureAwait(false);
                }
                finally
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
                }
                if (_queue.Reader.Count == 0) await _output.FlushAsync(_closed.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            // The peer went away; the reader sees it too.
        }
        finally
        {
            Drop();
        }
    }

    private void CloseConnection()
    {
        try { _connection?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Drop();
        _closed.Dispose();
    }
}
