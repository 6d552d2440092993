using System.Numerics;
using Vestra.ContentGen.Geometry;

namespace Vestra.ContentGen.Watch;

/// <summary>
/// The watch products, in glTF space and in the watch tracker's unit of 1 cm (a 40 mm case is 4.0). The
/// origin is the centre of the wrist's cross-section, where the tracker puts the wrist; the wrist runs
/// along x (3 o'clock, the crown, is +x), 12 o'clock is +y and the dial faces +z, away from the wrist, which
/// the try-on turns towards the camera. The case rests on the back of a wrist 6 cm wide and 4 cm thick and
/// the strap loops round it. Each product is a root holding one child, the model (the try-on slides it
/// across the wrist by the wrist offset); its case, bezel or strap carries "_COLOR" so a host colour tints
/// it. Every dial reads ten past ten, with hour marks.
/// </summary>
public static class WatchModels
{
    /// <summary>Half the wrist's width (across, along y) and thickness (along z) the straps are made for.</summary>
    public const float WristHalfWidth = 3.0f;
    public const float WristHalfThickness = 2.0f;

    /// <summary>Where the case back rests: on the back of the wrist.</summary>
    public const float CaseBack = WristHalfThickness;

    /// <summary>The fixed time the hands show, in hours and minutes.</summary>
    public const int Hour = 10, Minute = 10;

    private const int Segments = 64;

    // Fully metallic: the try-on hands every lit material the camera picture to reflect.
    private static readonly MaterialLook Steel = new("Steel", new Vector4(0.80f, 0.81f, 0.84f, 1), 1f, 0.25f);
    private static readonly MaterialLook Gold = new("Gold", new Vector4(0.88f, 0.72f, 0.34f, 1), 1f, 0.25f);
    private static readonly MaterialLook WhiteDial = new("Dial", new Vector4(0.95f, 0.95f, 0.93f, 1), 0f, 0.6f);
    private static readonly MaterialLook CreamDial = new("Dial", new Vector4(0.93f, 0.88f, 0.76f, 1), 0f, 0.6f);
    private static readonly MaterialLook BlackDial = new("Dial", new Vector4(0.05f, 0.06f, 0.08f, 1), 0f, 0.5f);
    private static readonly MaterialLook Ink = new("Ink", new Vector4(0.06f, 0.07f, 0.10f, 1), 0f, 0.4f);
    private static readonly MaterialLook Lume = new("Lume", new Vector4(0.92f, 0.95f, 0.88f, 1), 0f, 0.4f);
    private static readonly MaterialLook Leather = new("Leather", new Vector4(0.45f, 0.26f, 0.14f, 1), 0f, 0.8f);
    private static readonly MaterialLook Rubber = new("Rubber", new Vector4(0.12f, 0.13f, 0.14f, 1), 0f, 0.7f);
    private static readonly MaterialLook Navy = new("Bezel", new Vector4(0.10f, 0.18f, 0.45f, 1), 0.2f, 0.35f);

    public static IEnumerable<(string Name, ModelNode Root)> All()
    {
        yield return ("round_steel", Product("RoundSteel", RoundSteel()));
        yield return ("square_leather", Product("SquareLeather", SquareLeather()));
        yield return ("sports", Product("Sports", Sports()));
    }

    private static ModelNode Product(string name, ModelNode model) => new ModelNode(name).Add(model);

    /// <summary>A 40 mm round steel case with a thin bezel on a link bracelet; white dial, black marks and hands.</summary>
    private static ModelNode RoundSteel()
    {
        const float radius = 2.0f, height = 1.0f;
        float top = CaseBack + height;
        var caseMesh = new MeshData();
        Tube.Cylinder(caseMesh, new Vector3(0, 0, CaseBack + height / 2), Vector3.UnitZ, radius, height, Segments, capped: true);
        Tube.Hollow(caseMesh, new Vector3(0, 0, top + 0.06f), Vector3.UnitZ, 1.75f, radius, 0.12f, Segments);
        Crown(caseMesh, radius, CaseBack + height / 2);
        Lugs(caseMesh, radius - 0.2f, 1.9f, CaseBack + 0.35f);
        var bracelet = new MeshData();
        Links(bracelet, width: 1.9f, thickness: 0.35f, count: 26);
        return new ModelNode("Model")
            .Add(new ModelNode("Case_COLOR") { Mesh = caseMesh, Material = Steel })
            .Add(new ModelNode("Bracelet_COLOR") { Mesh = bracelet, Material = Steel })
            .Add(new ModelNode("Dial") { Mesh = RoundDial(1.75f, top), Material = WhiteDial })
            .Add(new ModelNode("Marks") { Mesh = Marks(1.45f, top + 0.02f, 0.08f, 0.28f, 0.12f, 0.4f), Material = Ink })
            .Add(new ModelNode("Hands") { Mesh = Hands(1.0f, 1.45f, 0.09f, top + 0.05f), Material = Ink });
    }

