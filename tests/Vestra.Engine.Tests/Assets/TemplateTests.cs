/*
 * Tests reading templates from JSON, instantiating them, writing them back, and loading scenes
 * made of the same kind of objects. TemplateReader.Read builds a detached object tree, resolving
 * "ref" paths within it and asking a resolver for "asset" keys; TemplateWriter.WritePrefab turns
 * the tree into text again. Ring, Picture and Resolve are shared by the template tests, while the
 * bad-input tests build small documents of their own. A failure must name the object path and the
 * field at fault. The scene test works on files in a temporary folder and drives the loader
 * through the host.
 */
using System.Numerics;
using karvane.vestra.testing;
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Assets.Packaged;
using Vestra.Engine.Assets.Templates;
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Assets;

public class TemplateTests
{
    /// <summary>
    /// Reference paths start at the template's root, not at the object that holds them: "." in
    /// Band's owner field means Ring. The type of the field decides what is fetched from the
    /// target, so "Model/Band" yields an object for m_target and a component for m_part. Component
    /// types are given both by short name and with their namespace, and Band_COLOR stands before
    /// Band to show that a name must match in full.
    /// </summary>
    private const string Ring = """
    {
      "root": {
        "name": "Ring",
        "layer": "VestraLayer2",
        "tag": "Product",
        "transform": { "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2] },
        "components": [
          { "type": "KXTemplateProbe", "fields": {
              "m_speed": 1.5, "m_count": 7, "m_flag": true, "m_label": "gold",
              "m_offset": [0.5, -1, 2], "m_turn": { "euler": [30, 0, 0] }, "m_tint": "#FF800080",
              "m_mode": "Tracking", "m_numbers": [3, 1, 4],
              "m_target": { "ref": "Model/Band" }, "m_anchor": { "ref": "Model" },
              "m_part": { "ref": "Model/Band" }, "m_items": [ { "ref": "." }, { "ref": "Model" } ],
              "m_picture": { "asset": "band.png" },
              "m_settings": { "limit": 0.25, "label": "x" } } }
        ],
        "children": [
          { "name": "Model", "active": false, "transform": { "position": [0, 0, 1] },
            "children": [
              { "name": "Band_COLOR", "components": [] },
              { "name": "Band", "components": [ { "type": "karvane.vestra.testing.KXTemplatePart", "enabled": false,
                  "fields": { "owner": { "ref": ".", "component": "KXTemplateProbe" } } } ] }
            ] }
        ]
      }
    }
    """;

    /// <summary>
    /// One shared instance, so tests can check by identity that a resource is passed along and not
    /// copied.
    /// </summary>
    private static readonly ProbeResource Picture = new() { Name = "band.png" };

    /// <summary>
    /// The exception for an unknown key is expected to come out of the reader as a
    /// TemplateException that names the field; the missing.png row in BadFields checks this.
    /// </summary>
    private static object Resolve(string key, Type type) =>
        key == "band.png" ? Picture : throw new AssetException($"unknown key '{key}'");

