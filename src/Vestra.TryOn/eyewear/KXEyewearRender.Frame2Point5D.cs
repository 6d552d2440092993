using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra.eyewear;

// The 2.5D frame: the scene's "EyewearTemplate" dressed with a product's pictures, its flat parts
// rebuilt from the tracked outline at every show and stacked into copies for some thickness.
public partial class KXEyewearRender
{
    private const string TemplateName = "EyewearTemplate";
    private const float LayerStep = 0.1f;

    // Meshes this render built. Copies share the mesh of the part they were cloned from, so a mesh is
    // released only once a rebuild has replaced every holder of it (the previous generation).
    private readonly List<Mesh> m_createdMeshes = [];

    internal SceneObject?[] MainFrameCopies => m_mainFrameObjectClone;

    internal SceneObject?[] LeftFrameCopies => m_leftFrameObjectClone;

    internal SceneObject?[] LeftFillCopies => m_leftFrameObjectClone2;

    internal SceneObject?[] RightFrameCopies => m_rightFrameObjectClone;

    internal SceneObject?[] RightFillCopies => m_rightFrameObjectClone2;

    /// <summary>Lays the product's pictures and regions on the parts of the scene's template and returns it.</summary>
    private SceneObject Prepare2Point5DTemplate(KXVestraEyewear2Point5DData data)
    {
        var template = RequireOwner().Transform.Find(TemplateName)
            ?? throw new EngineException("Can not found '" + TemplateName + "' object.");
        var frame = RequireChild(template, "Frame");
        SetPicture(RequireChild(frame, "Front"), data.MainFrameTexture, data.MainFrameTextureROI);
        SetPicture(RequireChild(frame, "LeftSide"), data.LeftFrameTexture, data.LeftFrameTextureROI);
        SetPicture(RequireChild(frame, "RightSide"), data.RightFrameTexture, data.RightFrameTextureROI);
        SetPicture(RequireChild(frame, "LeftSideFill"), data.LeftFrameTexture, data.LeftFrameTextureROI);
        SetPicture(RequireChild(frame, "RightSideFill"), data.RightFrameTexture, data.RightFrameTextureROI);
        SetPicture(RequireChild(RequireChild(template, "LensMask"), "Quad"), data.LensMaskTexture, data.LensMaskTextureROI);
        return template.SceneObject;
    }

    private static Transform RequireChild(Transform parent, string name) =>
        parent.Find(name) ?? throw new EngineException("Can not found '" + name + "' object.");

    private static void SetPicture(Transform part, Texture2D? texture, Vector4 region)
    {
        Smooth(texture);
        var material = (part.SceneObject.GetComponent<MeshRenderer>() ?? throw new EngineException("Can not found MeshRenderer of '" + part.SceneObject.Name + "'.")).Material
            ?? throw new EngineException("Can not found material of '" + part.SceneObject.Name + "'.");
        material.MainTexture = texture;
        material.MainTextureOffset = new Vector2(region.X, region.Y);
        material.MainTextureScale = new Vector2(region.Z, region.W);
    }

    /// <summary>
    /// Gives a product picture a mip chain and trilinear filtering (once), so thin wire rims drawn at a
    /// fraction of the picture's size stay smooth lines instead of breaking into stairs and gaps.
    /// </summary>
    private static void Smooth(Texture2D? texture)
    {
        if (!texture.IsAlive() || !texture!.IsReadable || texture.IsExternal || texture.MipmapCount > 1) return;
        var pixels = texture.GetPixels32();
        texture.Reinitialize(texture.Width, texture.Height, null, mipChain: true);
        texture.SetPixels32(pixels);
        texture.FilterMode = FilterMode.Trilinear;
        texture.Apply(updateMipmaps: true);
    }

    /// <summary>Below this share of full facing a temple is seen edge on and is left out.</summary>
    private const float TempleEdgeOn = 0.22f, TempleShown = 0.45f;

