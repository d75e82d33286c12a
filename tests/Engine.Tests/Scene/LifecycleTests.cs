/*
 * Checks the order in which scene objects and their components receive lifecycle hooks. Tests
 * build objects in a TestWorld, step it by whole frames or seconds, and mostly compare the exact
 * lines that Recorder components append to the static Recorder.Log. That log is shared by every
 * test here, so it is emptied before each one, and again inside the longer tests so that an
 * assertion covers one phase only. RoutineRecorder and Spawner add what a plain Recorder lacks: a
 * coroutine that spans two frames, and an object created in the middle of a frame.
 */
using System.Collections;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so lines left by an earlier case are gone
    /// before the next begins. The world field is initialised before this body runs.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => _world.Dispose();

    private sealed class RoutineRecorder : Recorder
    {
        protected override void OnFirstFrame()
        {
            // The base hook writes "A.first"; calling it after StartRoutine would put
            // "A.routine-start" ahead of it and break the expected order.
            base.OnFirstFrame();
            StartRoutine(Steps());
        }

        private IEnumerator Steps()
        {
            Log.Add($"{Name}.routine-start");
            // Everything above this runs inside StartRoutine itself; the rest waits for the
            // following frame, which is why the test needs two frames.
            yield return null;
            Log.Add($"{Name}.routine-resumed");
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<RoutineRecorder>();
        _world.Frames(2, 0.02f);

        Assert.Equal(new[]
        {
            "A.create", "A.on",
            // frame 1: first frame, one physics step, every frame, (routine starts inside first frame), after updates
            "A.first", "A.routine-start", "A.physics", "A.frame", "A.after",
            // frame 2: the routine resumes after the every-frame hooks
            "A.physics", "A.frame", "A.routine-resumed", "A.after",
        }, Recorder.Log);
    }

    [Fact]
    public void Nested_objects_create_switch_and_destroy_in_tree_order()
    {
        var root = new SceneObject("Root");
        // With the root off, components can be added to the whole tree without any hook running.
        // The switch-on below then releases them in one go, parents before children.
        root.SetActive(false);
        root.AddComponent<Recorder>().RecordFrames = false;
        var child = new SceneObject("Child");
        child.SetParent(root);
        child.AddComponent<Recorder>().RecordFrames = false;
        var grandchild = new SceneObject("Grandchild");
        grandchild.SetParent(child);
        grandchild.AddComponent<Recorder>().RecordFrames = false;
        var sibling = new SceneObject("Sibling");
        sibling.SetParent(root);
        // Switched off in its own right, so turning the root on does not reach it and it appears
        // in none of the expected lists.
        sibling.SetActive(false);
        sibling.AddComponent<Recorder>().RecordFrames = false;

        Assert.Empty(Recorder.Log); // switched off: no creation step yet

        root.SetActive(true);
        // Copied because the next line empties the same list.
        var afterOn = Recorder.Log.ToArray();
        Recorder.Log.Clear();
        _world.Frames(1);
        var firstFrame = Recorder.Log.ToArray();
        Recorder.Log.Clear();

        // A second round of off and on must repeat only those two hooks; creation and first frame
        // happen once per component.
        root.SetActive(false);
        root.SetActive(true);
        var toggled = Recorder.Log.ToArray();
        Recorder.Log.Clear();

        SceneObject.Destroy(root);
        Assert.True(root.IsDestroyed); // reads as gone at once
        Assert.Empty(Recorder.Log); // hooks wait for the end of the frame
        // This frame carries out the pending destruction: the whole tree is switched off first,
        // and only then do the destroyed hooks run, again from the root down.
        _world.Frames(1);

        Assert.Equal(new[] { "Root.create", "Root.on", "Child.create", "Child.on", "Grandchild.create", "Grandchild.on" }, afterOn);
        Assert.Equal(new[] { "Root.first", "Child.first", "Grandchild.first" }, firstFrame);
        Assert.Equal(new[] { "Root.off", "Child.off", "Grandchild.off", "Root.on", "Child.on", "Grandchild.on" }, toggled);
        // The never-activated sibling gets no destroyed hook: its creation step never ran.
        Assert.Equal(new[] { "Root.off", "Child.off", "Grandchild.off", "Root.destroyed", "Child.destroyed", "Grandchild.destroyed" }, Recorder.Log);
        Assert.Empty(_world.Runtime.Scene.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_made_ahead_comes_to_life_as_one_added_then_would(bool made)
    {
        // Built before either object exists, and a frame passes while it belongs to none. The
        // final Assert.Same shows that this very instance was attached, not a copy or a
        // replacement.
        var early = new Recorder();
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        off.SetActive(false);
        _world.Frames(1, 0.02f);
        Recorder.Log.Clear();

        // Both routes must give the same log. The early instance can go on one object only, so the
        // other gets a fresh one.
        void Add(SceneObject o)
        {
            if (made)
                o.AddComponentMadeAhead(o == on ? early : new Recorder());
            else
                o.AddComponent<Recorder>();
        }
        Add(on);
        Add(off);
        Assert.Equal(["On.create", "On.on"], Recorder.Log);
        off.SetActive(true);
        // Each stage visits both objects before the next stage begins, so the lines alternate
        // between On and Off instead of finishing one object first.
        _world.Frames(1, 0.02f);

        Assert.Equal(["On.create", "On.on", "Off.create", "Off.on", "On.first", "Off.first", "On.physics", "Off.physics", "On.frame", "Off.frame", "On.after", "Off.after"], Recorder.Log);
        if (made)
            Assert.Same(early, on.GetComponent<Recorder>());
    }

    [Fact]
    public void A_component_that_has_been_on_an_object_cannot_be_added_as_made_ahead()
    {
        var first = new SceneObject("First");
        var recorder = first.AddComponent<Recorder>();
        var other = new SceneObject("Other");

        // The recorder already sits on First. The refusal must leave both sides untouched: it
        // still belongs to First, and Other gains nothing.
        Assert.Throws<ArgumentException>(() => other.AddComponentMadeAhead(recorder));
        Assert.Same(first, recorder.SceneObject);
        Assert.Null(other.GetComponent<Recorder>());
    }

    [Fact]
    public void Disabled_component_gets_creation_but_no_first_frame_until_enabled()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.RecordFrames = false;
        // Set while the object is still off, so that switching it on finds the component disabled
        // and runs the creation hook alone.
        r.IsEnabled = false;
        obj.SetActive(true);
        _world.Frames(2);
        Assert.Equal(new[] { "A.create" }, Recorder.Log);

        r.IsEnabled = true;
        _world.Frames(1);
        Assert.Equal(new[] { "A.create", "A.on", "A.first" }, Recorder.Log);
    }

    [Fact]
    public void Immediate_destroy_of_a_component_keeps_its_object()
    {
        var obj = new SceneObject("A");
        var r = obj.AddComponent<Recorder>();
        // No frame is run before the assertion, so the off and destroyed hooks must both happen
        // inside this call, unlike with a plain Destroy.
        Component.DestroyImmediate(r);
        Assert.Equal(new[] { "A.create", "A.on", "A.off", "A.destroyed" }, Recorder.Log);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_scaled_time()
    {
        var obj = new SceneObject("A");
        SceneObject.Destroy(obj, 0.5f);
        // At scale zero a full second passes without using up any of the 0.5 second delay;
        // afterwards 0.52 seconds at normal scale is just enough.
        _world.Runtime.Clock.TimeScale = 0f;
        _world.Seconds(1f);
        Assert.False(obj.IsDestroyed);
        _world.Runtime.Clock.TimeScale = 1f;
        _world.Seconds(0.52f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Hooks_added_during_a_frame_start_next_frame()
    {
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        // The object appears during the every-frame stage. Its creation hooks run at once, but it
        // gets no after-update hook in this frame although that stage is still to come.
        _world.Frames(1);
        Assert.Equal(new[] { "Spawned.create", "Spawned.on" }, Recorder.Log);
        Recorder.Log.Clear();
        _world.Frames(1);
        Assert.Equal(new[] { "Spawned.first", "Spawned.physics", "Spawned.frame", "Spawned.after" }, Recorder.Log);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Without this latch the second frame would spawn another object and add its creation
        /// lines to the log.
        /// </summary>
        private bool _done;

        protected override void OnEveryFrame()
        {
            if (_done)
                return;
            _done = true;
            new SceneObject("Spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Pause_and_quit_reach_created_components()
    {
        new SceneObject("A").AddComponent<Recorder>().RecordFrames = false;
        // The focus change is picked up by the next frame and reported before the first-frame
        // hook, so "A.pause" precedes "A.first".
        _world.Input.SetFocusLost(true);
        _world.Frames(1);
        _world.Input.SetFocusLost(false);
        _world.Input.RequestQuit();
        _world.Frames(1);
        Assert.Equal(new[] { "A.create", "A.on", "A.pause", "A.first", "A.resume", "A.quit" }, Recorder.Log);
        Assert.True(_world.Runtime.QuitRequested);
    }
}
