using System.Collections.Concurrent;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Runtime;

/// <summary>
/// Work posted from other threads (downloads, host links) that runs on the engine thread at the start of a
/// frame, or sooner, while a host paces its frames and waits for the next one to be due.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0, 1);

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        // One wake-up is enough however much is posted: the waiter runs all of it.
        if (_posted.CurrentCount == 0)
        {
            try { _posted.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for work to be posted; true when some is pending.</summary>
    internal bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        if (timeout > TimeSpan.Zero) _posted.Wait(timeout);
        return !_queue.IsEmpty;
    }

    public int Pending => _queue.Count;

    internal void RunPending()
    {
        // Only what was queued before this pass; work posted while running waits for the next frame.
        if (_queue.IsEmpty) return;
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
