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
/// bottom-up) goes into a texture that a quad filling a private camera's view shows. Any frame without a
/// picture is left to the studio's painter. A face's mask is the head model's silhouette at the tracked pose
/// (the back of the head and the neck, which hide what hangs behind them), with the canonical face mesh at
/// that pose drawn over it: the face's own outline. A real hand's mask is drawn from its landmarks and shown
/// the way the picture is.
/// </summary>
public sealed class PicturePainter : IFramePainter, IDisposable
{
    public const int PictureLayer = 29;
    public const int FaceMaskLayer = 28;
    private const float Near = 20f, Far = 8000f;

    private readonly IFramePainter? _studio;
    private readonly SceneObject _root;
    private readonly Camera _camera;
    private readonly Material _material;
    private readonly Mesh _quad;
    private Texture2D? _texture;
    private readonly SceneObject _maskRoot;
    private readonly Camera _maskCamera;
    private readonly SceneObject _faceMask;
    private readonly Material _maskMaterial;
    private Mesh? _faceMesh;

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

        _maskRoot = new SceneObject("VestraDeviceFaceMask");
        _maskRoot.SetActive(false);
        var maskEye = new SceneObject("FaceMaskCamera");
        maskEye.Transform.SetParent(_maskRoot.Transform, worldPositionStays: false);
        _maskCamera = maskEye.AddComponent<Camera>();
        _maskCamera.CullingMask = 1 << FaceMaskLayer;
        // Over the head's silhouette the studio drew: its colour stays.
        _maskCamera.ClearFlags = CameraClearFlags.Depth;
        _maskCamera.NearClipPlane = Near;
        _maskCamera.FarClipPlane = Far;
        _faceMask = new SceneObject("FaceMesh") { Layer = FaceMaskLayer };
        _faceMask.Transform.SetParent(_maskRoot.Transform, worldPositionStays: false);
        _maskMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.Unlit));
        _maskMaterial.SetColor("_Color", Color.White);
        _faceMask.AddComponent<MeshRenderer>().SharedMaterial = _maskMaterial;
    }

    /// <summary>The canonical face mesh in the head frame (millimetres, engine axes), made on first use.</summary>
    private Mesh FaceMesh()
    {
        if (_faceMesh != null) return _faceMesh;
        var canonical = Models.CanonicalFaceMesh.Load();
        var solver = new Face.FacePoseSolver(canonical);
        _faceMesh = new Mesh
        {
            Name = "Canonical face",
            Vertices = canonical.Points.Select(solver.ToModelFrame).ToArray(),
            Triangles = canonical.Triangles.ToArray(),
        };
        _faceMask.AddComponent<MeshFilter>().SharedMesh = _faceMesh;
        return _faceMesh;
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

    public void DrawMask(TrackerKind kind, CameraFrame frame, RenderTexture target)
    {
        if (kind != TrackerKind.Face && frame.Picture != null)
        {
            DrawHandMask(frame, target);
            return;
        }
        _studio?.DrawMask(kind, frame, target);
        if (kind != TrackerKind.Face || frame.Picture == null || frame.Face is not { } face) return;
        FaceMesh();
        _faceMask.Transform.LocalPosition = face.Origin;
        _faceMask.Transform.LocalRotation = face.Rotation;
        float tx = frame.Optics.TanHalfX * Near, ty = frame.Optics.TanHalfY * Near;
        // Mirrored as the picture is (swapping the frustum's left and right edges; the unlit shader draws both faces).
        _maskCamera.ProjectionMatrix = Maths.Frustum(tx, -tx, -ty, ty, Near, Far);
        _maskCamera.TargetTexture = target;
        _maskRoot.SetActive(true);
        try
        {
            _maskCamera.Render();
        }
        finally
        {
            _maskRoot.SetActive(false);
            _maskCamera.TargetTexture = null;
        }
        FaceMasksDrawn++;
    }

    /// <summary>Face masks drawn with the canonical face mesh.</summary>
    public int FaceMasksDrawn { get; private set; }

    /// <summary>A real hand's mask, drawn from its landmarks (an empty one while no hand is found).</summary>
    private void DrawHandMask(CameraFrame frame, RenderTexture target)
    {
        _handMask ??= new HandMaskPainter();
        if (_maskPixels.Length != target.Width * target.Height * 4) _maskPixels = new byte[target.Width * target.Height * 4];
        _handMask.Draw(frame.RealHand, frame.Picture!.Width, target.Width, target.Height, _maskPixels);
        Show(ref _maskTexture, "Device hand mask", target.Width, target.Height, _maskPixels, target);
        HandMasksDrawn++;
    }

    /// <summary>Hand masks drawn from landmarks so far.</summary>
    public int HandMasksDrawn { get; private set; }

    private HandMaskPainter? _handMask;
    private Texture2D? _maskTexture;
    private byte[] _maskPixels = [];

    public void Dispose()
    {
        if (!_root.IsDestroyed) EngineObject.DestroyImmediate(_root);
        if (!_maskRoot.IsDestroyed) EngineObject.DestroyImmediate(_maskRoot);
        EngineObject.DestroyImmediate(_maskMaterial);
        if (_faceMesh != null) EngineObject.DestroyImmediate(_faceMesh);
        if (_texture != null) EngineObject.DestroyImmediate(_texture);
        if (_maskTexture != null) EngineObject.DestroyImmediate(_maskTexture);
        _handMask?.Dispose();
        EngineObject.DestroyImmediate(_material);
        EngineObject.DestroyImmediate(_quad);
        (_studio as IDisposable)?.Dispose();
    }
}
