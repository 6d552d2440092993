namespace Vestra.Engine.Assets.Gltf;

/// <summary>The joints a product model's nodes can carry.</summary>
public enum JointKind
{
    Hinge,
    BallSocket,
}
