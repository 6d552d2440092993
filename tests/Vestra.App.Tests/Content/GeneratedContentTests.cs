/*
 * Regenerates the content set in memory and holds it against the content folder committed in the
 * repository, then against a second generation in the same process. The other class parses the
 * generated eyewear models as glTF and measures them in world space. Both start from
 * ContentSet.Generate(), whose result maps paths to file bytes.
 */
using Vestra.ContentGen;

namespace Vestra.App.Tests.Content;

public class GeneratedContentTests
{
    [Fact]
    public void Committed_content_matches_what_ContentGen_generates()
    {
        var root = ContentFiles.FindRepositoryRoot(AppContext.BaseDirectory);
        var stale = ContentFiles.OutOfDate(Path.Combine(root, "content"), ContentSet.Generate());
        Assert.True(stale.Count == 0,
            "Generated content is out of date; run 'dotnet run --project tools/ContentGen' and commit content/:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var first = ContentSet.Generate();
        var second = ContentSet.Generate();
        // Equal keys come first, so the lookup second[path] below cannot miss; the path is the
        // failure message and names the file that differs.
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (path, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[path]), path);
    }
}

public class GeneratedEyewearModelTests
{
    public static TheoryData<string> Models => new() { "round_metal", "rect_acetate", "aviator_tinted" };

    [Theory]
    [MemberData(nameof(Models))]
    public void Frame_is_one_unit_wide_with_container_frame_and_lens_and_temples_behind_the_front(string name)
    {
        var glb = ContentSet.Generate()[$"{Vestra.ContentGen.Eyewear.EyewearContent.Products}/{name}/{name}.glb"];
        var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(glb);
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        var container = root.VisualChildren.First();
        Assert.Equal("Container", container.Name);
        var parts = container.VisualChildren.ToList();
        Assert.Equal("Frame", parts[0].Name);
        Assert.StartsWith("Lens", parts[1].Name, StringComparison.Ordinal);

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var node in model.LogicalNodes.Where(n => n.Mesh is not null))
            foreach (var p in node.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()))
            {
                // Vertices are stored in their node's own space, so each goes through the world
                // matrix before it is measured; without that a moved part would count at the wrong
                // place.
                var w = System.Numerics.Vector3.Transform(p, node.WorldMatrix);
                (minX, maxX, minZ, maxZ) = (Math.Min(minX, w.X), Math.Max(maxX, w.X), Math.Min(minZ, w.Z), Math.Max(maxZ, w.Z));
            }
        // Together with the next line this pins both ends: width 1 about centre 0 means x runs
        // from -0.5 to 0.5.
        Assert.Equal(1f, maxX - minX, 4);
        Assert.Equal(0f, (maxX + minX) / 2, 4);
        Assert.InRange(maxZ, 0f, 0.03f);   // the front faces +z (glTF), just at the origin plane
        Assert.InRange(minZ, -1.1f, -0.8f); // the temples reach back to behind the ears
        Assert.Contains(model.LogicalNodes, n => n.Name.Contains("_COLOR", StringComparison.Ordinal));
        Assert.Contains(model.LogicalNodes, n => n.Mesh is not null && !n.Name.Contains("_COLOR", StringComparison.Ordinal));
    }
}
