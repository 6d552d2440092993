using System.Numerics;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering.Materials;

/// <summary>
/// A shader with values for its named properties: numbers (floats and ints), colours, vectors and textures,
/// each texture with an offset and a scale (the shader reads them as <c>NAME_ST</c> = scale.xy, offset.xy).
/// A property never set reads the shader's declared default. Setting a property the shader does not declare
/// is kept too (a later shader may use it).
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _numbers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureST = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;
    private int _version;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new EngineException("A material needs a shader.");
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
        _renderQueue = source._renderQueue;
    }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new EngineException("A material needs a shader.");
            _version++;
        }
    }

    /// <summary>Draw order; the shader's queue unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set => _renderQueue = value;
    }

    public bool HasProperty(string name) =>
        _shader.HasProperty(name) || _numbers.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    // ---- numbers ----

    public void SetFloat(string name, float value)
    {
        _numbers[name] = value;
        _ints.Remove(name);
        _version++;
    }

    public float GetFloat(string name) =>
        _numbers.TryGetValue(name, out var v) ? v : _shader.GetProperty(name)?.DefaultValue.X ?? 0f;

    public void SetInt(string name, int value)
    {
        _numbers[name] = value;
        _ints.Add(name);
        _version++;
    }

    public int GetInt(string name) => (int)GetFloat(name);

    // ---- colours and vectors ----

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        _version++;
    }

    public Vector4 GetVector(string name) =>
        _vectors.TryGetValue(name, out var v) ? v : _shader.GetProperty(name)?.DefaultValue ?? Vector4.Zero;

    /// <summary>The "_BaseColor" (or "_Color") colour.</summary>
    public Color Color
    {
        get => GetColor(ColorPropertyName);
        set => SetColor(ColorPropertyName, value);
    }

    private string ColorPropertyName => _shader.HasProperty("_BaseColor") || !_shader.HasProperty("_Color") ? "_BaseColor" : "_Color";

    // ---- textures ----

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        _version++;
    }

    public Texture? GetTexture(string name)
    {
        var t = _textures.GetValueOrDefault(name);
        return t != null && !t.IsDestroyed ? t : null;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetST(name);
        _textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        _version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetST(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetST(name);
        _textureST[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        _version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetST(name);
        return new Vector2(st.X, st.Y);
    }

    internal Vector4 GetST(string name) => _textureST.TryGetValue(name, out var st) ? st : new Vector4(1, 1, 0, 0);

    public Texture? MainTexture
    {
        get => GetTexture(_shader.MainTextureName);
        set => SetTexture(_shader.MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(_shader.MainTextureName);
        set => SetTextureOffset(_shader.MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(_shader.MainTextureName);
        set => SetTextureScale(_shader.MainTextureName, value);
    }

    public IEnumerable<string> TexturePropertyNames => _textures.Keys;

    /// <summary>Copies every property value of <paramref name="other"/> (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _numbers.Clear();
        _ints.Clear();
        _vectors.Clear();
        _textures.Clear();
        _textureST.Clear();
        foreach (var (k, v) in other._numbers) _numbers[k] = v;
        foreach (var k in other._ints) _ints.Add(k);
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        foreach (var (k, v) in other._textureST) _textureST[k] = v;
        _version++;
    }

    /// <summary>Counts changes to the shader and the property values, so that what was read from them can be kept until the next.</summary>
    internal int Version => _version;

    /// <summary>What the GPU device worked out from this material's values for its program (the device's own).</summary>
    internal object? DeviceBinding { get; set; }

    internal bool TryGetNumber(string name, out float value) => _numbers.TryGetValue(name, out value);

    internal bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    protected override EngineObject CloneResource() => new Material(this) { Name = Name + "(Clone)" };
}
