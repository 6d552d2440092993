using System.Numerics;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Ring;

/// <summary>
/// The ring products, in glTF space and in the ring tracker's unit of 5 mm (an 18 mm inner diameter is
/// 3.6). The finger runs along +y through the hole; the top of the ring (stone, signet face) is towards
/// +z, the model's front, which the try-on turns towards the camera on the back of the hand. Each product
/// is a root holding one child, the model (the try-on slides it along the finger), whose metal parts
/// carry "_COLOR" so a host colour tints them.
/// </summary>
public static class RingModels
{
    /// <summary>Inner radius of every band: 9 mm, a ring size for a finger of about 17 mm.</summary>
    public const float InnerRadius = 1.8f;

    private const int Segments = 72;

    // Fully metallic: the try-on hands every lit material the camera picture to reflect.
    private static readonly MaterialLook Gold = new("Metal", new Vector4(0.90f, 0.74f, 0.36f, 1), 1f, 0.22f);
    // A cut stone shows little colour of its own: mostly what its facets mirror, each a different part of the room.
    private static readonly MaterialLook Diamond = new("Diamond", new Vector4(0.92f, 0.95f, 1f, 1), 0.7f, 0.02f);
    // The engraving's cut: the same gold, darkened where the burin left it matt.
    private static readonly MaterialLook Engraving = new("Engraving", new Vector4(0.42f, 0.32f, 0.12f, 1), 1f, 0.65f);

    public static IEnumerable<(string Name, ModelNode Root)> All()
    {
        yield return ("plain_band", Product("PlainBand", PlainBand()));
        yield return ("solitaire", Product("Solitaire", Solitaire()));
        yield return ("signet", Product("Signet", Signet()));
    }

    private static ModelNode Product(string name, ModelNode model) => new ModelNode(name).Add(model);

    /// <summary>A 4.5 mm band, 1.8 mm thick.</summary>
    private static ModelNode PlainBand()
    {
        var band = new MeshData();
        Tube.Hollow(band, Vector3.Zero, Vector3.UnitY, InnerRadius, InnerRadius + 0.36f, 0.9f, Segments);
        return new ModelNode("Model").Add(new ModelNode("Band_COLOR") { Mesh = band, Material = Gold });
    }

    /// <summary>A slim band with a 6.5 mm brilliant-cut stone held by four prongs above the top of the band.</summary>
    private static ModelNode Solitaire()
    {
        const float outer = InnerRadius + 0.3f;
        var band = new MeshData();
        Tube.Hollow(band, Vector3.Zero, Vector3.UnitY, InnerRadius, outer, 0.5f, Segments);

        const float girdle = 0.65f, girdleZ = outer + 0.6f;
        var setting = new MeshData();
        // A collar under the girdle and four prongs from the band up over the stone's edge.
        Tube.Hollow(setting, new Vector3(0, 0, girdleZ - 0.3f), Vector3.UnitZ, 0.38f, 0.48f, 0.12f, 32);
        for (int k = 0; k < 4; k++)
        {
            double a = Math.PI / 4 + k * Math.PI / 2;
            var top = new Vector3(girdle * 0.95f * (float)Math.Cos(a), girdle * 0.95f * (float)Math.Sin(a), girdleZ + 0.15f);
            var foot = new Vector3(0.3f * (float)Math.Cos(a), 0.3f * (float)Math.Sin(a), outer - 0.05f);
            Tube.Cylinder(setting, (top + foot) / 2, top - foot, 0.07f, Vector3.Distance(top, foot), 10, capped: true);
        }

        var stone = new MeshData();
        BrilliantCut(stone, new Vector3(0, 0, girdleZ), girdle, crown: 0.22f, pavilion: 0.55f, table: 0.55f, facets: 8);
        return new ModelNode("Model")
            .Add(new ModelNode("Band_COLOR") { Mesh = band, Material = Gold })
            .Add(new ModelNode("Setting_COLOR") { Mesh = setting, Material = Gold })
            .Add(new ModelNode("Stone") { Mesh = stone, Material = Diamond });
    }

