using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace Vestra.Testing.TryOn;

/// <summary>What a try-on leaves behind, for leak checks: scene objects and live routines, and the GPU's textures, render targets and meshes.</summary>
public static class LeakSnapshot
{
    public static (int Objects, int Routines) Scene(EngineHost host) =>
        (CountObjects(host.Context.Scene.Roots), host.Context.Scheduler.LiveCount);

    public static (int Textures, int RenderTextures, int Meshes) Gpu()
    {
        var counts = GraphicsDevice.Current.Resources;
        return (counts.Textures, counts.RenderTextures, counts.Meshes);
    }

    private static int CountObjects(IEnumerable<SceneObject> roots) =>
        roots.Sum(root => 1 + CountObjects(root.Transform.Children.Select(c => c.SceneObject)));
}