    /// <summary>A 36 mm square gold case on a brown leather strap; cream dial, black marks and hands.</summary>
    private static ModelNode SquareLeather()
    {
        const float side = 3.6f, height = 0.9f;
        float top = CaseBack + height;
        var caseMesh = new MeshData();
        Shapes.Box(caseMesh, new Vector3(0, 0, CaseBack + height / 2), new Vector3(side, side, height));
        Crown(caseMesh, side / 2, CaseBack + height / 2);
        var dial = new MeshData();
        Shapes.Box(dial, new Vector3(0, 0, top + 0.005f), new Vector3(side - 0.5f, side - 0.5f, 0.03f));
        var strap = new MeshData();
        Strap(strap, width: 1.8f, thickness: 0.3f);
        return new ModelNode("Model")
            .Add(new ModelNode("Case") { Mesh = caseMesh, Material = Gold })
            .Add(new ModelNode("Strap_COLOR") { Mesh = strap, Material = Leather })
            .Add(new ModelNode("Dial") { Mesh = dial, Material = CreamDial })
            .Add(new ModelNode("Marks") { Mesh = Marks(1.35f, top + 0.03f, 0.07f, 0.26f, 0.11f, 0.36f), Material = Ink })
            .Add(new ModelNode("Hands") { Mesh = Hands(0.9f, 1.3f, 0.08f, top + 0.06f), Material = Ink });
    }

    /// <summary>A 44 mm thick steel sports case with a wide coloured bezel on a rubber strap; black dial, bright marks and hands.</summary>
    private static ModelNode Sports()
    {
        const float radius = 2.2f, height = 1.3f;
        float top = CaseBack + height;
        var caseMesh = new MeshData();
        Tube.Cylinder(caseMesh, new Vector3(0, 0, CaseBack + height / 2), Vector3.UnitZ, radius, height, Segments, capped: true);
        Crown(caseMesh, radius, CaseBack + height / 2);
        Lugs(caseMesh, radius - 0.2f, 2.2f, CaseBack + 0.45f);
        var bezel = new MeshData();
        Tube.Hollow(bezel, new Vector3(0, 0, top + 0.1f), Vector3.UnitZ, 1.6f, radius + 0.05f, 0.2f, Segments);
        var strap = new MeshData();
        Strap(strap, width: 2.2f, thickness: 0.45f);
        return new ModelNode("Model")
            .Add(new ModelNode("Case") { Mesh = caseMesh, Material = Steel })
            .Add(new ModelNode("Bezel_COLOR") { Mesh = bezel, Material = Navy })
            .Add(new ModelNode("Strap_COLOR") { Mesh = strap, Material = Rubber })
            .Add(new ModelNode("Dial") { Mesh = RoundDial(1.6f, top), Material = BlackDial })
            .Add(new ModelNode("Marks") { Mesh = Marks(1.3f, top + 0.02f, 0.14f, 0.32f, 0.2f, 0.45f), Material = Lume })
            .Add(new ModelNode("Hands") { Mesh = Hands(0.85f, 1.3f, 0.14f, top + 0.05f), Material = Lume });
    }

    /// <summary>A thin disc lying on the case top.</summary>
    private static MeshData RoundDial(float radius, float top)
    {
        var dial = new MeshData();
        Tube.Cylinder(dial, new Vector3(0, 0, top + 0.005f), Vector3.UnitZ, radius, 0.03f, Segments, capped: true);
        return dial;
    }