    [Fact]
    public void Template_reads_every_kind_of_field_and_instantiates_with_internal_references_remapped()
    {
        using var host = new HeadlessHost();
        var template = TemplateReader.Read(Ring, "Ring.prefab", Resolve);
        Assert.True(template.IsDetached);
        Assert.Equal(Layers.NameToLayer("VestraLayer2"), template.Layer);
        Assert.Equal("Product", template.Tag);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        // A turn of 90 degrees about Y carries +Z onto +X, so the rotated vector's X must be 1, to
        // five decimals.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, template.Transform.LocalRotation).X, 5);

        var clone = EngineObject.Instantiate(template);
        // Runs a frame before looking, so that the count of 0 wake-ups below is taken after
        // objects had the chance to wake.
        host.RunFrame(HeadlessHost.DefaultFrameTime);
        var probe = clone.GetComponent<KXTemplateProbe>()!;
        var band = clone.Transform.Find("Model/Band")!.SceneObject;

        Assert.Equal((1.5f, 7, true, "gold", KXProbeMode.Tracking), (probe.Speed, probe.Count, probe.Flag, probe.Label, probe.Mode));
        Assert.Equal(new Vector3(0.5f, -1, 2), probe.Offset);
        // For 30 degrees about X the quaternion's X is the sine of half the angle: sin 15° =
        // 0.2588190.
        Assert.Equal(0.2588190f, probe.Turn.X, 5);
        // The digits of "#FF800080" are read as red, green, blue, alpha: FF is 1, 80 is 128/255,
        // 00 is 0, and the last 80 is alpha.
        Assert.Equal((1f, 128 / 255f, 0f, 128 / 255f), (probe.Tint.r, probe.Tint.g, probe.Tint.b, probe.Tint.a));
        Assert.Equal(new[] { 3, 1, 4 }, probe.Numbers);
        Assert.Equal((0.25f, "x"), (probe.Settings.limit, probe.Settings.label));

        // References inside the template point into the clone; the asset reference stays shared.
        Assert.Same(band, probe.Target);
        // The Transform itself is expected here, as the field's type is Transform, although the
        // path is written just like that of an object.
        Assert.Same(clone.Transform.Find("Model"), probe.Anchor);
        Assert.Same(band.GetComponent<KXTemplatePart>(), probe.Part);
        // The "." item has become the clone itself and not the template it was made from.
        Assert.Equal(new[] { clone, clone.Transform.Find("Model")!.SceneObject }, probe.Items);
        Assert.Same(probe, band.GetComponent<KXTemplatePart>()!.owner);
        Assert.Same(Picture, probe.Picture);

        // Activity and enabled flags survive; the inactive branch did not wake up.
        Assert.False(clone.Transform.Find("Model")!.SceneObject.ActiveSelf);
        Assert.False(band.GetComponent<KXTemplatePart>()!.Enabled);
        // Band sits under the inactive Model, so Awake must not have run even though the frame has
        // passed.
        Assert.Equal(0, band.GetComponent<KXTemplatePart>()!.awakeCount);
    }

    [Fact]
    public void Written_template_reads_back_to_the_same_text_and_keeps_references_and_asset_keys()
    {
        var template = TemplateReader.Read(Ring, "Ring.prefab", Resolve);
        // Gives a key for Picture alone and null for anything else; objects inside the template
        // are still written, as "ref" paths. With o typed as object, == compares references.
        string keyOf(object o) => o == Picture ? "band.png" : null!;
        string written = TemplateWriter.WritePrefab(template, "Ring.prefab", o => keyOf(o));
        Assert.Contains("\"asset\": \"band.png\"", written);
        Assert.Contains("\"ref\": \"Model/Band\"", written);

        var again = TemplateReader.Read(written, "Ring.prefab", Resolve);
        // Compares written text with written text, not with Ring, because the writer need not keep
        // the layout of the hand-written source.
        Assert.Equal(written, TemplateWriter.WritePrefab(again, "Ring.prefab", o => keyOf(o)));
        var probe = again.GetComponent<KXTemplateProbe>()!;
        // The reference must lead into the newly read tree, not back into the first one.
        Assert.Same(again.Transform.Find("Model/Band")!.SceneObject, probe.Target);
        Assert.Same(Picture, probe.Picture);
        Assert.Equal(probe, again.Transform.Find("Model/Band")!.SceneObject.GetComponent<KXTemplatePart>()!.owner);
    }

