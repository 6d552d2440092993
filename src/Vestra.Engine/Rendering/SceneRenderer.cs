using System.Numerics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Scene;
using Vestra.Engine.UI;

namespace Vestra.Engine.Rendering;

/// <summary>
/// Walks the scene for a camera: which renderers it sees (culling mask, active and enabled), in what order
/// (render queue, then back to front from the transparent queue on), with which light and reflection probe.
/// The same walk runs on every device, so headless runs keep the same bookkeeping.
/// </summary>
internal static class SceneRenderer
{
    /// <summary>Camera orientation for each cubemap face (forward, up), matching OpenGL's face layout with a
    /// y-flipped projection (see <see cref="RenderCubemap"/>).</summary>
    private static readonly (Vector3 Forward, Vector3 Up)[] CubeFaces =
    {
        (Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY),
    };

    // Buffers reused from frame to frame, so a steady scene renders without allocating; one set per thread,
    // as every engine runs its frames on its own thread. A camera asked to render while another renders (a
    // capture from a routine) takes its own draw list from the pool.
    [ThreadStatic] private static List<Camera>? _frameCameras;
    [ThreadStatic] private static Stack<List<DrawItem>>? _drawLists;
    [ThreadStatic] private static Stack<List<ReflectionProbe>>? _probeLists;

    private static List<Camera> FrameCameras => _frameCameras ??= new();
    private static Stack<List<DrawItem>> DrawLists => _drawLists ??= new();
    private static Stack<List<ReflectionProbe>> ProbeLists => _probeLists ??= new();

    /// <summary>Every active camera (texture targets first, each group by depth), then overlay canvases.</summary>
    public static void RenderFrame(EngineContext context)
    {
        var active = context.Scene.ActiveComponents<Camera>();
        if (active.Length == 0)
        {
            CanvasRenderer.DrawOverlays(context.Renderer.Device);
            return;
        }
        // A frame rendered from inside a frame (never in the engine's own loop) gets a list of its own.
        var cameras = FrameCameras.Count == 0 ? FrameCameras : new List<Camera>();
        Order(active, cameras);
        try
        {
            foreach (var camera in cameras)
            {
                if (camera.IsDestroyed) continue;
                RenderCamera(camera);
            }
        }
        finally
        {
            cameras.Clear();
        }
        CanvasRenderer.DrawOverlays(context.Renderer.Device);
    }

    /// <summary>Visible cameras in the order <see cref="RenderFrame"/> draws them (for tests and tools).</summary>
    public static IReadOnlyList<Camera> FrameOrder(EngineContext context)
    {
        var list = new List<Camera>();
        Order(context.Scene.ActiveComponents<Camera>(), list);
        return list;
    }

    /// <summary>Enabled cameras, those with a target texture first, each group by depth, ties in scene order.</summary>
    private static void Order(Camera[] active, List<Camera> into)
    {
        into.Clear();
        foreach (var c in active)
            if (c.Enabled) into.Add(c);
        // Insertion sort: stable, and the handful of cameras a scene has needs nothing more.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Compare(into[j], c) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }

        static int Compare(Camera a, Camera b)
        {
            int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        }
    }

    public static void RenderCamera(Camera camera) => RenderCamera(camera, null);

    /// <param name="region">with a rectangle, draws only inside it and clears nothing.</param>
    internal static void RenderCamera(Camera camera, RectInt? region)
    {
        var device = GraphicsDevice.Current;
        var target = camera.TargetTexture;
        RenderPassTarget pass;
        RenderTargetStorage? storage = null;
        if (target != null)
        {
            storage = target.EnsureStorage();
            pass = RenderPassTarget.Texture(storage);
        }
        else
        {
            var (w, h) = device.ScreenSize;
            if (w <= 0 || h <= 0) return;
            pass = RenderPassTarget.Screen(w, h);
        }
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var whole = new RectInt(0, 0, pass.Width, pass.Height);
        device.BeginPass(pass);
        try
        {
            if (region is { } r) device.SetScissor(r);
            else ClearFor(device, camera, storage);
            var painted = DrawScene(device, camera.CullingMask, Maths.ViewMatrix(position, rotation), camera.ProjectionMatrix, position, pass.Width, pass.Height, track: storage != null);
            if (CanvasRenderer.DrawForCamera(device, camera, pass.Width, pass.Height)) painted = whole;
            if (storage != null) storage.Painted = RectInt.Union(storage.Painted, RectInt.Intersect(painted, region ?? whole));
        }
        finally
        {
            device.EndPass();
        }
    }

    public static void RenderCubemap(Camera camera, Cubemap cubemap, int faceMask)
    {
        var device = GraphicsDevice.Current;
        var position = camera.Transform.Position;
        float n = camera.NearClipPlane, f = camera.FarClipPlane;
        // OpenGL stores cube faces with the image's top row first; flipping y in the projection writes them so.
        var projection = Maths.Frustum(-n, n, -n, n, n, f);
        projection.M22 = -projection.M22;
        for (int face = 0; face < 6; face++)
        {
            if ((faceMask & (1 << face)) == 0) continue;
            var (forward, up) = CubeFaces[face];
            var rotation = Maths.LookRotation(forward, up);
            device.BeginPass(RenderPassTarget.CubeFace(cubemap, (CubemapFace)face));
            try
            {
                ClearFor(device, camera);
                DrawScene(device, camera.CullingMask, Maths.ViewMatrix(position, rotation), projection, position, cubemap.Width, cubemap.Width, track: false);
            }
            finally
            {
                device.EndPass();
            }
        }
    }

