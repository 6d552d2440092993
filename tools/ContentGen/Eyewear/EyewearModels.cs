using System.Numerics;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Eyewear;

/// <summary>
/// The 3D eyewear frames. Each model is drawn in millimetres and then scaled so that the whole
/// frame, temples included, is exactly one unit wide: the try-on scales the container by the x
/// extent of the tracked frame outline. The origin is the centre of the front (middle of the lenses'
/// height, front face of the rims); the front faces +z and the temples run back towards -z.
/// Node layout: root / "Container" / ("Frame" with its parts, "Lens").
/// </summary>
public static class EyewearModels
{
    /// <summary>Height of the nose bridge above the front's centre, in model units (the placement tests use it).</summary>
    public const float BridgeHeightMm = 6f;

    public static IEnumerable<(string Name, ModelNode Root)> All()
    {
        yield return ("round_metal", RoundMetal());
        yield return ("rect_acetate", RectAcetate());
        yield return ("aviator_tinted", Aviator());
    }

    private static readonly MaterialLook Gold = new("Gold", new Vector4(0.86f, 0.70f, 0.40f, 1), 1, 0.28f);
    private static readonly MaterialLook Silver = new("Silver", new Vector4(0.80f, 0.81f, 0.84f, 1), 1, 0.22f);
    private static readonly MaterialLook Steel = new("Steel", new Vector4(0.55f, 0.56f, 0.58f, 1), 1, 0.35f);
    private static readonly MaterialLook Acetate = new("Acetate", new Vector4(0.32f, 0.15f, 0.07f, 1), 0, 0.35f);
    private static readonly MaterialLook TipAcetate = new("TipAcetate", new Vector4(0.08f, 0.07f, 0.07f, 1), 0, 0.45f);
    private static readonly MaterialLook Silicone = new("Silicone", new Vector4(0.92f, 0.92f, 0.90f, 1), 0, 0.2f);
    private static readonly MaterialLook ClearLens = new("ClearLens", new Vector4(0.86f, 0.92f, 0.98f, 0.22f), 0, 0.04f, Transparent: true);
    // The clear lenses are alpha-blended, the aviator's tinted glass transmits light as exported glass does.
    private static readonly MaterialLook GreenLens = new("GreenLens", new Vector4(0.42f, 0.62f, 0.40f, 1f), 0, 0.04f, Transmission: 0.9f);

