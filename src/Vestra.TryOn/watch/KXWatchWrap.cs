using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Scene;

namespace karvane.vestra.watch;

/// <summary>
/// Bends the strap round the wrist. The wrist offset slides the watch model across the wrist; a rigid strap
/// would slide with it and stand out past the wrist's outline, and a wrist mask that slid along would no
/// longer hide the strap's far side. So the parts of the model that reach round behind the wrist (straps,
/// bracelets) are bent: under the case they stay with it, and from the case's edges on they run on a tube
/// of the wrist mask's size centred on the wrist; the masks' tubes are put back on the wrist's centre line.
/// The bent meshes are copies the wrap owns; it rebends them only when the offset changes.
/// </summary>
internal sealed class KXWatchWrap
{
    /// <summary>Angles from the top of the wrist (radians) where the strap starts to leave the case and where it lies on the wrist.</summary>
    private const float CaseHold = 0.45f, WristHold = 1.2f;

    /// <summary>How far the strap's outside stands off the wrist mask, in the model's units (the mask sits a little inside the wrist).</summary>
    private const float Clearance = 0.05f;

    private sealed record Part(MeshFilter Filter, Mesh Original, Mesh Copy, Vector3[] Vertices, Matrix4x4 ToModel, Matrix4x4 FromModel, bool IsMask, Transform Frame);

    private readonly List<Part> m_parts = new();
    private Vector3[] m_scratch = [];
    private Vector2 m_tube;
    private Vector3 m_applied = new(float.NaN);

    /// <summary>Meshes the wrap made and has not released (for leak checks).</summary>
    internal int CopyCount => m_parts.Count;

    /// <summary>
    /// Takes over the watch's wrapping parts and the masks' tubes. <paramref name="model"/> is the watch model
    /// (the child the wrist offset moves), <paramref name="maskTubes"/> the masks' children that carry the tubes.
    /// </summary>
    public void Attach(Transform model, IEnumerable<Transform> maskTubes)
    {
        Release();
        var tubes = maskTubes.ToArray();
        m_tube = TubeHalfSize(tubes) ?? new Vector2(2.9f, 1.9f);
        var modelFromWorld = model.WorldToLocalMatrix;
        foreach (var filter in model.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var mesh = filter.SharedMesh;
            if (mesh == null || mesh.IsDestroyed) continue;
            var toModel = filter.Transform.LocalToWorldMatrix * modelFromWorld;
            var vertices = mesh.Vertices;
            // A part that reaches round behind the wrist's centre wraps it.
            float back = vertices.Length == 0 ? 0 : vertices.Min(v => Vector3.Transform(v, toModel).Z);
            if (back > -0.5f * m_tube.Y) continue;
            Adopt(filter, mesh, vertices, toModel, isMask: false, model);
        }
        foreach (var tube in tubes)
        {
            var filter = tube.SceneObject.GetComponent<MeshFilter>();
            if (filter?.SharedMesh is not { IsDestroyed: false } mesh) continue;
            Adopt(filter, mesh, mesh.Vertices, Matrix4x4.Identity, isMask: true, tube);
        }
    }

    /// <summary>Bends the parts for the model's local offset across the wrist (the same offset the masks' tubes have).</summary>
    public void Apply(Vector3 localOffset)
    {
        if (m_parts.Count == 0 || Vector3.DistanceSquared(localOffset, m_applied) < 1e-8f) return;
        m_applied = localOffset;
        foreach (var part in m_parts)
        {
            if (part.Copy.IsDestroyed) continue;
            // The offset in the frame of the transform it moves (the model, or a mask's tube): its rotation and scale undone.
            var frame = part.Frame;
            var offset = Vector3.Transform(localOffset, Quaternion.Inverse(frame.LocalRotation)) / Safe(frame.LocalScale);
            if (m_scratch.Length != part.Vertices.Length) m_scratch = new Vector3[part.Vertices.Length];
            if (part.IsMask)
            {
                for (int i = 0; i < part.Vertices.Length; i++) m_scratch[i] = part.Vertices[i] - offset;
            }
            else
            {
                Bend(part, offset);
            }
            part.Copy.Vertices = m_scratch;
        }
    }

    /// <summary>Gives the parts their own meshes back and destroys the copies.</summary>
    public void Release()
    {
        foreach (var part in m_parts)
        {
            if (part.Filter.IsAlive() && part.Filter.SharedMesh == part.Copy) part.Filter.SharedMesh = part.Original;
            if (part.Copy.IsAlive()) EngineObject.DestroyImmediate(part.Copy);
        }
        m_parts.Clear();
        m_applied = new Vector3(float.NaN);
    }

    private void Adopt(MeshFilter filter, Mesh mesh, Vector3[] vertices, Matrix4x4 toModel, bool isMask, Transform frame)
    {
        var copy = EngineObject.Instantiate(mesh);
        copy.Name = mesh.Name + " (wrapped)";
        filter.SharedMesh = copy;
        Matrix4x4.Invert(toModel, out var fromModel);
        m_parts.Add(new Part(filter, mesh, copy, vertices, toModel, fromModel, isMask, frame));
    }

    /// <summary>
    /// Each vertex, in the model's frame (y across the wrist, z out of its top, centred on the wrist's centre
    /// before the offset): its angle round the wrist from the top decides how much it leaves the case for the
    /// wrist; on the wrist the offset is taken back and the loop drawn in to the tube.
    /// </summary>
    private void Bend(Part part, Vector3 offset)
    {
        float outerY = 0, outerBack = 0;
        foreach (var v in part.Vertices)
        {
            var p = Vector3.Transform(v, part.ToModel);
            outerY = MathF.Max(outerY, MathF.Abs(p.Y));
            outerBack = MathF.Max(outerBack, -p.Z);
        }
        float scaleY = outerY > 1e-4f ? MathF.Min(1f, (m_tube.X + Clearance) / outerY) : 1f;
        float scaleBack = outerBack > 1e-4f ? MathF.Min(1f, (m_tube.Y + Clearance) / outerBack) : 1f;
        var across = offset;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            var p = Vector3.Transform(part.Vertices[i], part.ToModel);
            float angle = MathF.Abs(MathF.Atan2(p.Y, p.Z));
            float w = SmoothStep(CaseHold, WristHold, angle);
            var bent = new Vector3(
                p.X - across.X * w,
                p.Y * (1 + (scaleY - 1) * w) - across.Y * w,
                (p.Z < 0 ? p.Z * (1 + (scaleBack - 1) * w) : p.Z) - across.Z * w);
            m_scratch[i] = Vector3.Transform(bent, part.FromModel);
        }
    }

    /// <summary>Half the width and thickness of the masks' tube (the first that has a mesh), in the model's units.</summary>
    private static Vector2? TubeHalfSize(Transform[] tubes)
    {
        foreach (var tube in tubes)
        {
            if (tube.SceneObject.GetComponent<MeshFilter>()?.SharedMesh is not { IsDestroyed: false } mesh) continue;
            var extents = mesh.Bounds.Extents * tube.LocalScale;
            return new Vector2(extents.Y, extents.Z);
        }
        return null;
    }

    private static Vector3 Safe(Vector3 s) => new(MathF.Abs(s.X) < 1e-6f ? 1 : s.X, MathF.Abs(s.Y) < 1e-6f ? 1 : s.Y, MathF.Abs(s.Z) < 1e-6f ? 1 : s.Z);

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
