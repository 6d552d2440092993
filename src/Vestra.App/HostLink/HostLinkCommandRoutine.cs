using System.Collections;

namespace Vestra.App.HostLink;

/// <summary>
/// Runs a command component's routine for one delivered line, stepping its nested routines itself so
/// that, while any step of the command runs, <see cref="Current"/> names the line: a notice the command
/// sends then (its completion) can be matched to the client and "id" that asked for it. Waits the command
/// yields (frames, conditions, other routines) go to the scheduler as they are.
/// </summary>
internal sealed class HostLinkCommandRoutine : IEnumerator
{
    [ThreadStatic]
    private static HostLinkCommandRoutine? t_current;

    private readonly Stack<IEnumerator> _stack = new();
    private object? _yielded;

    public HostLinkCommandRoutine(HostClient client, HostLinkLines.Delivery delivery, IEnumerator body)
    {
        Client = client;
        Delivery = delivery;
        _stack.Push(body);
    }

    /// <summary>The command whose step runs now on this thread, if any.</summary>
    public static HostLinkCommandRoutine? Current => t_current;

    public HostClient Client { get; }

    public HostLinkLines.Delivery Delivery { get; }

    object? IEnumerator.Current => _yielded;

    public bool MoveNext()
    {
        var outer = t_current;
        t_current = this;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch
                {
                    // The failure ends the command: let every enclosing routine run its finally blocks.
                    Unwind();
                    throw;
                }
                if (!moved)
                {
                    (_stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                _yielded = top.Current;
                return true;
            }
            _yielded = null;
            return false;
        }
        finally
        {
            t_current = outer;
        }
    }

    private void Unwind()
    {
        while (_stack.Count > 0)
        {
            try { (_stack.Pop() as IDisposable)?.Dispose(); }
            catch (InvalidOperationException) { }
        }
    }

    public void Reset() => throw new NotSupportedException();
}
