/*
 * Checks that a product whose node layout does not fit eyewear is turned down without disturbing
 * the glasses already on the face. The test first gets a valid pair shown, then packs a three-part
 * GLB built in memory into a catalog in a temporary folder, loads it and asks for the product by
 * its key. The log and the device notices are cleared just before that request, so the exact lists
 * asserted after it hold nothing from the setup.
 */
using SharpGLTF.Schema2;
using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Testing.TryOn;
using Vestra.TryOn.Tests.fixtures;

namespace Vestra.TryOn.Tests.eyewear;

/// <summary>A model from another tool whose layout is not eyewear's, chosen while glasses are on the face.</summary>
public class EyewearForeignProductTests
{
    private const string ShoeKey = "foreign/shoe.glb";

    /// <summary>"Shoe" with three parts under its root, as a modelling tool exports a scene with no container.</summary>
    private static byte[] ShoeGlb()
    {
        var model = ModelRoot.CreateModel();
        var shoe = model.UseScene("Scene").CreateNode("Shoe");
        foreach (var part in new[] { "Sole", "Upper", "Laces" }) shoe.CreateNode(part);
        return model.WriteGLB().ToArray();
    }

    [Fact]
    public void Is_refused_with_the_bundle_code_and_one_line_while_the_previous_glasses_stay_on_without_errors()
    {
        using var host = new HeadlessHost(540, 960);
        using var rig = EyewearView.Rig(host, TryOnRig.StillFace());
        rig.Start("eyewear/round_metal.glb");
        rig.FramesUntil(() => EyewearView.GlassesShown);
        // Kept before the request, so that Assert.Same can later tell the untouched template from
        // an equal-looking rebuilt one.
        var glasses = EyewearView.Render.Template;

        // A fresh GUID keeps overlapping runs from sharing, or deleting, each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "vestra-foreign-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestCatalogs.WriteCatalog(folder, "foreign.json", new() { [ShoeKey] = ShoeGlb() });
            var catalog = AssetCatalog.LoadContentCatalogAsync(Path.Combine(folder, "foreign.json"));
            rig.FramesUntil(() => catalog.IsDone, 600);
            Assert.Equal(AssetOperationStatus.Succeeded, catalog.Status);

            var log = host.Context.Memory;
            log.Clear();
            rig.Device.Host.Clear();
            rig.Send("setProduct", ShoeKey, "#ff0000");
            Assert.Equal(["FireOnErrorEvent(6)", "notifyFromOrvik(6)"], rig.Device.Host.Notices.Select(n => n.ToString()));
            Assert.Equal([
                ShoeKey + ": eyewear products need a root with a container whose first child is the frame and second the lens; 'Shoe' has 3 children under its root and no container",
                "exceptionCode : Bundle",
            ], log.Messages(LogLevel.Error));

            log.Clear();
            // Looks after every single frame, because glasses that vanish briefly and come back
            // would pass a check made only at the end.
            for (int i = 0; i < 30; i++)
            {
                rig.Frames(1);
                Assert.True(EyewearView.GlassesShown, "the previous glasses disappeared at frame " + i);
            }
            Assert.Same(glasses, EyewearView.Render.Template);
            Assert.Empty(log.Records.Where(r => r.Level is LogLevel.Error or LogLevel.Exception).Select(r => r.Message));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
