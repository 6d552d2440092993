using System.Numerics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Bench.Frames;

/// <summary>What one uniform of a recorded draw is set to.</summary>
internal enum UniformSource
{
    Model,
    ModelViewProjection,
    View,
    Projection,
    NormalMatrix,
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Texture,
    Cubemap,
}

/// <summary>One uniform: its name in the shader, where its value comes from and the value itself.</summary>
internal sealed record RecordedUniform(string Name, UniformSource Source, Vector4 Value, Texture? Texture, string DefaultTexture = "white");

/// <summary>
/// One draw call: geometry, the shader's code and render state, and every uniform's value; with
/// <paramref name="Follows"/>, the model matrix is read from that transform each frame instead.
/// </summary>
internal sealed record RecordedDraw(string What, Mesh Mesh, int SubMesh, ShaderSource Shader, Matrix4x4 Model, IReadOnlyList<RecordedUniform> Uniforms,
    Transform? Follows = null);

/// <summary>
/// One camera's pass: its target (null: the screen), size, clear and draws; whether it tests depth, and the
/// part of a target its clear covers (null: all of it).
/// </summary>
internal sealed record RecordedPass(string Camera, RenderTexture? Target, int Width, int Height, bool ClearColor, bool ClearDepth, Color Background,
    Matrix4x4 View, Matrix4x4 Projection, IReadOnlyList<RecordedDraw> Draws, bool UsesDepth, RectInt? ClearArea);

