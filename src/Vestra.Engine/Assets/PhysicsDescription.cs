using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets;

/// <summary>
/// The physics a model's node asks for (from its glTF extras): a body and optionally a joint with the
/// object it connects to. Plain data for the physics system to turn into bodies and joints; as a
/// component field, <see cref="ConnectedObject"/> follows the model when it is instantiated.
/// </summary>
public sealed class PhysicsDescription : Component
{
    public RigidBodyDescription? Body;

    public JointDescription? Joint;

    /// <summary>The object of <see cref="JointDescription.ConnectedNode"/> inside the same model; null for the world.</summary>
    public SceneObject? ConnectedObject;
}
