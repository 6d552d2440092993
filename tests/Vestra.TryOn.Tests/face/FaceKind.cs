namespace Vestra.TryOn.Tests.face;

/// <summary>The kinds the face tracker drives, as the headless rig builds them.</summary>
internal static class FaceKind
{
    public static readonly EyewearKind Eyewear = new();
    public static readonly EarringKind Earring = new();
}