    [Fact]
    public void Writing_a_reference_to_an_object_outside_the_template_names_object_and_field()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Elsewhere");
        var template = TemplateReader.Read(Ring, "Ring.prefab", Resolve);
        var part = template.Transform.Find("Model/Band")!.SceneObject.GetComponent<KXTemplatePart>()!;
        // The new owner belongs to an object that is not under Ring, so no path inside the
        // template can describe it.
        part.owner = outside.AddComponent<KXTemplateProbe>();
        // The key function answers null for this owner, so it is no asset either, and the writer
        // is left with no way to express the reference.
        var e = Assert.Throws<TemplateException>(() => TemplateWriter.WritePrefab(template, "Ring.prefab", o => o == Picture ? "band.png" : null));
        // The path is that of the object holding the field, Band, and not that of the target,
        // Elsewhere.
        Assert.Equal(("Ring/Model/Band", "KXTemplatePart.owner"), (e.ObjectPath, e.Field));
    }

    /// <summary>
    /// Each row gives a component's JSON, the expected object path, the expected field and a part
    /// of the message. Fields are named as deeply as the fault lies: m_numbers[1] for a list
    /// element, m_settings.depth for a nested member. An unknown component type has no fields to
    /// name, so its place in the list, components[0], is used.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFields => new()
    {
        { """{ "type": "KXTemplateProbe", "fields": { "m_speed": "fast" } }""", "Ring/Model", "KXTemplateProbe.m_speed", "expected a number" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_count": 2.5 } }""", "Ring/Model", "KXTemplateProbe.m_count", "whole number" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_mode": "Sleeping" } }""", "Ring/Model", "KXTemplateProbe.m_mode", "not a member of KXProbeMode" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_offset": [1, 2] } }""", "Ring/Model", "KXTemplateProbe.m_offset", "expected 3 numbers" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_numbers": [1, "two"] } }""", "Ring/Model", "KXTemplateProbe.m_numbers[1]", "expected a number" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_target": { "ref": "Nowhere" } } }""", "Ring/Model", "KXTemplateProbe.m_target", "no object at the path 'Nowhere'" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_part": { "ref": "." } } }""", "Ring/Model", "KXTemplateProbe.m_part", "has no KXTemplatePart" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_picture": { "asset": "missing.png" } } }""", "Ring/Model", "KXTemplateProbe.m_picture", "unknown key 'missing.png'" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_tint": "#12" } }""", "Ring/Model", "KXTemplateProbe.m_tint", "is not a colour" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_settings": { "depth": 1 } } }""", "Ring/Model", "KXTemplateProbe.m_settings.depth", "has no field 'depth'" },
        { """{ "type": "KXTemplateProbe", "fields": { "m_nothing": 1 } }""", "Ring/Model", "KXTemplateProbe.m_nothing", "has no field 'm_nothing'" },
        { """{ "type": "KXNoSuchThing" }""", "Ring/Model", "components[0]", "unknown component type 'KXNoSuchThing'" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_value_names_the_file_the_object_path_and_the_field(string component, string path, string field, string problem)
    {
        // The component is placed on the child Model, so the path must come out as "Ring/Model"; a
        // reader reporting only the root or only the object's own name would fail.
        string json = $$"""{ "root": { "name": "Ring", "children": [ { "name": "Model", "components": [ {{component}} ] } ] } }""";
        var e = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "Ring.prefab", Resolve));
        Assert.Equal(("Ring.prefab", path, field), (e.File, e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"Template 'Ring.prefab', object '{path}', field '{field}': ", e.Message);
    }

    /// <summary>
    /// These faults lie in the object's own properties. The string "3" inside the position is
    /// reported for the whole vector, transform.position, and the child's unknown property under
    /// the path R/C.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": { "name": "R", "layer": "Nope" } }""", "R", "layer")]
    [InlineData("""{ "root": { "name": "R", "transform": { "position": [1, 2, "3"] } } }""", "R", "transform.position")]
    [InlineData("""{ "root": { "name": "R", "children": [ { "name": "C", "colour": 1 } ] } }""", "R/C", "colour")]
    [InlineData("""{ "root": { "name": "R", "active": "yes" } }""", "R", "active")]
    public void Bad_object_properties_name_path_and_property(string json, string path, string field)
    {
        var e = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "bad.prefab"));
        Assert.Equal((path, field), (e.ObjectPath, e.Field));
    }

    [Fact]
    public void Scene_loads_by_name_with_references_between_roots_and_raises_unloaded_for_the_previous_scene()
    {
        using var kit = new AssetTestKit();
        using var host = new HeadlessHost();
        // Driver refers to Holder, which comes later in the list, so references can be resolved
        // only once the objects of the scene exist. Unlike in a prefab, a path here starts with
        // the name of a root object.
        File.WriteAllText(Path.Combine(kit.Folder, "First.scene"), """
        { "objects": [
            { "name": "Camera", "tag": "MainCamera" },
            { "name": "Driver", "components": [ { "type": "KXTemplatePart", "fields": { "owner": { "ref": "Holder" } } } ] },
            { "name": "Holder", "components": [ { "type": "KXTemplateProbe", "fields": { "m_target": { "ref": "Camera" }, "m_items": [ { "asset": "prefabs/Controller.prefab" } ] } } ] }
        ] }
        """);
        // The asset key "prefabs/Controller.prefab" in the scene is looked up under this folder,
        // so it must be set before the scene loads.
        Vestra.Engine.Platform.Application.SetPackagedDataPath(host.Context, kit.Folder);
        Directory.CreateDirectory(Path.Combine(kit.Folder, "prefabs"));
        File.WriteAllText(Path.Combine(kit.Folder, "prefabs", "Controller.prefab"), """{ "root": { "name": "VestraRing" } }""");
        File.WriteAllText(Path.Combine(kit.Folder, "Second.scene"), """{ "objects": [ { "name": "Only" } ] }""");
        var loader = new SceneLoader(host.Context);
        loader.SearchFolders.Add(kit.Folder);
        // With packaged scenes switched off, the scene files have to be found through
        // SearchFolders.
        loader.SearchPackagedScenes = false;
        var unloaded = new List<string>();
        loader.SceneUnloaded += unloaded.Add;
        // Made by hand before any scene is loaded; the first load must destroy it all the same.
        var leftover = new SceneObject("Leftover");

        var first = loader.LoadScene("First");
        AssetTestKit.RunUntilDone(host, first);
        Assert.Equal(AssetOperationStatus.Succeeded, first.Status);
        Assert.True(leftover.IsDestroyed);
        Assert.Equal(new[] { "Camera", "Driver", "Holder" }, host.Context.Scene.Roots.Select(r => r.Name));
        var driver = SceneObject.Find("Driver")!.GetComponent<KXTemplatePart>()!;
        Assert.Same(SceneObject.Find("Holder")!.GetComponent<KXTemplateProbe>(), driver.owner);
        Assert.Same(SceneObject.Find("Camera"), driver.owner!.Target);
        // Exactly one wake-up: loading must neither skip Awake nor run it again once the
        // references are filled in.
        Assert.Equal(1, driver.awakeCount);
        var controllerTemplate = Assert.Single(driver.owner.Items);
        Assert.True(controllerTemplate.IsDetached); // an asset of the packaged folder, not a scene object
        Assert.Equal("VestraRing", controllerTemplate.Name);
        // The loader had no earlier scene to unload, so destroying Leftover raises no event.
        Assert.Empty(unloaded);

        var second = loader.LoadScene("Second");
        AssetTestKit.RunUntilDone(host, second);
        // Loading the second scene reports the name of the one it replaced, once.
        Assert.Equal(new[] { "First" }, unloaded);
        Assert.Equal(new[] { "Only" }, host.Context.Scene.Roots.Select(r => r.Name));
        Assert.Equal("Second", loader.ActiveSceneName);

        var missing = loader.LoadScene("Third");
        // No frame is run here: an unknown name must fail by the time LoadScene returns.
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        Assert.Contains("No scene is named 'Third'", missing.Error);
    }
}
