/*
 * Checks how the folder of packaged data is found: by walking up from the build output to a marker
 * file, by an explicit path, or by a fallback. The first test builds a throwaway directory tree,
 * the second uses the real build.
 */
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.Engine.Tests.Platform;

public class PackagedDataFolderTests
{
    [Fact]
    public void The_folder_is_content_beside_the_solution_found_upwards_from_the_build_output()
    {
        // A fresh GUID keeps runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "vestra-data-" + Guid.NewGuid().ToString("N"));
        string output = Path.Combine(root, "tests", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(root, PackagedDataFolder.RootMarker), "<Solution />");
        try
        {
            Assert.Equal(Path.Combine(root, "content"), PackagedDataFolder.Resolve(output, null));
            // An explicit path wins even though the marker is present.
            Assert.Equal(Path.Combine(root, "elsewhere"), PackagedDataFolder.Resolve(output, Path.Combine(root, "elsewhere")));
            // Without a marker on the way up, the folder falls back to one inside the output
            // directory itself.
            File.Delete(Path.Combine(root, PackagedDataFolder.RootMarker));
            Assert.Equal(Path.Combine(output, "content"), PackagedDataFolder.Resolve(output, null));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void This_build_finds_the_repository_content_and_a_context_may_point_elsewhere()
    {
        using var host = new HeadlessHost();
        string path = Application.PackagedDataPath;
        Assert.Equal("content", Path.GetFileName(path));
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, PackagedDataFolder.RootMarker)));

        Application.SetPackagedDataPath(host.Context, "/tmp/other-content");
        Assert.Equal("/tmp/other-content", Application.PackagedDataPath);
        // Null drops the override, and the path found by searching comes back.
        Application.SetPackagedDataPath(host.Context, null);
        Assert.Equal(path, Application.PackagedDataPath);
    }
}