    /// <summary>A wide band (6 mm) under a round 10 mm polished face engraved with a border and an eight-pointed star.</summary>
    private static ModelNode Signet()
    {
        const float outer = InnerRadius + 0.4f;
        var band = new MeshData();
        Tube.Hollow(band, Vector3.Zero, Vector3.UnitY, InnerRadius, outer, 1.2f, Segments);
        var head = new MeshData();
        // The face's disc sinks into the band's top so no gap shows between them.
        const float faceTop = outer + 0.45f;
        Tube.Cylinder(head, new Vector3(0, 0, faceTop - 0.4f), Vector3.UnitZ, 1.0f, 0.8f, 48, capped: true);
        var engraving = new MeshData();
        // The cuts: a ring inside the face's edge and a star of eight tapering rays round a small boss.
        Tube.Hollow(engraving, new Vector3(0, 0, faceTop + 0.008f), Vector3.UnitZ, 0.80f, 0.86f, 0.016f, 48);
        Tube.Hollow(engraving, new Vector3(0, 0, faceTop + 0.008f), Vector3.UnitZ, 0.16f, 0.21f, 0.016f, 32);
        for (int k = 0; k < 8; k++)
        {
            float length = k % 2 == 0 ? 0.52f : 0.34f, width = k % 2 == 0 ? 0.07f : 0.05f;
            int first = engraving.Positions.Count;
            Shapes.Box(engraving, new Vector3(0, 0.24f + length / 2, faceTop + 0.008f), new Vector3(width, length, 0.016f));
            engraving.Transform(first, Matrix4x4.CreateRotationZ(k * MathF.PI / 4));
        }
        return new ModelNode("Model")
            .Add(new ModelNode("Band_COLOR") { Mesh = band, Material = Gold })
            .Add(new ModelNode("Face_COLOR") { Mesh = head, Material = Gold })
            .Add(new ModelNode("Engraving") { Mesh = engraving, Material = Engraving });
    }

    /// <summary>
    /// A round brilliant about +z: a flat table, a crown of kite and star facets down to the girdle, and
    /// a pavilion down to the culet. Every facet is flat shaded (its own vertices and normal), which is what
    /// makes a cut stone sparkle under the lit shader.
    /// </summary>
    private static void BrilliantCut(MeshData mesh, Vector3 centre, float girdle, float crown, float pavilion, float table, int facets)
    {
        int n = facets * 2;
        Vector3 Rim(float radius, float z, int i, float turn = 0)
        {
            double a = 2 * Math.PI * (i + turn) / n;
            return centre + new Vector3(radius * (float)Math.Cos(a), radius * (float)Math.Sin(a), z);
        }
        void Facet(params Vector3[] corners)
        {
            var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            if (Vector3.Dot(normal, corners[0] - centre) < 0) normal = -normal; // facets face away from the stone's centre
            var ids = corners.Select(c => mesh.AddVertex(c, normal, Vector2.Zero)).ToArray();
            for (int k = 1; k + 1 < ids.Length; k++) mesh.AddTriangle(ids[0], ids[k], ids[k + 1]);
        }
        var tableRim = Enumerable.Range(0, n).Select(i => Rim(girdle * table, crown, i)).ToArray();
        Facet(tableRim);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Crown: a band from the table's edge to the girdle, split into triangles that alternate.
            Facet(tableRim[i], Rim(girdle, 0, i, 0.5f), tableRim[j]);
            Facet(tableRim[i], Rim(girdle, 0, i - 1, 0.5f), Rim(girdle, 0, i, 0.5f));
            // Pavilion: from the girdle to the culet.
            Facet(Rim(girdle, 0, i - 1, 0.5f), centre - new Vector3(0, 0, pavilion), Rim(girdle, 0, i, 0.5f));
        }
    }
}
