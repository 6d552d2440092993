using System.Globalization;
using System.Numerics;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;

namespace Vestra.App.Validation;

/// <summary>
/// What makes earrings that pass the layout check show wrongly: each side's pivot away from the side's origin
/// (which the try-on puts on the earlobe), parts that hang along z instead of down (a Z-up export), and
/// a joint that holds on to the other side's pivot (a side duplicated in Blender keeps the names it copied).
/// </summary>
public static class EarringChecks
{
    /// <summary>Farther than this from its side's origin (decimetres: 4 mm) the earring does not hang from the lobe.</summary>
    private const float OffLobe = 0.04f;

    public static void Check(string key, SceneObject root, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(problems);
        for (int i = 0; i < Math.Min(2, root.Transform.ChildCount); i++)
        {
            var side = root.Transform.GetChild(i);
            string which = i == 0 ? "left" : "right";
            var bodies = side.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
            var pivot = bodies.FirstOrDefault(b => b.GetComponent<Joint>() == null);
            if (pivot == null) continue; // the layout check said so
            var pivotAt = Vector3.Transform(Vector3.Zero, pivot.Transform.LocalToWorldMatrix * side.WorldToLocalMatrix);
            var parts = ModelBounds.Of(side.SceneObject, side);
            float off = Math.Max(pivotAt.Length(), parts is { } box ? ModelBounds.Distance(box, Vector3.Zero) : 0f);
            if (off > OffLobe)
                problems.Add(Say($"{key}: the {which} earring lies {off:0.###} from the origin of '{side.Name}', which the try-on puts on the earlobe: keep its pivot and its top at that origin (applying transforms in Blender moves them off it)"));

            var hanging = bodies.Where(b => b != pivot).Select(b => ModelBounds.Of(b.SceneObject, side)).OfType<(Vector3 Min, Vector3 Max)>().ToList();
            if (hanging.Count > 0)
            {
                var centre = hanging.Aggregate(Vector3.Zero, (sum, b) => sum + (b.Min + b.Max) / 2) / hanging.Count - pivotAt;
                if (MathF.Abs(centre.Z) > MathF.Abs(centre.Y) && MathF.Abs(centre.Z) > 0.01f)
                    problems.Add($"{key}: the {which} earring's hanging parts lie along z from its pivot, not below it (-y): it was exported Z-up; export with Transform → +Y Up");
            }

            foreach (var joint in side.SceneObject.GetComponentsInChildren<Joint>(includeInactive: true))
            {
                if (joint.ConnectedBody is not { } held || IsBelow(held.Transform, side)) continue;
                problems.Add($"{key}: the joint of '{joint.SceneObject.Name}' in the {which} earring holds on to '{held.SceneObject.Name}' of the other earring: give each side's pivot its own name (LeftPivot, RightPivot) and connect to it");
            }
        }
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
