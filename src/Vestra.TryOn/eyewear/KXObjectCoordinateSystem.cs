namespace karvane.vestra.eyewear;

/// <summary>How a product template's axes relate to the render cameras.</summary>
public enum KXObjectCoordinateSystem
{
    /// <summary>The template's forward is the frame camera's forward.</summary>
    Engine = 0,

    /// <summary>The template's forward is opposite to the frame camera's: its front faces the camera.</summary>
    OpenGL = 1,
}