    /// <summary>Twelve hour marks round the dial, those at 12, 3, 6 and 9 longer and wider.</summary>
    private static MeshData Marks(float radius, float z, float width, float length, float mainWidth, float mainLength)
    {
        var mesh = new MeshData();
        for (int h = 0; h < 12; h++)
        {
            bool main = h % 3 == 0;
            float w = main ? mainWidth : width, l = main ? mainLength : length;
            Placed(mesh, new Vector3(w, l, 0.03f), new Vector3(0, radius - l / 2, z), h * 30f);
        }
        return mesh;
    }

    /// <summary>The hour and minute hands at the fixed time, from the dial's centre, with a boss over the pivot.</summary>
    private static MeshData Hands(float hourLength, float minuteLength, float width, float z)
    {
        var mesh = new MeshData();
        float hourAngle = (Hour % 12 + Minute / 60f) * 30f;
        float minuteAngle = Minute * 6f;
        Placed(mesh, new Vector3(width * 1.3f, hourLength, 0.03f), new Vector3(0, hourLength / 2 - 0.1f, z), hourAngle);
        Placed(mesh, new Vector3(width, minuteLength, 0.03f), new Vector3(0, minuteLength / 2 - 0.1f, z + 0.03f), minuteAngle);
        Tube.Cylinder(mesh, new Vector3(0, 0, z + 0.04f), Vector3.UnitZ, width * 1.2f, 0.08f, 24, capped: true);
        return mesh;
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="at"/> (12 o'clock up), turned clockwise on the dial by <paramref name="clockwiseDegrees"/>.</summary>
    private static void Placed(MeshData mesh, Vector3 size, Vector3 at, float clockwiseDegrees)
    {
        int first = mesh.Positions.Count;
        Shapes.Box(mesh, at, size);
        // Seen from the front (+z) clockwise is a negative turn about +z.
        mesh.Transform(first, Matrix4x4.CreateRotationZ(-clockwiseDegrees * MathF.PI / 180f));
    }

    /// <summary>The crown at 3 o'clock (+x), half sunk in the case's side.</summary>
    private static void Crown(MeshData mesh, float caseHalfWidth, float z) =>
        Tube.Cylinder(mesh, new Vector3(caseHalfWidth + 0.1f, 0, z), Vector3.UnitX, 0.25f, 0.45f, 24, capped: true);

    /// <summary>Lugs at 12 and 6 reaching from the case over the strap's ends.</summary>
    private static void Lugs(MeshData mesh, float from, float apart, float z)
    {
        foreach (float side in new[] { 1f, -1f })
            foreach (float x in new[] { apart / 2, -apart / 2 })
                Shapes.Box(mesh, new Vector3(x, side * (from + 0.35f), z), new Vector3(0.3f, 0.8f, 0.45f));
    }

    /// <summary>The loop a strap follows round the wrist, in the yz plane, its inside on the wrist; t = 0 under the case.</summary>
    private static Vector3 Loop(double t, float thickness) => new(0,
        (WristHalfWidth + thickness / 2) * (float)Math.Sin(t), (WristHalfThickness + thickness / 2) * (float)Math.Cos(t));

    /// <summary>A strap of one piece round the wrist (it runs on under the case).</summary>
    private static void Strap(MeshData mesh, float width, float thickness)
    {
        var path = Enumerable.Range(0, 96).Select(i => Loop(2 * Math.PI * i / 96, thickness)).ToArray();
        // The sweep carries its section's first axis along the loop's normal (radial, here) and its second
        // square to the loop's plane (along the wrist).
        Shapes.Sweep(mesh, path, closedPath: true, Shapes.RectSection(thickness, width), capEnds: false);
    }

    /// <summary>A bracelet of <paramref name="count"/> links round the wrist, each a box along the loop with a small gap to the next.</summary>
    private static void Links(MeshData mesh, float width, float thickness, int count)
    {
        for (int i = 0; i < count; i++)
        {
            double t0 = 2 * Math.PI * i / count, t1 = 2 * Math.PI * (i + 1) / count;
            var a = Loop(t0, thickness);
            var b = Loop(t1, thickness);
            var along = b - a;
            int first = mesh.Positions.Count;
            Shapes.Box(mesh, Vector3.Zero, new Vector3(width, along.Length() * 0.88f, thickness));
            // The box's length (+y) turned about x onto the loop's direction, its thickness then radial.
            float turn = MathF.Atan2(along.Z, along.Y);
            mesh.Transform(first, Matrix4x4.CreateRotationX(turn) * Matrix4x4.CreateTranslation((a + b) / 2));
        }
    }
}
