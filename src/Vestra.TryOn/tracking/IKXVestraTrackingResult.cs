namespace karvane.vestra;

/// <summary>
/// A tracking result record as a plugin polls it: a fresh record to send, the tracker's started flag in
/// what comes back, and whether its pose can be used at all; and, for records kept for reuse, a copy
/// and a reset that keep the record's own arrays.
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

    /// <summary>
    /// Makes <paramref name="destination"/> equal to this record while keeping its own arrays: scalars are
    /// assigned, array elements copied. A record kept this way shares no array with the one it came from.
    /// </summary>
    void CopyTo(ref TSelf destination);

    /// <summary>Makes this record a zero record again, as <see cref="CreateResult"/> gives it, keeping its arrays.</summary>
    void Reset();
}
