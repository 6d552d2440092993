namespace karvane.vestra;

/// <summary>How a preview synchroniser keeps what it buffers, when the items hold arrays that their giver reuses.</summary>
internal interface IKXVestraSyncStore<T>
{
    /// <summary>The value to buffer for <paramref name="item"/>: a copy in storage of the store's own.</summary>
    T Keep(in T item);

    /// <summary>A kept value left the buffer; its storage can hold a later item.</summary>
    void Release(in T item);
}
