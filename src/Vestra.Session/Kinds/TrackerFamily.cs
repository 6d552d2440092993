namespace Vestra.Session.Kinds;

/// <summary>What a kind is tracked on: the face (eyewear, earrings) or the hand (rings, watches).</summary>
public enum TrackerFamily
{
    Face,
    Hand,
}
