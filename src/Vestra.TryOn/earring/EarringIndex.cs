namespace karvane.vestra.earring;

/// <summary>The side of an earring: the left one hangs from the ear on the picture's left.</summary>
public enum EarringIndex
{
    Left = 0,
    Right = 1,
}
