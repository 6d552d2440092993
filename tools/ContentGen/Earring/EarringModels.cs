using System.Numerics;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Earring;

/// <summary>
/// The earring pairs, authored in decimetres (the earring try-on's scene unit: a 30 mm drop is 0.3), since
/// physics bodies and joint anchors ignore object scale. Each model's root holds the left earring, then the
/// right one; each side holds one kinematic rigid body without a joint ("Pivot", placed on the earlobe by
/// the try-on) and hangs its moving parts from it on joints. Fronts face +z (glTF), towards the camera once
/// the try-on turns them; y is up, so parts hang towards -y. Masses are kilograms, drags per second: enough
/// that a swing dies down within a couple of seconds.
/// </summary>
public static class EarringModels
{
    public const string LeftName = "LeftEarring";
    public const string RightName = "RightEarring";
    public const string PivotName = "Pivot";

    /// <summary>Length of one link of the drop's chain, joint to joint (dm).</summary>
    public const float LinkLength = 0.06f;

    /// <summary>Links of the drop's chain; the pendant hangs below the last.</summary>
    public const int LinkCount = 3;

    /// <summary>Radius of the hoop (dm), measured to the wire's centre; the hoop hangs from its top.</summary>
    public const float HoopRadius = 0.1f;

    private const float PartDrag = 3.0f;

    public static IEnumerable<(string Name, ModelNode Root)> All()
    {
        yield return ("stud_crystal", Pair("StudCrystal", Stud));
        yield return ("hoop_gold", Pair("HoopGold", Hoop));
        yield return ("drop_chain", Pair("DropChain", Drop));
    }

    // Fully metallic: the try-on hands every lit material the camera picture to reflect.
    private static readonly MaterialLook Gold = new("Gold", new Vector4(0.90f, 0.74f, 0.38f, 1), 1f, 0.22f);
    private static readonly MaterialLook Silver = new("Silver", new Vector4(0.84f, 0.85f, 0.88f, 1), 1f, 0.2f);
    private static readonly MaterialLook Crystal = new("Crystal", new Vector4(0.70f, 0.86f, 0.98f, 1), 0, 0.05f);
    private static readonly MaterialLook Garnet = new("Garnet", new Vector4(0.62f, 0.08f, 0.16f, 1), 0.1f, 0.1f);

    /// <summary>The pair: the same earring on each side, under its side's name.</summary>
    private static ModelNode Pair(string name, Func<string, ModelNode> side) =>
        new ModelNode(name).Add(side(LeftName)).Add(side(RightName));

    private static ModelNode Pivot(params ModelNode[] parts)
    {
        var pivot = new ModelNode(PivotName) { Body = new BodyExtras(0.001f, Kinematic: true, UseGravity: false, Radius: 0.02f) };
        foreach (var part in parts) pivot.Add(part);
        return pivot;
    }

    /// <summary>A post through the lobe, from just in front of it to 0.06 dm behind.</summary>
    private static ModelNode Post(MaterialLook metal)
    {
        var mesh = new MeshData();
        Shapes.Sweep(mesh, [new(0, 0, 0.005f), new(0, 0, -0.06f)], false, Shapes.CircleSection(0.005f, 8), true);
        return new ModelNode("Post") { Mesh = mesh, Material = metal };
    }

    /// <summary>A crystal of 6 mm in a silver collet, sitting on the lobe: nothing hangs.</summary>
    private static ModelNode Stud(string side)
    {
        var setting = new MeshData();
        Shapes.Sweep(setting, Ring3(Vector3.Zero, 0.032f, 0.032f, 24, plane: 'z', z: 0.008f), true, Shapes.CircleSection(0.006f, 8), false);
        var gem = new MeshData();
        Shapes.Ellipsoid(gem, new Vector3(0, 0, 0.016f), new Vector3(0.03f, 0.03f, 0.018f), 20, 12);
        return new ModelNode(side).Add(Pivot(
            Post(Silver),
            new ModelNode("Setting") { Mesh = setting, Material = Silver },
            new ModelNode("Gem_COLOR") { Mesh = gem, Material = Crystal }));
    }

