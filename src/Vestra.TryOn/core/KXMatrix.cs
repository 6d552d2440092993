using Vestra.Engine.Mathematics;

namespace karvane.vestra;

/// <summary>Projection matrices for the render cameras, in the engine's column-vector form (element [row, column]).</summary>
public static class KXMatrix
{
    /// <summary>The OpenGL frustum matrix, so the product is drawn with the projection the tracker measured.</summary>
    public static Matrix4x4 PerspectiveOffCenter(float left, float right, float bottom, float top, float near, float far) =>
        Maths.Frustum(left, right, bottom, top, near, far);
}
