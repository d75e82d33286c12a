/*
 * Runs animation controllers frame by frame in a test world and checks which state is current, how
 * far it has played, what its clip writes to scene objects and which events it sends. A test
 * usually builds clips and controllers with the ClipKit helpers, asks for a state or changes a
 * setting, then calls Frames, because a requested play is only carried out when the animation
 * stage advances. Times are mostly counted in sixteenths of a second, so expected values follow
 * from the number of frames. Later tests cover what controllers playing one clip share, loading
 * from content, and removal from the stage.
 */
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using static Swivel.Engine.Tests.Animation.ClipKit;

namespace Swivel.Engine.Tests.Animation;

public sealed class AnimationControllerTests : IDisposable
{
    // A power of two, so normalized times add up exactly.
    private const float Step = 1f / 16f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts in its own world.
    /// The field is set before the test body runs, which matters because scene objects are created
    /// without being handed a world.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void State_hash_is_fnv1a_of_the_utf8_name()
    {
        // The expected hashes are above int.MaxValue, so the constant casts compile only inside
        // unchecked.
        Assert.Equal(unchecked((int)0xE40C292Cu), StateHash.Of("a"));
        Assert.Equal(unchecked((int)0xBF9CF968u), StateHash.Of("foobar"));
        Assert.Equal(unchecked((int)0x811C9DC5u), StateHash.Of(""));
        // A full path is hashed as the layer name, a dot and the state name.
        Assert.Equal(StateHash.Of("Base Layer.Idle"), StateHash.OfPath("Base Layer", "Idle"));
    }

    /// <summary>
    /// The item type is object because names and hashes go to different overloads of Play; the test
    /// picks the overload from the runtime type.
    /// </summary>
    public static TheoryData<object> StateKeys => new()
    {
        "Wave",
        "Base Layer.Wave",
        StateHash.Of("Wave"),
        StateHash.Of("Base Layer.Wave"),
    };

    [Theory]
    [MemberData(nameof(StateKeys))]
    public void A_state_is_found_by_short_name_full_path_or_hash(object key)
    {
        var c = Controller("Waver", ("Idle", Clip(1f, true)), ("Wave", Clip(1f, false)));
        // One frame makes the default state current, so the later change to Wave can only come
        // from Play.
        _world.Frames(1);
        Assert.Equal("Idle", c.CurrentStateName);

        if (key is string name)
            c.Play(name);
        else
            c.Play((int)key);
        Assert.Equal("Idle", c.CurrentStateName); // a play takes effect at the next advance
        _world.Frames(1);

        Assert.Equal("Wave", c.CurrentStateName);
        Assert.Equal(StateHash.Of("Wave"), c.CurrentStateHash);
        Assert.Equal(StateHash.Of("Base Layer.Wave"), c.CurrentState.FullPathHash);
        Assert.True(c.CurrentState.IsName("Wave"));
        Assert.True(c.CurrentState.IsName("Base Layer.Wave"));
        Assert.False(c.CurrentState.IsName("Base Layer.Idle"));
    }

    [Fact]
    public void A_state_a_routine_plays_is_current_by_the_end_of_that_frame()
    {
        // Routines step before the animation stage, so the play they ask for takes effect in the same frame.
        var c = Controller("Waver", ("Idle", Clip(1f, true)), ("Wave", Clip(1f, false)));
        _world.Frames(1);
        // The routine yields once before it plays, so Play is called from the routine step inside
        // the frame and not from the test body.
        c.StartRoutine(PlayWaveNextFrame(c));
        _world.Frames(1);
        Assert.Equal("Wave", c.CurrentStateName);

        static System.Collections.IEnumerator PlayWaveNextFrame(AnimationController c)
        {
            yield return null;
            c.Play("Wave");
        }
    }

