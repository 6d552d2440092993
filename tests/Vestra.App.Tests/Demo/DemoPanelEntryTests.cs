/*
 * Holds the demo's panel scenes against the asset catalog in the packaged data folder, so that a
 * missing scene fails here and not when its panel is opened.
 */
using System.Text.Json;
using Vestra.App.Demo;
using Vestra.Engine.Platform;

namespace Vestra.App.Tests.Demo;

public class DemoPanelEntryTests
{
    [Fact]
    public void Every_panel_scene_the_demo_opens_is_in_the_default_catalog()
    {
        using var catalog = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(PackagedDataFolder.DefaultPath, VestraDemoScenes.CatalogPath)));
        var keys = catalog.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("key").GetString()).ToHashSet();
        Assert.NotNull(DemoEntries.Find("events"));
        Assert.NotNull(DemoEntries.Find("select"));
        // Only names with a demo entry are looked up; a panel scene without one is passed over.
        foreach (var (name, scene) in VestraDemoScenes.PanelScenes)
            if (DemoEntries.Find(name) != null) Assert.Contains($"Scenes/{scene}.scene", keys);
        // The editor driver's catalog path is this very file below the packaged data folder.
        Assert.Equal("/" + VestraDemoScenes.CatalogPath, KXVestraEditor.DefaultCatalogPath);
    }
}
