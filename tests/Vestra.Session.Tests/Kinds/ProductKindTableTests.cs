using System.Text.Json;
using karvane.vestra;
using Vestra.Device.Scenarios;
using Vestra.Engine.Platform;
using Vestra.Session.Kinds;

namespace Vestra.Session.Tests.Kinds;

/// <summary>The kind table against the lists of kinds the module keeps itself and the packaged content.</summary>
public class ProductKindTableTests
{
    public static TheoryData<string> Kinds => new(ProductKinds.All.Select(k => k.Name));

    [Fact]
    public void Every_kind_of_the_module_has_exactly_one_row_and_names_are_unique()
    {
        Assert.Equal(Enum.GetValues<VestraProducts>().Order(), ProductKinds.All.Select(k => k.Kind).Order());
        Assert.Equal(ProductKinds.All.Count, ProductKinds.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        foreach (var kind in Enum.GetValues<VestraProducts>()) Assert.Equal(kind, ProductKinds.Of(kind).Kind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_product_of_a_kind_is_in_its_catalog_and_its_command_object_is_in_the_module_scene(string name)
    {
        var kind = ProductKinds.Get(name);
        string content = PackagedDataFolder.DefaultPath;
        using var catalog = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, kind.Catalog)));
        var keys = catalog.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("key").GetString()).ToHashSet();
        Assert.NotEmpty(kind.Products);
        foreach (var (key, _) in kind.Products) Assert.Contains(key, keys);
        Assert.Contains($"\"{kind.CommandObjectName}\"", File.ReadAllText(Path.Combine(content, ModuleScene.SceneFile)), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_row_agrees_with_the_module_s_demo_scenes_its_kind_folder_and_the_packaged_scenarios(string name)
    {
        var kind = ProductKinds.Get(name);
        // The module's demo panels are named per kind, and the app opens the kind's panel by its name.
        Assert.True(VestraDemoScenes.PanelScenes.ContainsKey(kind.Name), $"the module has no demo panel scene for '{kind.Name}'");
        // The module's own per-kind lists know the kind: its notices' product number and its product layout check.
        Assert.True(KXVestraNativeProxy.GetActiveVestraProductID(kind.Kind) > 0);
        Assert.StartsWith(kind.Name + " products", KXVestraProductStructure.Expectation(kind.Kind), StringComparison.Ordinal);
        // The kind's controller lives in the module's namespace of that name, as its products' keys start with it.
        Assert.Contains(typeof(KXVestra).Assembly.GetTypes(), t => t.IsSubclassOf(typeof(KXVestra)) && t.Namespace == "karvane.vestra." + kind.Name);
        Assert.All(kind.Products, p => Assert.StartsWith(kind.Name + "/", p.Key, StringComparison.Ordinal));
        Assert.Same(kind, ProductKinds.OfProduct(kind.Products[0].Key));
        var library = new ScenarioLibrary(Path.Combine(PackagedDataFolder.DefaultPath, "scenarios"));
        Assert.NotNull(library.Load(kind.Scenario));
        Assert.NotNull(library.Load(kind.SteadyScenario));
    }

    [Fact]
    public void An_unknown_kind_is_refused_with_the_kinds_there_are()
    {
        var e = Assert.Throws<ArgumentException>(() => ProductKinds.Get("shoes"));
        Assert.Contains("'shoes'", e.Message, StringComparison.Ordinal);
        Assert.Contains(ProductKinds.Names(), e.Message, StringComparison.Ordinal);
        Assert.Null(ProductKinds.OfProduct("shoes/any.glb"));
    }
}
