using Vestra.Engine.Serialization;

namespace Vestra.App.HostLink;

/// <summary>
/// Reads newline-ended UTF-8 lines from a stream, never holding more than <see cref="MaxLineBytes"/> of
/// one line: a longer line is reported as too long instead of growing a buffer without bound. A line that
/// is not UTF-8 is reported as such, never patched with replacement characters; the next line reads as usual.
/// </summary>
public sealed class LineReader
{
    /// <summary>Longest line a client may send, its newline not counted.</summary>
    public const int MaxLineBytes = 64 * 1024;

    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[8192];
    private readonly MemoryStream _line = new();
    private int _start, _end;

    public LineReader(Stream stream)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
    }

    /// <summary>The next line without its newline (a trailing carriage return dropped); null at the end of the stream.</summary>
    /// <exception cref="LineTooLongException">The line passed <see cref="MaxLineBytes"/>.</exception>
    /// <exception cref="LineNotUtf8Exception">The line's bytes are not UTF-8 (the line is consumed).</exception>
    public async Task<string?> ReadLineAsync(CancellationToken cancellation)
    {
        _line.SetLength(0);
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = await _stream.ReadAsync(_buffer, cancellation).ConfigureAwait(false);
                if (_end == 0) return _line.Length > 0 ? Finish() : null;
            }
            int newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            int take = (newline < 0 ? _end : newline) - _start;
            if (_line.Length + take > MaxLineBytes) throw new LineTooLongException();
            _line.Write(_buffer, _start, take);
            _start += take;
            if (newline >= 0)
            {
                _start++;
                return Finish();
            }
        }
    }

    private string Finish()
    {
        var bytes = _line.GetBuffer().AsSpan(0, (int)_line.Length);
        if (bytes.Length > 0 && bytes[^1] == '\r') bytes = bytes[..^1];
        return JsonText.TryDecodeUtf8(bytes, out string text, out int bad) ? text : throw new LineNotUtf8Exception(bad);
    }
}

/// <summary>A client sent a line longer than <see cref="LineReader.MaxLineBytes"/>.</summary>
public sealed class LineTooLongException : IOException
{
    public LineTooLongException() : base($"A line is longer than {LineReader.MaxLineBytes} bytes.") { }
}

/// <summary>A client sent a line whose bytes are not UTF-8.</summary>
public sealed class LineNotUtf8Exception : IOException
{
    public LineNotUtf8Exception(int offset) : base($"not UTF-8: byte {offset} of the line is not part of a UTF-8 character")
    {
        Offset = offset;
    }

    /// <summary>Where in the line the first byte that is not UTF-8 sits.</summary>
    public int Offset { get; }
}
