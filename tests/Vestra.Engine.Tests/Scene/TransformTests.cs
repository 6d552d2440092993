using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void World_point_is_scale_then_rotate_then_translate_then_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Maths.Euler(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalScale = new Vector3(2, 2, 2);

        // child's +z end: scale (0,0,2) -> parent's yaw turns +z to +x -> +10 in x.
        var p = child.Transform.TransformPoint(new Vector3(0, 0, 1));
        Assert.True(Vector3.Distance(new Vector3(13, 0, 0), p) < 1e-4f, p.ToString());
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(p, Vector3.Transform(new Vector3(0, 0, 1), child.Transform.LocalToWorldMatrix)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(p)) < 1e-4f);
    }

    [Fact]
    public void Setting_forward_sets_the_look_rotation_and_world_setters_respect_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Rotation = Maths.Euler(0, 45, 0);
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);

        child.Transform.Forward = new Vector3(0, 0, -1);
        Assert.True(Maths.Angle(new Quaternion(0, 1, 0, 0), child.Transform.Rotation) < 1e-3f);
        child.Transform.Position = new Vector3(5, 5, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), child.Transform.Position) < 1e-4f);

        // Re-parenting keeps the world pose by default.
        var before = child.Transform.Position;
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(before, child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(before, child.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("b"));
        Assert.Throws<Diagnostics.EngineException>(() => root.Transform.SetParent(b.Transform));
    }
}
