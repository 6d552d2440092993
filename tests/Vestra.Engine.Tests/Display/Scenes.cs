/*
 * Builds the quads, flat-colour materials and cameras that display tests put together into scenes.
 * A test usually makes a RenderTexture, passes it to UnitOrthoCamera, and places quads with an
 * Unlit material in front of that camera. Because the view is one world unit wide and high, quad
 * positions and sizes translate directly into fractions of the image.
 */
using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Display;

/// <summary>Small scene pieces for display tests.</summary>
internal static class Scenes
{
    /// <summary>
    /// Returns the renderer rather than the object; callers reach the object through SceneObject.
    /// The layer name matters to tests that separate cameras by CullingMask.
    /// </summary>
    public static MeshRenderer Quad(string name, Vector3 position, Vector3 scale, Material material, string layer = "Default")
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public static Material Unlit(Color color, Texture? texture = null)
    {
        var m = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        m.SetColor("_Color", color);
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    /// <summary>An orthographic camera at the origin looking along +z whose view is exactly 1 x 1 world units at any depth.</summary>
    public static Camera UnitOrthoCamera(RenderTexture target)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // This is half the view's height, so 0.5 with an aspect of 1 gives the 1 x 1 view. On a
        // 64-pixel target, x = -0.25 falls at column 16.
        camera.OrthographicSize = 0.5f;
        camera.Aspect = 1f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = target;
        return camera;
    }
}
