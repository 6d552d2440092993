using System.Collections.Concurrent;
using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Runtime;

/// <summary>Work posted from other threads (downloads, host links) that runs on the engine thread at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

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
