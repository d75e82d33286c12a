/*
 * Checks how the UI animator plays named states through its controller, shifts or blends the
 * object's position, and calls back when a state ends. Each test builds a panel from two lists,
 * the controller's states and the animations the component knows, then advances its own GameWorld
 * in frames of 1/16 s. Callbacks made by Note add their name to _calls, which shows which ones
 * fired, in what order and how often. The check for an end sees the time reached in the frame
 * before, so tests run at least one frame past a clip's length.
 */
using System.Numerics;
using Swivel.Engine.Animation;
using TRCore.UI;
using static Swivel.Game.Tests.UI.AnimatorFixture;

namespace Swivel.Game.Tests.UI;

public sealed class UIAnimatorTests : IDisposable
{
    // A power of two, so normalized times add up exactly.
    private const float Step = 1f / 16f;

    private readonly GameWorld _world = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each call of the returned action adds one entry, so a callback that fires twice shows up as
    /// a duplicate.
    /// </summary>
    private Action Note(string name) => () => _calls.Add(name);

    /// <summary>
    /// A state without a clip. Listed first, it is where the controller starts, so a test's own
    /// state plays only when it is requested.
    /// </summary>
    private const string Idle = """{ "Name": "Idle" }""";

    [Fact]
    public void A_relative_state_offsets_the_animated_position_from_the_start_and_never_drifts()
    {
        _world.WriteContent("Anim/Up", HoldAt(0, 1, 0, 0.5f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Up", "Clip": "Anim/Up" }""", """{ "animationName": "Up", "isPositionRelative": true }""", position: "[5, 0, 0]");

        ui.PlayAnimation("Up", Note("up"));
        _world.Frames(16, Step);
        // The start (5, 0, 0) plus the clip's (0, 1, 0). The clip lasts 0.5 s, or 8 frames, so
        // after 16 it has ended and called back once.
        Assert.Equal(new Vector3(5, 1, 0), ui.Obj().LocalPosition);
        Assert.Equal(["up"], _calls);

        _world.Frames(16, Step); // the clip holds its last pose: the offset is added to it, not to last frame's result
        Assert.Equal(new Vector3(5, 1, 0), ui.Obj().LocalPosition);
        ui.StopAnimator(); // nothing writes the pose any more: nothing is added either
        _world.Frames(4, Step);
        Assert.Equal(new Vector3(5, 1, 0), ui.Obj().LocalPosition);
    }

    [Fact]
    public void An_override_first_position_state_blends_from_the_start_into_the_animated_position()
    {
        _world.WriteContent("Anim/Drop", HoldAt(0, 2, 0, 1f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Drop", "Clip": "Anim/Drop" }""", """{ "animationName": "Drop", "overrideFirstPosition": true }""", position: "[4, 0, 0]");

        ui.PlayAnimation("Drop");
        _world.Frames(1, Step); // entered by the controller, not yet noticed: still at the start
        Assert.Equal(new Vector3(4, 0, 0), ui.Obj().LocalPosition);
        // Eight frames of 1/16 s are half of the 1 s clip, so the position is halfway from (4, 0,
        // 0) to (0, 2, 0), which is (2, 1, 0). Once the clip has ended, the start no longer counts
        // and the position is the clip's own.
        _world.Frames(7, Step); // normalized time 0.5
        Assert.Equal(0.5f, ui.GetAnimator()!.NormalizedTime, 5);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), ui.Obj().LocalPosition) < 1e-4f, $"at {ui.Obj().LocalPosition}");
        _world.Frames(10, Step);
        Assert.Equal(new Vector3(0, 2, 0), ui.Obj().LocalPosition);
    }

    [Fact]
    public void A_looping_state_reports_its_end_once_when_its_first_loop_completes()
    {
        _world.WriteContent("Anim/Spin", HoldAt(0, 0, 0, 0.25f, loop: true));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Spin", "Clip": "Anim/Spin" }""", """{ "animationName": "Spin" }""");

        ui.PlayAnimation("Spin", Note("spin"));
        _world.Frames(4, Step); // entered, normalized 0.75 at the last check
        Assert.Empty(_calls);
        // The loop is 4 frames long. The fourth frame's check still saw 0.75, so it takes a fifth
        // to see the loop complete.
        _world.Frames(1, Step);
        Assert.Equal(["spin"], _calls);
        _world.Frames(32, Step); // eight more loops
        Assert.Equal(["spin"], _calls);
        Assert.Equal("Spin", ui.GetCurrentAnim());
    }

    [Fact]
    public void Unknown_names_do_nothing_and_a_missing_state_calls_back_at_once()
    {
        var ui = Panel(_world, Idle, "");
        // The name is in neither list, so the request is dropped together with its callback.
        ui.PlayAnimation("Nope", Note("nope"));
        _world.Frames(4, Step);
        Assert.Empty(_calls);

        // A null state has nothing to wait for, so the callback runs inside the call, with no
        // frame in between.
        ui.PlayAnimationInternal(null, Note("none"), 0f);
        Assert.Equal(["none"], _calls);
    }

    [Fact]
    public void A_second_request_before_the_first_was_entered_replaces_its_callback()
    {
        _world.WriteContent("Anim/A", HoldAt(0, 0, 0, 0.25f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "A", "Clip": "Anim/A" }, { "Name": "B", "Clip": "Anim/A" }""",
            """{ "animationName": "A" }, { "animationName": "B" }""");

        // No frame runs between the two requests, so the controller never enters A. Only one
        // callback can be pending, and the one for B takes its place; 16 frames are far more than
        // the 0.25 s clip needs.
        ui.PlayAnimation("A", Note("a"));
        ui.PlayAnimation("B", Note("b"));
        _world.Frames(16, Step);
        Assert.Equal(["b"], _calls);
    }

    [Fact]
    public void Checking_first_leaves_a_playing_state_running_with_its_callback_pending()
    {
        _world.WriteContent("Anim/Walk", HoldAt(0, 0, 0, 1f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Walk", "Clip": "Anim/Walk" }""", """{ "animationName": "Walk" }""");

        ui.PlayAnimation("Walk", Note("first"));
        _world.Frames(8, Step);
        for (var i = 0; i < 4; i++)
        {
            // Walk is already playing, so the request neither restarts it nor swaps the callback.
            // Eight frames plus these four give 12/16, or 0.75; a restart would give a smaller
            // time.
            ui.PlayAnimation("Walk", Note("again"), 0f, checkIsPlayingFirst: true);
            _world.Frames(1, Step);
        }
        Assert.Equal(0.75f, ui.GetAnimator()!.NormalizedTime, 5); // never restarted
        // This makes 18 frames in all, past the 16 of the clip and the one more that the check
        // needs. None of the "again" callbacks was kept.
        _world.Frames(6, Step);
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void Switching_off_and_on_mid_state_resumes_from_the_stored_time_without_reporting_an_end()
    {
        _world.WriteContent("Anim/Walk", HoldAt(0, 0, 0, 1f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Walk", "Clip": "Anim/Walk" }""", """{ "animationName": "Walk" }""");

        ui.PlayAnimation("Walk", Note("walk"));
        _world.Frames(8, Step); // normalized 0.5 when last read
        ui.Obj().SetActive(false);
        // These frames must not count: with them the time would be 13/16 further on instead of the
        // 0.5 checked below. Going off must not pass for an end either, so the callback stays
        // pending.
        _world.Frames(4, Step);
        ui.Obj().SetActive(true);
        _world.Frames(1, Step);
        Assert.Equal("Walk", ui.GetAnimator()!.CurrentStateName);
        Assert.Equal(0.5f, ui.GetAnimator()!.NormalizedTime, 5);
        Assert.Empty(_calls);

        // Eight frames bring the time from 0.5 to the end, and the ninth lets the check see it.
        _world.Frames(9, Step);
        Assert.Equal(["walk"], _calls);
    }

    [Fact]
    public void A_state_the_controller_moves_to_on_its_own_becomes_active_after_the_first_is_reported()
    {
        _world.WriteContent("Anim/Intro", HoldAt(0, 0, 0, 0.5f));
        _world.WriteContent("Anim/Loop", HoldAt(0, 0, 0, 1f, loop: true));
        var ui = Panel(_world,
            $$"""{{Idle}}, { "Name": "Intro", "Clip": "Anim/Intro", "Transitions": [ { "To": "Hover" } ] }, { "Name": "Hover", "Clip": "Anim/Loop" }""",
            """{ "animationName": "Intro" }, { "animationName": "Hover" }""");

        ui.PlayAnimation("Intro", Note("intro"));
        // Intro takes 8 of the 12 frames. The other 4 leave room for the move to Hover and for the
        // component to notice it, and are too few for Hover's 1 s loop to complete.
        _world.Frames(12, Step);
        Assert.Equal(["intro"], _calls);
        Assert.Equal("Hover", ui.GetCurrentAnim());
    }

    [Fact]
    public void A_zero_length_state_ends_on_the_first_check_and_a_clip_event_can_end_one_early()
    {
        // The clip lasts 1 s, but its event calls AnimationFinished at 0.25 s, which is 4 frames
        // in.
        _world.WriteContent("Anim/Long", HoldAt(0, 0, 0, 1f, events: """{ "Time": 0.25, "Method": "AnimationFinished" }"""));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "Blink" }, { "Name": "Long", "Clip": "Anim/Long" }""",
            """{ "animationName": "Blink" }, { "animationName": "Long" }""");

        ui.PlayAnimation("Blink", Note("blink"));
        _world.Frames(3, Step); // applied, entered, reported
        Assert.Equal(["blink"], _calls);

        ui.PlayAnimation("Long", Note("long"));
        _world.Frames(6, Step); // the event at 0.25 s calls back; the end later finds nothing pending
        Assert.Equal(["blink", "long"], _calls);
        // Now 22 frames in, past the clip's real end at 16. The event has used up the callback, so
        // it must not fire again.
        _world.Frames(16, Step);
        Assert.Equal(["blink", "long"], _calls);
    }

    [Fact]
    public void Nothing_plays_while_the_controller_or_the_object_is_off()
    {
        _world.WriteContent("Anim/A", HoldAt(0, 0, 0, 0.25f));
        var ui = Panel(_world, $$"""{{Idle}}, { "Name": "A", "Clip": "Anim/A" }""", """{ "animationName": "A" }""");
        var controller = ui.GetAnimator()!;

        // The controller is off only during the request. Idle is still the current state two
        // frames after it comes back, so a request made while it is off is dropped, not kept for
        // later.
        controller.IsEnabled = false;
        ui.PlayAnimation("A", Note("a"));
        controller.IsEnabled = true;
        _world.Frames(2, Step);
        Assert.Equal("Idle", controller.CurrentStateName);
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_first_frame_advance_shows_the_first_pose_at_once()
    {
        _world.WriteContent("Anim/Rise", Rise(1f, 1f));
        // Rise is the only state, so the controller starts in it without a request.
        var ui = Panel(_world, """{ "Name": "Rise", "Clip": "Anim/Rise" }""", """{ "animationName": "Rise" }""", extra: """, "m_useFirstFrameHack": true""");
        _world.Frames(1, Step);
        // The extra step comes on top of the normal frame. The clip lasts 1 s, so a frame of 1/16
        // s adds 1/16 of normalized time.
        Assert.Equal(UIAnimator.FIRST_FRAME_STEP + Step, ui.GetAnimator()!.NormalizedTime, 5);
    }

    [Fact]
    public void Known_states_are_added_once_renamed_with_a_fresh_hash_and_found_by_hash()
    {
        var ui = Panel(_world, Idle, """{ "animationName": "Intro" }""");
        // Intro is already known, so this adds nothing and the list does not get a duplicate.
        ui.AddState("Intro");
        ui.AddState("Outro");
        Assert.Equal(["Intro", "Outro"], ui.GetAnimationList().Select(s => s.animationName));

        var outro = ui.GetAnimStateFromAnimationNameHash(StateHash.Of("Outro"));
        Assert.Same(ui.GetAnimationList()[1], outro);
        ui.ChangeAnimaState(1, "Close");
        // Renaming keeps the same object and sets its hash to -1, meaning not worked out yet. This
        // is checked before the lookups below, which must find the state by its new name's hash
        // and no longer by the old one.
        Assert.Equal(-1, outro!.animationNameHash);
        Assert.Same(outro, ui.GetAnimStateFromAnimationNameHash(StateHash.Of("Close")));
        Assert.Null(ui.GetAnimStateFromAnimationNameHash(StateHash.Of("Outro")));
        // The list has two entries, so index 7 is out of range and is ignored without an error.
        ui.ChangeAnimaState(7, "Ignored");
        Assert.Equal("", ui.GetCurrentAnim());
    }
}