    private static void ClearFor(GraphicsDevice device, Camera camera, RenderTargetStorage? storage = null)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                device.Clear(color: true, depth: true, camera.BackgroundColor);
                if (storage != null) storage.Painted = camera.BackgroundColor == default ? default : new RectInt(0, 0, storage.Width, storage.Height);
                break;
            case CameraClearFlags.Depth:
                device.Clear(color: false, depth: true, default);
                break;
        }
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, int Queue, float Distance, int Order);

    /// <summary>The draws a camera with this mask would make, in order.</summary>
    internal static List<(MeshRenderer Renderer, int SubMesh, Material Material)> CollectDraws(int cullingMask, Vector3 cameraPosition)
    {
        var items = new List<DrawItem>();
        Collect(cullingMask, cameraPosition, items);
        return items.Select(i => (i.Renderer, i.SubMesh, i.Material)).ToList();
    }

    private static void Collect(int cullingMask, Vector3 cameraPosition, List<DrawItem> items)
    {
        int order = 0;
        foreach (var renderer in ActiveScene.Components<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.IsDestroyed) continue;
            if ((cullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            float distance = Vector3.DistanceSquared(renderer.Transform.Position, cameraPosition);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialForSubMesh(s);
                if (material == null || material.Shader.IsDestroyed) continue;
                items.Add(new DrawItem(renderer, mesh, s, material, material.RenderQueue, distance, order++));
            }
        }
        items.Sort(static (a, b) =>
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            if (a.Queue >= ShaderSource.TransparentQueue)
            {
                c = b.Distance.CompareTo(a.Distance);
                if (c != 0) return c;
            }
            return a.Order.CompareTo(b.Order);
        });
    }

    /// <summary>Draws what the camera sees; with <paramref name="track"/>, answers where the colour draws reached on the target.</summary>
    private static RectInt DrawScene(GraphicsDevice device, int cullingMask, Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, int width, int height, bool track)
    {
        RectInt painted = default;
        var items = DrawLists.Count > 0 ? DrawLists.Pop() : new List<DrawItem>();
        var probes = ProbeLists.Count > 0 ? ProbeLists.Pop() : new List<ReflectionProbe>();
        try
        {
            Collect(cullingMask, cameraPosition, items);
            if (items.Count == 0) return painted;
            Light? light = null;
            foreach (var l in ActiveScene.Components<Light>())
            {
                if (!l.Enabled) continue;
                light = l;
                break;
            }
            foreach (var p in ActiveScene.Components<ReflectionProbe>())
                if (p.Enabled && p.Cubemap != null) probes.Add(p);
            var ambient = RenderSettings.AmbientLight;
            foreach (var item in items)
            {
                var position = item.Renderer.Transform.Position;
                var probe = ChooseProbe(probes, position);
                var parameters = new DrawParameters
                {
                    Model = item.Renderer.Transform.LocalToWorldMatrix,
                    View = view,
                    Projection = projection,
                    CameraPosition = cameraPosition,
                    HasLight = light != null,
                    LightDirection = light != null ? light.Transform.Forward : Vector3.UnitZ,
                    LightColor = light != null ? Scale(light.Color, light.Intensity) : Color.Black,
                    Ambient = ambient,
                    Environment = probe?.Cubemap,
                    EnvironmentIntensity = probe?.Intensity ?? 0f,
                    TargetWidth = width,
                    TargetHeight = height,
                };
                device.DrawMesh(item.Mesh, item.SubMesh, item.Material, parameters);
                if (track && item.Material.Shader.Source.ColorWrite)
                    painted = RectInt.Union(painted, PaintedArea.OnTarget(item.Mesh.Bounds, parameters.ModelViewProjection, width, height));
            }
            return painted;
        }
        finally
        {
            items.Clear();
            DrawLists.Push(items);
            probes.Clear();
            ProbeLists.Push(probes);
        }
    }

    /// <summary>The probe whose box holds the point, then the most important, then the nearest; earlier ones win ties.</summary>
    private static ReflectionProbe? ChooseProbe(List<ReflectionProbe> probes, Vector3 position)
    {
        ReflectionProbe? best = null;
        bool bestContains = false;
        float bestDistance = 0;
        foreach (var p in probes)
        {
            bool contains = p.Contains(position);
            float distance = Vector3.DistanceSquared(p.Transform.Position, position);
            if (best == null
                || (contains && !bestContains)
                || (contains == bestContains && (p.Importance > best.Importance || (p.Importance == best.Importance && distance < bestDistance))))
            {
                best = p;
                bestContains = contains;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
