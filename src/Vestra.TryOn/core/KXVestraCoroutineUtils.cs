/*
 * Steps a wrapped routine by hand so that an exception it throws reaches a callback, along with
 * the last value it yielded when it ends normally.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>Runs a routine and reports its end, with its failure or last value, through a callback.</summary>
public static class KXVestraCoroutineUtils
{
    public static Routine StartThrowingCoroutine(Behaviour owner, IEnumerator routine, Action<Exception?, object?> done)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartRoutine(RunThrowingIterator(routine, done));
    }

    /// <summary>
    /// As an iterator, it runs nothing, not even these null checks, until the first MoveNext.
    /// </summary>
    public static IEnumerator RunThrowingIterator(IEnumerator enumerator, Action<Exception?, object?> done)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        ArgumentNullException.ThrowIfNull(done);
        Log.Error("RunThrowingIterator Start");
        object? remembered = null;
        while (true)
        {
            Log.Error("RunThrowingIterator MoveNext");
            bool moved;
            try
            {
                // Only the step sits in the try, because C# forbids yield return in a try block
                // with a catch.
                moved = enumerator.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("RunThrowingIterator : " + e);
                done(e, null);
                yield break;
            }
            if (!moved)
            {
                done(null, remembered);
                Log.Error("RunThrowingIterator End");
                yield break;
            }
            // The last yield wins: yielding null, then 5, ends in done(null, 5); an exception
            // yielded as a value also arrives as the result.
            remembered = enumerator.Current;
            yield return remembered;
        }
    }
}
