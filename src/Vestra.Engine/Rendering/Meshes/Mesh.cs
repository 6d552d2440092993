/*
 * Keeps a mesh's geometry in CPU arrays and tells the device, through a version number, when its
 * GPU copy is out of date. Setters check their input, store a private copy and call Changed, which
 * raises Version; the device compares that number with the one it last uploaded. Indices refer to
 * the vertex array, so vertices have to be assigned before the triangles and attributes that are
 * checked against them. The vertex extent is cached against the same Version, while Bounds is a
 * separate value that callers may overwrite.
 */
using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering.Meshes;

/// <summary>
/// Triangles over a vertex list with optional uv, normals and colours, in one or more submeshes (one
/// material each). Array properties return copies; assign them to change the mesh. The GPU copy is made
/// when the mesh is first drawn after a change.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>
    /// The setters here replace these arrays and do not write into them, so a span taken earlier
    /// keeps showing the old data after a change.
    /// </summary>
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// Holds at least one entry, possibly empty: the SubMeshCount setter refuses values below 1 and
    /// Clear puts one empty submesh back.
    /// </summary>
    private List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;
    /// <summary>
    /// Version at which the extent was last computed. It starts at -1 while Version starts at 0, so
    /// the first read computes it.
    /// </summary>
    private int _extentVersion = -1;
    private Vector3 _extentMin, _extentMax;

    public Mesh()
    {
        // The device is fixed at construction, so the buffers are later released on this device
        // even if another has become current. The count added here is taken back in OnDestroying.
        Device = GraphicsDevice.Current;
        Device.Resources.AddMesh(1);
    }

    internal GraphicsDevice Device { get; }

    /// <summary>Bumped on every change; the GPU copy is rebuilt when it lags.</summary>
    internal int Version { get; private set; }

    /// <summary>The device's GPU buffers for this mesh.</summary>
    internal object? GpuState { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            // The check runs before anything is stored, so a refused array leaves the mesh as it
            // was. With a highest index of 3 at least 4 vertices are needed; without triangles the
            // maximum is -1 and even an empty array passes.
            int max = MaxIndex();
            if (max >= value.Length)
                throw new EngineException("Mesh.vertices is too small. The supplied vertex array has less vertices than are referenced by the triangles array.");
            // Uv, normals and colours are not checked again here. If the vertex count changes,
            // their old lengths no longer match until they are assigned anew.
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CheckAttribute(value, nameof(Uv));
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckAttribute(value, nameof(Normals));
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckAttribute(value, nameof(Colors));
    }

    /// <summary>The triangles of every submesh together; setting it leaves one submesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            // Reducing to one submesh first drops the others, so the new indices in submesh 0 are
            // all that remains.
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ThrowIfDestroyed();
            if (value < 1) throw new EngineException("A mesh has at least one submesh.");
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            // Shrinking drops the submeshes at the end with their triangles: going from 3 to 1
            // removes entries 1 and 2. Growing adds empty ones.
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Changed();
        }
    }

    public Bounds Bounds
    {
        get => _bounds;
        // Does not raise Version, as the box is not part of the uploaded data. The value lasts
        // until vertices are assigned, RecalculateBounds runs or the mesh is cleared.
        set => _bounds = value;
    }

    public int[] GetTriangles(int subMesh)
    {
        // The cast to uint turns a negative index into a very large number, so one comparison
        // rejects both ends of the range.
        if ((uint)subMesh >= (uint)_subMeshes.Count) throw new EngineException($"Submesh {subMesh} does not exist.");
        return (int[])_subMeshes[subMesh].Clone();
    }

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)_subMeshes.Count) throw new EngineException($"Submesh {subMesh} does not exist; set SubMeshCount first.");
        if (triangles.Length % 3 != 0) throw new EngineException("The number of supplied triangle indices must be a multiple of 3.");
        // All indices are checked before the array is stored, so a bad one leaves the submesh
        // unchanged. The vertices must therefore already be in place.
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length)
                throw new EngineException("Failed setting triangles. Some indices are referencing out of bounds vertices.");
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Changed();
    }

    /// <summary>
    /// These spans look straight at the stored arrays without copying, which spares the upload a
    /// clone of each.
    /// </summary>
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> SubMeshSpan(int subMesh) => _subMeshes[subMesh];

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        ThrowIfDestroyed();
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Left-handed world: a clockwise triangle seen from the front faces the viewer.
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                // The cross product is left unnormalised: its length is twice the triangle's area,
                // which gives the weighting. For (-0.5, -0.5, 0), (-0.5, 0.5, 0), (0.5, 0.5, 0)
                // the edges are (0, 1, 0) and (1, 1, 0), and n is (0, 0, -1).
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        // A vertex used by no face, or whose faces cancel out, has a sum near zero that cannot be
        // normalised without risking NaN, so it gets the up vector.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    /// <summary>The box round every vertex as they are now (whatever <see cref="Bounds"/> was set to): where a draw can land.</summary>
    internal (Vector3 Min, Vector3 Max) VertexExtent
    {
        get
        {
            // Any change refreshes the box, even one to triangles or colours, because only Version
            // is compared. Without vertices, min stays above max, so the result is an inverted
            // box.
            if (_extentVersion != Version)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var v in _vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                (_extentMin, _extentMax, _extentVersion) = (min, max, Version);
            }
            return (_extentMin, _extentMax);
        }
    }

    public void RecalculateBounds()
    {
        // Without this case the float.MaxValue and float.MinValue starting corners would reach
        // FromMinMax.
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Removes all vertices, attributes and triangles.</summary>
    public void Clear()
    {
        ThrowIfDestroyed();
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _subMeshes = new List<int[]> { Array.Empty<int>() };
        _bounds = default;
        Changed();
    }

    /// <summary>
    /// Shared by the attribute setters. An empty array is accepted and removes the attribute;
    /// otherwise there must be one element per vertex. Version is raised here, just before the
    /// caller stores the returned copy.
    /// </summary>
    private T[] CheckAttribute<T>(T[] value, string what)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new EngineException($"Mesh.{what} has {value.Length} elements but the mesh has {_vertices.Length} vertices.");
        Changed();
        return (T[])value.Clone();
    }

    /// <summary>
    /// Highest index used by any submesh, or -1 when there are no triangles.
    /// </summary>
    private int MaxIndex()
    {
        int max = -1;
        foreach (var s in _subMeshes)
            foreach (int i in s)
                if (i > max) max = i;
        return max;
    }

    private void Changed() => Version++;

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new EngineException($"The mesh '{Name}' has been destroyed.");
    }

    protected override EngineObject CloneResource()
    {
        // The constructor registers the copy with the current device. The fields are filled
        // directly, without raising Version, which is enough because the new mesh has no GPU state
        // or cached extent yet.
        var copy = new Mesh { Name = Name + "(Clone)" };
        copy._vertices = (Vector3[])_vertices.Clone();
        copy._uv = (Vector2[])_uv.Clone();
        copy._normals = (Vector3[])_normals.Clone();
        copy._colors = (Color[])_colors.Clone();
        copy._subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToList();
        copy._bounds = _bounds;
        return copy;
    }

    protected override void OnDestroying()
    {
        // The device finds the buffers through GpuState, so it has to run before that is cleared.
        Device.ReleaseMesh(this);
        GpuState = null;
        Device.Resources.AddMesh(-1);
    }
}
