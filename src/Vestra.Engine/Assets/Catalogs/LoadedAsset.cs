using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>A decoded asset held by the service: who holds it (unreleased operations, other assets, live instances) and what it created.</summary>
internal sealed class LoadedAsset
{
    public LoadedAsset(string id, string key, LoadedBundle bundle, object value, List<EngineObject> resources, List<LoadedAsset> dependencies)
    {
        Id = id;
        Key = key;
        Bundle = bundle;
        Value = value;
        Resources = resources;
        Dependencies = dependencies;
    }

    /// <summary>Content identity: the bundle's hash and the path inside it.</summary>
    public string Id { get; }

    public string Key { get; }

    public LoadedBundle Bundle { get; }

    public object Value { get; }

    public List<EngineObject> Resources { get; }

    public List<LoadedAsset> Dependencies { get; }

    /// <summary>Unreleased load operations plus loaded assets that refer to this one.</summary>
    public int RefCount { get; set; }

    /// <summary>Scene objects instantiated from this template by key.</summary>
    public List<SceneObject> Instances { get; } = new();

    public bool InUse
    {
        get
        {
            Instances.RemoveAll(i => i.IsDestroyed || i.DestroyQueued);
            return RefCount > 0 || Instances.Count > 0;
        }
    }
}
