using Vestra.Bench.Frames;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Bench.LeastWork;

/// <summary>
/// The least work a kind's try-on frame needs for its picture, written from what the kind draws rather than
/// read off the engine's frame: one pass a layer into a target twice the screen in each direction (the
/// render target size a kind's render makes), clearing only where the product lands, depth only where a draw
/// tests it, then the camera preview quad composing the camera picture and the layers on the screen, with
/// no clear (the quad covers it). The product's meshes, materials, poses and the camera's projection are
/// the try-on's own, so both sides draw the same picture; the passes are the ones this class lists.
/// </summary>
internal abstract class LeastWorkFrame
{
    /// <summary>The render target size a kind's render makes, against the screen.</summary>
    public const int TargetScale = 2;

    /// <summary>The layers the kind's composite reads, given the composite's material.</summary>
    protected abstract IEnumerable<LeastWorkLayer> ComposedLayers(Material composite);

    public static LeastWorkFrame For(string kind) => kind switch
    {
        "eyewear" => new EyewearLeastWork(),
        "earring" => new EarringLeastWork(),
        "ring" => new RingLeastWork(),
        "watch" => new WatchLeastWork(),
        _ => throw new ArgumentException($"no least-work frame for the kind '{kind}'."),
    };

    /// <summary>The passes and draws of the least-work frame for the try-on's scene as it stands.</summary>
    public FrameRecording Plan(EngineContext context)
    {
        var previous = context.MakeCurrent();
        try
        {
            int width = context.ScreenWidth, height = context.ScreenHeight;
            var light = ActiveScene.Components<Light>().FirstOrDefault(l => l.Enabled);
            var probes = ActiveScene.Components<ReflectionProbe>().Where(p => p.Enabled && p.Cubemap != null).ToList();
            int previewLayer = Layers.NameToLayer("VestraLayer1");
            var quad = ActiveScene.Components<MeshRenderer>().Single(r => r.Enabled && r.SceneObject.Layer == previewLayer);
            var composite = quad.MaterialForSubMesh(0) ?? throw new InvalidOperationException("The camera preview quad has no material.");
            var previewCamera = CameraSeeing(c => c.TargetTexture == null && c.CullingMask == 1 << previewLayer, "the camera preview");
            var passes = new List<RecordedPass>();
            foreach (var layer in ComposedLayers(composite))
            {
                var target = composite.GetTexture(layer.TextureProperty) as RenderTexture
                    ?? throw new InvalidOperationException($"The composite has no layer target under {layer.TextureProperty}.");
                var camera = CameraSeeing(c => c.TargetTexture == target, layer.TextureProperty);
                int mask = layer.RenderLayers.Aggregate(0, (m, name) => m | 1 << Layers.NameToLayer(name));
                int w = TargetScale * width, h = TargetScale * height;
                var (view, projection) = (Maths.ViewMatrix(camera.Transform.Position, camera.Transform.Rotation), camera.ProjectionMatrix);
                var draws = SceneRenderer.CollectDraws(mask, camera.Transform.Position)
                    .Select(d => Draw(d.Renderer, d.SubMesh, d.Material, camera.Transform.Position, light, probes, w, h, follow: true)).ToList();
                // The product's draws follow its pose each frame, and each frame clears only where the one before
                // drew: the rest of the target is still clear.
                bool depth = draws.Any(d => SceneRenderer.NeedsDepth(d.Shader));
                passes.Add(new RecordedPass(layer.TextureProperty, target, w, h, ClearColor: true, ClearDepth: depth, camera.BackgroundColor, view, projection, draws, depth, ClearArea: null));
            }
            var screen = Draw(quad, 0, composite, previewCamera.Transform.Position, light, probes, width, height, follow: false);
            passes.Add(new RecordedPass("composite", null, width, height, ClearColor: false, ClearDepth: false, default,
                Maths.ViewMatrix(previewCamera.Transform.Position, previewCamera.Transform.Rotation), previewCamera.ProjectionMatrix, [screen], UsesDepth: false, null));
            return new FrameRecording { Passes = passes, ClearsScreenFirst = false };
        }
        finally
        {
            EngineContext.Restore(previous);
        }
    }

    private static Camera CameraSeeing(Func<Camera, bool> which, string what) =>
        ActiveScene.Components<Camera>().FirstOrDefault(c => c.Enabled && which(c))
        ?? throw new InvalidOperationException($"No camera draws {what}: the try-on has not shown its product.");

    private static RecordedDraw Draw(MeshRenderer renderer, int subMesh, Material material, System.Numerics.Vector3 cameraPosition, Light? light, List<ReflectionProbe> probes,
        int width, int height, bool follow)
    {
        // Each draw reflects the probe the engine picks for where it is.
        var probe = SceneRenderer.ChooseProbe(probes, renderer.Transform.Position);
        Mesh mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
        var model = renderer.Transform.LocalToWorldMatrix;
        return new RecordedDraw($"{renderer.SceneObject.Name}/{material.Shader.Name}", mesh, subMesh, material.Shader.Source, model,
            FrameRecording.Uniforms(material, model, cameraPosition, light, probe, width, height), follow ? renderer.Transform : null);
    }
}
