using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Shows the camera image full screen: a textured quad in front of a dedicated preview camera,
/// scaled to cover the view without distortion and optionally magnified. The quad's material also
/// composes the product layers, so the quad is where camera image and product meet. Captures render
/// that composed picture off screen through an inactive copy of the preview camera.
/// </summary>
public class KXVestraPreview
{
    /// <summary>The quad material's texture property for the camera image.</summary>
    public static readonly string PreviewTextureVariableName = "_PreviewTex";

    /// <summary>Distance of the quad from the preview camera along its view direction.</summary>
    public static readonly float PreviewQuadDistance = 10.0f;

    private SceneObject? m_previewQuad;
    private Camera? m_previewCaptureCamera;
    private Texture? m_previewTexture;
    private readonly List<(RenderTexture Target, int Samples)> m_captureTargets = new();
    private readonly List<(string Name, RenderTexture Layer)> m_leftOutLayers = new();
    private Shader? m_pictureShader;

    /// <summary>Draws the camera image alone, as the compositing shaders do where their layers are transparent.</summary>
    private const string PictureShaderName = "Vestra/CompositePicture";

    /// <summary>Capture targets kept, most recently used first.</summary>
    private const int CaptureTargetsKept = 2;

    /// <summary>The camera that sees only the preview layer.</summary>
    public Camera? PreviewCamera { get; private set; }

    /// <summary>Zoom factor of the quad, set only by <see cref="SetMagnification"/>.</summary>
    public float Magnification { get; private set; } = 1f;

    internal SceneObject? PreviewQuad => m_previewQuad;

    /// <summary>The camera image currently shown; not owned.</summary>
    internal Texture? PreviewTexture => m_previewTexture;