    private static ModelNode RoundMetal()
    {
        const float r = 22f, cx = 31f, wire = 1.1f;
        var rims = new MeshData();
        var lens = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            var outline = Shapes.Circle(new Vector2(side * cx, 0), r, 48);
            Shapes.Sweep(rims, Loop(outline, 0), true, Shapes.CircleSection(wire, 8), false);
            Shapes.LensFill(lens, Shapes.Offset(outline, -0.3f), -0.6f, 1.2f, 0.8f);
            // End piece from the rim's outer edge to the hinge.
            Shapes.Sweep(rims, [new(side * (cx + r - 0.5f), 4, 0), new(side * (cx + r + 7), 5.5f, -0.5f), new(side * 68.5f, 5.5f, -2f)], false, Shapes.CircleSection(wire, 8), true);
        }
        var bridge = new MeshData();
        Shapes.Sweep(bridge, Arc(new Vector3(-cx + r - 0.6f, 7, 0), new Vector3(0, BridgeHeightMm + 5, 0.6f), new Vector3(cx - r + 0.6f, 7, 0), 12), false, Shapes.CircleSection(wire, 8), true);
        var pads = new MeshData();
        var padArms = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Ellipsoid(pads, new Vector3(side * 7.5f, -6, -5), new Vector3(1.4f, 4, 2.4f), 10, 6);
            Shapes.Sweep(padArms, [new(side * (cx - r + 1), 1, -0.5f), new(side * 9, -3, -3.5f), new(side * 7.8f, -5, -4.5f)], false, Shapes.CircleSection(0.5f, 6), true);
        }
        var (temples, tips) = WireTemples(68.5f, 5.5f, wire);
        return Assemble("RoundMetal", [
            Part("Rims_COLOR", rims, Gold),
            Part("Bridge_COLOR", bridge, Gold),
            Part("PadArms", padArms, Gold),
            Part("NosePads", pads, Silicone),
            Part("Temples_COLOR", temples, Gold),
            Part("TempleTips", tips, TipAcetate),
        ], Part("Lens", lens, ClearLens));
    }

    private static ModelNode RectAcetate()
    {
        const float w = 52f, h = 38f, cx = 34f, band = 5f, depth = 5f;
        var rims = new MeshData();
        var lens = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            var outline = Shapes.RoundedRect(new Vector2(side * cx, 0), w, h, 8f, 6);
            Shapes.Band(rims, outline, band, -depth, 0);
            Shapes.LensFill(lens, Shapes.Offset(outline, 1.2f), -2.8f, 1.0f, 0.8f);
            // End piece: a block on the outer top corner carrying the hinge.
            Shapes.Box(rims, new Vector3(side * (cx + w / 2 + 3.6f), 12.5f, -depth / 2), new Vector3(7.5f, 10, depth));
        }
        var bridge = new MeshData();
        Shapes.Box(bridge, new Vector3(0, BridgeHeightMm + 7, -depth / 2), new Vector3(cx * 2 - w + 4, 10, depth));
        var hinges = new MeshData();
        var temples = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(hinges, new Vector3(side * 66.5f, 12.5f, -depth - 1.5f), new Vector3(3, 6, 3));
            var path = new List<Vector3> { new(side * 67.75f, 12.5f, -depth - 0.5f) };
            for (int i = 1; i <= 10; i++) path.Add(new Vector3(side * 67.75f, 12.5f - i * 0.3f, -depth - 0.5f - i * 9.5f));
            for (int i = 1; i <= 6; i++)
            {
                double a = i / 6.0 * 0.9;
                path.Add(new Vector3(side * 67.75f, 9.5f - (float)(Math.Sin(a) * 28), -100.5f - (float)(Math.Sin(a) * 22)));
            }
            Shapes.Sweep(temples, path, false, Shapes.RectSection(3.5f, 8), true);
        }
        return Assemble("RectAcetate", [
            Part("Rims_COLOR", rims, Acetate),
            Part("Bridge_COLOR", bridge, Acetate),
            Part("Hinges", hinges, Steel),
            Part("Temples_COLOR", temples, Acetate),
        ], Part("Lens", lens, ClearLens));
    }

    private static ModelNode Aviator()
    {
        const float rx = 27f, ry = 25f, cx = 34f, wire = 1f;
        var rims = new MeshData();
        var lens = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            var outline = Shapes.Teardrop(new Vector2(side * cx, 0), rx, ry, -side, 56);
            Shapes.Sweep(rims, Loop(outline, 0), true, Shapes.CircleSection(wire, 8), false);
            Shapes.LensFill(lens, Shapes.Offset(outline, -0.3f), -0.5f, 1.6f, 0.8f);
            Shapes.Sweep(rims, [new(side * (cx + rx - 1.5f), 10, 0), new(side * 66f, 11, -0.8f), new(side * 68.5f, 11, -2f)], false, Shapes.CircleSection(wire, 8), true);
        }
        var bridge = new MeshData();
        // Double bridge: a straight brow bar and the arched bridge below it.
        Shapes.Sweep(bridge, [new(-cx + 12, 19, 0.3f), new(0, 19.5f, 0.6f), new(cx - 12, 19, 0.3f)], false, Shapes.CircleSection(wire * 1.1f, 8), true);
        Shapes.Sweep(bridge, Arc(new Vector3(-cx + rx - 1.5f, 8, 0), new Vector3(0, BridgeHeightMm + 4, 0.5f), new Vector3(cx - rx + 1.5f, 8, 0), 12), false, Shapes.CircleSection(wire, 8), true);
        var pads = new MeshData();
        foreach (var side in new[] { -1f, 1f })
            Shapes.Ellipsoid(pads, new Vector3(side * 8f, -5, -5), new Vector3(1.4f, 4.2f, 2.4f), 10, 6);
        var (temples, tips) = WireTemples(68.5f, 11f, wire);
        return Assemble("AviatorTinted", [
            Part("Rims", rims, Silver),
            Part("Bridge", bridge, Silver),
            Part("NosePads", pads, Silicone),
            Part("Temples", temples, Silver),
            Part("TempleTips", tips, TipAcetate),
        ], Part("Lens_COLOR", lens, GreenLens));
    }

    /// <summary>Thin metal temples from the hinges straight back, bending down behind the ear, with acetate tips.</summary>
    private static (MeshData Temples, MeshData Tips) WireTemples(float x, float y, float wire)
    {
        var temples = new MeshData();
        var tips = new MeshData();
        foreach (var side in new[] { -1f, 1f })
        {
            var straight = new List<Vector3>();
            for (int i = 0; i <= 8; i++) straight.Add(new Vector3(side * x, y - i * 0.25f, -2 - i * 11.5f));
            Shapes.Sweep(temples, straight, false, Shapes.CircleSection(wire, 8), true);
            var bend = new List<Vector3>();
            for (int i = 0; i <= 6; i++)
            {
                double a = i / 6.0 * 1.0;
                bend.Add(new Vector3(side * x, y - 2 - (float)(Math.Sin(a) * 30), -94 - (float)(Math.Sin(a) * 24)));
            }
            Shapes.Sweep(tips, bend, false, Shapes.CircleSection(wire * 1.8f, 8), true);
        }
        return (temples, tips);
    }

    private static List<Vector3> Loop(IReadOnlyList<Vector2> outline, float z) => [.. outline.Select(p => new Vector3(p, z))];

    /// <summary>A quadratic arc through three points.</summary>
    private static List<Vector3> Arc(Vector3 a, Vector3 top, Vector3 b, int segments)
    {
        // Control point so that the curve passes through `top` at its middle.
        var control = 2 * top - (a + b) / 2;
        var points = new List<Vector3>();
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            points.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b);
        }
        return points;
    }

    private static (string Name, MeshData Mesh, MaterialLook Material) Part(string name, MeshData mesh, MaterialLook material) => (name, mesh, material);

    /// <summary>Scales the millimetre parts to a one-unit width and builds the node tree.</summary>
    private static ModelNode Assemble(string name, List<(string Name, MeshData Mesh, MaterialLook Material)> frameParts, (string Name, MeshData Mesh, MaterialLook Material) lens)
    {
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var part in frameParts.Append(lens))
        {
            var (min, max) = part.Mesh.Bounds();
            minX = Math.Min(minX, min.X);
            maxX = Math.Max(maxX, max.X);
        }
        float scale = 1f / (maxX - minX);
        float centreX = (minX + maxX) / 2;
        // Vertically the origin is the middle of the lenses' height, so that a frame whose lenses are
        // not symmetric (the aviator's drops) still sits with its lenses centred on the eye line.
        var (lensMin, lensMax) = lens.Mesh.Bounds();
        float centreY = (lensMin.Y + lensMax.Y) / 2;
        var frame = new ModelNode("Frame");
        foreach (var part in frameParts) frame.Add(Node(part, scale, centreX, centreY));
        var container = new ModelNode("Container").Add(frame).Add(Node(lens, scale, centreX, centreY));
        return new ModelNode(name).Add(container);
    }

    private static ModelNode Node((string Name, MeshData Mesh, MaterialLook Material) part, float scale, float centreX, float centreY)
    {
        for (int i = 0; i < part.Mesh.Positions.Count; i++)
        {
            var p = part.Mesh.Positions[i];
            part.Mesh.Positions[i] = new Vector3((p.X - centreX) * scale, (p.Y - centreY) * scale, p.Z * scale);
        }
        return new ModelNode(part.Name) { Mesh = part.Mesh, Material = part.Material };
    }
}
