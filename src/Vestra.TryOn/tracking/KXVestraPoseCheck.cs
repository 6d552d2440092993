namespace karvane.vestra;

/// <summary>
/// Whether a tracking result's pose can be used. A tracker can report NaN or infinite numbers, or a
/// rotation of no length, while still saying it detects: such a pose would put the product, its
/// children and its physics bodies at NaN. Every live poll and still result passes this check (see
/// <see cref="IKXVestraTrackingResult{TSelf}.PoseUsable"/>); a result that fails it carries no update.
/// </summary>
internal static class KXVestraPoseCheck
{
    // Below this squared length a rotation has no direction to normalise to.
    private const float MinSquaredLength = 1e-12f;

    /// <summary>The offsets of a record with one rotation. An array, not a constant span: a span over constant
    /// data is made per call in unoptimised builds, and the check runs at every poll.</summary>
    public static readonly int[] OneRotation = [0];

    /// <summary>Every number finite, and each rotation given (x, y, z, w at its offset) of some length.</summary>
    public static bool Usable(ReadOnlySpan<float[]?> arrays, ReadOnlySpan<float> scalars, float[]? rotations, ReadOnlySpan<int> rotationOffsets)
    {
        foreach (var array in arrays)
            if (array != null)
                foreach (float value in array)
                    if (!float.IsFinite(value)) return false;
        foreach (float value in scalars)
            if (!float.IsFinite(value)) return false;
        if (rotations == null) return true;
        foreach (int offset in rotationOffsets)
        {
            if (offset + 4 > rotations.Length) return false;
            float x = rotations[offset], y = rotations[offset + 1], z = rotations[offset + 2], w = rotations[offset + 3];
            if (!(x * x + y * y + z * z + w * w > MinSquaredLength)) return false;
        }
        return true;
    }
}
