using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;

namespace karvane.vestra.ring;

/// <summary>
/// The still try-on: the ring placed from one result and rendered off screen over the picture.
/// The still composite camera draws the "Canvas" child of the controller, whose first image shows the
/// picture as it came (unmirrored; it never goes to the turned preview quad) and whose second shows the
/// ring layer rendered for it. While a still is being made, the live view is kept aside: the ring camera
/// stops drawing (the screen keeps its last ring layer) and the ring's live pose, visibility and the
/// live projection come back afterwards, so a still leaves the screen as it was.
/// </summary>
public partial class KXRingRender
{
    private Image? m_stillPictureImage;
    private Image? m_stillRingImage;
    private LiveView? m_liveView;

    /// <summary>What the screen showed before a still: the ring's pose (if shown) and the live projection.</summary>
    private sealed record LiveView(bool Shown, Vector3 Position, Quaternion Rotation, Vector3 Local, Matrix4x4 Projection, float Near, float Far);

    /// <summary>Keeps the live view aside until <see cref="EndStill"/>; a second call while a still is under way changes nothing.</summary>
    public void BeginStill()
    {
        if (m_liveView != null || m_ringCamera == null) return;
        bool shown = IsShown;
        m_liveView = new LiveView(shown,
            shown ? m_ringObject!.Transform.Position : default,
            shown ? m_ringObject!.Transform.Rotation : Quaternion.Identity,
            shown ? Model(m_ringObject!).LocalPosition : default,
            m_ringCamera.ProjectionMatrix, NearPlane, FarPlane);
        m_ringCamera.SceneObject.SetActive(false);
    }

    /// <summary>Puts the live view back: the ring where it was (or hidden again), the live projection, the ring camera drawing.</summary>
    public void EndStill()
    {
        var live = m_liveView;
        m_liveView = null;
        if (live == null || !m_ringCamera.IsAlive()) return;
        if (m_ringObject.IsAlive())
        {
            if (live.Shown && m_ringObject!.ActiveSelf) Place(live.Position, live.Rotation, live.Local);
            else if (!live.Shown && m_ringObject!.ActiveSelf)
            {
                m_ringObject.SetActive(false);
                m_ringMaskObject?.SetActive(false);
            }
        }
        m_ringCamera!.ProjectionMatrix = live.Projection;
        m_ringStillCameraPP!.ProjectionMatrix = live.Projection;
        m_ringStillARCamera!.ProjectionMatrix = live.Projection;
        base.SetCameraProjectionMatrix(0, 0, 0, 0, live.Near, live.Far);
        m_ringCamera.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Places the ring from one still result on finger <paramref name="finger"/> at <paramref name="fingerOffset"/>,
    /// without gliding. The ring is shown when the result has the finger, whatever live tracking saw last
    /// (a still try-on need never have run live); a result without it hides the ring.
    /// </summary>
    public void UpdateRingPosForStill(KXVestraRingResult result, int finger, float fingerOffset)
    {
        if (m_ringObjectOriginal == null) return;
        if (!result.detected || !result.fingerDetected[finger])
        {
            Hide();
            return;
        }
        var rotation = FingerRotation(result, finger) * m_ringInitialRotation;
        var position = FingerPosition(result, finger);
        var offset = LocalOffset(result.heightRatio[finger], fingerOffset);
        StopShowing();
        if (!IsShown) ShowAt(position, rotation, offset);
        Place(position, rotation, offset);
    }

    /// <summary>
    /// Renders the still try-on image at the picture's size: the ring layer into a first temporary target,
    /// read back; then the still canvas (the picture, the ring layer over it) into a second, read back into
    /// the texture returned, which the caller owns. Both targets and the first read-back are released
    /// before returning, so repeated stills do not grow.
    /// </summary>
    public Texture2D GetStillARImage(Texture2D inputTexture, AntiAliasing antiAliasing)
    {
        ArgumentNullException.ThrowIfNull(inputTexture);
        var stillCamera = m_ringStillCameraPP ?? throw new EngineException("Not initialized.");
        var compositeCamera = m_ringStillARCamera!;
        int width = inputTexture.Width, height = inputTexture.Height;
        var previous = RenderTexture.Active;
        RenderTexture? ringTarget = null, compositeTarget = null;
        Texture2D? ringLayer = null;
        try
        {
            ringTarget = StillTarget(width, height, antiAliasing);
            ringLayer = RenderInto(stillCamera, ringTarget);
            m_stillPictureImage!.Texture = inputTexture;
            m_stillRingImage!.Texture = ringLayer;
            compositeTarget = StillTarget(width, height, antiAliasing);
            return RenderInto(compositeCamera, compositeTarget);
        }
        finally
        {
            RenderTexture.Active = previous;
            stillCamera.TargetTexture = null;
            compositeCamera.TargetTexture = null;
            if (m_stillPictureImage != null) m_stillPictureImage.Texture = null;
            if (m_stillRingImage != null) m_stillRingImage.Texture = null;
            EngineObject.DestroyImmediate(ringLayer);
            EngineObject.DestroyImmediate(ringTarget);
            EngineObject.DestroyImmediate(compositeTarget);
        }
    }

    private static RenderTexture StillTarget(int width, int height, AntiAliasing antiAliasing) =>
        new(width, height, 32, RenderTextureFormat.ARGB32) { AntiAliasing = (int)antiAliasing, Name = "Ring still" };

    private static Texture2D RenderInto(Camera camera, RenderTexture target)
    {
        RenderTexture.Active = target;
        camera.TargetTexture = target;
        camera.Render();
        var texture = new Texture2D(target.Width, target.Height, TextureFormat.RGBA32, false) { Name = "Ring still" };
        texture.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The "Canvas" child becomes a canvas of the still composite camera at plane distance 50; its first two
    /// images receive the picture and the ring layer of each still.
    /// </summary>
    private void InitStillCanvas(Behaviour ownerComponent)
    {
        var canvasObject = ownerComponent.Transform.Find("Canvas")?.SceneObject ?? throw new EngineException("Canvas object can not be null.");
        var canvas = canvasObject.GetComponent<Canvas>() ?? throw new EngineException("Canvas object can not be null.");
        var images = canvasObject.GetComponentsInChildren<Image>(includeInactive: true);
        if (images.Length < 2) throw new EngineException("The still canvas needs two images: the picture, then the ring layer.");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = m_ringStillARCamera;
        canvas.PlaneDistance = 50;
        canvas.Enabled = true;
        m_stillPictureImage = images[0];
        m_stillRingImage = images[1];
    }
}