    /// <summary>
    /// Whether the quad shows the camera image mirrored left to right on screen: where the left edge of the
    /// image (texture u = 0) lands right of its right edge, as the preview camera sees the quad.
    /// </summary>
    internal bool ShowsMirrored()
    {
        if (m_previewQuad == null || PreviewCamera == null) return false;
        var mesh = m_previewQuad.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null || mesh.IsDestroyed) return false;
        if (m_mirrorMesh != mesh || m_mirrorVersion != mesh.VertexCount)
        {
            var uv = mesh.Uv;
            var vertices = mesh.Vertices;
            if (uv.Length != vertices.Length || uv.Length == 0) return false;
            int left = 0, right = 0;
            for (int i = 1; i < uv.Length; i++)
            {
                if (uv[i].X < uv[left].X) left = i;
                if (uv[i].X > uv[right].X) right = i;
            }
            (m_mirrorLeft, m_mirrorRight) = (vertices[left], vertices[right]);
            (m_mirrorMesh, m_mirrorVersion) = (mesh, mesh.VertexCount);
        }
        var quad = m_previewQuad.Transform;
        float l = PreviewCamera.WorldToViewportPoint(quad.TransformPoint(m_mirrorLeft)).X;
        float r = PreviewCamera.WorldToViewportPoint(quad.TransformPoint(m_mirrorRight)).X;
        return l > r;
    }

    private Mesh? m_mirrorMesh;
    private int m_mirrorVersion;
    private Vector3 m_mirrorLeft, m_mirrorRight;

    /// <summary>The reflections and light read from the camera image, made by the render that set the preview up.</summary>
    internal KXVestraCameraEnvironment? Environment { get; set; }

    internal Camera? PreviewCaptureCamera => m_previewCaptureCamera;

    public void Init(Camera camera, SceneObject previewQuad)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(previewQuad);
        PreviewCamera = camera;
        m_previewQuad = previewQuad;
        camera.NearClipPlane = PreviewQuadDistance - 1f;
        camera.FarClipPlane = PreviewQuadDistance + 1f;
        camera.SceneObject.SetActive(true);
        var clone = EngineObject.Instantiate(camera.SceneObject, camera.Transform.Parent, worldPositionStays: true);
        m_previewCaptureCamera = clone.GetComponent<Camera>();
        clone.SetActive(false);
    }

    public void SetPreviewTexture(Texture? previewTexture)
    {
        var material = QuadMaterial();
        m_previewTexture = previewTexture;
        material.SetTexture(PreviewTextureVariableName, previewTexture);
        UpdatePreviewQuad();
    }

    public void SetTexture(string variableName, Texture? texture) => QuadMaterial().SetTexture(variableName, texture);

    /// <summary>Writes an integer property: 1 for true, 0 for false.</summary>
    public void SetBool(string variableName, bool value) => QuadMaterial().SetInt(variableName, value ? 1 : 0);

    public void SetInt(string variableName, int value) => QuadMaterial().SetInt(variableName, value);

    public void SetFloat(string variableName, float value) => QuadMaterial().SetFloat(variableName, value);

    /// <summary>Zoom about the centre of the view; outside 0.5..2 fails and changes nothing.</summary>
    public void SetMagnification(float magnification)
    {
        if (!(magnification >= 0.5f && magnification <= 2f)) throw new EngineException("Magnification value is invalid.");
        Magnification = magnification;
        UpdatePreviewQuad();
    }

    /// <summary>
    /// Renders the composed view into a new texture of exactly <paramref name="width"/> x
    /// <paramref name="height"/>, in CPU and GPU memory. The caller owns the returned texture.
    /// </summary>
    public Texture2D Capture(int width, int height) => RenderCapture(width, height, static target =>
    {
        var texture = new Texture2D(target.Width, target.Height, TextureFormat.RGBA32, mipChain: false);
        texture.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
        texture.Apply();
        return texture;
    });

    /// <summary>
    /// The composed view of that size as JPEG bytes. The pixels read back are only encoded: they never go
    /// to the GPU again, nor into a texture.
    /// </summary>
    public byte[] CaptureJpeg(int width, int height, int quality) =>
        RenderCapture(width, height, target => Vestra.Engine.Rendering.Imaging.Capture.ReadJpeg(target, quality));

    /// <summary>Draws the composed view into the capture target of that size and reads it while it is the active target.</summary>
    private T RenderCapture<T>(int width, int height, Func<RenderTexture, T> read)
    {
        var camera = m_previewCaptureCamera ?? throw new EngineException("Not initialized.");
        var previousActive = RenderTexture.Active;
        var target = CaptureTarget(width, height);
        try
        {
            RenderTexture.Active = target;
            camera.TargetTexture = target;
            RenderComposed(camera, target);
            return read(target);
        }
        finally
        {
            camera.TargetTexture = null;
            RenderTexture.Active = previousActive;
        }
    }

    /// <summary>Frees the capture targets kept for the sizes captured last; the next capture makes its own.</summary>
    public void ReleaseCaptureTargets()
    {
        foreach (var (target, _) in m_captureTargets)
        {
            target.Release();
            EngineObject.DestroyImmediate(target);
        }
        m_captureTargets.Clear();
    }

    /// <summary>
    /// Draws the capture camera into its target. The product layers on the quad hold transparent black outside
    /// where their cameras drew, and there the composed picture is the camera image alone. So when the layers'
    /// drawing covers only part of the picture, the quad is drawn over the whole target with the layers left
    /// out (the shader then reads its transparent default for each, the value the layer holds there), and once
    /// more with them over just that part; the picture is the same, and most of it costs one texture read.
    /// </summary>
    internal void RenderComposed(Camera camera, RenderTexture target)
    {
        var material = m_previewQuad?.GetComponent<MeshRenderer>()?.Material;
        if (material == null)
        {
            camera.Render();
            return;
        }
        m_leftOutLayers.Clear();
        RectInt region = default;
        foreach (var name in material.TexturePropertyNames)
        {
            if (material.GetTexture(name) is not RenderTexture layer || layer.IsDestroyed || layer.UseMipMap) continue;
            if (material.Shader.GetProperty(name)?.DefaultTexture != "clear") continue;
            m_leftOutLayers.Add((name, layer));
            region = RectInt.Union(region, OnCapture(layer.PaintedRegion, layer.Width, layer.Height, target.Width, target.Height));
        }
        if (m_leftOutLayers.Count == 0 || 2L * region.Width * region.Height > (long)target.Width * target.Height)
        {
            camera.Render();
            return;
        }
        var shader = material.Shader;
        var picture = PictureAloneShader(material);
        try
        {
            // Where every layer is transparent a compositing shader draws the camera image alone, which the
            // picture shader does with one texture read instead of one per layer.
            if (picture != null) material.Shader = picture;
            else foreach (var (name, _) in m_leftOutLayers) material.SetTexture(name, null);
            camera.Render();
        }
        finally
        {
            material.Shader = shader;
            foreach (var (name, layer) in m_leftOutLayers) material.SetTexture(name, layer);
            m_leftOutLayers.Clear();
        }
        camera.Render(region);
    }

    /// <summary>
    /// The module's compositing shaders: each lays its layers over the camera image (read through
    /// _PreviewTex and its _ST) and, where all of them are transparent, draws the camera image alone, opaque.
    /// </summary>
    private static readonly HashSet<string> CompositingShaders = new(StringComparer.Ordinal)
    {
        "Vestra/Composite", "Vestra/EyewearComposite", "Vestra/EarringComposite", "Vestra/RingComposite", "Vestra/WatchComposite",
    };

    /// <summary>
    /// The shader that draws the camera image alone, for a compositing shader whose every other texture is a
    /// layer left out of the first draw (so transparent there); null when that is not so.
    /// </summary>
    private Shader? PictureAloneShader(Material material)
    {
        var shader = material.Shader;
        if (!CompositingShaders.Contains(shader.Name)) return null;
        foreach (var property in shader.Properties)
        {
            if (property.Type != ShaderPropertyType.Texture || property.Name == PreviewTextureVariableName) continue;
            if (property.DefaultTexture != "clear") return null;
            if (material.GetTexture(property.Name) is { } texture && !IsLeftOut(texture)) return null;
        }
        return m_pictureShader ??= Shader.Find(PictureShaderName);

        bool IsLeftOut(Texture texture)
        {
            foreach (var (_, layer) in m_leftOutLayers)
                if (ReferenceEquals(layer, texture)) return true;
            return false;
        }
    }

    /// <summary>How far from a pixel the compositing shaders read a layer, in pixels of a 960-high screen (the contact shadow's offset and blur).</summary>
    private const double ShadowReach = 6;

    /// <summary>
    /// The capture pixels whose colour can depend on that part of a layer: the layers are read at the
    /// fragment's place in the target with linear filtering, so a texel more on each side, rounded outwards,
    /// and as far again as a shader reads a layer beside the fragment.
    /// </summary>
    private static RectInt OnCapture(RectInt painted, int layerWidth, int layerHeight, int width, int height)
    {
        if (painted.IsEmpty) return default;
        // The eyewear's contact shadow reads the frame layer a few pixels (of a 960-high screen) away.
        int reach = 1 + (int)Math.Ceiling(ShadowReach * height / 960.0);
        int x0 = (int)Math.Floor((painted.X - 1) * (double)width / layerWidth) - reach;
        int y0 = (int)Math.Floor((painted.Y - 1) * (double)height / layerHeight) - reach;
        int x1 = (int)Math.Ceiling((painted.X + painted.Width + 1) * (double)width / layerWidth) + reach;
        int y1 = (int)Math.Ceiling((painted.Y + painted.Height + 1) * (double)height / layerHeight) + reach;
        return RectInt.Intersect(new RectInt(x0, y0, x1 - x0, y1 - y0), new RectInt(0, 0, width, height));
    }

    /// <summary>
    /// The capture target of that size, made on first use and kept for the next capture of the same size (a
    /// host capturing again and again asks for one size); only the last few sizes are kept. It has 8 samples
    /// where the quad's edges lie inside the picture (magnified below 1, or before the camera image sized the
    /// quad); a quad that covers the whole view has no edge to smooth, and one sample gives the very same pixels
    /// at a fraction of the cost.
    /// </summary>
    private RenderTexture CaptureTarget(int width, int height)
    {
        int samples = m_previewTexture != null && Magnification >= 1f ? 1 : 8;
        int index = m_captureTargets.FindIndex(t => t.Target.Width == width && t.Target.Height == height && t.Samples == samples && !t.Target.IsDestroyed);
        RenderTexture target;
        if (index >= 0)
        {
            target = m_captureTargets[index].Target;
            m_captureTargets.RemoveAt(index);
        }
        else
        {
            target = new RenderTexture(width, height, 32, RenderTextureFormat.ARGB32) { AntiAliasing = samples, Name = "Capture" };
        }
        m_captureTargets.Insert(0, (target, samples));
        while (m_captureTargets.Count > CaptureTargetsKept)
        {
            var oldest = m_captureTargets[^1].Target;
            m_captureTargets.RemoveAt(m_captureTargets.Count - 1);
            oldest.Release();
            EngineObject.DestroyImmediate(oldest);
        }
        return target;
    }

    internal void UpdatePreviewQuad()
    {
        if (PreviewCamera == null || m_previewQuad == null || m_previewTexture == null) return;
        GetPreviewQuadPositionAndScale(out var position, out var scale);
        m_previewQuad.Transform.Position = position;
        m_previewQuad.Transform.LocalScale = scale * Magnification;
    }

    /// <summary>Centre of the view at the quad's depth, and the scale that covers it; the overflowing side is cropped symmetrically.</summary>
    internal void GetPreviewQuadPositionAndScale(out Vector3 position, out Vector3 scale)
    {
        var camera = PreviewCamera!;
        var p0 = camera.ViewportToWorldPoint(new Vector3(0f, 0f, PreviewQuadDistance));
        var p1 = camera.ViewportToWorldPoint(new Vector3(1f, 1f, PreviewQuadDistance));
        position = Vector3.Lerp(p0, p1, 0.5f);
        float spanX = MathF.Abs(p1.X - p0.X);
        float spanY = MathF.Abs(p1.Y - p0.Y);
        float textureAspect = (float)m_previewTexture!.Width / m_previewTexture.Height;
        float cameraAspect = camera.Aspect;
        scale = textureAspect > cameraAspect
            ? new Vector3(spanX * textureAspect / cameraAspect, spanY, 1f)
            : new Vector3(spanX, spanY * cameraAspect / textureAspect, 1f);
    }

    private Material QuadMaterial()
    {
        if (m_previewQuad == null) throw new EngineException("Not initialized.");
        var renderer = m_previewQuad.GetComponent<MeshRenderer>() ?? throw new EngineException("Not initialized.");
        return renderer.Material ?? throw new EngineException("The camera preview quad has no material.");
    }
}