    /// <summary>A gold hoop of 20 mm on a hinge at its top, swinging across the picture.</summary>
    private static ModelNode Hoop(string side)
    {
        var hoop = new MeshData();
        Shapes.Sweep(hoop, Ring3(Vector3.Zero, HoopRadius, HoopRadius, 40, plane: 'z', z: 0), true, Shapes.CircleSection(0.008f, 10), false);
        return new ModelNode(side)
            .Add(Pivot(Post(Gold)))
            .Add(new ModelNode("Hoop_COLOR")
            {
                Translation = new Vector3(0, -HoopRadius, 0),
                Mesh = hoop,
                Material = Gold,
                Body = new BodyExtras(0.0015f, Drag: PartDrag, AngularDrag: PartDrag, Radius: 0.1f),
                Joint = JointExtras.Hinge($"{side}/{PivotName}", new Vector3(0, HoopRadius, 0), Vector3.UnitZ, -40, 40),
            });
    }

    /// <summary>
    /// A garnet drop on a chain of three oval links, each on a ball socket at the bottom of the one above
    /// (the first at the pivot): 28 mm from the lobe to the drop's tip. Links alternate between the picture's
    /// plane and the plane across it, as a chain's do.
    /// </summary>
    private static ModelNode Drop(string side)
    {
        var stud = new MeshData();
        Shapes.Ellipsoid(stud, new Vector3(0, 0, 0.01f), new Vector3(0.02f, 0.02f, 0.014f), 14, 8);
        var earring = new ModelNode(side).Add(Pivot(Post(Gold), new ModelNode("Stud") { Mesh = stud, Material = Gold }));
        string above = $"{side}/{PivotName}";
        for (int i = 0; i < LinkCount; i++)
        {
            var link = new MeshData();
            float half = LinkLength / 2;
            Shapes.Sweep(link, Ring3(Vector3.Zero, 0.014f, half - 0.004f, 20, plane: i % 2 == 0 ? 'z' : 'x', z: 0), true, Shapes.CircleSection(0.004f, 6), false);
            string name = $"Link{i + 1}";
            earring.Add(new ModelNode(name)
            {
                Translation = new Vector3(0, -half - i * LinkLength, 0),
                Mesh = link,
                Material = Gold,
                Body = new BodyExtras(0.0003f, Drag: PartDrag, AngularDrag: PartDrag, Radius: 0.012f),
                Joint = JointExtras.BallSocket(above, new Vector3(0, half, 0), 60),
            });
            above = $"{side}/{name}";
        }
        const float dropHalf = 0.05f;
        var gem = new MeshData();
        Shapes.Ellipsoid(gem, new Vector3(0, -0.008f, 0), new Vector3(0.034f, dropHalf - 0.008f, 0.02f), 20, 12);
        var cap = new MeshData();
        Shapes.Ellipsoid(cap, new Vector3(0, dropHalf - 0.012f, 0), new Vector3(0.014f, 0.01f, 0.012f), 12, 6);
        earring.Add(new ModelNode("Drop_COLOR")
        {
            Translation = new Vector3(0, -LinkCount * LinkLength - dropHalf, 0),
            Mesh = gem,
            Material = Garnet,
            Body = new BodyExtras(0.0015f, Drag: PartDrag, AngularDrag: PartDrag, Radius: 0.035f),
            Joint = JointExtras.BallSocket(above, new Vector3(0, dropHalf, 0), 45),
        }.Add(new ModelNode("Cap") { Mesh = cap, Material = Gold }));
        return earring;
    }

    /// <summary>A closed ellipse path of <paramref name="count"/> points in the xy plane ('z': facing +z) or the zy plane ('x').</summary>
    private static Vector3[] Ring3(Vector3 centre, float rx, float ry, int count, char plane, float z)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            double a = 2 * Math.PI * i / count;
            float u = rx * (float)Math.Cos(a), v = ry * (float)Math.Sin(a);
            points[i] = centre + (plane == 'z' ? new Vector3(u, v, z) : new Vector3(z, v, u));
        }
        return points;
    }
}
