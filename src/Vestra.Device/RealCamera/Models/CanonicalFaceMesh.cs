/*
 * Turns the bytes of a protobuf file into vertex positions, triangle corners and fit weights. Load
 * reads the file and hands it to Parse, which walks the top-level fields once, gathers numbers
 * into lists, and builds the mesh only after the totals and indices pass their checks. Key,
 * Varint, Block and Skip do the low-level reading; they share a cursor passed by reference, so
 * each call must leave it on the first byte after what it read. Nested messages are walked the
 * same way, as slices with cursors of their own.
 */
using System.Numerics;

namespace Vestra.Device.RealCamera.Models;

/// <summary>
/// The canonical face mesh that ships beside the face models: the 468 landmarks of an average adult face in
/// centimetres (x to the face's left as seen by the camera's picture, y up, z towards the viewer) and its
/// triangles. Read from its protobuf by hand: field 1 is the mesh (field 3 its packed or repeated vertex
/// floats, five per vertex: x, y, z, u, v; field 4 the triangle indices); each field 2 a landmark id (its
/// field 1) with its weight (field 2) for a weighted fit.
/// </summary>
public sealed class CanonicalFaceMesh
{
    public const string FileName = "geometry_pipeline_metadata_landmarks.binarypb";
    public const int PointCount = 468;

    /// <summary>
    /// Stores the arrays unchecked, so the count and index rules rest on Parse having tested them
    /// first.
    /// </summary>
    private CanonicalFaceMesh(Vector3[] points, int[] triangles, (int Id, float Weight)[] weights)
    {
        Points = points;
        Triangles = triangles;
        FitWeights = weights;
    }

    /// <summary>Landmark positions in centimetres.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Triangle corner indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles { get; }

    /// <summary>The landmarks a pose fit weighs, with their weights (the steady parts of the face).</summary>
    public IReadOnlyList<(int Id, float Weight)> FitWeights { get; }

    /// <summary>
    /// Reads and parses the file afresh on each call; nothing is cached here.
    /// </summary>
    public static CanonicalFaceMesh Load() => Parse(File.ReadAllBytes(ModelFolder.Require(FileName)));

    public static CanonicalFaceMesh Parse(ReadOnlySpan<byte> bytes)
    {
        var floats = new List<float>();
        var indices = new List<int>();
        var weights = new List<(int, float)>();
        int at = 0;
        while (at < bytes.Length)
        {
            var (field, wire) = Key(bytes, ref at);
            if (field == 1 && wire == 2)
            {
                // Vertices and indices are appended in file order, so values split over several
                // fields still join into one sequence.
                var mesh = Block(bytes, ref at);
                int m = 0;
                while (m < mesh.Length)
                {
                    var (f, w) = Key(mesh, ref m);
                    if (f == 3 && w == 2)
                    {
                        var packed = Block(mesh, ref m);
                        // Takes whole four-byte floats only: a 10-byte block would give two,
                        // leaving the last two bytes unread.
                        for (int i = 0; i + 4 <= packed.Length; i += 4) floats.Add(BitConverter.ToSingle(packed.Slice(i, 4)));
                    }
                    else if (f == 3 && w == 5)
                    {
                        floats.Add(BitConverter.ToSingle(mesh.Slice(m, 4)));
                        m += 4;
                    }
                    else if (f == 4 && w == 2)
                    {
                        var packed = Block(mesh, ref m);
                        int p = 0;
                        while (p < packed.Length) indices.Add((int)Varint(packed, ref p));
                    }
                    else if (f == 4 && w == 0) indices.Add((int)Varint(mesh, ref m));
                    else Skip(mesh, ref m, w);
                }
            }
            else if (field == 2 && wire == 2)
            {
                var entry = Block(bytes, ref at);
                // The id starts at -1 so that an entry without one fails the range check below; an
                // entry without a weight keeps 0.
                int e = 0, id = -1;
                float weight = 0;
                while (e < entry.Length)
                {
                    var (f, w) = Key(entry, ref e);
                    if (f == 1 && w == 0) id = (int)Varint(entry, ref e);
                    else if (f == 2 && w == 5)
                    {
                        if (e + 4 > entry.Length) throw new InvalidDataException("The canonical face mesh is cut short.");
                        weight = BitConverter.ToSingle(entry.Slice(e, 4));
                        e += 4;
                    }
                    else Skip(entry, ref e, w);
                }
                if (id is < 0 or >= PointCount) throw new InvalidDataException($"The canonical face mesh weighs a landmark {id} it does not have.");
                weights.Add((id, weight));
            }
            else Skip(bytes, ref at, wire);
        }
        // Checked after the whole walk, as vertices may arrive in pieces: 468 points of five
        // numbers make 2,340.
        if (floats.Count != PointCount * 5)
            throw new InvalidDataException($"The canonical face mesh holds {floats.Count} vertex numbers, not {PointCount * 5}.");
        var points = new Vector3[PointCount];
        // Keeps x, y and z and drops u and v: point 2 takes floats 10, 11 and 12 and passes over
        // 13 and 14.
        for (int i = 0; i < PointCount; i++) points[i] = new Vector3(floats[5 * i], floats[5 * i + 1], floats[5 * i + 2]);
        if (indices.Count % 3 != 0 || indices.Any(i => i < 0 || i >= PointCount))
            throw new InvalidDataException("The canonical face mesh's triangles do not index its vertices.");
        return new CanonicalFaceMesh(points, indices.ToArray(), weights.ToArray());
    }

    /// <summary>
    /// The low three bits are the wire type and the rest the field number: key 10 is field 1, wire
    /// type 2.
    /// </summary>
    private static (int Field, int Wire) Key(ReadOnlySpan<byte> b, ref int at)
    {
        ulong key = Varint(b, ref at);
        return ((int)(key >> 3), (int)(key & 7));
    }

    private static ReadOnlySpan<byte> Block(ReadOnlySpan<byte> b, ref int at)
    {
        // The checked cast throws an OverflowException for a length beyond int's range instead of
        // wrapping it.
        int length = checked((int)Varint(b, ref at));
        if (length < 0 || at + length > b.Length) throw new InvalidDataException("The canonical face mesh is cut short.");
        // The slice is a view of the same bytes, not a copy.
        var block = b.Slice(at, length);
        at += length;
        return block;
    }

    /// <summary>
    /// Seven bits per byte, lowest group first, with the high bit set while more follow: AC 02
    /// (hex) gives 44 + (2 &lt;&lt; 7) = 300. A number still unfinished after ten bytes is refused.
    /// </summary>
    private static ulong Varint(ReadOnlySpan<byte> b, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= b.Length) throw new InvalidDataException("The canonical face mesh is cut short.");
            byte x = b[at++];
            value |= (ulong)(x & 0x7f) << shift;
            if ((x & 0x80) == 0) return value;
        }
        throw new InvalidDataException("The canonical face mesh holds a malformed number.");
    }

    /// <summary>
    /// The wire type alone tells how far to move, so fields Parse does not use can be passed over
    /// without knowing their meaning.
    /// </summary>
    private static void Skip(ReadOnlySpan<byte> b, ref int at, int wire)
    {
        switch (wire)
        {
            case 0: Varint(b, ref at); break;
            case 1: at += 8; break;
            case 2: Block(b, ref at); break;
            case 5: at += 4; break;
            default: throw new InvalidDataException($"The canonical face mesh holds an unknown field type {wire}.");
        }
        // The fixed-size cases advance without looking, so an overrun is caught here; landing
        // exactly on the end is valid and ends the caller's loop.
        if (at > b.Length) throw new InvalidDataException("The canonical face mesh is cut short.");
    }
}
