namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// A physics body as a model's node extras describe it: plain data that <see cref="GltfSceneBuilder"/> turns
/// into a <see cref="Physics.Rigidbody"/>. A null <see cref="Radius"/> keeps the body's default.
/// </summary>
public sealed record RigidBodyDescription(float Mass = 1f, bool IsKinematic = false, bool UseGravity = true, float Drag = 0f,
    float AngularDrag = 0.05f, float? Radius = null, bool CollideWithOtherBodies = false);
