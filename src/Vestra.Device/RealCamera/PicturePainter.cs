using System.Numerics;
using Vestra.Device.Installation;
using Vestra.Device.RealCamera.Hands;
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
/// bottom-up) goes into a texture that a quad filling a private camera's view shows. A real hand's mask is
/// drawn from its landmarks the same way; the face's mask, and any frame without a picture, are left to the
/// studio's painter (the head model's silhouette at the tracked pose).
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
        Show(ref _texture, "Device camera picture", picture.Width, picture.Height, picture.Rgba, target);
        PicturesDrawn++;
    }

    /// <summary>Uploads <paramref name="rgba"/> into <paramref name="texture"/> (made or remade at the size) and draws it to fill <paramref name="target"/>.</summary>
    private void Show(ref Texture2D? texture, string name, int width, int height, byte[] rgba, RenderTexture target)
    {
        if (texture == null || texture.Width != width || texture.Height != height)
        {
            if (texture != null) EngineObject.DestroyImmediate(texture);
            texture = new Texture2D(width, height) { Name = name };
        }
        texture.LoadRawTextureData(rgba);
        texture.Apply(updateMipmaps: false);
        _material.SetTexture("_MainTex", texture);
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
    }

    /// <summary>A real hand's mask is drawn from its landmarks (an empty one while no hand is found); the face's is the studio's head silhouette.</summary>
    public void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target)
    {
        if (kind == TrackerKind.Face || frame.Picture == null)
        {
            _studio?.DrawMask(kind, frame, target);
            return;
        }
        _handMask ??= new HandMaskPainter();
        if (_maskPixels.Length != target.Width * target.Height * 4) _maskPixels = new byte[target.Width * target.Height * 4];
        _handMask.Draw(frame.RealHand, frame.Picture.Width, target.Width, target.Height, _maskPixels);
        Show(ref _maskTexture, "Device hand mask", target.Width, target.Height, _maskPixels, target);
        MasksDrawn++;
    }

    /// <summary>Hand masks drawn from landmarks so far.</summary>
    public int MasksDrawn { get; private set; }

    private HandMaskPainter? _handMask;
    private Texture2D? _maskTexture;
    private byte[] _maskPixels = [];

    public void Dispose()
    {
        if (!_root.IsDestroyed) EngineObject.DestroyImmediate(_root);
        if (_texture != null) EngineObject.DestroyImmediate(_texture);
        if (_maskTexture != null) EngineObject.DestroyImmediate(_maskTexture);
        _handMask?.Dispose();
        EngineObject.DestroyImmediate(_material);
        EngineObject.DestroyImmediate(_quad);
        (_studio as IDisposable)?.Dispose();
    }
}
