using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Runs a routine, keeps the last value it produced and the failure that ended it. The scheduler
/// hands neither back to a waiting routine; this wrapper does, so a failure deep in a load travels
/// outward as a value through any number of wrappers.
/// </summary>
public class KXVestraCoroutineWithData
{
    private readonly IEnumerator m_target;

    /// <summary>The wrapper's own routine; waiting on it waits until the wrapper has finished.</summary>
    public Routine Coroutine { get; private set; }

    /// <summary>The last value the wrapped routine produced.</summary>
    public object? Result { get; private set; }

    /// <summary>The failure that ended the wrapped routine.</summary>
    public Exception? Exception { get; private set; }

    public KXVestraCoroutineWithData(Behaviour owner, IEnumerator target)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(target);
        m_target = target;
        Result = null;
        Exception = null;
        Coroutine = owner.StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = m_target.MoveNext();
            }
            catch (Exception e)
            {
                Exception = e;
                Log.Exception(e);
                break;
            }
            if (!moved) break;

            Result = m_target.Current;
            if (Result is Exception produced)
            {
                // A failure produced as a value ends the wrapper like a raised one, without a log entry.
                Exception = produced;
                break;
            }
            yield return Result;
        }

        if (Exception != null) yield return Exception;
    }
}