/// <summary>
/// The passes and draws one engine frame makes, read off the live scene the way the engine's renderer walks
/// it (cameras in frame order, each camera's visible renderers in draw order, each shader's uniforms with the
/// values the device would set). The raw replica draws exactly this with Raylib-cs, so the two sides of a frame
/// benchmark differ only in who issues the calls.
/// </summary>
internal sealed class FrameRecording
{
    private static readonly System.Text.RegularExpressions.Regex UniformLine =
        new(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", System.Text.RegularExpressions.RegexOptions.Multiline);

    public required IReadOnlyList<RecordedPass> Passes { get; init; }

    /// <summary>Whether the frame starts by clearing the screen (no camera that draws to it clears it first).</summary>
    public required bool ClearsScreenFirst { get; init; }

    public int DrawCount => Passes.Sum(p => p.Draws.Count);

    /// <param name="clearAreas">with the part of each target its clear covers (which follows the product's last position).</param>
    public string Describe(bool clearAreas = true) => string.Join("; ", Passes.Select(p =>
        $"{p.Camera} {(p.Target == null ? "screen" : "target")} {p.Width}x{p.Height} clear {(p.ClearColor ? (p.UsesDepth ? "colour+depth" : "colour") : p.ClearDepth && p.UsesDepth ? "depth" : "none")}"
        + (clearAreas && p.ClearArea is { } a ? $" of {a.Width}x{a.Height}" : "") + (p.UsesDepth ? "" : ", no depth test") + $", {p.Draws.Count} draws"
        + (p.Draws.Count > 0 ? " (" + string.Join(", ", p.Draws.Select(d => d.What)) + ")" : "")));

    public static FrameRecording Record(EngineContext context) => Record(context, SceneRenderer.FrameOrder(context));

    /// <summary>The pass one camera makes into its target (a camera that renders only on request, say).</summary>
    public static FrameRecording RecordCamera(EngineContext context, Camera camera) => Record(context, [camera]);

    private static FrameRecording Record(EngineContext context, IReadOnlyList<Camera> cameras)
    {
        var previous = context.MakeCurrent();
        try
        {
            var passes = new List<RecordedPass>();
            var light = ActiveScene.Components<Light>().FirstOrDefault(l => l.Enabled);
            var probes = ActiveScene.Components<ReflectionProbe>().Where(p => p.Enabled && p.Cubemap != null).ToList();
            foreach (var camera in cameras)
            {
                var target = camera.TargetTexture;
                int width, height;
                RenderTargetStorage? storage = null;
                if (target != null)
                {
                    storage = target.EnsureStorage();
                    if (storage.Samples > 1) throw new InvalidOperationException($"Camera '{camera.SceneObject.Name}' draws into a multisampled target; the replica has no multisampling.");
                    (width, height) = (storage.Width, storage.Height);
                }
                else
                {
                    (width, height) = (context.ScreenWidth, context.ScreenHeight);
                }
                var position = camera.Transform.Position;
                var view = Maths.ViewMatrix(position, camera.Transform.Rotation);
                var projection = camera.ProjectionMatrix;
                var draws = new List<RecordedDraw>();
                var drawn = default(RectInt);
                foreach (var (renderer, subMesh, material) in SceneRenderer.CollectDraws(camera.CullingMask, position))
                {
                    var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
                    var model = renderer.Transform.LocalToWorldMatrix;
                    // Each draw reflects the probe the engine picks for where it is.
                    var uniforms = Uniforms(material, model, position, light, SceneRenderer.ChooseProbe(probes, renderer.Transform.Position), width, height);
                    draws.Add(new RecordedDraw($"{renderer.SceneObject.Name}/{material.Shader.Name}", mesh, subMesh, material.Shader.Source, model, uniforms));
                    drawn = SceneRenderer.Union(drawn, SceneRenderer.DrawArea(mesh, material.Shader.Source, model * view * Maths.ToRowVector(projection), width, height));
                }
                // As the engine does: depth only where a draw needs it, and a target whose content outside what was
                // drawn is still the clear colour cleared where the same draws landed in the frame before.
                bool usesDepth = !SceneRenderer.ClearsDepth(camera) || draws.Any(d => SceneRenderer.NeedsDepth(d.Shader));
                // A first draw that paints all of the target (the preview's quad) makes a colour clear before it unseen.
                bool clearColor = camera.ClearFlags == CameraClearFlags.SolidColor
                    && !(!usesDepth && draws.Count > 0 && SceneRenderer.CoversTarget(draws[0].Mesh, draws[0].SubMesh, draws[0].Shader,
                        draws[0].Model * view * Maths.ToRowVector(projection), width, height));
                RectInt? clearArea = clearColor && storage is { ClearKnown: true } && storage.ClearedColor == camera.BackgroundColor ? drawn : null;
                passes.Add(new RecordedPass(camera.SceneObject.Name, target, width, height,
                    clearColor, SceneRenderer.ClearsDepth(camera), camera.BackgroundColor, view, projection, draws, usesDepth, clearArea));
            }
            return new FrameRecording { Passes = passes, ClearsScreenFirst = !SceneRenderer.FirstScreenCameraClears(cameras) };
        }
        finally
        {
            EngineContext.Restore(previous);
        }
    }

    internal static List<RecordedUniform> Uniforms(Material material, Matrix4x4 model, Vector3 cameraPosition, Light? light, ReflectionProbe? probe, int width, int height)
    {
        var list = new List<RecordedUniform>();
        var source = material.Shader.Source;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var code in new[] { source.VertexCode, source.FragmentCode })
        {
            foreach (System.Text.RegularExpressions.Match m in UniformLine.Matches(code))
            {
                string type = m.Groups[1].Value, name = m.Groups[2].Value;
                if (!seen.Add(name)) continue;
                list.Add(name switch
                {
                    "vestra_MVP" => new(name, UniformSource.ModelViewProjection, default, null),
                    "vestra_Model" => new(name, UniformSource.Model, default, null),
                    "vestra_View" => new(name, UniformSource.View, default, null),
                    "vestra_Projection" => new(name, UniformSource.Projection, default, null),
                    "vestra_NormalMatrix" => new(name, UniformSource.NormalMatrix, default, null),
                    "vestra_CameraPos" => new(name, UniformSource.Vector3, new Vector4(cameraPosition, 0), null),
                    "vestra_LightDir" => new(name, UniformSource.Vector3, new Vector4(light?.Transform.Forward ?? Vector3.UnitZ, 0), null),
                    "vestra_LightColor" => new(name, UniformSource.Vector4, light == null ? Vector4.Zero
                        : new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, light.Color.A), null),
                    "vestra_Ambient" => new(name, UniformSource.Vector4, RenderSettings.AmbientLight.ToVector4(), null),
                    "vestra_EnvIntensity" => new(name, UniformSource.Float, new Vector4(probe?.Intensity ?? 0f, 0, 0, 0), null),
                    "vestra_ScreenParams" => new(name, UniformSource.Vector4, new Vector4(width, height, 1f / width, 1f / height), null),
                    "_EnvCube" => new(name, UniformSource.Cubemap, default, probe?.Cubemap),
                    _ => MaterialUniform(material, type, name),
                });
            }
        }
        return list;
    }

    private static RecordedUniform MaterialUniform(Material material, string type, string name) => type switch
    {
        "sampler2D" => new(name, UniformSource.Texture, default, material.GetTexture(name) is { IsCube: false } t ? t : null,
            material.Shader.GetProperty(name)?.DefaultTexture is { Length: > 0 } kind ? kind : "white"),
        "samplerCube" => new(name, UniformSource.Cubemap, default, material.GetTexture(name) is { IsCube: true } c ? c : null),
        "float" => new(name, UniformSource.Float, new Vector4(material.GetFloat(name), 0, 0, 0), null),
        "int" or "bool" => new(name, UniformSource.Int, new Vector4(material.GetInt(name), 0, 0, 0), null),
        "vec4" => new(name, UniformSource.Vector4,
            name.EndsWith("_ST", StringComparison.Ordinal) && !material.TryGetVector(name, out _) ? material.GetST(name[..^3]) : material.GetVector(name), null),
        "vec3" => new(name, UniformSource.Vector3, material.GetVector(name), null),
        "vec2" => new(name, UniformSource.Vector2, material.GetVector(name), null),
        _ => throw new InvalidOperationException($"Uniform '{name}' of type {type} in shader '{material.Shader.Name}' is not replicated."),
    };
}
