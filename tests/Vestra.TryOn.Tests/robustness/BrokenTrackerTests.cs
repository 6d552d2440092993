using System.Buffers.Binary;
using System.Numerics;
using karvane.vestra;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>
/// A tracker that reports a pose that is not finite, or a rotation with no length, for every kind: the
/// frame's result is not used, the product stays where the last good pose put it, and NaN never reaches
/// a transform or a physics body.
/// </summary>
public class BrokenTrackerTests
{
    /// <summary>One row per product kind that exists: its catalog and where its native record keeps positions and rotations.</summary>
    private static readonly (VestraProducts Kind, string Catalog, int[] Translations, int[] Quaternions)[] KindRows =
    [
        (VestraProducts.VestraEyewear, "catalogs/eyewear.json", [104], [88]),
        (VestraProducts.VestraEarring, "catalogs/earring.json", [104], [88]),
        (VestraProducts.VestraRing, "catalogs/ring.json", [168, 180, 192, 204, 216], [88, 104, 120, 136, 152]),
        (VestraProducts.VestraWatch, "catalogs/watch.json", [56], [40]),
    ];

    /// <summary>What the broken tracker writes over the record.</summary>
    private static readonly Dictionary<string, Action<Span<byte>, int[], int[]>> Faults = new()
    {
        ["NaN position"] = (r, t, q) => Each(r, t, 0, float.NaN),
        ["infinite position"] = (r, t, q) => Each(r, t, 2, float.PositiveInfinity),
        ["NaN rotation"] = (r, t, q) => Each(r, q, 3, float.NaN),
        ["infinite rotation"] = (r, t, q) => Each(r, q, 0, float.NegativeInfinity),
        ["zero rotation"] = (r, t, q) =>
        {
            for (int i = 0; i < 4; i++) Each(r, q, i, 0f);
        },
    };

    public static TheoryData<VestraProducts, string> Cases()
    {
        var data = new TheoryData<VestraProducts, string>();
        foreach (var row in KindRows)
            foreach (string fault in Faults.Keys)
                data.Add(row.Kind, fault);
        return data;
    }

    private static void Each(Span<byte> record, int[] offsets, int element, float value)
    {
        foreach (int offset in offsets) BinaryPrimitives.WriteSingleLittleEndian(record[(offset + 4 * element)..], value);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pose_that_is_not_usable_holds_the_last_good_one_and_never_reaches_a_transform(VestraProducts kind, string fault)
    {
        var row = KindRows.Single(r => r.Kind == kind);
        using var rig = new TryOnRig(new TryOnSetup { Kind = kind, Catalog = row.Catalog, Scenario = TryOnRig.NamedScenario("still") });
        rig.Start(TryOnRig.ProductKeys(row.Catalog)[0]);
        rig.FramesUntil(() => TryOnRig.Loaded!.Detected, 300, "Detection");
        var held = Settled(rig); // the product has glided onto the still subject

        rig.Tracker.Rewrite = record => Faults[fault](record, row.Translations, row.Quaternions);
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            ScenePoses.AssertAllFinite(rig.Context);
        }
        Assert.True(TryOnRig.Loaded!.Detected);
        foreach (var (obj, range) in held)
        {
            if (obj.IsDestroyed) continue;
            var now = obj.Transform;
            var slack = new Vector3(1e-3f);
            Assert.True(now.Position == Vector3.Clamp(now.Position, range.Min - slack, range.Max + slack), $"{obj.Name} moved out of {range.Min}..{range.Max} to {now.Position}.");
            Assert.True(MathF.Abs(Quaternion.Dot(range.Rotation, now.Rotation)) > 0.9995f, $"{obj.Name} turned from {range.Rotation} to {now.Rotation}.");
        }

        // Good poses again: the try-on follows them as before.
        rig.Tracker.Rewrite = null;
        rig.Frames(30);
        ScenePoses.AssertAllFinite(rig.Context);
        Assert.True(TryOnRig.Loaded!.Detected);
    }

    /// <summary>
    /// Runs frames until the product has glided onto the still subject, then the range each object's
    /// position keeps over another second (some kinds jitter a little on a still subject) and its pose last.
    /// </summary>
    private static Dictionary<SceneObject, (Vector3 Min, Vector3 Max, Quaternion Rotation)> Settled(TryOnRig rig)
    {
        rig.Frames(120);
        var range = ScenePoses.Held(rig.Context).ToDictionary(p => p.Key, p => (Min: p.Value.Position, Max: p.Value.Position, p.Value.Rotation));
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Frames(1);
            foreach (var (obj, pose) in ScenePoses.Held(rig.Context))
                if (range.TryGetValue(obj, out var r))
                    range[obj] = (Vector3.Min(r.Min, pose.Position), Vector3.Max(r.Max, pose.Position), pose.Rotation);
        }
        return range;
    }
}
