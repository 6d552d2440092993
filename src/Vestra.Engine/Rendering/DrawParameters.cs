using System.Numerics;
using Vestra.Engine.Rendering.Textures;

namespace Vestra.Engine.Rendering;

/// <summary>What one draw needs besides mesh and material. Model and view are in System.Numerics'
/// row-vector form; the projection is in the column-vector OpenGL form and crosses once, in
/// <see cref="ModelViewProjection"/>.</summary>
internal readonly struct DrawParameters
{
    public Matrix4x4 Model { get; init; }
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Vector3 CameraPosition { get; init; }
    public bool HasLight { get; init; }
    /// <summary>Direction the light travels (the light's forward).</summary>
    public Vector3 LightDirection { get; init; }
    public Color LightColor { get; init; }
    public Color Ambient { get; init; }
    public Cubemap? Environment { get; init; }
    public float EnvironmentIntensity { get; init; }
    public int TargetWidth { get; init; }
    public int TargetHeight { get; init; }

    /// <summary>Row-vector model-view-projection (v * MVP); uploaded as is, OpenGL reads it as the column form P V M.</summary>
    public Matrix4x4 ModelViewProjection => Model * View * Mathematics.Maths.ToRowVector(Projection);
}
