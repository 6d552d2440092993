namespace karvane.vestra;

/// <summary>A tracker that polls records of one kind.</summary>
internal interface IKXVestraResultSource<TResult> where TResult : struct
{
    /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
    TResult GetResult(in TResult current);

    /// <summary>
    /// Polls the tracker with the current record and reads what comes back into <paramref name="result"/>'s
    /// own arrays (the two may be the same record: the current one is sent before the answer is read).
    /// </summary>
    void GetResult(in TResult current, ref TResult result);
}
