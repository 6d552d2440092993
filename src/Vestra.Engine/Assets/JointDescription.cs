using System.Numerics;

namespace Vestra.Engine.Assets;

/// <summary>
/// A joint as a model's node extras describe it, already in engine space: <see cref="Axis"/> and
/// <see cref="Anchor"/> in the node's local space, limits in degrees about the axis (null: free), and the
/// node it connects to by path below the model's root (null: the world).
/// </summary>
public sealed record JointDescription(JointKind Kind, Vector3 Axis, Vector3 Anchor, float? MinAngle, float? MaxAngle, string? ConnectedNode, bool EnableCollision = false);
