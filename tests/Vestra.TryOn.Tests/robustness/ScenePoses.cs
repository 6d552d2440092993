using System.Numerics;
using Vestra.Engine.Runtime;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>The poses of every scene object and physics body of a scene, for tests of trackers that report broken poses.</summary>
internal static class ScenePoses
{
    /// <summary>The world pose of every scene object that physics does not move on its own (hanging parts swing).</summary>
    public static Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation)> Held(EngineContext context) =>
        All(context).Where(o => !MovedByPhysics(o)).ToDictionary(o => o, o => (o.Transform.Position, o.Transform.Rotation));

    public static void AssertAllFinite(EngineContext context)
    {
        foreach (var obj in All(context))
        {
            var t = obj.Transform;
            Assert.True(Finite(t.Position) && Finite(t.Rotation) && Finite(t.LocalScale), $"'{obj.Name}' is at {t.Position}, {t.Rotation}, scale {t.LocalScale}.");
        }
        foreach (var body in PhysicsWorld.For(context).Bodies)
            Assert.True(Finite(body.Position) && Finite(body.Rotation), $"The body of '{body.SceneObject.Name}' is at {body.Position}, {body.Rotation}.");
    }

    private static bool MovedByPhysics(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { IsKinematic: false }) return true;
        return false;
    }

    private static IEnumerable<SceneObject> All(EngineContext context)
    {
        var pending = new Stack<SceneObject>(context.Scene.Roots);
        while (pending.Count > 0)
        {
            var obj = pending.Pop();
            yield return obj;
            foreach (var child in obj.Transform.Children) pending.Push(child.SceneObject);
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
