using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering;

/// <summary>
/// Draws the renderers of the layers in its <see cref="CullingMask"/> into its <see cref="TargetTexture"/>
/// or the screen. Active cameras draw every frame, those with a target texture first, each group by
/// <see cref="Depth"/>; <see cref="Render"/> draws once on request, also for an inactive camera.
/// The view looks along the object's +z; the projection is kept in the column-vector OpenGL form
/// (see <see cref="Maths.Frustum"/>), and the viewport conversions use whatever projection is in use.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float? _aspect;
    private bool _orthographic;
    private float _orthographicSize = 5f;
    private Matrix4x4? _customProjection;
    private RenderTexture? _targetTexture;

    /// <summary>Layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Clear colour, alpha included.</summary>
    public Color BackgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f, 0f);

    /// <summary>Order within its group (screen or texture cameras): lower draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0 && value < 180)) throw new EngineException($"Field of view must be between 0 and 180 degrees, not {value}.");
            _fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = value;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = value;
    }

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Width over height; the target's unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public RenderTexture? TargetTexture
    {
        get => _targetTexture.IsAliveTexture() ? _targetTexture : null;
        set => _targetTexture = value;
    }

    public int PixelWidth => TargetTexture?.Width ?? GraphicsDevice.Current.ScreenSize.Width;

    public int PixelHeight => TargetTexture?.Height ?? GraphicsDevice.Current.ScreenSize.Height;

    /// <summary>True while a projection set through <see cref="ProjectionMatrix"/> is in use.</summary>
    public bool HasCustomProjection => _customProjection.HasValue;

    /// <summary>
    /// The projection in the column-vector OpenGL form: the one set, or else the one built from field of view
    /// (or orthographic size), aspect and clip planes. Setting it keeps it until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? (_orthographic
            ? Maths.Orthographic(_orthographicSize, Aspect, _near, _far)
            : Maths.Perspective(_fieldOfView, Aspect, _near, _far));
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    /// <summary>World to camera space (row-vector form; camera space looks down -z).</summary>
    public Matrix4x4 WorldToCameraMatrix => Maths.ViewMatrix(Transform.Position, Transform.Rotation);

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var obj in SceneObject.FindAllWithTag(MainCameraTag))
            {
                var camera = obj.GetComponent<Camera>();
                if (camera != null && camera.Enabled) return camera;
            }
            return null;
        }
    }

    /// <summary>Viewport coordinates (0..1 from the bottom-left) of a world point; z is its distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) =>
        Maths.WorldToViewportPoint(ProjectionMatrix, Transform.Position, Transform.Rotation, world);

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = ProjectionMatrix;
        bool orthographic = p.M43 == 0f && p.M44 != 0f;
        return Maths.ViewportToWorldPoint(p, Transform.Position, Transform.Rotation, viewport, orthographic);
    }

    /// <summary>Pixel coordinates (from the bottom-left) of a world point; z as for viewport points.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>Draws this camera once now, whether or not it is active.</summary>
    public void Render()
    {
        if (IsDestroyed) return;
        SceneRenderer.RenderCamera(this);
    }

    /// <summary>
    /// Draws the camera again over only that pixel rectangle of its target (y from the bottom row), without
    /// clearing: the rest of the target keeps its pixels.
    /// </summary>
    public void Render(RectInt region)
    {
        if (IsDestroyed || region.Width <= 0 || region.Height <= 0) return;
        SceneRenderer.RenderCamera(this, region);
    }

    /// <summary>
    /// Draws the six faces (those whose bit is set in <paramref name="faceMask"/>, bit i for <see cref="CubemapFace"/> i)
    /// seen from the camera's position with a 90-degree view each, using its clip planes, mask and clear settings.
    /// False when it could not render.
    /// </summary>
    public bool RenderToCubemap(Cubemap cubemap, int faceMask = 63)
    {
        if (IsDestroyed || !cubemap.IsAliveTexture()) return false;
        try
        {
            SceneRenderer.RenderCubemap(this, cubemap, faceMask);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
