/*
 * Drives the sample scene's editor component, whose routines send JSON commands to a command
 * component, and checks both the strings sent and the resulting try-on state. LoadProduct comes
 * first: it finds the command component for the chosen product and keeps it for the other
 * routines. Further tests cover the local asset test, which puts a cube below itself, and moving
 * between scenes. Some plain progress lines are logged at error level, so the tests name the ones
 * they expect instead of requiring an empty error log.
 */
using System.Collections;
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;
using Vestra.Testing.TryOn;

namespace Vestra.TryOn.Tests.demo;

/// <summary>The sample scene's drivers: the editor driver's command strings through a command component, and the local asset test.</summary>
public sealed class DriverTests
{
    /// <summary>
    /// Starts the routine on the editor and runs frames until it ends, or times out naming what was
    /// awaited. A routine that throws also counts as done, so callers have to check the outcome
    /// themselves.
    /// </summary>
    private static void Run(DemoSceneRig rig, KXVestraEditor editor, IEnumerator routine, string what)
    {
        var running = editor.StartRoutine(routine);
        rig.FramesUntil(() => running.IsDone, what);
    }

    /// <summary>
    /// The order of the routines matters: each works on the state left by the one before, and the
    /// list of sent commands is compared in order at the end.
    /// </summary>
    [Fact]
    public void The_editor_driver_loads_sets_the_default_catalog_magnifies_starts_stops_and_unloads_the_eyewear()
    {
        using var rig = new DemoSceneRig("SampleScene");
        var editor = DemoSceneRig.Panel<KXVestraEditor>();
        Assert.Equal(VestraProducts.VestraEyewear, editor.m_product);

        Run(rig, editor, editor.LoadProduct(), "the eyewear loads");
        Assert.Same(SceneObject.Find("VestraEyewearCommand")!.GetComponent<KXVestraCommand>(), editor.m_command);
        // Kept in a local because the state is read after each later command, while
        // TryOnRig.Loaded turns null on unload.
        var vestra = TryOnRig.Loaded;
        Assert.NotNull(vestra);
        Assert.Equal(VestraProducts.VestraEyewear, vestra.VestraProduct);

        Run(rig, editor, editor.SetCatalogPath(), "the catalog loads");
        Run(rig, editor, editor.SetMagnification(1.5f), "the magnification is set");
        Assert.Equal(1.5f, vestra.Magnification);
        // The true asks for a fade, which accounts for the "fadeIn" line among the expected errors
        // below.
        Run(rig, editor, editor.StartProcess(true), "processing starts behind a fade");
        Assert.True(vestra.Started);
        Run(rig, editor, editor.StopProcess(false), "processing stops");
        Assert.False(vestra.Started);
        // No product has been chosen, so this sends nothing: the expected list goes straight from
        // stopProcess to unloadVestraEyewear.
        Run(rig, editor, editor.SetProduct(), "nothing");
        Run(rig, editor, editor.UnloadProduct(), "the eyewear unloads");
        Assert.Null(TryOnRig.Loaded);

        // Load and unload carry the product kind in the command name, while the others are the
        // same for every kind. Parameters travel as strings, so 1.5f becomes "1.5" and true
        // becomes "True"; a command without parameters has no paramList at all.
        Assert.Equal(
        [
            """{"command":"loadVestraEyewear"}""",
            """{"command":"setCatalogPath","paramList":["/Karvane/Android/catalog_Karvane_1.json"]}""",
            """{"command":"setMagnification","paramList":["1.5"]}""",
            """{"command":"startProcess","paramList":["True"]}""",
            """{"command":"stopProcess","paramList":["False"]}""",
            """{"command":"unloadVestraEyewear"}""",
        ], editor.Sent);
        // The catalog path names a real catalog of the packaged data, and no command failed.
        Assert.Contains(Vestra.Engine.Assets.Catalogs.AssetCatalog.Service.Catalogs, c => c.Location.EndsWith("/Karvane/Android/catalog_Karvane_1.json", StringComparison.Ordinal));
        // Only the diagnostic lines written at error level: the local test's and the fade's.
        Assert.Equal(["Succeeded", "gameObject.name : Cube(Clone)", "fadeIn"], rig.Errors());
        // Exceptions are logged at a level of their own, so the error list above would not reveal
        // one.
        Assert.Empty(rig.Host.Context.Memory.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Load_product_of_the_watch_finds_the_watch_command_component_and_sends_load_vestra_watch()
    {
        using var rig = new DemoSceneRig("SampleScene");
        var editor = DemoSceneRig.Panel<KXVestraEditor>();
        // The lookup tolerates a missing object, because the test has to work whether or not the
        // scene contains the watch kind.
        var watchCommand = SceneObject.Find("VestraWatchCommand")?.GetComponent<KXVestraCommand>();
        if (watchCommand == null)
        {
            // A scene without the watch kind: the command component the driver looks for, with no template.
            watchCommand = new SceneObject("VestraWatchCommand").AddComponent<KXVestraWatchCommand>();
            watchCommand.m_cameraObject = SceneObject.Find("Main Camera")!.GetComponent<Camera>();
            watchCommand.m_vestraPrefab = null;
            // A frame lets the newly added component start before a command is sent to it.
            rig.Frames(1);
        }
        // Has to be set before LoadProduct, which picks both the command component and the command
        // name from it.
        editor.m_product = VestraProducts.VestraWatch;
        Run(rig, editor, editor.LoadProduct(), "the watch command is handled");
        Assert.Same(watchCommand, editor.m_command);
        // Assert.Single also returns the element, so this checks that exactly one command was sent
        // and what it says.
        Assert.Equal("""{"command":"loadVestraWatch"}""", Assert.Single(editor.Sent));
        // The dispatcher took it for a load (by its prefix): a watch try-on, or the load's own failure without a template.
        Assert.True(TryOnRig.Loaded?.VestraProduct == VestraProducts.VestraWatch || rig.Errors().Any(e => e.Contains("Vestra prefab can not be null.", StringComparison.Ordinal)),
            string.Join("\n", rig.Errors()));
    }

    [Fact]
    public void Routines_other_than_load_product_need_the_command_component_it_finds()
    {
        // A bare host instead of the demo rig: the scene holds only the editor, and LoadProduct is
        // never run, so there is no command component to use.
        using var host = new HeadlessHost();
        var editor = new SceneObject("Editor").AddComponent<KXVestraEditor>();
        host.RunFrames(1);
        var routine = editor.StartRoutine(editor.StartProcess(false));
        host.RunFrames(1);
        // The exception ends the routine instead of reaching the caller of StartRoutine or
        // RunFrames, so it has to be looked up in the log records.
        Assert.True(routine.IsDone);
        Assert.Contains(host.Context.Memory.Records, r => r.Exception?.Message == "No command component: run LoadProduct first.");
    }

    [Fact]
    public void The_local_test_loads_the_cube_from_the_default_catalog_below_itself()
    {
        using var rig = new DemoSceneRig("SampleScene");
        var local = DemoSceneRig.Panel<KXVestraLocalTest>();
        // No waiting is needed: the rig makes asset work run inline and runs two frames while
        // loading, by which time the cube is in place.
        Assert.Equal(1, local.Transform.ChildCount);
        var cube = local.Transform.GetChild(0).SceneObject;
        Assert.NotNull(cube.GetComponent<MeshRenderer>());
        var errors = rig.Errors();
        Assert.Contains("Succeeded", errors);
        Assert.Contains("gameObject.name : " + cube.Name, errors);
    }

    [Fact]
    public void The_main_scene_opens_the_sample_scene_and_a_panel_goes_back_to_the_main_scene()
    {
        using var rig = new DemoSceneRig("MainScene");
        rig.Click("Open sample scene");
        rig.FramesUntil(() => SceneObject.Find("Editor") != null, "the sample scene opens");
        // The sample scene replaces the main one, so the object that marks the main scene must be
        // gone.
        Assert.Null(SceneObject.Find("Main"));

        // Loads by name through the scene loader, without a button; the way back below is a click
        // again.
        Vestra.Engine.Assets.Packaged.SceneLoader.Current.LoadScene("VestraEyewearDemo");
        rig.FramesUntil(() => SceneObject.Find("EyewearPanel") != null, "the eyewear panel opens");
        rig.Click("Main scene");
        rig.FramesUntil(() => SceneObject.Find("Main") != null, "the main scene opens again");
        // A controller belonging to the eyewear panel's scene must not outlive it.
        Assert.Empty(SceneObject.FindComponents<KXVestra>());
    }
}
