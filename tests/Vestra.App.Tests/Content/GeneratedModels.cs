using System.Numerics;
using SharpGLTF.Schema2;
using Vestra.ContentGen;

namespace Vestra.App.Tests.Content;

/// <summary>The generated products as the content tests read them back.</summary>
internal static class GeneratedModels
{
    /// <summary>The generated file <paramref name="path"/>, parsed.</summary>
    public static ModelRoot Parse(string path) => ModelRoot.ParseGLB(ContentSet.Generate()[path]);

    /// <summary>The one "Model" node under the product's one root, with a tinted mesh among its children: the shape of every hand product.</summary>
    public static Node TintedModel(ModelRoot model)
    {
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        var first = Assert.Single(root.VisualChildren);
        Assert.Equal("Model", first.Name);
        Assert.Contains(first.VisualChildren, n => n.Name.Contains("_COLOR", StringComparison.Ordinal) && n.Mesh is not null);
        return first;
    }

    /// <summary>Every vertex of the meshed nodes whose names <paramref name="part"/> picks (all where none), in the scene's space.</summary>
    public static IEnumerable<Vector3> Points(ModelRoot model, Func<string, bool>? part = null) =>
        model.LogicalNodes.Where(n => n.Mesh is not null && (part == null || part(n.Name)))
            .SelectMany(n => n.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).Select(p => Vector3.Transform(p, n.WorldMatrix)));
}