    /// <summary>
    /// Fades the temples by how squarely the camera sees them: seen edge on (a face looking at the camera)
    /// a flat temple is only a stray sliver beside the head, turned towards the camera it shows whole.
    /// </summary>
    internal void FadeTemples()
    {
        if (m_is3DObject || !m_frameObject.IsAlive()) return;
        foreach (var renderer in m_frameObject!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            string name = renderer.SceneObject.Name;
            if (!name.StartsWith("LeftSide", StringComparison.Ordinal) && !name.StartsWith("RightSide", StringComparison.Ordinal)) continue;
            var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.IsDestroyed || mesh.VertexCount < 3) continue;
            var transform = renderer.Transform;
            var normals = mesh.Normals;
            if (normals.Length == 0) continue;
            var normal = Vector3.TransformNormal(normals[0], transform.LocalToWorldMatrix);
            var towardsCamera = CameraPosition - transform.Position;
            if (normal.LengthSquared() < 1e-12f || towardsCamera.LengthSquared() < 1e-12f) continue;
            float facing = MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(towardsCamera)));
            float t = Math.Clamp((facing - TempleEdgeOn) / (TempleShown - TempleEdgeOn), 0f, 1f);
            var material = renderer.Material;
            if (material == null) continue;
            var colour = material.GetColor("_Color");
            material.SetColor("_Color", new Color(colour.R, colour.G, colour.B, t * t * (3 - 2 * t)));
        }
    }

    /// <summary>One quad of the frame as an engine mesh (see <see cref="KXEyewearFrameQuad.Create"/>).</summary>
    internal Mesh createFrameQuadMesh(float[] values, int offset, bool flip, float test)
    {
        var quad = KXEyewearFrameQuad.Create(values, offset, flip, test);
        var mesh = new Mesh { Name = "EyewearFrameQuad" };
        mesh.Vertices = quad.Vertices;
        mesh.Uv = quad.Uvs;
        mesh.Triangles = KXEyewearFrameQuad.Triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        m_createdMeshes.Add(mesh);
        return mesh;
    }

    /// <summary>Rebuilds every 2.5D part from the anchors when they changed (or were zeroed by <see cref="Hide"/>).</summary>
    internal void UpdateEyewear2Point5DMesh(KXVestraEyewearResult result)
    {
        if (!result.started || !result.detected || !UpdateEyewearAnchors(result.eyewearAnchors)) return;
        var anchors = result.eyewearAnchors;
        var previousMeshes = m_createdMeshes.ToArray();
        m_createdMeshes.Clear();
        var frame = m_frameObject!.Transform;

        var front = frame.GetChild(0);
        ReplaceMesh(front, createFrameQuadMesh(anchors, 0, false, -1));
        for (int k = 0; k < m_mainFrameObjectClone.Length; k++)
            Copy(m_mainFrameObjectClone, k, front, frame, front.LocalPosition + new Vector3(0, 0, k * LayerStep));

        var left = frame.GetChild(1);
        ReplaceMesh(left, createFrameQuadMesh(anchors, 12, true, -1));
        for (int k = 1; k < m_leftFrameObjectClone.Length; k++)
            Copy(m_leftFrameObjectClone, k, left, frame, left.LocalPosition + new Vector3(k * LayerStep, 0, 0));

        BuildFill(frame.GetChild(3), frame, anchors, 12, m_leftFrameObjectClone2);

        var right = frame.GetChild(2);
        ReplaceMesh(right, createFrameQuadMesh(anchors, 24, false, -1));
        for (int k = 1; k < m_rightFrameObjectClone.Length; k++)
            Copy(m_rightFrameObjectClone, k, right, frame, right.LocalPosition + new Vector3(-k * LayerStep, 0, 0));

        BuildFill(frame.GetChild(4), frame, anchors, 24, m_rightFrameObjectClone2);

        var placement = KXEyewearAnchors.Place(anchors, negateZ: false, m_bridgePosY);
        var lenses = m_lensObject!.Transform;
        var lensScale = new Vector3(placement.NoseScale, placement.NoseScale, placement.NoseScale / 5);
        lenses.GetChild(0).LocalPosition = placement.LeftLensPosition;
        lenses.GetChild(0).LocalScale = lensScale;
        lenses.GetChild(1).LocalPosition = placement.RightLensPosition;
        lenses.GetChild(1).LocalScale = lensScale;

        ReplaceMesh(m_lensMaskObject!.Transform.GetChild(0), createFrameQuadMesh(anchors, 0, false, -1));
        PlaceFaceMask(placement, Maths.Euler(m_noseAngle, 0, 0));

        // Every holder of the previous generation's meshes has been given a new mesh or destroyed.
        DestroyMeshes(previousMeshes);
    }

    private void BuildFill(Transform fill, Transform frame, float[] anchors, int offset, SceneObject?[] slots)
    {
        ReplaceMesh(fill, createFrameQuadMesh(anchors, offset, true, KXEyewearFrameQuad.FillStripHeight(0)));
        for (int k = 1; k < slots.Length; k++)
        {
            var copy = Copy(slots, k, fill, frame, fill.LocalPosition);
            // The copy still shares the part's mesh: give it its own without touching the part's.
            var filter = copy.GetComponent<MeshFilter>();
            if (filter != null) filter.SharedMesh = createFrameQuadMesh(anchors, offset, true, KXEyewearFrameQuad.FillStripHeight(k));
        }
    }

    /// <summary>Destroys the slot's previous copy and clones the part beside it under the frame, at the given local position.</summary>
    private static SceneObject Copy(SceneObject?[] slots, int slot, Transform part, Transform frame, Vector3 localPosition)
    {
        if (slots[slot].IsAlive()) EngineObject.DestroyImmediate(slots[slot]);
        var copy = EngineObject.Instantiate(part.SceneObject, frame, worldPositionStays: false);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalRotation = part.LocalRotation;
        copy.Transform.LocalScale = part.LocalScale;
        slots[slot] = copy;
        return copy;
    }

    /// <summary>Gives the part a new mesh. The old one is released later with its generation, or left alone when it is the template's own.</summary>
    private static void ReplaceMesh(Transform part, Mesh mesh)
    {
        var filter = part.SceneObject.GetComponent<MeshFilter>() ?? throw new EngineException("Can not found MeshFilter of '" + part.SceneObject.Name + "'.");
        filter.SharedMesh = mesh;
    }

    private static void DestroyMeshes(IEnumerable<Mesh> meshes)
    {
        foreach (var mesh in meshes)
            if (mesh.IsAlive()) EngineObject.DestroyImmediate(mesh);
    }
}
