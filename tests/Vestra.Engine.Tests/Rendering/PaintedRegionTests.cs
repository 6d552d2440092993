using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Rendering;

/// <summary>Where a render texture's cameras drew: what a reader may skip as transparent black.</summary>
public sealed class PaintedRegionTests : IDisposable
{
    private readonly HeadlessHost _host = new(640, 480);

    public void Dispose() => _host.Dispose();

    /// <summary>An orthographic camera 20 x 10 world units wide on a 200 x 100 target: 10 pixels a unit, the axis at (100, 50).</summary>
    private static (Camera Camera, RenderTexture Target) Layer()
    {
        var camera = new SceneObject("Layer camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.CullingMask = 1 << 8;
        var target = new RenderTexture(200, 100, 24);
        camera.TargetTexture = target;
        return (camera, target);
    }

    /// <summary>A square of <paramref name="size"/> units centred at (x, y), 5 units in front of the camera.</summary>
    private static SceneObject Square(float x, float y, float size, string shader)
    {
        var square = new SceneObject("Square") { Layer = 8 };
        square.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        square.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Get(shader));
        square.Transform.Position = new Vector3(x, y, 5);
        square.Transform.LocalScale = new Vector3(size, size, 1);
        return square;
    }

    private static void AssertAbout(RectInt expected, RectInt actual)
    {
        // Rounded outwards by a pixel or two, never inwards.
        Assert.True(actual.X <= expected.X && actual.Y <= expected.Y
            && actual.X + actual.Width >= expected.X + expected.Width && actual.Y + actual.Height >= expected.Y + expected.Height
            && actual.Width <= expected.Width + 4 && actual.Height <= expected.Height + 4, $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void Colour_draws_count_with_their_bounds_and_depth_only_draws_do_not()
    {
        var (camera, target) = Layer();
        Assert.True(target.PaintedRegion.IsEmpty);
        var first = Square(-5, 1, 2, BuiltinShaders.Unlit); // pixels 40..60 across, 50..70 up
        Square(6, -3, 2, BuiltinShaders.DepthMask);
        camera.Render();
        AssertAbout(new RectInt(40, 50, 20, 20), target.PaintedRegion);

        // Drawing again over a part clears nothing: what was drawn stays counted.
        Square(8, 0, 2, BuiltinShaders.Unlit); // pixels 170..190 across, 40..60 up
        camera.Render(new RectInt(100, 0, 100, 100));
        AssertAbout(new RectInt(40, 40, 150, 30), target.PaintedRegion);

        // A clear to transparent black starts again; a clear to any other colour paints everything.
        first.SetActive(false);
        camera.Render();
        AssertAbout(new RectInt(170, 40, 20, 20), target.PaintedRegion);
        camera.BackgroundColor = new Color(0, 0, 0, 0.5f);
        camera.Render();
        Assert.Equal(new RectInt(0, 0, 200, 100), target.PaintedRegion);
    }

    [Fact]
    public void A_mesh_reaching_behind_the_eye_counts_as_the_whole_target()
    {
        var (camera, target) = Layer();
        camera.Orthographic = false;
        Square(0, 0, 2, BuiltinShaders.Unlit);
        var wall = new SceneObject("Wall") { Layer = 8 };
        wall.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube();
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        wall.Transform.LocalScale = new Vector3(1, 1, 20); // from 10 behind the camera to 10 in front
        camera.Render();
        Assert.Equal(new RectInt(0, 0, 200, 100), target.PaintedRegion);
    }
}
