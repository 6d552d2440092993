using System.Numerics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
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

    /// <summary>
    /// Every active camera (texture targets first, each group by depth), then overlay canvases.
    /// <paramref name="clearScreen"/> clears the screen first, unless the first camera that draws to the
    /// screen clears all of it itself.
    /// </summary>
    public static void RenderFrame(EngineContext context, Action? clearScreen = null)
    {
        var active = context.Scene.ActiveComponents<Camera>();
        if (active.Length == 0)
        {
            clearScreen?.Invoke();
            CanvasRenderer.DrawOverlays(context.Renderer.Device);
            return;
        }
        // A frame rendered from inside a frame (never in the engine's own loop) gets a list of its own.
        var cameras = FrameCameras.Count == 0 ? FrameCameras : new List<Camera>();
        Order(active, cameras);
        try
        {
            if (clearScreen != null && !FirstScreenCameraClears(cameras)) clearScreen();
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

    /// <summary>Whether the first camera of the frame that draws to the screen starts by clearing its colour and depth.</summary>
    internal static bool FirstScreenCameraClears(IReadOnlyList<Camera> cameras)
    {
        foreach (var camera in cameras)
        {
            if (camera.IsDestroyed || camera.TargetTexture != null) continue;
            return camera.ClearFlags == CameraClearFlags.SolidColor;
        }
        return false;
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
        RenderTargetStorage? storage = null;
        int width, height;
        if (target != null)
        {
            storage = target.EnsureStorage();
            (width, height) = (storage.Width, storage.Height);
        }
        else
        {
            (width, height) = device.ScreenSize;
            if (width <= 0 || height <= 0) return;
        }
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var items = RentDrawList();
        try
        {
            Collect(camera.CullingMask, position, items);
            var pass = storage != null ? RenderPassTarget.Texture(storage) : RenderPassTarget.Screen(width, height);
            // Drawing over a region starts from the depth the target holds: it may skip depth only where
            // that is still a clear left undone.
            bool skipsDepth = (region == null ? ClearsDepth(camera) : storage is { DepthClearPending: true }) && !NeedsDepth(items);
            var view = Maths.ViewMatrix(position, rotation);
            var projection = camera.ProjectionMatrix;
            device.BeginPass(pass with { SkipsDepth = skipsDepth });
            try
            {
                if (region is { } r) device.SetScissor(r);
                else if (skipsDepth && items.Count > 0 && camera.ClearFlags == CameraClearFlags.SolidColor
                    && CoversTarget(items[0], items[0].Renderer.Transform.LocalToWorldMatrix * view * Maths.ToRowVector(projection), width, height))
                    PaintedOverWithoutClear(storage);
                else ClearFor(device, camera, storage, depth: !skipsDepth);
                DrawItems(device, items, view, projection, position, width, height, storage);
                CanvasRenderer.DrawForCamera(device, camera, width, height);
            }
            finally
            {
                device.EndPass();
            }
        }
        finally
        {
            ReturnDrawList(items);
        }
    }

    internal static bool ClearsDepth(Camera camera) => camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth;

    /// <summary>
    /// Whether a pass that starts from cleared depth needs its depth buffer: some draw writes depth, or tests it
    /// with "less" (which fails at the far plane itself). Otherwise every test passes and the buffer is idle.
    /// </summary>
    internal static bool NeedsDepth(List<DrawItem> items)
    {
        foreach (var item in items)
            if (NeedsDepth(item.Material.Shader.Source)) return true;
        return false;
    }

    internal static bool NeedsDepth(ShaderSource source) => source.ZWrite || source.ZTest == "less";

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
                ClearFor(device, camera, null, depth: true);
                DrawScene(device, camera.CullingMask, Maths.ViewMatrix(position, rotation), projection, position, cubemap.Width, cubemap.Width);
            }
            finally
            {
                device.EndPass();
            }
        }
    }

    /// <summary>
    /// The camera's clear. A render texture whose content outside the area drawn since its last clear is known
    /// to be this clear colour and the far depth is cleared in that area only: at twice the window, a layer
    /// holds a product over a small part of the picture, and a full clear costs more than drawing it.
    /// </summary>
    /// <summary>
    /// Whether a draw paints every pixel of the target, opaque and untested, so that a colour clear before
    /// it cannot be seen: a blend-free, never-discarding draw of two triangles forming a convex quad, in
    /// front of the camera within its depth range, whose outline holds the whole target (the camera
    /// preview's quad, say): GPU rasterisation draws every pixel whose centre it covers.
    /// </summary>
    internal static bool CoversTarget(DrawItem item, Matrix4x4 modelViewProjection, int width, int height) =>
        CoversTarget(item.Mesh, item.SubMesh, item.Material.Shader.Source, modelViewProjection, width, height);

    internal static bool CoversTarget(Mesh mesh, int subMesh, ShaderSource shader, Matrix4x4 modelViewProjection, int width, int height)
    {
        if (shader.Blend != BlendMode.Off || !shader.ColorWrite || shader.Cull != "off" || !shader.PlacesVerticesByMvp
            || shader.FragmentCode.Contains("discard", StringComparison.Ordinal)) return false;
        var indices = mesh.SubMeshSpan(subMesh);
        if (indices.Length != 6) return false;
        // The triangles' shared edge is the quad's diagonal; the outline runs shared, other, shared, other.
        int a = -1, b = -1, s0 = -1, s1 = -1;
        for (int i = 0; i < 3; i++)
        {
            int v = indices[i];
            bool shared = v == indices[3] || v == indices[4] || v == indices[5];
            if (!shared) { if (a >= 0) return false; a = v; }
            else if (s0 < 0) s0 = v;
            else if (v != s0) s1 = v;
        }
        for (int i = 3; i < 6; i++)
            if (indices[i] != s0 && indices[i] != s1) { if (b >= 0) return false; b = indices[i]; }
        if (a < 0 || b < 0 || s0 < 0 || s1 < 0) return false;
        var vertices = mesh.VertexSpan;
        Span<Vector2> outline = stackalloc Vector2[4];
        Span<int> order = [s0, a, s1, b];
        for (int k = 0; k < 4; k++)
        {
            var clip = Vector4.Transform(new Vector4(vertices[order[k]], 1f), modelViewProjection);
            if (!(clip.W > 1e-6f) || clip.Z < -clip.W || clip.Z > clip.W) return false;
            outline[k] = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
        }
        float turn = 0;
        for (int k = 0; k < 4; k++)
        {
            float cross = Cross(outline[(k + 1) % 4] - outline[k], outline[(k + 2) % 4] - outline[(k + 1) % 4]);
            if (cross == 0 || (turn != 0 && MathF.Sign(cross) != MathF.Sign(turn))) return false;
            turn = cross;
        }
        // The centres of the target's corner pixels lie inside the convex outline, so every pixel centre does
        // (the two triangles meet without a gap, as rasterisation guarantees).
        Span<Vector2> corners = [new(0.5f, 0.5f), new(width - 0.5f, 0.5f), new(width - 0.5f, height - 0.5f), new(0.5f, height - 0.5f)];
        foreach (var corner in corners)
            for (int k = 0; k < 4; k++)
                if (MathF.Sign(Cross(outline[(k + 1) % 4] - outline[k], corner - outline[k])) != MathF.Sign(turn)) return false;
        return true;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    /// <summary>The first draw paints all of the target: no clear, and nothing left known about what it holds.</summary>
    private static void PaintedOverWithoutClear(RenderTargetStorage? storage)
    {
        if (storage == null) return;
        storage.ClearKnown = false;
        storage.DrawnArea = storage.ColouredArea = default;
    }

    private static void ClearFor(GraphicsDevice device, Camera camera, RenderTargetStorage? storage, bool depth)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var background = camera.BackgroundColor;
                if (storage is { ClearKnown: true } known && known.ClearedColor == background)
                {
                    var area = known.DrawnArea;
                    if (area.Width > 0 && area.Height > 0) device.Clear(color: true, depth, background, area);
                }
                else
                {
                    device.Clear(color: true, depth, background);
                    if (storage != null)
                    {
                        storage.ClearKnown = true;
                        storage.ClearedColor = background;
                    }
                }
                if (storage != null) storage.DrawnArea = storage.ColouredArea = default;
                break;
            case CameraClearFlags.Depth:
                device.Clear(color: false, depth, default);
                break;
        }
    }

    internal readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, int Queue, float Distance, int Order);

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

    private static List<DrawItem> RentDrawList() => DrawLists.Count > 0 ? DrawLists.Pop() : new List<DrawItem>();

    private static void ReturnDrawList(List<DrawItem> items)
    {
        items.Clear();
        DrawLists.Push(items);
    }

    private static void DrawScene(GraphicsDevice device, int cullingMask, Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, int width, int height)
    {
        var items = RentDrawList();
        try
        {
            Collect(cullingMask, cameraPosition, items);
            DrawItems(device, items, view, projection, cameraPosition, width, height, null);
        }
        finally
        {
            ReturnDrawList(items);
        }
    }

    /// <summary>Draws the collected items; with <paramref name="storage"/>, widens its drawn area by each draw's.</summary>
    private static void DrawItems(GraphicsDevice device, List<DrawItem> items, Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, int width, int height, RenderTargetStorage? storage)
    {
        if (items.Count == 0) return;
        var probes = ProbeLists.Count > 0 ? ProbeLists.Pop() : new List<ReflectionProbe>();
        try
        {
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
            var projectionRows = Maths.ToRowVector(projection);
            foreach (var item in items)
            {
                var position = item.Renderer.Transform.Position;
                var probe = ChooseProbe(probes, position);
                var model = item.Renderer.Transform.LocalToWorldMatrix;
                var parameters = new DrawParameters
                {
                    Model = model,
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
                if (storage != null)
                {
                    var area = DrawArea(item.Mesh, item.Material.Shader.Source, model * view * projectionRows, width, height);
                    storage.DrawnArea = Union(storage.DrawnArea, area);
                    if (item.Material.Shader.Source.ColorWrite) storage.ColouredArea = Union(storage.ColouredArea, area);
                }
                device.DrawMesh(item.Mesh, item.SubMesh, item.Material, parameters);
            }
        }
        finally
        {
            probes.Clear();
            ProbeLists.Push(probes);
        }
    }

    /// <summary>
    /// The pixels a draw can touch in a target of this size (bottom-up rows): its mesh's vertex box projected
    /// with the row-vector model-view-projection, widened by a pixel each side. The whole target when the box
    /// reaches behind the camera or the shader places vertices its own way.
    /// </summary>
    internal static RectInt DrawArea(Mesh mesh, ShaderSource shader, Matrix4x4 modelViewProjection, int width, int height)
    {
        var whole = new RectInt(0, 0, width, height);
        if (!shader.PlacesVerticesByMvp) return whole;
        var (min, max) = mesh.VertexExtent;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector4((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z, 1f);
            var clip = Vector4.Transform(local, modelViewProjection);
            if (!(clip.W > 1e-6f)) return whole;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return whole;
        int left = (int)Math.Clamp(MathF.Floor((x0 * 0.5f + 0.5f) * width) - 1, 0, width);
        int bottom = (int)Math.Clamp(MathF.Floor((y0 * 0.5f + 0.5f) * height) - 1, 0, height);
        int right = (int)Math.Clamp(MathF.Ceiling((x1 * 0.5f + 0.5f) * width) + 1, 0, width);
        int top = (int)Math.Clamp(MathF.Ceiling((y1 * 0.5f + 0.5f) * height) + 1, 0, height);
        return right > left && top > bottom ? new RectInt(left, bottom, right - left, top - bottom) : default;
    }

    internal static RectInt Union(RectInt a, RectInt b) => RectInt.Union(a, b);

    /// <summary>The probe whose box holds the point, then the most important, then the nearest; earlier ones win ties.</summary>
    internal static ReflectionProbe? ChooseProbe(List<ReflectionProbe> probes, Vector3 position)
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
