/*
 * Pins down when the engine calls a behaviour's callbacks: on adding, enabling, stepping,
 * disabling, destroying and quitting. Most tests build Recorder objects, clear the shared journal
 * once the set-up is done, step EngineHost and compare the entries with the expected order. Step
 * lengths are chosen to suit: 0.02 s brings a physics step, while the shorter frames keep physics
 * entries out of the journal.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one would otherwise
    /// break the exact comparisons here.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private static Recorder Make(string label, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(label) : SceneObject.CreateChild(parent, label);
        var r = o.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void First_frame_runs_start_before_physics_and_frame_in_order()
    {
        Make("a");
        // Drops the create and enable entries that Make has already caused, leaving only what the
        // frame itself writes.
        Recorder.Journal.Clear();
        EngineHost.Step(0.02f);
        Assert.Equal(new[] { "a.start", "a.physics", "a.frame" }, Recorder.Journal);
    }

    /// <summary>A recorder that also takes the input callback.</summary>
    public sealed class InputRecorder : Recorder
    {
        protected internal override void OnInput() => Journal.Add($"{label}.input");
    }

    [Fact]
    public void Input_comes_after_start_and_before_the_physics_steps_in_every_frame_while_enabled()
    {
        var r = new SceneObject("a").AddComponent<InputRecorder>();
        r.label = "a";
        Recorder.Journal.Clear();
        EngineHost.Step(0.02f);
        Assert.Equal(new[] { "a.start", "a.input", "a.physics", "a.frame" }, Recorder.Journal);

        // A frame too short for a physics step still reads its input.
        Recorder.Journal.Clear();
        EngineHost.Step(0.01f);
        Assert.Equal(new[] { "a.input", "a.frame" }, Recorder.Journal);

        // Switching off writes its disable entry at once, so the clear below removes it and the
        // empty journal then proves that input, physics and frame callbacks have all stopped.
        r.enabled = false;
        Recorder.Journal.Clear();
        EngineHost.Step(0.02f);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Adding_to_an_active_object_creates_and_enables_at_once()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        r.label = "x";
        // The label is set after AddComponent, so the journal shows an unlabelled create/enable pair.
        Assert.Equal(new[] { ".create", ".enable" }, Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_again_without_second_create()
    {
        var parent = Make("p");
        var child = Make("c", parent.sceneObject);
        EngineHost.Step();
        Recorder.Journal.Clear();

        parent.sceneObject.SetActive(false);
        // The parent comes before its child, both here and when they are enabled again below. The
        // child's own active flag is never touched; it follows its parent through
        // activeInHierarchy.
        Assert.Equal(new[] { "p.disable", "c.disable" }, Recorder.Journal);
        Assert.False(child.sceneObject.activeInHierarchy);
        Recorder.Journal.Clear();

        EngineHost.Step();
        Assert.Empty(Recorder.Journal);   // no frame callbacks while inactive

        parent.sceneObject.SetActive(true);
        Assert.Equal(new[] { "p.enable", "c.enable" }, Recorder.Journal);
    }

    [Fact]
    public void Start_waits_until_enabled_and_runs_once()
    {
        var r = Make("a");
        // Disabled before any frame has run, so OnStart is still pending and must stay so through
        // the two frames below.
        r.enabled = false;
        EngineHost.RunFrames(2);
        Assert.DoesNotContain("a.start", Recorder.Journal);
        r.enabled = true;
        EngineHost.Step(0.01f);
        // Once started, a second switch off and on must not bring OnStart back: the journal has to
        // hold exactly one "a.start" at the end.
        r.enabled = false;
        r.enabled = true;
        EngineHost.Step(0.01f);
        Assert.Single(Recorder.Journal, "a.start");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var r = Make("a");
        EngineHost.Step(0.005f);   // short frames: no physics step gets in the way
        Recorder.Journal.Clear();
        EngineObject.Destroy(r.sceneObject);
        // Destroy only marks the object. It is still alive here and gets its OnFrame in the next
        // step, before OnDisable and OnDestroy run at the end of that frame.
        Assert.True(r.sceneObject.IsAlive());
        EngineHost.Step(0.005f);
        Assert.Equal(new[] { "a.frame", "a.disable", "a.destroy" }, Recorder.Journal);
        Assert.False(r.sceneObject.IsAlive());
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void Behaviours_added_during_a_frame_first_run_on_the_next_frame()
    {
        var spawner = new SceneObject("s").AddComponent<SpawnOnFrame>();
        EngineHost.Step();
        Assert.DoesNotContain("late.frame", Recorder.Journal);
        EngineHost.Step();
        Assert.Contains("late.start", Recorder.Journal);
        Assert.Contains("late.frame", Recorder.Journal);
        Assert.Single(Recorder.Journal, "late.start");
        // The spawner itself ran in both frames, so the missing "late.frame" after the first one
        // comes from the new behaviour having to wait, not from a skipped frame.
        Assert.True(spawner.spawned >= 2);
    }

    private sealed class SpawnOnFrame : Behaviour
    {
        public int spawned;
        protected internal override void OnFrame()
        {
            // The post-increment lets only the first call through: spawned is 0 then and 1 or more
            // afterwards. Later calls still count but create nothing, which keeps "late.start"
            // single.
            if (spawned++ > 0) return;
            var r = new SceneObject("late").AddComponent<Recorder>();
            r.label = "late";
        }
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        // Added before the good one, so it throws first in the frame order, and "good.frame" can
        // only appear if the engine carries on past the exception.
        new SceneObject("bad").AddComponent<Throws>();
        Make("good");
        EngineHost.RunFrames(2);
        Assert.Contains("good.frame", Recorder.Journal);
        // The log entry must name both the exception type and the object it came from.
        Assert.Contains(log.Errors, e => e.Message.Contains("InvalidOperationException") && e.Message.Contains("'bad'"));
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Templates_get_no_callbacks_and_are_not_found()
    {
        var t = SceneObject.CreateTemplate("tmpl");
        t.AddComponent<Recorder>().label = "t";
        EngineHost.RunFrames(3);
        // No clear is needed before this check: even adding the component to a template writes no
        // create or enable entry.
        Assert.Empty(Recorder.Journal);
        Assert.Null(SceneObject.Find("tmpl"));
        Assert.True(t.isTemplate);
    }

    [Fact]
    public void Find_sees_only_active_objects_and_follows_paths()
    {
        var root = new SceneObject("root");
        var mid = SceneObject.CreateChild(root, "mid");
        SceneObject.CreateChild(mid, "leaf");
        Assert.Same(mid, SceneObject.Find("mid"));
        Assert.NotNull(SceneObject.Find("root/mid/leaf"));
        mid.SetActive(false);
        // The leaf was never switched off itself; its inactive parent is enough to hide it from
        // SceneObject.Find.
        Assert.Null(SceneObject.Find("leaf"));
        // Transform.Find looks through inactive children too.
        Assert.NotNull(root.transform.Find("mid/leaf"));
    }

    [Fact]
    public void Quit_reaches_active_behaviours()
    {
        Make("a");
        EngineHost.Step();
        EngineLoop.Quit();
        Assert.Contains("a.quit", Recorder.Journal);
    }

    [Fact]
    public void A_component_that_overrides_nothing_is_not_scheduled()
    {
        for (int i = 0; i < 10; i++) new SceneObject("s" + i).AddComponent<Silent>();
        EngineHost.Step();
        // The engine's lists take only behaviours that override the matching callback, so ten
        // Silent components leave both at 0.
        Assert.Equal(0, Lifecycle.frameList.Count);
        Assert.Equal(0, Lifecycle.physicsList.Count);
    }
}
