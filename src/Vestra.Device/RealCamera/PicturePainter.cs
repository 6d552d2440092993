using System.Numerics;
using Vestra.Device.Installation;
using Vestra.Device.Tracking;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Device.RealCamera;

/// <summary>
/// Draws a real camera's pictures into the tracker's camera texture: the picture (already mirrored, rows
/// bottom-up) goes into a texture that a quad filling a private camera's view shows. Masks, and any frame
/// without a picture, are left to the studio's painter: the mask is the head model's silhouette at the
/// tracked pose.
/// </summary>
public sealed class PicturePainter : IFramePainter, IDisposable
{
    public const int PictureLayer = 29;

    private readonly IFramePainter? _studio;
    private readonly SceneObject _root;
    private readonly Camera _camera;
    private readonly Material _material;
    private readonly Mesh _quad;
    private Texture2D? _texture;

    public PicturePainter(IFramePainter? studio)
    {
        _studio = studio;
        _root = new SceneObject("VestraDevicePicture");
        _root.SetActive(false);
        var eye = new SceneObject("PictureCamera");
        eye.Transform.SetParent(_root.Transform, worldPositionStays: false);
        _camera = eye.AddComponent<Camera>();
        _camera.CullingMask = 1 << PictureLayer;
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = Color.Black;
        _camera.NearClipPlane = 1;
        _camera.FarClipPlane = 10;
        _camera.ProjectionMatrix = Maths.Frustum(-1, 1, -1, 1, 1, 10);
        // At depth 2 the view is 4 x 4 across: a quad of that size fills it exactly.
        var quad = new SceneObject("PictureQuad") { Layer = PictureLayer };
        quad.Transform.SetParent(_root.Transform, worldPositionStays: false);
        quad.Transform.LocalPosition = new Vector3(0, 0, 2);
        quad.Transform.LocalScale = new Vector3(4, 4, 1);
        _quad = Primitives.CreateQuad();
        quad.AddComponent<MeshFilter>().SharedMesh = _quad;
        _material = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        _material.SetColor("_Color", Color.White);
        quad.AddComponent<MeshRenderer>().SharedMaterial = _material;
    }

    public int PicturesDrawn { get; private set; }

    public void DrawCamera(CameraFrame frame, RenderTexture target)
    {
        if (frame.Picture is not { } picture)
        {
            _studio?.DrawCamera(frame, target);
            return;
        }
        if (_texture == null || _texture.Width != picture.Width || _texture.Height != picture.Height)
        {
            if (_texture != null) EngineObject.DestroyImmediate(_texture);
            _texture = new Texture2D(picture.Width, picture.Height) { Name = "Device camera picture" };
            _material.SetTexture("_MainTex", _texture);
        }
        _texture.LoadRawTextureData(picture.Rgba);
        _texture.Apply(updateMipmaps: false);
        _camera.TargetTexture = target;
        _root.SetActive(true);
        try
        {
            _camera.Render();
        }
        finally
        {
            _root.SetActive(false);
            _camera.TargetTexture = null;
        }
        PicturesDrawn++;
    }

    public void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target) => _studio?.DrawMask(kind, frame, target);

    public void Dispose()
    {
        if (!_root.IsDestroyed) EngineObject.DestroyImmediate(_root);
        if (_texture != null) EngineObject.DestroyImmediate(_texture);
        EngineObject.DestroyImmediate(_material);
        EngineObject.DestroyImmediate(_quad);
        (_studio as IDisposable)?.Dispose();
    }
}
