using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets;

/// <summary>Loads a ".glb" / ".gltf" model into a detached hierarchy (<see cref="GltfReader"/>, then <see cref="GltfSceneBuilder"/>).</summary>
public static class GltfLoader
{
    /// <summary>Reads and builds a model; what it creates (meshes, materials, textures) is added to <paramref name="created"/>.</summary>
    public static SceneObject Load(byte[] bytes, string file, Func<string, byte[]?>? readRelative, List<EngineObject> created)
    {
        var data = GltfReader.Read(bytes, file, readRelative);
        int before = created.Count;
        try
        {
            return GltfSceneBuilder.Build(data, file, created);
        }
        catch
        {
            for (int i = created.Count - 1; i >= before; i--)
            {
                EngineObject.DestroyImmediate(created[i]);
                created.RemoveAt(i);
            }
            throw;
        }
    }

    /// <summary>Loads a model file from disk; files it refers to are read beside it.</summary>
    public static SceneObject LoadFile(string path, List<EngineObject> created)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Load(File.ReadAllBytes(path), Path.GetFileName(path), relative =>
        {
            string full = Path.Combine(folder, relative);
            return Platform.ContainedPaths.IsInside(full, folder) && File.Exists(full) ? File.ReadAllBytes(full) : null;
        }, created);
    }
}
