namespace Vestra.Engine.Rendering;

/// <summary>
/// Live GPU resources of one graphics device, for leak checks. Owned 2D textures and cubemaps count as
/// textures from creation to destroy (a wrapped native texture is not owned and does not count); render
/// textures count while their GPU storage exists (created and not released); meshes from creation to
/// destroy; shaders while loaded.
/// </summary>
public sealed class ResourceCounts
{
    private int _textures;
    private int _renderTextures;
    private int _meshes;
    private int _shaders;

    public int Textures => Volatile.Read(ref _textures);

    public int RenderTextures => Volatile.Read(ref _renderTextures);

    public int Meshes => Volatile.Read(ref _meshes);

    public int Shaders => Volatile.Read(ref _shaders);

    internal void AddTexture(int delta) => Interlocked.Add(ref _textures, delta);

    internal void AddRenderTexture(int delta) => Interlocked.Add(ref _renderTextures, delta);

    internal void AddMesh(int delta) => Interlocked.Add(ref _meshes, delta);

    internal void AddShader(int delta) => Interlocked.Add(ref _shaders, delta);

    public override string ToString() => $"textures {Textures}, render textures {RenderTextures}, meshes {Meshes}, shaders {Shaders}";
}
