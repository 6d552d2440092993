/*
 * Loads a model with a mesh while the content folder is empty and expects the loader's own
 * AssetException. ContentFolder.Root is shared by the whole process, so the test belongs to a
 * collection that does not run in parallel with others, and it restores the old root in a finally
 * block.
 */
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Hosting;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Assets;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentFolderSwapCollection
{
    /// <summary>Tests that point the process-wide content folder elsewhere run alone.</summary>
    public const string Name = "Content folder swapped";
}

[Collection(ContentFolderSwapCollection.Name)]
public class LoaderWithoutContentFolderTests
{
    [Fact]
    public void A_model_with_a_mesh_fails_with_the_loaders_error_type_when_the_shaders_are_missing()
    {
        string kept = ContentFolder.Root;
        string empty = Path.Combine(Path.GetTempPath(), "vestra-no-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            ContentFolder.Root = empty;
            // Declared inside the try, so the host is disposed before the finally block puts the
            // root back and deletes the folder.
            using var host = new HeadlessHost();
            var created = new List<EngineObject>();
            var e = Assert.Throws<AssetException>(() => GltfLoader.Load(GltfFixtures.Glb(GltfFixtures.Earring()), "earring.glb", null, created));
            Assert.Equal("glTF 'earring.glb': the shader 'Vestra/Standard' was not found in the content folder.", e.Message);
            // A failed load must leave no half-built objects in the caller's list.
            Assert.Empty(created);
        }
        finally
        {
            ContentFolder.Root = kept;
            Directory.Delete(empty);
        }
    }
}
