/*
 * Checks how a transform turns local values into world poses and back, how parenting affects them,
 * and how children are looked up. The last theory guards against stale poses: it builds a
 * three-level chain, reads its world poses, applies one named change and compares the result with
 * a pose worked out afresh from the locals. Chain, Apply and FromLocals serve that theory; the
 * other tests use fixed numbers with a small tolerance for rounding.
 */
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
        // Scaling gives (0,0,2), the child's own position makes it (0,0,3), the yaw turns that to
        // (3,0,0) and the parent's position adds 10.
        Assert.True(Vector3.Distance(new Vector3(13, 0, 0), p) < 1e-4f, p.ToString());
        // The child's origin skips the scaling: (0,0,1) turns to (1,0,0) and lands at 11.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Transform.Position) < 1e-4f);
        // The matrix and the point method must agree, and the inverse below must lead back to the
        // starting point.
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
        // This quaternion is a half turn about y, which takes +z to -z. It is the world rotation,
        // so the parent's 45 degrees must have been taken out of the local one.
        Assert.True(Maths.Angle(new Quaternion(0, 1, 0, 0), child.Transform.Rotation) < 1e-3f);
        child.Transform.Position = new Vector3(5, 5, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), child.Transform.Position) < 1e-4f);

        // Re-parenting keeps the world pose by default.
        var before = child.Transform.Position;
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(before, child.Transform.Position) < 1e-4f);
        // Without a parent, local and world position are the same, so the local value must have
        // been rewritten when the parent was removed.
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
        // A plain name is matched against direct children; b is a grandchild and needs the path
        // "a/b".
        Assert.Null(root.Transform.Find("b"));
        // Placing the root under its own descendant would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<Diagnostics.EngineException>(() => root.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Each name selects a case in Apply; "clone" has none of its own and takes the default branch.
    /// </summary>
    public static TheoryData<string> Moves => new() { "grandparent position", "grandparent rotation", "parent scale", "parent euler",
        "child world position", "reparent keeping pose", "reparent without pose", "unparent", "clone" };

    /// <summary>
    /// A world pose read before an ancestor, the transform itself or its parenting changes reads the new pose
    /// afterwards, to the bit of the pose worked out from the locals up the chain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_world_pose_read_before_a_change_follows_it(string move)
    {
        using var host = new HeadlessHost();
        var (grand, parent, child) = Chain();
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(-4, 1, 2);
        other.LocalRotation = Maths.Euler(10, 0, 30);
        // Reads the poses before the change, so a value kept from this moment and not renewed
        // would be caught below.
        _ = (child.Position, child.Rotation, child.LocalToWorldMatrix, parent.LocalToWorldMatrix, other.LocalToWorldMatrix);

        var moved = Apply(move, grand, parent, child, other);

        var (position, rotation, matrix) = FromLocals(moved);
        // The comparisons are exact, with no tolerance, so FromLocals has to use the same
        // operations in the same order as the transform; a regrouped product can differ in the
        // last bits.
        Assert.Equal(position, moved.Position);
        Assert.Equal(rotation, moved.Rotation);
        Assert.Equal(matrix, moved.LocalToWorldMatrix);
    }

    /// <summary>The world pose worked out from the locals, in the order the transform defines it.</summary>
    private static (Vector3 Position, Quaternion Rotation, Matrix4x4 Matrix) FromLocals(Transform t)
    {
        var position = t.LocalPosition;
        // Goes from the transform up to the root, applying each ancestor's scale, then rotation,
        // then offset.
        for (var p = t.Parent; p != null; p = p.Parent) position = p.LocalPosition + Vector3.Transform(position * p.LocalScale, p.LocalRotation);
        var chain = new List<Transform>();
        // Inserting at the front puts the root first, as the products below are built from the
        // root down.
        for (var p = t; p != null; p = p.Parent) chain.Insert(0, p);
        var rotation = chain[0].LocalRotation;
        var matrix = Local(chain[0]);
        foreach (var p in chain.Skip(1))
        {
            rotation *= p.LocalRotation;
            // Points are row vectors here, so the child's matrix stands on the left and is applied
            // first, while the quaternion product above puts the parent on the left.
            matrix = Local(p) * matrix;
        }
        return (position, rotation, matrix);

        static Matrix4x4 Local(Transform p) =>
            Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
    }

    /// <summary>
    /// Links the chain first and sets the locals afterwards, so linking cannot alter them.
    /// Rotation, scale and offset are spread over the levels, which lets a skipped ancestor show up
    /// in the child's pose.
    /// </summary>
    private static (Transform Grand, Transform Parent, Transform Child) Chain()
    {
        var grand = new SceneObject("grand").Transform;
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        parent.SetParent(grand, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        grand.LocalPosition = new Vector3(1, 2, 3);
        grand.LocalRotation = Maths.Euler(0, 40, 0);
        parent.LocalPosition = new Vector3(0, 0.5f, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0.25f, 0, 1);
        child.LocalRotation = Maths.Euler(15, 0, 0);
        return (grand, parent, child);
    }

    /// <summary>
    /// Makes the change and returns the transform whose pose is to be checked: the given child, or
    /// in the default branch its counterpart in the clone.
    /// </summary>
    private static Transform Apply(string move, Transform grand, Transform parent, Transform child, Transform other)
    {
        switch (move)
        {
            case "grandparent position": grand.LocalPosition += new Vector3(0, 0, 5); return child;
            case "grandparent rotation": grand.Rotation = Maths.Euler(0, -70, 5); return child;
            case "parent scale": parent.LocalScale = new Vector3(1, 3, 1); return child;
            case "parent euler": parent.LocalEulerAngles = new Vector3(0, 0, 90); return child;
            // The setter has to convert to a local position. The test then compares with the pose
            // rebuilt from that local value, not with (7,7,7) itself.
            case "child world position": child.Position = new Vector3(7, 7, 7); return child;
            case "reparent keeping pose": child.SetParent(other, worldPositionStays: true); return child;
            case "reparent without pose": child.SetParent(other, worldPositionStays: false); return child;
            case "unparent": child.SetParent(null, worldPositionStays: false); return child;
            default:
                // A clone of the whole chain, placed under the other object, reads its own new pose.
                var clone = EngineObject.Instantiate(grand.SceneObject, other, worldPositionStays: false);
                var clonedChild = clone.Transform.GetChild(0).GetChild(0);
                // The clone was not part of the earlier reads, so its pose is read here, before
                // its root moves.
                _ = clonedChild.Position;
                clone.Transform.LocalPosition = new Vector3(0, 9, 0);
                return clonedChild;
        }
    }
}
