namespace karvane.vestra.ring;

/// <summary>The finger that wears the ring; also the entry group of each finger in the ring result's arrays.</summary>
public enum FingerIndex
{
    Thumb = 0,
    Index = 1,
    Middle = 2,
    Ring = 3,
    Little = 4,
}
