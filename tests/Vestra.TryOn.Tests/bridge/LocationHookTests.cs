/*
 * Exercises two static helpers of KXVestraCommand: the hook that redirects bundle addresses, and
 * the search for child objects by name. The hook keeps state between calls, because
 * RememberBundleFolder stores a folder that later ResolveLocation calls use. The rows of the first
 * test are therefore one running history, and moving a row changes what the rows after it should
 * answer. The second test builds a small object tree and checks which children are found and in
 * what order.
 */
using karvane.vestra;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.bridge;

public class LocationHookTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_hash_folder_of_the_first_remote_catalog_that_loaded_becomes_the_folder_of_every_remote_bundle()
    {
        // (a catalog that loaded, by its hash location) or (a location asked of the hook, the answer).
        (string? Loaded, string In, string Out)[] steps =
        [
            (null, "https://a.test/x/b.bundle", "https://a.test/x/b.bundle"),          // nothing loaded yet
            (null, "https://cdn.test/v1/catalog.hash", "https://cdn.test/v1/catalog.hash"), // asked, but its catalog never loaded
            (null, "https://a.test/x/b.bundle", "https://a.test/x/b.bundle"),
            ("/data/catalog.hash", "https://a.test/x/b.bundle", "https://a.test/x/b.bundle"), // a local catalog: not remembered
            ("https://cdn.test/v2/catalog.hash", "https://other.test/deep/path/rings.bundle", "https://cdn.test/v2/rings.bundle"),
            (null, "http://plain.test/e.bundle", "https://cdn.test/v2/e.bundle"),
            (null, "https://other.test/catalog.json", "https://other.test/catalog.json"),
            (null, "/data/local.bundle", "/data/local.bundle"),
            ("https://else.test/z/catalog.hash", "https://x.test/q.bundle", "https://cdn.test/v2/q.bundle"), // a second catalog changes nothing
            (null, "https://x.test/q.BUNDLE", "https://x.test/q.BUNDLE"),
        ];
        // Rows run in order against the same remembered folder; a row with a null Loaded only asks
        // a question and relies on the loads above it.
        foreach (var (loaded, input, output) in steps)
        {
            // The load is recorded before the question, so a row that has both expects an answer
            // that already reflects its own load.
            if (loaded != null) KXVestraCommand.RememberBundleFolder(loaded);
            // Only the last path segment survives a redirect: with cdn.test/v2 remembered,
            // other.test/deep/path/rings.bundle becomes cdn.test/v2/rings.bundle. Local paths,
            // other extensions and the upper-case .BUNDLE come back unchanged.
            Assert.Equal(output, KXVestraCommand.ResolveLocation(input));
        }
    }

    [Fact]
    public void Parts_are_found_depth_first_by_exact_name_part_and_the_parent_is_never_tested()
    {
        // The root's own name contains the searched text, so its absence from the result shows
        // that only descendants are tested.
        var root = new SceneObject("root_COLOR");
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o;
        }
        var frame = Child("frame_COLOR", root);
        // The text sits in the middle of this name, so the match is on any part of it and not just
        // on the ending.
        var inner = Child("a_COLOR_b", frame);
        Child("frame_color", root);
        // This name does not match, yet the search must still go down into it to reach the lens.
        var holder = Child("holder", root);
        var lens = Child("lens_COLOR_inner", holder);

        var found = new List<SceneObject>();
        KXVestraCommand.FindGameObjectsInChildrenWithPostFix(root.Transform, "_COLOR", found);
        // The order matters: frame comes first, then its child, then the lens under the next
        // branch. The lower-case frame_color is left out because case counts.
        Assert.Equal([frame, inner, lens], found);
        Assert.Throws<ArgumentException>(() => KXVestraCommand.FindGameObjectsInChildrenWithPostFix(root.Transform, "", found));
        Assert.Throws<ArgumentNullException>(() => KXVestraCommand.FindGameObjectsInChildrenWithPostFix(null!, "_COLOR", found));
    }
}
