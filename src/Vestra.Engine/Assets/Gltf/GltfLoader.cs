using Vestra.Engine.Diagnostics;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Gltf;

/// <summary>
/// Loads a ".glb" / ".gltf" model into a detached hierarchy (<see cref="GltfReader"/>, then
/// <see cref="GltfSceneBuilder"/>). Whatever it refuses ends in an <see cref="AssetException"/> naming the
/// file; what it reads but leaves out (see <see cref="GltfReader.Read"/>) goes to the error log, one line each.
/// </summary>
public static class GltfLoader
{
    /// <summary>Reads and builds a model; what it creates (meshes, materials, textures) is added to <paramref name="created"/>.</summary>
    public static SceneObject Load(byte[] bytes, string file, Func<string, byte[]?>? readRelative, List<EngineObject> created)
    {
        var notes = new List<string>();
        var model = Load(bytes, file, readRelative, created, notes);
        foreach (var note in notes) Log.Error(note);
        return model;
    }

    /// <summary>As <see cref="Load(byte[], string, Func{string, byte[]}, List{EngineObject})"/>, handing what was left out to <paramref name="notes"/> instead of the log.</summary>
    public static SceneObject Load(byte[] bytes, string file, Func<string, byte[]?>? readRelative, List<EngineObject> created, ICollection<string> notes)
    {
        var data = GltfReader.Read(bytes, file, readRelative, notes);
        int before = created.Count;
        try
        {
            return GltfSceneBuilder.Build(data, file, created);
        }
        catch (Exception e)
        {
            for (int i = created.Count - 1; i >= before; i--)
            {
                EngineObject.DestroyImmediate(created[i]);
                created.RemoveAt(i);
            }
            if (e is AssetException or OutOfMemoryException) throw;
            throw new AssetException($"glTF '{file}' cannot be built: {e.Message}", e);
        }
    }

    /// <summary>Loads a model file from disk; files it refers to are read beside it.</summary>
    public static SceneObject LoadFile(string path, List<EngineObject> created) => LoadFile(path, created, null);

    /// <summary>As <see cref="LoadFile(string, List{EngineObject})"/>; with <paramref name="notes"/>, what was left out goes there instead of the log.</summary>
    public static SceneObject LoadFile(string path, List<EngineObject> created, ICollection<string>? notes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = Directory.Exists(path) ? "it is a folder, not a model file" : File.Exists(path) ? e.Message : "there is no such file";
            throw new AssetException($"glTF '{path}' cannot be read: {reason}.", e);
        }
        Func<string, byte[]?> readRelative = relative =>
        {
            string full = Path.Combine(folder, relative);
            return Platform.ContainedPaths.IsInside(full, folder) && File.Exists(full) ? File.ReadAllBytes(full) : null;
        };
        return notes == null ? Load(bytes, Path.GetFileName(path), readRelative, created) : Load(bytes, Path.GetFileName(path), readRelative, created, notes);
    }
}
