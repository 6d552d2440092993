using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;

namespace Vestra.Engine.Tests.Physics;

/// <summary>A headless host stepped one fixed step per frame, with helpers to build bodies and joints.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Step = TimeState.DefaultFixedDeltaTime;

    public HeadlessHost Host { get; } = new();

    public PhysicsWorld World => PhysicsWorld.For(Host.Context);

    public Rigidbody Body(string name, Vector3 position, float mass = 1f, bool kinematic = false, float radius = 0.005f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Radius = radius;
        body.IsKinematic = kinematic;
        return body;
    }

    public static T Join<T>(Rigidbody body, Rigidbody? connected, Vector3 worldAnchor) where T : Joint, new()
    {
        var joint = body.SceneObject.AddComponent<T>();
        joint.Anchor = Vector3.Transform(worldAnchor - body.Transform.Position, Quaternion.Inverse(body.Transform.Rotation));
        joint.ConnectedBody = connected;
        return joint;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one fixed step each, calling <paramref name="afterStep"/> after each.</summary>
    public void RunSteps(int steps, Action<int>? afterStep = null)
    {
        for (int i = 0; i < steps; i++)
        {
            Host.RunFrame(Step);
            afterStep?.Invoke(i);
        }
    }

    public void Dispose() => Host.Dispose();
}
