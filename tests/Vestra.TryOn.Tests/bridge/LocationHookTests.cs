using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.bridge;

public class LocationHookTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_folder_of_the_first_remote_hash_becomes_the_folder_of_every_remote_bundle()
    {
        (string In, string Out)[] steps =
        [
            ("https://a.test/x/b.bundle", "https://a.test/x/b.bundle"),          // nothing seen yet
            ("/data/catalog.hash", "/data/catalog.hash"),                        // local hash: not remembered
            ("https://cdn.test/v2/catalog.hash", "https://cdn.test/v2/catalog.hash"),
            ("https://other.test/deep/path/rings.bundle", "https://cdn.test/v2/rings.bundle"),
            ("http://plain.test/e.bundle", "https://cdn.test/v2/e.bundle"),
            ("https://other.test/catalog.json", "https://other.test/catalog.json"),
            ("/data/local.bundle", "/data/local.bundle"),
            ("https://else.test/z/catalog.hash", "https://else.test/z/catalog.hash"), // a second hash changes nothing
            ("https://x.test/q.bundle", "https://cdn.test/v2/q.bundle"),
            ("https://x.test/q.BUNDLE", "https://x.test/q.BUNDLE"),
        ];
        foreach (var (input, output) in steps) Assert.Equal(output, KXVestraCommand.ResolveLocation(input));
    }

    [Fact]
    public void Parts_are_found_depth_first_by_exact_name_part_and_the_parent_is_never_tested()
    {
        var root = new SceneObject("root_COLOR");
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o;
        }
        var frame = Child("frame_COLOR", root);
        var inner = Child("a_COLOR_b", frame);
        Child("frame_color", root);
        var holder = Child("holder", root);
        var lens = Child("lens_COLOR_inner", holder);

        var found = new List<SceneObject>();
        KXVestraCommand.FindGameObjectsInChildrenWithPostFix(root.Transform, "_COLOR", found);
        Assert.Equal([frame, inner, lens], found);
        Assert.Throws<ArgumentException>(() => KXVestraCommand.FindGameObjectsInChildrenWithPostFix(root.Transform, "", found));
        Assert.Throws<ArgumentNullException>(() => KXVestraCommand.FindGameObjectsInChildrenWithPostFix(null!, "_COLOR", found));
    }
}