    [Fact]
    public void An_unknown_state_leaves_the_current_one_playing()
    {
        var c = Controller("Waver", ("Idle", Clip(1f, true)));
        // Three frames before the failed plays and one after make 4/16. Had either call restarted
        // Idle, the time would be smaller. An unknown state is tolerated, while a layer index that
        // does not exist throws.
        _world.Frames(3, Step);
        c.Play("Jump");
        c.Play(StateHash.Of("Jump"));
        _world.Frames(1, Step);
        Assert.Equal("Idle", c.CurrentStateName);
        Assert.Equal(4 * Step, c.NormalizedTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Play("Idle", layer: 1));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Normalized_time_counts_completed_plays(bool loop, int expectedEnds)
    {
        // 0.5 s clip played for 1.5 s: a loop ends three times, a one-shot once and then holds its last pose.
        var c = Controller("Spinner", ("Spin", Clip(0.5f, loop, Ramp(AnimatedProperty.PositionX, 0.5f, 0f, 10f))));
        // Each frame adds 0.125 plays, so 24 frames make exactly 3. The one-shot's normalized time
        // also runs on past 1 while its pose is held, which is why only its first whole number is
        // counted as an end.
        var ends = 0;
        var lastWhole = 0;
        var positions = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            _world.Frames(1, Step);
            var whole = (int)MathF.Floor(c.NormalizedTime);
            if (whole > lastWhole && (loop || ends == 0))
                ends++;
            lastWhole = whole;
            positions.Add(c.SceneObject.LocalPosition.X);
        }
        Assert.Equal(3f, c.NormalizedTime, 4);
        Assert.Equal(expectedEnds, ends);
        // 0.25 s into the last play: a loop has wrapped to the middle, a one-shot holds its end.
        Assert.Equal(loop ? 5f : 10f, positions[19], 3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_clip_event_fires_once_each_time_it_is_crossed(bool loop, int expected)
    {
        var clip = Clip(1f, loop);
        clip.Events.Add(new ClipEvent { Time = 0.5f, Method = "Step" });
        var c = Controller("Dancer", ("Dance", clip));
        var log = c.SceneObject.AddComponent<EventLog>();

        _world.Frames(7, Step); // 0.4375 s: not yet
        Assert.Empty(log.Calls);
        _world.Frames(2, Step); // 0.5625 s: crossed once
        Assert.Equal(["Step"], log.Calls);
        // 42 frames in all reach 2.625 s. The loop has passed the event at 0.5, 1.5 and 2.5 s, the
        // one-shot only at 0.5 s.
        _world.Frames(33, Step); // 2.625 s
        Assert.Equal(expected, log.Calls.Count);
    }

    [Fact]
    public void Clip_events_pass_their_argument_and_a_start_event_fires_on_entry()
    {
        // The events are added out of time order on purpose: the log must come out sorted by time,
        // with Count before Scale because events at the same time keep their list order.
        var clip = Clip(1f, false);
        clip.Events.Add(new ClipEvent { Time = 0.25f, Method = "Count", IntArgument = 7 });
        clip.Events.Add(new ClipEvent { Time = 0f, Method = "Say", StringArgument = "hi" });
        clip.Events.Add(new ClipEvent { Time = 0.25f, Method = "Scale", FloatArgument = 0.5f });
        // Hidden is a private method of EventLog, so the lookup by name has to reach non-public
        // methods too.
        clip.Events.Add(new ClipEvent { Time = 0.5f, Method = "Hidden" });
        clip.Events.Add(new ClipEvent { Time = 0.5f, Method = "Nobody" }); // no receiver: reported, not fatal
        var c = Controller("Talker", ("Idle", null), ("Talk", clip));
        var log = c.SceneObject.AddComponent<EventLog>();

        // Talk is not the default state, so it is entered through Play. Its event at time 0 must
        // fire although no playing time has passed before it.
        c.Play("Talk");
        _world.Frames(16, Step);
        Assert.Equal(["Say:hi", "Count:7", "Scale:0.5", "Hidden"], log.Calls);
    }

    [Fact]
    public void A_real_time_controller_runs_at_time_scale_zero_and_a_scaled_one_stands_still()
    {
        var real = Controller("Real", ("Idle", Clip(1f, true)));
        real.UseRealTime = true;
        var scaled = Controller("Scaled", ("Idle", Clip(1f, true)));
        // Frames still passes 4/16 s of real time. With the scale at zero only the controller that
        // reads real time gets any of it.
        Clock.TimeScale = 0f;

        _world.Frames(4, Step);

        Assert.Equal(0.25f, real.NormalizedTime, 5);
        Assert.Equal(0f, scaled.NormalizedTime, 5);
    }

    [Fact]
    public void A_transition_at_its_exit_time_carries_the_time_left_into_the_next_state()
    {
        var c = Controller("Popup", ("Intro", Clip(0.5f, false)), ("Idle", Clip(1f, true)));
        // ExitTime counts plays, not seconds: 1 means one full play of Intro, which ends at 0.5 s.
        c.States[0].Transitions.Add(new StateTransition { To = "Idle", ExitTime = 1f });

        _world.Frames(7, Step); // 0.4375 s
        Assert.Equal("Intro", c.CurrentStateName);
        // Nine frames reach 0.5625 s, which is 0.0625 s past the exit. Idle lasts 1 s, so that
        // remainder is also its normalized time; dropping it would make chained states drift by up
        // to a frame.
        _world.Frames(2, Step); // 0.5625 s
        Assert.Equal("Idle", c.CurrentStateName);
        Assert.Equal(0.0625f, c.NormalizedTime, 4);
    }

    [Fact]
    public void Speeds_multiply_and_a_zero_length_state_has_played_once_when_entered()
    {
        var c = Controller("Fast", ("Run", Clip(1f, true)), ("Blink", null));
        c.Speed = 2f;
        c.States[0].Speed = 1.5f;
        // 0.25 s * controller speed 2 * state speed 1.5 = 0.75 of a 1 s clip.
        _world.Frames(4, Step);
        Assert.Equal(0.75f, c.NormalizedTime, 4);

        // Blink has no clip, so its length is 0 and time divided by length has no meaning; it must
        // count as already played through.
        c.Play("Blink");
        _world.Frames(1, Step);
        Assert.Equal(0f, c.CurrentClipLength);
        Assert.True(c.NormalizedTime >= 1f);
    }

    [Fact]
    public void Switching_off_starts_over_from_the_default_state_unless_asked_to_keep_it()
    {
        var forgetful = Controller("Forgetful", ("Idle", Clip(1f, true)), ("Walk", Clip(1f, true)));
        var keeper = Controller("Keeper", ("Idle", Clip(1f, true)), ("Walk", Clip(1f, true)));
        keeper.KeepStateWhenSwitchedOff = true;
        forgetful.Play("Walk");
        keeper.Play("Walk");
        _world.Frames(4, Step);

        // The two controllers are switched off in different ways, one through the component and
        // one through its whole object.
        forgetful.IsEnabled = false;
        keeper.SceneObject.SetActive(false);
        _world.Frames(2, Step);
        Assert.Equal(0.25f, keeper.NormalizedTime, 4); // switched off: not advanced
        forgetful.IsEnabled = true;
        keeper.SceneObject.SetActive(true);

        // No frame runs between switching on and this check, so the reset must already show before
        // the next advance. The times compare exactly because sixteenths have exact float values.
        Assert.Equal(("Idle", 0f), (forgetful.CurrentStateName, forgetful.NormalizedTime));
        Assert.Equal(("Walk", 0.25f), (keeper.CurrentStateName, keeper.NormalizedTime));
    }

    [Fact]
    public void A_pose_drives_children_by_path_with_unanimated_axes_held()
    {
        var c = Controller("Panel");
        // The children are in place before the state is added, so their paths resolve when the
        // clip is bound.
        var child = new SceneObject("Title");
        child.SetParent(c.SceneObject);
        child.LocalPosition = new Vector3(3f, 0f, 4f);
        var badge = new SceneObject("Badge");
        badge.SetParent(child);
        var fader = badge.AddComponent<Fader>();
        // Title is driven on a single axis each for position, rotation and scale, so the other
        // axes must keep their own values, such as X 3 and Z 4 of the position. The track for a
        // path that does not exist must be skipped without disturbing the rest.
        var clip = Clip(1f, false,
            Ramp(AnimatedProperty.PositionY, 1f, 0f, 2f, "Title"),
            Ramp(AnimatedProperty.RotationY, 1f, 0f, 90f, "Title"),
            Ramp(AnimatedProperty.ScaleX, 1f, 1f, 3f, "Title"),
            Ramp(AnimatedProperty.Alpha, 1f, 0f, 1f, "Title/Badge"),
            new AnimationTrack { Path = "Title/Badge", Property = AnimatedProperty.Active, Curve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(0.75f, 0f)) },
            Constant(AnimatedProperty.PositionX, 1f, "Missing/Path"));
        c.AddState("Show", clip);

        // Halfway through the clip the ramps give Y 0 to 2 = 1, angle 0 to 90 = 45, scale 1 to 3 =
        // 2 and alpha 0.5.
        _world.Frames(8, Step); // 0.5 s
        Assert.Equal(new Vector3(3f, 1f, 4f), child.LocalPosition);
        Assert.Equal(45f, child.LocalEulerAngles.Y, 3);
        Assert.Equal(2f, child.LocalScale.X, 4);
        Assert.Equal(0.5f, fader.Alpha, 4);
        Assert.True(badge.ActiveSelf);
        // The clip moves only children, so the controller must not report a write to its own
        // object's position.
        Assert.True(c.WroteOwnPositionThisFrame is false);

        // At 1 s the Active curve is past its last key and holds 0, which switches the badge off.
        _world.Frames(8, Step);
        Assert.False(badge.ActiveSelf);
    }

    // Controllers playing one clip share what its tracks drive; each must still pose its own objects, a controller
    // missing one of the paths must not have another path's curves land on its objects, and a clip whose tracks
    // changed must bind anew for controllers made afterwards (those made before keep the curves they bound).
    [Fact]
    public void Controllers_sharing_a_clip_pose_their_own_objects_and_bind_anew_after_the_tracks_change()
    {
        var clip = Clip(1f, false,
            Ramp(AnimatedProperty.PositionX, 1f, 0f, 2f, "A"),
            Ramp(AnimatedProperty.PositionY, 1f, 0f, 4f, "B"));
        (AnimationController Controller, SceneObject? A, SceneObject B) Make(string name, bool withA)
        {
            // Only some controllers get an object A, but all of them play the one clip instance
            // from the enclosing test.
            var c = Controller(name);
            SceneObject? a = null;
            if (withA)
            {
                a = new SceneObject("A");
                a.SetParent(c.SceneObject);
            }
            var b = new SceneObject("B");
            b.SetParent(c.SceneObject);
            c.AddState("Play", clip);
            return (c, a, b);
        }

        var full = Make("Full", withA: true);
        // Without A, the track for B is the only one that binds here. If bindings were matched by
        // position instead of path, B would get A's curve and move along X.
        var partial = Make("Partial", withA: false);
        _world.Frames(8, Step); // 0.5 s
        Assert.Equal(new Vector3(1f, 0f, 0f), full.A!.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), full.B.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), partial.B.LocalPosition);

