using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Rendering;

/// <summary>
/// Draws the <see cref="MeshFilter"/> mesh of its object with one material per submesh (the last material
/// serves any further submeshes). <see cref="Material"/> and <see cref="Materials"/> give this renderer its
/// own copies on first access (owned and destroyed with it); the shared ones stay untouched.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] _sharedMaterials = Array.Empty<Material?>();
    [NonCloned] private List<Material>? _ownedInstances;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 && _sharedMaterials[0].IsAlive() ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            else _sharedMaterials = (Material?[])_sharedMaterials.Clone();
            _sharedMaterials[0] = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set => _sharedMaterials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own copy of the first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared == null) return null;
            if (IsOwned(shared)) return shared;
            var instance = MakeInstance(shared);
            _sharedMaterials = (Material?[])_sharedMaterials.Clone();
            _sharedMaterials[0] = instance;
            return instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = (Material?[])_sharedMaterials.Clone();
            for (int i = 0; i < result.Length; i++)
            {
                var m = result[i];
                if (m.IsAlive() && !IsOwned(m!)) result[i] = MakeInstance(m!);
            }
            _sharedMaterials = (Material?[])result.Clone();
            return result;
        }
        set => SharedMaterials = value;
    }

    private bool IsOwned(Material m) => _ownedInstances != null && _ownedInstances.Contains(m);

    private Material MakeInstance(Material shared)
    {
        var instance = new Material(shared) { Name = shared.Name + " (Instance)" };
        (_ownedInstances ??= new List<Material>()).Add(instance);
        return instance;
    }

    /// <summary>The material drawn for a submesh, or null.</summary>
    internal Material? MaterialForSubMesh(int subMesh)
    {
        if (_sharedMaterials.Length == 0) return null;
        var m = _sharedMaterials[Math.Min(subMesh, _sharedMaterials.Length - 1)];
        return m.IsAlive() ? m : null;
    }

    protected override void OnDestroying()
    {
        base.OnDestroying();
        if (_ownedInstances == null) return;
        foreach (var m in _ownedInstances) DestroyImmediate(m);
        _ownedInstances = null;
    }
}
