using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace karvane.vestra;

/// <summary>
/// Owner of everything a render creates while it runs: one temporary root object under which every
/// render camera, product clone and helper object hangs, and every render texture it made, so that
/// one <see cref="Dispose"/> tears the whole render down. Templates and source cameras handed in are
/// not owned.
/// </summary>
public class KXVestraGameObjectDisposer : IDisposable
{
    private SceneObject? m_tempObject;
    private readonly List<RenderTexture> m_renderTextures = new();
    private readonly List<RenderTexture> m_defaultSizeTargets = new();
    private float m_renderScale = 2f;

    /// <summary>The temporary root; null before <see cref="Init"/> and after <see cref="Dispose"/>.</summary>
    internal SceneObject? TempObject => m_tempObject;

    internal IReadOnlyList<RenderTexture> RenderTextures => m_renderTextures;

    public void Init(string name)
    {
        if (m_tempObject != null) throw new EngineException("GameObjectManager has already been initialized.");
        m_tempObject = new SceneObject(name + "TempObject");
    }

    /// <param name="layer">A layer mask (one bit per layer), not a layer number.</param>
    public Camera InstantiateCamera(Camera cameraObject, string name, int layer, Vector3 cameraPosition, Vector3 cameraForward, bool postProcessing) =>
        KXVestraOrvikUtil.InstantiateCamera(Root.Transform, cameraObject, name, layer, cameraPosition, cameraForward, postProcessing, keepPP: false);

    /// <summary>Clones a template under the root.</summary>
    public SceneObject Instantiate(SceneObject original)
    {
        var root = Root;
        ArgumentNullException.ThrowIfNull(original);
        return EngineObject.Instantiate(original, root.Transform);
    }

    /// <summary>
    /// Size of the default targets against the screen, in each direction: 2 (the default) draws the layers at
    /// twice the screen, 1 at the screen's size. Changing it resizes the default targets made so far; their
    /// GPU storage is made anew at the next draw.
    /// </summary>
    public float RenderScale
    {
        get => m_renderScale;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new EngineException("Render scale must be a positive number.");
            if (value == m_renderScale) return;
            m_renderScale = value;
            foreach (var texture in m_defaultSizeTargets)
            {
                if (texture.IsDestroyed) continue;
                texture.Release();
                (texture.Width, texture.Height) = DefaultSize();
            }
        }
    }

    /// <summary>A target of the screen's size times <see cref="RenderScale"/> (twice the screen by default), 24-bit depth, 8-bit ARGB.</summary>
    public RenderTexture CreateRenderTarget()
    {
        var (width, height) = DefaultSize();
        var texture = CreateRenderTarget(width, height);
        m_defaultSizeTargets.Add(texture);
        return texture;
    }

    private (int Width, int Height) DefaultSize() =>
        (Math.Max(1, (int)MathF.Round(Screen.Width * m_renderScale)), Math.Max(1, (int)MathF.Round(Screen.Height * m_renderScale)));

    public RenderTexture CreateRenderTarget(int width, int height) => CreateRenderTarget(width, height, 24, RenderTextureFormat.ARGB32);

    public RenderTexture CreateRenderTarget(int width, int height, int depth, RenderTextureFormat format)
    {
        _ = Root;
        var texture = new RenderTexture(width, height, depth, format)
        {
            UseMipMap = false,
            AutoGenerateMips = false,
        };
        m_renderTextures.Add(texture);
        return texture;
    }

    public SceneObject CreateGameObject(string name)
    {
        var root = Root;
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        return obj;
    }

    /// <summary>
    /// Destroys the root with everything under it at once (so no render camera draws after this), then
    /// frees every render texture in creation order. The textures are destroyed, not only released: a
    /// released texture still held elsewhere (a camera target, a material) would make new GPU storage when next used.
    /// </summary>
    public void Dispose()
    {
        if (m_tempObject != null)
        {
            EngineObject.DestroyImmediate(m_tempObject);
            m_tempObject = null;
        }
        foreach (var texture in m_renderTextures)
        {
            texture.Release();
            EngineObject.DestroyImmediate(texture);
        }
        m_renderTextures.Clear();
        m_defaultSizeTargets.Clear();
        GC.SuppressFinalize(this);
    }

    private SceneObject Root => m_tempObject ?? throw new EngineException("GameObjectManager is not initialized.");
}
