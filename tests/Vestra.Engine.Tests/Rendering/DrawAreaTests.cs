/*
 * Checks two answers the renderer works out from a mesh, a shader and a model-view-projection
 * matrix, without drawing anything: the pixel rectangle a draw can touch, and whether a draw fills
 * the whole target. Each test starts a headless host, builds a row-vector matrix for a 100 x 100
 * target and passes it to a static method of SceneRenderer. Both answers must err on the careful
 * side: DrawArea falls back to the whole target when vertices can't be projected, and CoversTarget
 * says false unless every pixel centre is surely painted.
 */
using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;

namespace Vestra.Engine.Tests.Rendering;

/// <summary>The area a draw can touch, which a target's next clear covers: never smaller than what was drawn.</summary>
public class DrawAreaTests
{
    public enum Case
    {
        QuadInFront,
        QuadReachingBehindTheCamera,
        ShaderPlacingVerticesItsOwnWay,
    }

    [Theory]
    [InlineData(Case.QuadInFront, 49, 49, 22, 22)] // x and y from 0 to 2 at distance 5: pixels 50 to 70 of 100, and one more each side
    [InlineData(Case.QuadReachingBehindTheCamera, 0, 0, 100, 100)]
    [InlineData(Case.ShaderPlacingVerticesItsOwnWay, 0, 0, 100, 100)]
    public void A_draw_covers_its_projected_vertices_or_else_the_whole_target(Case drawn, int x, int y, int width, int height)
    {
        using var host = new HeadlessHost();
        var quad = Primitives.CreateQuad();
        var shader = BuiltinShaders.Get(BuiltinShaders.Unlit).Source;
        // Guards the second case: were this false, the whole target would be returned because of
        // the shader, and the case would pass without testing the vertices behind the camera.
        Assert.True(shader.PlacesVerticesByMvp);
        // A perspective camera at the origin with a 90 degree view: at distance 5 the view is 10 units wide.
        var projection = Maths.ToRowVector(Maths.Frustum(-1, 1, -1, 1, 1, 100));
        var view = Maths.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var model = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(1, 1, 5);
        // QuadInFront has no arm and keeps the model and shader set above. Its left edge x = 0
        // lands on pixel (0 / 5 + 1) / 2 * 100 = 50, and its right edge x = 2 on pixel 70.
        switch (drawn)
        {
            case Case.QuadReachingBehindTheCamera:
                // The quarter turn lays the quad's width along the depth axis, so it runs from z =
                // -0.5 to 1.5. A vertex behind the eye has no usable projection, hence the whole
                // target.
                model = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 1, 0.5f);
                break;
            case Case.ShaderPlacingVerticesItsOwnWay:
                // The model stays the one in front of the camera, so only the doubled
                // vertexPosition can cause the whole-target answer: projecting the mesh's own
                // vertices would give half the size really drawn.
                shader = ShaderSource.Parse("wobble", "#vertex\n#version 330\nin vec3 vertexPosition;\nuniform mat4 vestra_MVP;\nvoid main()\n{\n    gl_Position = vestra_MVP * vec4(vertexPosition * 2.0, 1.0);\n}\n#fragment\n#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
                Assert.False(shader.PlacesVerticesByMvp);
                break;
        }
        Assert.Equal(new RectInt(x, y, width, height), SceneRenderer.DrawArea(quad, shader, model * view * projection, 100, 100));
    }

    public enum Cover
    {
        QuadFillingTheView,
        QuadOverflowingTheView,
        QuadTurnedAndLargeEnough,
        QuadSmallerThanTheView,
        QuadTurnedNotReachingTheCorners,
        BlendedQuad,
        QuadBeyondTheFarPlane,
        Cube,
    }

    [Theory]
    [InlineData(Cover.QuadFillingTheView, true)]
    [InlineData(Cover.QuadOverflowingTheView, true)]
    [InlineData(Cover.QuadTurnedAndLargeEnough, true)]
    [InlineData(Cover.QuadSmallerThanTheView, false)]
    [InlineData(Cover.QuadTurnedNotReachingTheCorners, false)]
    [InlineData(Cover.BlendedQuad, false)]
    [InlineData(Cover.QuadBeyondTheFarPlane, false)]
    [InlineData(Cover.Cube, false)]
    public void Only_an_opaque_quad_whose_outline_holds_every_pixel_centre_covers_the_target(Cover drawn, bool covers)
    {
        using var host = new HeadlessHost();
        var mesh = drawn == Cover.Cube ? Primitives.CreateCube() : Primitives.CreateQuad();
        var shader = BuiltinShaders.Get(drawn == Cover.BlendedQuad ? BuiltinShaders.UnlitTransparent : BuiltinShaders.Composite).Source;
        // An orthographic view of 2 x 2 units at any depth (near 1, far 100).
        var projection = Maths.ToRowVector(Maths.Orthographic(1, 1, 1, 100));
        var view = Maths.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        // Pixels are 0.02 units wide, so the outermost centres lie at 0.99. Scale 1.97 reaches
        // only 0.985. Turned by 45 degrees, a side must lie at least 0.99 * 1.414 = 1.400 from the
        // middle: 2.9 gives 1.45 and 2.7 gives 1.35. The default arm fills the view exactly and
        // also serves BlendedQuad and Cube, so those two fail by shader and by mesh alone.
        var model = drawn switch
        {
            Cover.QuadOverflowingTheView => Matrix4x4.CreateScale(2.2f, 3, 1) * Matrix4x4.CreateTranslation(0.05f, 0, 5),
            Cover.QuadTurnedAndLargeEnough => Matrix4x4.CreateScale(2.9f) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 5),
            Cover.QuadSmallerThanTheView => Matrix4x4.CreateScale(1.97f) * Matrix4x4.CreateTranslation(0, 0, 5),
            Cover.QuadTurnedNotReachingTheCorners => Matrix4x4.CreateScale(2.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 5),
            Cover.QuadBeyondTheFarPlane => Matrix4x4.CreateScale(4) * Matrix4x4.CreateTranslation(0, 0, 150),
            _ => Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, 5),
        };
        Assert.Equal(covers, SceneRenderer.CoversTarget(mesh, 0, shader, model * view * projection, 100, 100));
    }
}
