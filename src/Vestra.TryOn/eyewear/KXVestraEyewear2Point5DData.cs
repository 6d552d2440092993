using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace karvane.vestra.eyewear;

/// <summary>
/// The pictures of a 2.5D eyewear product (no 3D model): the front of the frame, the left and right
/// side pieces and the lens mask, each with the region of its texture that is used (texture
/// coordinates, origin at the bottom-left: x, y, width, height). The eyewear render copies them onto
/// the scene's "EyewearTemplate". Bridge position and nose angle are stored only; the render uses its own.
/// </summary>
public class KXVestraEyewear2Point5DData : Behaviour
{
    public Texture2D? m_mainFrameTexture;
    public Vector4 m_mainFrameTextureROI = new(0, 0, 1, 1);
    public Texture2D? m_leftFrameTexture;
    public Vector4 m_leftFrameTextureROI = new(0, 0, 1, 1);
    public Texture2D? m_rightFrameTexture;
    public Vector4 m_rightFrameTextureROI = new(0, 0, 1, 1);
    public Texture2D? lensMaskTexture;
    public Vector4 m_lensMaskTextureROI = new(0, 0, 1, 1);
    public float m_bridgePosY = 0.6f;
    public float m_noseAngle = 30.0f;

    public Texture2D? MainFrameTexture { get => m_mainFrameTexture; set => m_mainFrameTexture = value; }

    /// <summary>Region as (x, y, width, height).</summary>
    public Vector4 MainFrameTextureROI { get => m_mainFrameTextureROI; set => m_mainFrameTextureROI = value; }

    public Texture2D? LeftFrameTexture { get => m_leftFrameTexture; set => m_leftFrameTexture = value; }

    public Vector4 LeftFrameTextureROI { get => m_leftFrameTextureROI; set => m_leftFrameTextureROI = value; }

    public Texture2D? RightFrameTexture { get => m_rightFrameTexture; set => m_rightFrameTexture = value; }

    public Vector4 RightFrameTextureROI { get => m_rightFrameTextureROI; set => m_rightFrameTextureROI = value; }

    public Texture2D? LensMaskTexture { get => lensMaskTexture; set => lensMaskTexture = value; }

    public Vector4 LensMaskTextureROI { get => m_lensMaskTextureROI; set => m_lensMaskTextureROI = value; }

    public float BridgePosY { get => m_bridgePosY; set => m_bridgePosY = value; }

    public float NoseAngle { get => m_noseAngle; set => m_noseAngle = value; }
}
