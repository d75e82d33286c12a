/*
 * Pins down the order of hooks within a frame by letting components act from inside them. A
 * `Probe` runs a test's action at a chosen stage, a `Recorder` writes each of its own hooks to a
 * shared static log, and the test compares that log with an exact sequence. Extra entries fail a
 * test as surely as missing ones, so tests clear the log or turn off `RecordFrames` to leave out
 * hooks they don't care about.
 */
using System.Numerics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.Scene;

/// <summary>What each stage of the frame may assume: who gets which hook when, what time it sees, and when destruction lands.</summary>
public sealed class FrameStageTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log is shared by all recorders, so entries from an earlier test would break the exact
    /// comparisons.
    /// </summary>
    public FrameStageTests() => Recorder.Log.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>A component whose hooks run the actions given to it (each may be null).</summary>
    private sealed class Probe : Component, IPointerDownHandler
    {
        /// <summary>
        /// Actions are read at each call, so a test can assign them after the component has been
        /// added.
        /// </summary>
        public Action<Probe>? Physics;
        public Action<Probe>? Frame;
        public Action<Probe>? After;
        public Action<Probe>? Down;

        protected override void OnPhysicsStep() => Physics?.Invoke(this);
        protected override void OnEveryFrame() => Frame?.Invoke(this);
        protected override void OnAfterUpdates() => After?.Invoke(this);
        public void HandlePointerDown(PointerEvent pointer) => Down?.Invoke(this);
    }

    private static Probe NewProbe(string name = "Probe") => new SceneObject(name).AddComponent<Probe>();

    [Fact]
    public void A_component_made_in_a_physics_step_gets_no_hook_before_its_first_frame()
    {
        var made = false;
        // The hook runs three times in this frame; the flag limits it to one spawn, in the first
        // step.
        NewProbe().Physics = _ =>
        {
            if (made)
                return;
            made = true;
            new SceneObject("Spawned").AddComponent<Recorder>();
        };
        _world.Frames(1, 0.06f); // three physics steps: the later two come after the spawn
        Assert.Equal(["Spawned.create", "Spawned.on"], Recorder.Log);

        Recorder.Log.Clear();
        _world.Frames(1, 0.02f);
        // The first-frame hook comes before the physics step, so a component can prepare there
        // what its physics hook needs.
        Assert.Equal(["Spawned.first", "Spawned.physics", "Spawned.frame", "Spawned.after"], Recorder.Log);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_gets_it_when_it_comes_back()
    {
        var r = new SceneObject("A").AddComponent<Recorder>();
        r.RecordFrames = false;
        // Switching off comes before any frame, so the first-frame hook is still owed. Two frames
        // pass without it, and it runs in the first frame after the component returns.
        r.IsEnabled = false;
        _world.Frames(2);
        Assert.Equal(["A.create", "A.on", "A.off"], Recorder.Log);

        r.IsEnabled = true;
        _world.Frames(1);
        Assert.Equal(["A.create", "A.on", "A.off", "A.on", "A.first"], Recorder.Log);
    }

    [Fact]
    public void A_component_destroyed_by_an_every_frame_hook_misses_the_later_hooks_of_that_frame()
    {
        _world.Frames(1);
        var victim = new SceneObject("Victim").AddComponent<Recorder>();
        // This frame uses up the victim's first-frame hook, so the cleared log will hold only what
        // the next frame does.
        _world.Frames(1);
        Recorder.Log.Clear();
        NewProbe().Frame = _ => SceneObject.Destroy(victim.SceneObject);
        _world.Frames(1, 0.02f);
        // The probe was made after the victim, so the victim's every-frame hook has run; its after-updates hook has not.
        Assert.Equal(["Victim.physics", "Victim.frame", "Victim.off", "Victim.destroyed"], Recorder.Log);
    }

    [Fact]
    public void A_destroy_asked_in_an_after_updates_hook_is_done_by_the_end_of_that_frame()
    {
        // The victim is made before the probe and starts in the same frame, so its first-frame
        // entry comes ahead of the removal entries.
        var victim = new SceneObject("Victim").AddComponent<Recorder>();
        victim.RecordFrames = false;
        var asked = false;
        NewProbe().After = _ =>
        {
            if (asked)
                return;
            asked = true;
            SceneObject.Destroy(victim.SceneObject);
        };
        _world.Frames(1);
        Assert.Equal(["Victim.create", "Victim.on", "Victim.first", "Victim.off", "Victim.destroyed"], Recorder.Log);
    }

    [Fact]
    public void What_a_press_handler_makes_starts_in_the_same_frame()
    {
        UiBuild.EventSystem();
        var canvas = UiBuild.Canvas();
        var target = UiBuild.Box(canvas.SceneObject, "Target", 0, 0, 200, 200).SceneObject;
        target.AddComponent<TouchTarget>();
        target.AddComponent<Probe>().Down = _ => new SceneObject("Made").AddComponent<Recorder>().RecordFrames = false;
        _world.Frames(1);

        // The point lies inside the 200 by 200 target. The press is handed over before the frame
        // that delivers it, and the object made by the handler must get its first-frame hook in
        // that same frame.
        _world.Input.Press(new Vector2(50f, 50f));
        _world.Frames(1);
        Assert.Equal(["Made.create", "Made.on", "Made.first"], Recorder.Log);
    }

    [Fact]
    public void Work_waiting_for_the_frame_end_sees_that_frame_s_destruction_done()
    {
        var victim = new SceneObject("Victim").AddComponent<Recorder>();
        victim.RecordFrames = false;
        var seen = new List<string>();
        var once = false;
        NewProbe().Frame = _ =>
        {
            if (once)
                return;
            once = true;
            SceneObject.Destroy(victim.SceneObject);
            // The callback copies the log at the moment it runs. Comparing the copy, not the final
            // log, proves that the destruction came before the callback; otherwise the last two
            // entries would be missing.
            _world.Runtime.AtFrameEnd(() => seen.AddRange(Recorder.Log));
        };
        _world.Frames(1);
        Assert.Equal(["Victim.create", "Victim.on", "Victim.first", "Victim.off", "Victim.destroyed"], seen);
    }
}
