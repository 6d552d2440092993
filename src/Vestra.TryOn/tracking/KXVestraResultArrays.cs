namespace karvane.vestra;

/// <summary>
/// Array moves for records kept for reuse: a record's arrays stay its own and only their elements
/// change, so a record copied or cleared this way allocates nothing once its arrays exist.
/// </summary>
internal static class KXVestraResultArrays
{
    /// <summary>
    /// Copies the elements of <paramref name="source"/> into <paramref name="destination"/>'s own array; a
    /// destination array missing or of another length is replaced by one of the source's length. A missing
    /// source leaves the destination without one too.
    /// </summary>
    public static void CopyInto<T>(T[]? source, ref T[] destination)
    {
        if (source == null)
        {
            destination = null!;
            return;
        }
        if (ReferenceEquals(source, destination)) return;
        if (destination == null || destination.Length != source.Length) destination = new T[source.Length];
        source.AsSpan().CopyTo(destination);
    }

    /// <summary>Zero-fills an array kept for reuse; one missing or of another length is made anew at <paramref name="length"/>.</summary>
    public static void Zero<T>(ref T[] array, int length)
    {
        if (array == null || array.Length != length) array = new T[length];
        else Array.Clear(array);
    }
}
