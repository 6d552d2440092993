using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering.Materials;

/// <summary>
/// A GPU program with its render state and declared properties. <see cref="Find"/> loads a shader by name
/// from the content folder's shaders/ ("Vestra/Standard" is shaders/Vestra/Standard.glsl) once per device;
/// the GPU compiles it when it first draws.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string FileExtension = ".glsl";

    private readonly Dictionary<string, ShaderProperty> _properties;

    private Shader(GraphicsDevice device, string name, ShaderSource source)
    {
        Device = device;
        Name = name;
        Source = source;
        _properties = source.Properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        MainTextureName = source.Properties.FirstOrDefault(p => p.IsMainTexture)?.Name
            ?? source.Properties.FirstOrDefault(p => p.Type == ShaderPropertyType.Texture)?.Name
            ?? "_MainTex";
        device.Resources.AddShader(1);
    }

    internal GraphicsDevice Device { get; }

    public ShaderSource Source { get; }

    public int RenderQueue => Source.Queue;

    /// <summary>The texture property <see cref="Material.MainTexture"/> stands for.</summary>
    public string MainTextureName { get; }

    /// <summary>Compiled program of the device, made on first draw.</summary>
    internal object? GpuState { get; set; }

    /// <summary>Set when compiling failed, so the failure is logged once and the shader is skipped.</summary>
    internal bool Broken { get; set; }

    public IReadOnlyCollection<ShaderProperty> Properties => _properties.Values;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    /// <summary>The declared property of that name, or null.</summary>
    public ShaderProperty? GetProperty(string name) => _properties.GetValueOrDefault(name);

    /// <summary>The shader of that name, loaded from the content folder on first use; null when there is no such file.</summary>
    public static Shader? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var device = GraphicsDevice.Current;
        var cached = device.FindCachedShader(name);
        if (cached != null) return cached;
        string path;
        try
        {
            path = ContentFolder.Resolve(Path.Combine("shaders", name.Replace('/', Path.DirectorySeparatorChar) + FileExtension));
        }
        catch (EngineException)
        {
            return null;
        }
        if (!File.Exists(path)) return null;
        var shader = new Shader(device, name, ShaderSource.Parse(name, File.ReadAllText(path), ShaderSource.IncludesFrom(ContentFolder.Shaders)));
        device.ShaderCache[name] = shader;
        return shader;
    }

    /// <summary>Makes a shader from source text (product shaders written at run time, tests). Not cached by name.</summary>
    public static Shader FromSource(string name, string source) => new(GraphicsDevice.Current, name, ShaderSource.Parse(name, source));

    protected override void OnDestroying()
    {
        if (Device.ShaderCache.TryGetValue(Name, out var s) && ReferenceEquals(s, this)) Device.ShaderCache.Remove(Name);
        Device.ReleaseShader(this);
        GpuState = null;
        Device.Resources.AddShader(-1);
    }
}
