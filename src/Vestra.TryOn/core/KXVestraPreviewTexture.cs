using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Wraps the tracker's native camera texture as an engine texture, and wraps it anew only when
/// its identifier or size changes. The native texture belongs to the tracker and is never destroyed here.
/// </summary>
public class KXVestraPreviewTexture
{
    private Texture2D? m_previewTexture;
    private uint m_cameraTextureIdOld;
    private int m_widthOld;
    private int m_heightOld;

    /// <summary>The engine texture around the native one; owned.</summary>
    public Texture2D? PreviewTexture => m_previewTexture;

    /// <summary>True when a new engine texture was made; the caller then hands <see cref="PreviewTexture"/> to its render.</summary>
    public bool UpdatePreviewTexture(uint cameraTextureId, int width, int height)
    {
        if (cameraTextureId == 0) return false;
        if (m_previewTexture != null && cameraTextureId == m_cameraTextureIdOld && width == m_widthOld && height == m_heightOld)
            return false;

        Destroy();
        try
        {
            var texture = Texture2D.CreateExternalTexture(width, height, TextureFormat.RGBA32, mipChain: false, linear: true, nativeId: cameraTextureId);
            texture.FilterMode = FilterMode.Point;
            m_previewTexture = texture;
            m_cameraTextureIdOld = cameraTextureId;
            m_widthOld = width;
            m_heightOld = height;
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>Detaches the wrap from the native texture, then destroys the engine texture.</summary>
    public void Destroy()
    {
        if (m_previewTexture == null) return;
        m_previewTexture.UpdateExternalTexture(0);
        EngineObject.DestroyImmediate(m_previewTexture);
        m_previewTexture = null;
    }
}
