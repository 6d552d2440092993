namespace karvane.vestra;

/// <summary>
/// A tracking result record as a plugin polls it: a fresh record to send, the tracker's started flag in
/// what comes back, and whether its pose can be used at all.
/// </summary>
internal interface IKXVestraTrackingResult<TSelf> where TSelf : struct, IKXVestraTrackingResult<TSelf>
{
    /// <summary>A zero record with arrays of its own at their fixed lengths.</summary>
    static abstract TSelf CreateResult();

    /// <summary>The record's <c>started</c> field: camera processing runs, as the tracker reports it.</summary>
    bool Started { get; }

    /// <summary>Every number of the pose finite and, where something was detected, each rotation of some length (<see cref="KXVestraPoseCheck"/>).</summary>
    bool PoseUsable { get; }

    /// <summary>Marks the record as carrying no new data: the components leave the product where the last usable pose put it.</summary>
    void MarkNotUpdated();
}
