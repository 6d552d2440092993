using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>Camera cloning and render-layer helpers shared by every render.</summary>
public static class KXVestraOrvikUtil
{
    // Components a scene camera may carry that a render camera must not run: the listener would
    // double the scene's audio, the post-processing components would treat product layers as the picture.
    private const string AudioListenerType = "AudioListener";
    private static readonly string[] PostProcessingTypes = ["PostProcessVolume", "PostProcessLayer"];

    /// <summary>
    /// Clones the object of <paramref name="camera"/> under <paramref name="parent"/> as a render camera
    /// that sees exactly <paramref name="cullingMask"/> and clears to transparent black.
    /// </summary>
    /// <param name="postProcessing">
    /// The per-camera post-processing switch. The engine's pipeline has no post-processing stage, so
    /// there is nothing to switch on; the post-processing components are still turned off below.
    /// </param>
    public static Camera InstantiateCamera(Transform parent, Camera camera, string name, int cullingMask,
        Vector3 position, Vector3 forward, bool postProcessing, bool keepPP)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(camera);
        _ = postProcessing;

        var clone = EngineObject.Instantiate(camera.SceneObject, parent);
        clone.Name = name;
        clone.Transform.Position = position;
        clone.Transform.Forward = forward;

        var cloneCamera = clone.GetComponent<Camera>()
            ?? throw new EngineException("The camera object to clone carries no camera.");
        cloneCamera.CullingMask = cullingMask;
        cloneCamera.BackgroundColor = new Color(0, 0, 0, 0);
        cloneCamera.ClearFlags = CameraClearFlags.SolidColor;

        if (clone.GetComponent(AudioListenerType) is Behaviour listener) listener.Enabled = false;
        if (!keepPP)
        {
            foreach (string type in PostProcessingTypes)
            {
                if (clone.GetComponent(type) is Behaviour component) component.Enabled = false;
            }
        }

        clone.SetActive(true);
        return cloneCamera;
    }

    /// <summary>The engine's layer number for a layer name.</summary>
    public static int GetLayer(string layerString)
    {
        int layer = Layers.NameToLayer(layerString);
        if (layer < 0) throw new EngineException("The layer(" + layerString + ") does not exist.");
        return layer;
    }

    public static int LayerToMask(int layer) => 1 << (layer & 31);

    /// <summary>Moves an object and all its descendants, depth first, into <paramref name="layer"/>.</summary>
    public static void ApplyLayer(SceneObject? gameObject, int layer)
    {
        if (gameObject == null) return;
        gameObject.Layer = layer;
        foreach (var child in gameObject.Transform.Children) ApplyLayer(child.SceneObject, layer);
    }
}
