using System.Text.Json;
using Vestra.App;
using Vestra.Session.Kinds;
using Vestra.Engine.Platform;

namespace Vestra.App.Tests.Demo;

public class DemoKindTests
{
    public static TheoryData<string> Kinds => new(ProductKinds.All.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_product_of_a_kind_is_in_its_catalog_and_its_command_object_is_in_the_module_scene(string name)
    {
        var kind = ProductKinds.Find(name)!;
        string content = PackagedDataFolder.DefaultPath;
        using var catalog = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, kind.Catalog)));
        var keys = catalog.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("key").GetString()).ToHashSet();
        Assert.NotEmpty(kind.Products);
        foreach (var (key, _) in kind.Products) Assert.Contains(key, keys);
        Assert.Contains($"\"{kind.CommandObjectName}\"", File.ReadAllText(Path.Combine(content, Vestra.Session.ModuleScene.SceneFile)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_kind_is_refused_with_the_kinds_there_are_and_help_lists_them()
    {
        var error = new StringWriter();
        var output = new StringWriter();
        var (oldError, oldOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        try
        {
            Assert.NotEqual(0, AppMain.Run(["demo", "shoes"]));
            Assert.Equal(0, AppMain.Run(["demo", "--help"]));
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOutput);
        }
        Assert.Contains("unknown kind 'shoes'", error.ToString(), StringComparison.Ordinal);
        foreach (var kind in ProductKinds.All)
        {
            Assert.Contains(kind.Name, error.ToString(), StringComparison.Ordinal);
            Assert.Contains(kind.Name, output.ToString(), StringComparison.Ordinal);
        }
    }
}
