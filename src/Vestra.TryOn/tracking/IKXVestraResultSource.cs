namespace karvane.vestra;

/// <summary>A tracker that polls records of one kind.</summary>
internal interface IKXVestraResultSource<TResult> where TResult : struct
{
    /// <summary>Polls the tracker with the current record; a new record with new arrays comes back.</summary>
    TResult GetResult(in TResult current);
}
