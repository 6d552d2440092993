using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    [NonCloned] private Mesh? _ownedInstance;

    /// <summary>The mesh as given; changing it changes every object that shares it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh.IsAlive() ? _sharedMesh : null;
        set => _sharedMesh = value;
    }

    /// <summary>This filter's own copy of the shared mesh, made on first access and destroyed with the filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_ownedInstance.IsAlive() && ReferenceEquals(_sharedMesh, _ownedInstance)) return _ownedInstance;
            var shared = SharedMesh;
            if (shared == null) return null;
            _ownedInstance = Instantiate(shared);
            _ownedInstance.Name = shared.Name + " (Instance)";
            _sharedMesh = _ownedInstance;
            return _ownedInstance;
        }
        set
        {
            _sharedMesh = value;
        }
    }

    protected override void OnDestroying()
    {
        if (_ownedInstance.IsAlive()) DestroyImmediate(_ownedInstance);
        _ownedInstance = null;
        base.OnDestroying();
    }
}
