/*
 * Reads each generated GLB through the engine's own GltfReader and checks how its nodes, bodies
 * and joints hang together. Read returns the node tree, Walk flattens it into nodes with summed
 * positions, and the tests query that list. One test covers the models in Models, the other
 * follows the chain of drop_chain from link to link.
 */
using System.Numerics;
using Vestra.ContentGen;
using Vestra.ContentGen.Earring;
using Vestra.Engine.Assets.Gltf;

namespace Vestra.App.Tests.Content;

/// <summary>The generated earring pairs as the engine reads them: two sides, one free pivot each, parts on joints, sizes in decimetres.</summary>
public class GeneratedEarringModelTests
{
    public static TheoryData<string, int, float, float> Models => new()
    {
        // name, jointed parts per side, lowest point below the lobe (dm) within these bounds
        { "stud_crystal", 0, 0.02f, 0.05f },
        { "hoop_gold", 1, 0.19f, 0.22f },
        { "drop_chain", 4, 0.26f, 0.30f },
    };

    private static GltfNodeData Read(string name) =>
        GltfReader.Read(ContentSet.Generate()[$"{EarringContent.Products}/{name}/{name}.glb"], name + ".glb");

    /// <summary>
    /// Yields a node before its children. Only translations are summed, so the positions hold only
    /// while the nodes above carry no rotation or scale.
    /// </summary>
    private static IEnumerable<(GltfNodeData Node, Vector3 Position)> Walk(GltfNodeData node, Vector3 origin)
    {
        var at = origin + node.LocalPosition;
        yield return (node, at);
        foreach (var child in node.Children)
            foreach (var item in Walk(child, at)) yield return item;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_side_hangs_its_parts_on_joints_from_one_free_kinematic_pivot(string name, int jointed, float lowest, float lowestMax)
    {
        var root = Read(name);
        Assert.Equal([EarringModels.LeftName, EarringModels.RightName], root.Children.Select(c => c.Name));
        foreach (var side in root.Children)
        {
            // The walk starts above the side, so the side's own LocalPosition counts too, and a
            // pivot at zero means that the offsets down to it cancel out.
            var nodes = Walk(side, Vector3.Zero).ToList();
            var free = nodes.Where(n => n.Node.Body != null && n.Node.Joint == null).ToList();
            var pivot = Assert.Single(free);
            Assert.True(pivot.Node.Body!.IsKinematic);
            Assert.Equal(Vector3.Zero, pivot.Position);
            var hanging = nodes.Where(n => n.Node.Joint != null).ToList();
            Assert.Equal(jointed, hanging.Count);
            foreach (var (node, _) in hanging)
            {
                Assert.NotNull(node.Body);
                Assert.False(node.Body!.IsKinematic);
                // ConnectedNode is a path that begins with the side's name, so a part of one
                // earring cannot be tied to the other.
                Assert.StartsWith(side.Name + "/", node.Joint!.ConnectedNode, StringComparison.Ordinal);
            }
            // Geometry in decimetres: the model's lowest vertex below the lobe.
            float bottom = nodes.Where(n => n.Node.Mesh != null).SelectMany(n => n.Node.Mesh!.Positions.Select(p => p.Y + n.Position.Y)).Min();
            // Y points up, so the sign is turned: a lowest vertex at y = -0.2 gives 0.2, inside
            // the 0.19 to 0.22 of hoop_gold.
            Assert.InRange(-bottom, lowest, lowestMax);
            Assert.Contains(nodes, n => n.Node.Name.Contains("_COLOR", StringComparison.Ordinal) && n.Node.Mesh != null);
        }
    }

    [Fact]
    public void The_drop_s_chain_has_three_links_each_jointed_at_the_bottom_of_the_one_above()
    {
        var left = Read("drop_chain").Children[0];
        var positions = Walk(left, Vector3.Zero).ToDictionary(n => n.Node.Name, n => n.Position);
        string above = EarringModels.PivotName;
        var anchorAbove = Vector3.Zero;
        for (int i = 1; i <= EarringModels.LinkCount; i++)
        {
            // The links are direct children of the side, not of each other; only the joints make a
            // chain of them.
            var link = left.Children.Single(c => c.Name == $"Link{i}");
            Assert.Equal($"{EarringModels.LeftName}/{above}", link.Joint!.ConnectedNode);
            var anchor = positions[link.Name] + link.Joint.Anchor;
            Assert.True(Vector3.Distance(anchorAbove, anchor) < 1e-6f, $"{link.Name} is jointed at {anchor}, the link above ends at {anchorAbove}");
            // The anchor is the link's top relative to its centre, so its mirror image is the
            // bottom. With a length L, a centre at -L/2 and an anchor at +L/2 give top 0 and
            // bottom -L, where the next link must be jointed.
            anchorAbove = positions[link.Name] - link.Joint.Anchor;
            above = link.Name;
        }
        Assert.Equal(-EarringModels.LinkCount * EarringModels.LinkLength, anchorAbove.Y, 5);
    }
}
