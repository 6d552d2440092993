/*
 * Loads a texture, a text and a template by name through Resources, from the Resources folder
 * under the packaged data path. The path is set on the host's context before the first load. Names
 * are relative to that folder and carry no extension; a name that cannot be served gives null
 * instead of an exception.
 */
using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Imaging;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Assets;

public class ResourcesTests
{
    [Fact]
    public void Resources_load_pictures_text_and_templates_by_name_from_the_packaged_folder()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        Application.SetPackagedDataPath(host.Context, kit.Folder);
        Directory.CreateDirectory(Path.Combine(kit.Folder, "Resources", "Hands"));
        // Top row green, bottom row red: the file is top-down, the texture bottom-up.
        byte[] png = ImageCodec.EncodePng(1, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 });
        File.WriteAllBytes(Path.Combine(kit.Folder, "Resources", "Hands", "palm.png"), png);
        File.WriteAllText(Path.Combine(kit.Folder, "Resources", "notes.txt"), "hi");
        File.WriteAllText(Path.Combine(kit.Folder, "Resources", "Cube.prefab"), """{ "root": { "name": "Cube" } }""");
        File.WriteAllText(Path.Combine(kit.Folder, "outside.txt"), "no");
        File.WriteAllBytes(Path.Combine(kit.Folder, "Resources", "broken.png"), "nope"u8.ToArray());

        var palm = Resources.LoadTexture("Hands/palm")!;
        Assert.Equal((1, 2), (palm.Width, palm.Height));
        // Pixel (0, 0) is at the bottom left. EncodePng was given red as its first row, so red
        // must come back there.
        Assert.Equal(new Color32(255, 0, 0, 255), palm.GetPixel32(0, 0));
        // A second load of the same name returns the same instance, so callers share one texture.
        Assert.Same(palm, Resources.Load<Texture2D>("Hands/palm"));
        Assert.Equal("hi", Resources.Load<string>("notes"));
        Assert.True(Resources.Load<SceneObject>("Cube")!.IsDetached);

        Assert.Null(Resources.LoadTexture("Hands/back"));
        // The file outside.txt does exist one level above Resources, so null here means that the
        // name may not climb out of the folder.
        Assert.Null(Resources.Load<string>("../outside"));
        // Bytes that are no PNG also give null, but unlike a missing name they must leave an error
        // in the log, checked next.
        Assert.Null(Resources.LoadTexture("broken"));
        Assert.Contains(host.Context.Memory.Messages(Vestra.Engine.Diagnostics.LogLevel.Error), m => m.StartsWith("Resource 'broken' cannot be loaded:", StringComparison.Ordinal));
    }
}
