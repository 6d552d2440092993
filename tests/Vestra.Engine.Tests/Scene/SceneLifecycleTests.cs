/*
 * Checks the order and timing of behaviour callbacks, activation, destruction, cloning and
 * component lookup in a scene run by a HeadlessHost. Most tests attach a Probe, give it a journal
 * and a label, run frames of a chosen length and compare the journal with the expected entries.
 * The journal is assigned after AddComponent, so on an active object the entries begin after Awake
 * and OnEnable. Frame lengths matter, because the time left over from one frame counts towards the
 * fixed steps of the next.
 */
using Vestra.Engine.Hosting;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Scene;

public class SceneLifecycleTests
{
    /// <summary>
    /// Start comes ahead of the first fixed step, and the end-of-frame wait resumes after OnGui.
    /// </summary>
    [Fact]
    public void One_frame_runs_fixed_steps_start_update_routines_gui_end_of_frame_in_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "p";
        // The first step runs here and reaches the end-of-frame wait, so "eof" is written at the
        // end of the first frame run.
        probe.StartRoutine(EndOfFrame(journal));
        journal.Clear();

        host.RunFrame(0.045f); // two fixed steps of 0.02
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.OnGui", "eof" }, journal);

        journal.Clear();
        host.RunFrame(0.01f); // 0.005 carried + 0.01 < 0.02: no fixed step
        Assert.Equal(new[] { "p.Update", "p.OnGui" }, journal);
        host.RunFrame(0.01f);
        // The journal was not cleared, so index 2 is the first entry of the third frame. The
        // carried time is now 0.015 + 0.01 = 0.025, enough for one fixed step, which runs before
        // Update.
        Assert.Equal("p.FixedUpdate", journal[2]);
    }

    private static IEnumerable<object?> EndOfFrameBody(List<string> journal)
    {
        yield return Vestra.Engine.Routines.WaitForEndOfFrame.Instance;
        journal.Add("eof");
    }

    /// <summary>
    /// The generic enumerator also implements the non-generic IEnumerator that StartRoutine is
    /// given.
    /// </summary>
    private static System.Collections.IEnumerator EndOfFrame(List<string> journal) => EndOfFrameBody(journal).GetEnumerator();

    /// <summary>
    /// Switching off the parent leaves the child's own ActiveSelf true and changes just its
    /// effective state. The routine on the child ends at once and does not come back with
    /// reactivation.
    /// </summary>
    [Fact]
    public void Inactive_parent_silences_its_subtree_and_stops_routines()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "c";
        var routine = probe.StartRoutine(probe.Forever());
        host.RunFrame(0.016f);

        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.True(routine.IsDone);
        // These frames would add entries if a callback still reached the child; OnDisable stays
        // the sole one.
        host.RunFrames(2);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        Assert.Null(SceneObject.Find("child"));

        journal.Clear();
        parent.SetActive(true);
        host.RunFrame(0.016f);
        // Start is missing because it already ran in the first frame, and "c.routine" because the
        // routine was stopped. Fixed updates are filtered out since their number depends on the
        // time carried over from earlier frames.
        Assert.Equal(new[] { "c.OnEnable", "c.Update", "c.OnGui" }, journal.Where(j => j != "c.FixedUpdate"));
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Same(child, SceneObject.Find("parent/child"));
    }

    /// <summary>
    /// With the object inactive, AddComponent does not call Awake, so the journal is in place in
    /// time to record it.
    /// </summary>
    [Fact]
    public void Awake_waits_for_activation_and_Start_runs_once_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "p";
        host.RunFrame(0.016f);
        Assert.Empty(journal);
        obj.SetActive(true);
        // Both callbacks run inside SetActive, while Start waits for the next frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        // Two frames are run so that a repeated Start would show in the count.
        host.RunFrames(2, 0.001f);
        Assert.Equal(1, journal.Count(j => j == "p.Start"));
        journal.Clear();
        probe.Enabled = false;
        host.RunFrame(0.001f);
        // Disabling the component calls OnDisable once, and the following frame adds no Update or
        // OnGui although the object itself is still active.
        Assert.Equal(new[] { "p.OnDisable" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_DestroyImmediate_at_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "c";
        var killer = obj.AddComponent<DestroyInUpdate>();
        host.RunFrame(0.001f);
        // Destroyed during Update: still alive through the GUI pass of that frame.
        Assert.Contains("c.OnGui", journal);
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        // Nothing may follow these two entries, and OnDisable has to precede OnDestroy. One frame
        // was run, so the first OnGui found is the only one.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, journal.Skip(journal.IndexOf("c.OnGui") + 1));
        // The child is no root of its own, so removing its parent leaves the scene empty.
        Assert.Empty(host.Context.Scene.Roots);
        Assert.True(killer.IsDestroyed);

        // No frame is run from here on, so the immediate destroy cannot rely on the end-of-frame
        // step.
        var other = new SceneObject("other");
        EngineObject.DestroyImmediate(other);
        Assert.True(other.IsDestroyed);
        Assert.Null(SceneObject.Find("other"));
    }

    /// <summary>
    /// Passes the owning object and not the behaviour itself, so the child and its Probe are
    /// destroyed along with it.
    /// </summary>
    private sealed class DestroyInUpdate : Behaviour
    {
        protected internal override void Update() => Destroy(SceneObject);
    }

    /// <summary>
    /// A reference to an object, transform or component below the cloned root must point to its
    /// counterpart in the clone, also inside lists and arrays; a reference to something outside
    /// stays as it is.
    /// </summary>
    [Fact]
    public void Instantiate_remaps_references_inside_the_clone_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(root.Transform);
        var innerProbe = inner.AddComponent<Probe>();
        innerProbe.Label = "template";
        var linker = root.AddComponent<Linker>();
        linker.Target = inner;
        linker.TargetTransform = inner.Transform;
        linker.TargetProbe = innerProbe;
        linker.Many = new List<SceneObject> { inner, outside };
        linker.Array = new[] { outside, root };
        linker.Number = 7;
        // Differs from the field's initial value, so copying it by mistake would be noticed.
        linker.Runtime = "changed";

        var clone = EngineObject.Instantiate(root);
        var cloneLinker = clone.GetComponent<Linker>()!;
        var cloneInner = clone.Transform.Find("inner")!.SceneObject;
        Assert.NotSame(inner, cloneInner);
        Assert.Same(cloneInner, cloneLinker.Target);
        Assert.Same(cloneInner.Transform, cloneLinker.TargetTransform);
        Assert.Same(cloneInner.GetComponent<Probe>(), cloneLinker.TargetProbe);
        Assert.Equal("template", cloneLinker.TargetProbe!.Label);
        Assert.Equal(new[] { cloneInner, outside }, cloneLinker.Many);
        // A shared list would let changes to the clone reach the original.
        Assert.NotSame(linker.Many, cloneLinker.Many);
        // The root itself is remapped as well: its slot now holds the clone.
        Assert.Equal(new[] { outside, clone }, cloneLinker.Array);
        Assert.Equal(7, cloneLinker.Number);
        Assert.Equal("fresh", cloneLinker.Runtime);
        Assert.Equal("root(Clone)", clone.Name);
        // The original is untouched.
        Assert.Same(inner, linker.Target);

        // Cloning a component returns the matching component of the cloned object.
        var probeClone = EngineObject.Instantiate(innerProbe);
        Assert.Equal("inner(Clone)", probeClone.SceneObject.Name);
    }

    /// <summary>
    /// A detached template is neither found by name nor called, even when frames run. Its clone is
    /// active in the scene and wakes inside Instantiate.
    /// </summary>
    [Fact]
    public void Detached_templates_get_no_callbacks_until_instantiated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = SceneObject.CreateDetached("template");
        var probe = template.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "t";
        host.RunFrame(0.001f);
        Assert.Empty(journal);
        Assert.Null(SceneObject.Find("template"));

        var clone = EngineObject.Instantiate(template);
        Assert.True(clone.ActiveInHierarchy);
        var cloneJournal = clone.GetComponent<Probe>()!.Journal!; // lists are copied into the clone
        // The fields are copied before Awake runs, so the clone already has its label and its own
        // list to write to. The template's list stays empty to the end.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, cloneJournal);
        host.RunFrame(0.001f);
        Assert.Contains("t.Start", cloneJournal);
        Assert.Empty(journal);
    }

    [Fact]
    public void Tags_and_pause_reach_active_behaviours()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        var probe = cam.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "p";
        Assert.Same(cam, SceneObject.FindWithTag("MainCamera"));
        Assert.Single(SceneObject.FindComponents<Probe>());
        host.SetPaused(true);
        host.SetPaused(false);
        // Both notices arrive inside SetPaused; no frame is run in this test.
        Assert.Equal(new[] { "p.Pause", "p.Resume" }, journal);
    }

    /// <summary>
    /// The list follows hierarchy order, and within one object the order in which components were
    /// added.
    /// </summary>
    [Fact]
    public void Cached_active_components_follow_activation_structure_and_destroys_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var scene = host.Context.Scene;
        var a = new SceneObject("a");
        var group = new SceneObject("group");
        var b = new SceneObject("b");
        b.Transform.SetParent(group.Transform);
        var c = new SceneObject("c");
        Probe Add(SceneObject o) => o.AddComponent<Probe>();
        var pa = Add(a);
        var pb = Add(b);
        var pc = Add(c);
        // Gives the names of the owning objects, which identify the probes as long as each object
        // has one. Once b has two, the checks compare the instances.
        string Names() => string.Join(" ", scene.ActiveComponents<Probe>().Select(p => p.Name));
        Assert.Equal("a b c", Names());

        var before = scene.ActiveComponents<Probe>();
        group.SetActive(false);
        Assert.Equal("a c", Names());
        group.SetActive(true);
        Assert.Equal("a b c", Names()); // back in its place, not at the end
        Assert.Same(before, scene.ActiveComponents<Probe>()); // switched off and on: the same list as before

        group.SetActive(false);
        var second = Add(b); // added while its object is inactive
        Assert.Equal("a c", Names());
        group.SetActive(true);
        Assert.Equal(new Probe[] { pa, pb, second, pc }, scene.ActiveComponents<Probe>());

        // Moving c below a places it straight after a, ahead of group and its child b.
        c.Transform.SetParent(a.Transform);
        Assert.Equal(new Probe[] { pa, pc, pb, second }, scene.ActiveComponents<Probe>());
        // Destroying the component leaves object b and its second probe in place. Switching off a
        // also silences c, now its child, so one probe remains.
        EngineObject.DestroyImmediate(pb);
        a.SetActive(false);
        Assert.Equal(new Probe[] { second }, scene.ActiveComponents<Probe>());
    }
}
