using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Scene;

namespace Vestra.Testing.TryOn;

/// <summary>
/// One kind's controller in a headless scene, below the scene content the test builds for it, with a
/// stand-in plugin from the controller's plugin seam: for tests of a controller and its render fed with
/// results the test makes. Two frames have run when the constructor returns, so the controller has started.
/// </summary>
public sealed class ControllerRig<TController> : IDisposable where TController : KXVestra, new()
{
    /// <param name="name">The controller object's name, as in its template ("VestraEyewear").</param>
    /// <param name="plugin">The stand-in plugin the controller gets instead of a device one.</param>
    /// <param name="content">Builds the children the controller expects under its object.</param>
    /// <param name="configure">Sets the controller's fields before it starts.</param>
    public ControllerRig(string name, KXVestraPluginAbstract plugin, Action<SceneObject>? content = null, Action<TController>? configure = null,
        int width = 540, int height = 960)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        Host = new HeadlessHost(width, height);
        SceneCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Controller = new SceneObject(name);
        content?.Invoke(Controller);
        Vestra = Controller.AddComponent<TController>();
        Vestra.m_cameraObject = SceneCamera;
        Vestra.m_pluginFactory = () => plugin;
        configure?.Invoke(Vestra);
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public Camera SceneCamera { get; }
    public SceneObject Controller { get; }
    public TController Vestra { get; }

    /// <summary>A new child object of <paramref name="parent"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Gives <paramref name="part"/> a mesh drawn with a new material of <paramref name="shader"/>.</summary>
    public static SceneObject Shape(SceneObject part, Mesh mesh, string shader = "Vestra/Unlit")
    {
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(shader) ?? throw new InvalidOperationException($"No shader '{shader}'."));
        return part;
    }

    public void Dispose() => Host.Dispose();
}
