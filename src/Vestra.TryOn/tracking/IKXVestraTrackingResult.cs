namespace karvane.vestra;

/// <summary>A tracking result record as a plugin polls it: a fresh record to send, and the tracker's started flag in what comes back.</summary>
internal interface IKXVestraTrackingResult<TSelf> where TSelf : struct, IKXVestraTrackingResult<TSelf>
{
    /// <summary>A zero record with arrays of its own at their fixed lengths.</summary>
    static abstract TSelf CreateResult();

    /// <summary>The record's <c>started</c> field: camera processing runs, as the tracker reports it.</summary>
    bool Started { get; }
}
