namespace Vestra.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (with its alpha) and depth.</summary>
    SolidColor,
    /// <summary>Depth only: what is in the target stays and the camera draws over it.</summary>
    Depth,
    /// <summary>Nothing.</summary>
    Nothing,
}
