namespace karvane.vestra;

/// <summary>
/// Array moves for records kept for reuse: a record's arrays stay its own and only their elements
/// change, so a record copied or cleared this way allocates nothing once its arrays exist.
/// </summary>
internal static class KXVestraResultArrays
{
    /// <summary>
    /// The array to keep: the elements of <paramref name="source"/> copied into <paramref name="destination"/>;
    /// a destination array missing or of another length is replaced by one of the source's length. A missing
    /// source leaves the destination without one too.
    /// </summary>
    public static T[] CopyInto<T>(T[]? source, T[] destination)
    {
        if (source == null) return null!;
        if (ReferenceEquals(source, destination)) return destination;
        if (destination == null || destination.Length != source.Length) destination = new T[source.Length];
        source.AsSpan().CopyTo(destination);
        return destination;
    }

    /// <summary>Zero-fills an array kept for reuse; one missing or of another length is made anew at <paramref name="length"/>.</summary>
    public static T[] Zero<T>(T[] array, int length)
    {
        if (array == null || array.Length != length) return new T[length];
        Array.Clear(array);
        return array;
    }
}
