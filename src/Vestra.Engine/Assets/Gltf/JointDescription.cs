using System.Numerics;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// A joint as a model's node extras describe it, already in engine space: <see cref="Axis"/> (hinges) and
/// <see cref="Anchor"/> in the node's local space; a hinge's limits in degrees about its axis, a ball
/// socket's largest swing in degrees (null: free); the node it connects to by path below the model's root
/// (null: the world). <see cref="GltfSceneBuilder"/> turns it into a <see cref="Physics.HingeJoint"/> or
/// <see cref="Physics.BallSocketJoint"/>.
/// </summary>
public sealed record JointDescription(JointKind Kind, Vector3 Axis, Vector3 Anchor, float? MinAngle, float? MaxAngle, float? SwingLimit, string? ConnectedNode);