        // This puts a new Curve object into the track and adds a further track, both after two
        // controllers have bound the clip.
        clip.Tracks[0].Curve = Curve.Linear(0f, 0f, 1f, 10f);
        clip.Tracks.Add(Ramp(AnimatedProperty.PositionZ, 1f, 0f, 8f, "B"));
        var later = Make("Later", withA: true);
        // Later is now at 0.5 s and uses the new tracks: X 5, Y 2, Z 4. The earlier two are at 1 s
        // on their old curves, so Full has X 2 where the new curve would give 10, and B has no Z.
        _world.Frames(8, Step);
        Assert.Equal(new Vector3(5f, 0f, 0f), later.A!.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 4f), later.B.LocalPosition);
        Assert.Equal(new Vector3(2f, 0f, 0f), full.A.LocalPosition);
        Assert.Equal(new Vector3(0f, 4f, 0f), full.B.LocalPosition);
    }

    // A crowd playing one clip shares the conversion of the angles into a rotation. Each arm must still turn by its
    // own angles, bit for bit what the rotation setter stores: arms in step, one a little behind, one whose undriven
    // axis rests elsewhere, and one whose curve was changed in place after the others had played it.
    [Fact]
    public void Controllers_sharing_a_clip_turn_their_objects_by_their_own_angles_exactly()
    {
        // Z is left undriven, so the final rotation depends on each arm's own resting Z as well as
        // on the clip.
        var clip = Clip(1f, true,
            Ramp(AnimatedProperty.RotationX, 1f, 0f, 90f, "Arm"),
            Constant(AnimatedProperty.RotationY, 10f, "Arm"));
        (AnimationController Controller, SceneObject Arm, float RestZ) Make(string name, float restZ, float start)
        {
            var c = Controller(name);
            var arm = new SceneObject("Arm") { LocalRotation = Swivel.Engine.Mathematics.Rotations.Euler(0f, 0f, restZ) };
            arm.SetParent(c.SceneObject, keepWorldPlacement: false);
            c.AddState("Swing", clip);
            c.Play("Swing", 0, start);
            // The resting Z is read back from the stored rotation instead of returning restZ,
            // because the trip through a quaternion can change its last bits and the comparison
            // below is exact.
            return (c, arm, arm.LocalEulerAngles.Z);
        }

        var walkers = new[]
        {
            Make("First", 0f, 0f),
            Make("RestsTurned", 30f, 0f),
            Make("InStep", 0f, 0f),
            Make("Behind", 0f, 0.125f),
        };
        for (var frame = 0; frame < 24; frame++)
        {
            // Here the Curve object stays the same and only gains a key, unlike a replaced curve.
            // Existing bindings must pick it up, so a conversion remembered from the old angles
            // may not be reused.
            if (frame == 12)
                clip.Tracks[1].Curve!.AddKey(new Keyframe(0.5f, 40f)); // the same curve, changed where it stands
            _world.Frames(1, Step);
            foreach (var (c, arm, restZ) in walkers)
            {
                // The whole plays are removed to get the time within the loop in seconds: 1.25
                // plays of a 1 s clip give 0.25 s.
                var time = (c.NormalizedTime - MathF.Floor(c.NormalizedTime)) * clip.Length;
                var expected = Quaternion.Normalize(Swivel.Engine.Mathematics.Rotations.Euler(
                    clip.Tracks[0].Curve!.Evaluate(time), clip.Tracks[1].Curve!.Evaluate(time), restZ));
                // Exact equality, with no tolerance, so a conversion shared from an arm with
                // slightly different angles would be caught.
                Assert.Equal(expected, arm.LocalRotation);
            }
        }
        // Proves that the arms really differ; otherwise one shared rotation could satisfy the loop
        // above.
        Assert.NotEqual(walkers[0].Arm.LocalRotation, walkers[1].Arm.LocalRotation);
        Assert.NotEqual(walkers[0].Arm.LocalRotation, walkers[3].Arm.LocalRotation);

        // A clip that holds a turned arm straight: its first angles are all zero, the first a fresh memo meets.
        var straight = Controller("Straight");
        // The arm starts turned by 45 degrees, so a pose that was never written would show.
        var straightArm = new SceneObject("Arm") { LocalRotation = Swivel.Engine.Mathematics.Rotations.Euler(0f, 45f, 0f) };
        straightArm.SetParent(straight.SceneObject, keepWorldPlacement: false);
        straight.AddState("Hold", Clip(1f, true,
            Constant(AnimatedProperty.RotationX, 0f, "Arm"),
            Constant(AnimatedProperty.RotationY, 0f, "Arm"),
            Constant(AnimatedProperty.RotationZ, 0f, "Arm")));
        _world.Frames(1, Step);
        Assert.Equal(Quaternion.Normalize(Swivel.Engine.Mathematics.Rotations.Euler(0f, 0f, 0f)), straightArm.LocalRotation);
    }

    // The window's start makes the first scene (and the level behind its first screen) on a worker thread while the
    // window opens, so the controllers there bind their clips on that thread; every pose is then written on the
    // window's thread. The conversion shared between bindings must serve the thread that writes the poses, and only
    // one thread ever: a thread that writes poses of a plan another thread already writes converts for itself.
    [Theory]
    [InlineData("made on the start-up worker, written here", true)]
    [InlineData("made and written here", true)]
    [InlineData("made and written here, then written on another thread", false)]
    [InlineData("made and written on the start-up worker, then written here", false)]
    public void A_clips_shared_angle_conversion_serves_the_one_thread_that_writes_its_poses(string history, bool sharedOnLastThread)
    {
        var clip = Clip(1f, true, Ramp(AnimatedProperty.RotationY, 1f, 0f, 90f, "Arm"));
        (ClipBinding Binding, SceneObject Arm) Bind()
        {
            // Each call builds new objects but binds the same clip, so the bindings share the
            // clip's conversion while posing separate arms.
            var walker = new SceneObject("Walker");
            var arm = new SceneObject("Arm");
            arm.SetParent(walker, keepWorldPlacement: false);
            return (ClipBinding.Build(clip, walker), arm);
        }
        static void OnAnotherThread(Action action)
        {
            var thread = new Thread(() => action());
            thread.Start();
            // Waiting for the thread to end keeps the steps strictly in order. The cases are about
            // which thread writes, not about writes at the same time.
            thread.Join();
        }

        (ClipBinding Binding, SceneObject Arm) made = default;
        // Holds the answer from the latest Write, for the thread that made it.
        var shared = false;
        void Write((ClipBinding Binding, SceneObject Arm) walker, float time)
        {
            walker.Binding.Apply(time);
            // Asked after Apply and on the writing thread, because it is the first write, not the
            // building of the binding, that settles which thread the conversion serves.
            shared = walker.Binding.SharesRotationConversionOn(Environment.CurrentManagedThreadId);
            var expected = Quaternion.Normalize(Swivel.Engine.Mathematics.Rotations.Euler(0f, clip.Tracks[0].Curve!.Evaluate(time), 0f));
            // The pose must be right whether or not the conversion was shared; sharing may only
            // save work.
            Assert.Equal(expected, walker.Arm.LocalRotation);
        }
        switch (history)
        {
            case "made on the start-up worker, written here":
                OnAnotherThread(() => made = Bind());
                Write(made, 0.25f);
                break;
            case "made and written here":
                made = Bind();
                Write(made, 0.25f);
                break;
            case "made and written here, then written on another thread":
                made = Bind();
                Write(made, 0.25f);
                Assert.True(shared);
                // A new binding of the same clip does not get a claim of its own: the first thread
                // already has the conversion.
                var second = Bind();
                OnAnotherThread(() => Write(second, 0.5f));
                break;
            default:
                OnAnotherThread(() =>
                {
                    made = Bind();
                    Write(made, 0.25f);
                });
                Assert.True(shared);
                // The same binding now changes threads. The time differs from the first write, so
                // the angle goes from 22.5 to 45 degrees and a leftover result would be noticed.
                Write(made, 0.5f);
                break;
        }

        Assert.Equal(sharedOnLastThread, shared);
    }

    [Fact]
    public void Controllers_and_clips_load_from_content()
    {
        _world.WriteContent("Animations/Rise", """
        { "assetType": "AnimationClip", "Length": 1, "Loop": false,
          "Tracks": [ { "Path": "", "Property": "PositionY", "Curve": [[0, 0, 0, 4], [1, 4, 4, 0]] } ],
          "Events": [ { "Time": 1, "Method": "Step" } ] }
        """);
        // DefaultState names the second state, so Rise must start although Idle is listed first.
        _world.WriteContent("Prefabs/Riser", """
        { "name": "Riser", "components": [
            { "type": "AnimationController", "LayerName": "Base Layer", "DefaultState": "Rise",
              "States": [ { "Name": "Idle" },
                          { "Name": "Rise", "Clip": "Animations/Rise", "Transitions": [ { "To": "Idle", "ExitTime": 1 } ] } ] },
            { "type": "EventLog" } ] }
        """);
        var riser = _world.Runtime.Content.LoadTemplate("Prefabs/Riser").Copy();
        var c = riser.GetComponent<AnimationController>()!;

        // Half a second in, the loaded curve is halfway from 0 to 4. The track drives the
        // controller's own object, so the own-position flag must be set.
        _world.Frames(8, Step);
        Assert.Equal(2f, riser.LocalPosition.Y, 4);
        Assert.True(c.WroteOwnPositionThisFrame);
        // 17 frames pass the 1 s mark, where the clip's last event and the transition to Idle fall
        // together. The event must still fire, and only once, before the state is left.
        _world.Frames(9, Step);
        Assert.Equal("Idle", c.CurrentStateName);
        Assert.Equal(["Step"], riser.GetComponent<EventLog>()!.Calls);
    }

    /// <summary>
    /// The first row has a transition to a state that does not exist, the second two states that a
    /// name could not tell apart.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "A", "Transitions": [ { "To": "B" } ] }""", "transition to 'B'")]
    [InlineData("""{ "Name": "A" }, { "Name": "A" }""", "two states named 'A'")]
    public void Bad_controllers_are_rejected_at_load(string states, string problem)
    {
        _world.WriteContent("Prefabs/Bad", $$"""{ "name": "Bad", "components": [ { "type": "AnimationController", "States": [ {{states}} ] } ] }""");
        // The error must come from loading the template itself, before a copy is made or a frame
        // runs.
        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Prefabs/Bad"));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_clip_event_outside_the_clip_is_rejected_at_load()
    {
        // The event lies at 2 s in a 1 s clip. One exactly at the end is accepted, as the Rise
        // clip above shows.
        _world.WriteContent("Animations/Late", """{ "assetType": "AnimationClip", "Length": 1, "Events": [ { "Time": 2, "Method": "Step" } ] }""");
        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadAsset<AnimationClip>("Animations/Late"));
        Assert.Contains("outside the clip", e.Message);
    }

    [Fact]
    public void A_destroyed_controller_leaves_the_stage()
    {
        var a = Controller("A", ("Idle", Clip(1f, true)));
        var b = Controller("B", ("Idle", Clip(1f, true)));
        var stage = _world.Runtime.Animation;
        // Both controllers are on the stage as soon as they are created, before a frame has run.
        Assert.Equal(2, stage.Count);
        SceneObject.Destroy(a.SceneObject);
        // The count is checked after frames have run, not straight after Destroy. The remaining
        // controller must get both advances, 2/16 = 0.125, and not miss one because its neighbour
        // was removed.
        _world.Frames(2, Step);
        Assert.Equal(1, stage.Count);
        Assert.Equal(0.125f, b.NormalizedTime, 5);
    }
}

/// <summary>A stand-in for a UI group: takes an alpha from a clip.</summary>
public sealed class Fader : Component, IAlphaTarget
{
    /// <summary>
    /// Starts at 1, so the 0.5 seen in the pose test can only have come from the clip.
    /// </summary>
    public float Alpha { get; set; } = 1f;
}
