namespace Vestra.Engine.Assets;

/// <summary>A physics body as a model's node extras describe it (engine units; the physics system builds the body).</summary>
public sealed record RigidBodyDescription(float Mass = 1f, bool IsKinematic = false, bool UseGravity = true, float Drag = 0f, float AngularDrag = 0.05f);
