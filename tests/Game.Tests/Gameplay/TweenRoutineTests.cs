/*
 * Steps the tween routines through fixed frames and checks the value at each step, the moment of
 * the finishing callback, and the behaviour under clamping, zero time scale and interruption. The
 * routines run on a small host component, apart from the objects they move, so the host can be
 * stopped while the moved object is still read. StepTable produces a step-by-step record for the
 * exact tables; the other tests advance the world directly. The frame before a routine starts
 * matters, because StartRoutine runs the first step at once with the clock's current delta.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Game.Tests.Gameplay;

public sealed class TweenRoutineTests : IDisposable
{
    // The clock takes at most 0.1 s per frame, so the table's 0.5 s frames are 0.1 s frames at time scale 5.
    private const float REAL_FRAME = 0.1f;
    private const float TABLE_TIME_SCALE = 5f;

    private readonly GameWorld _world = new();
    private readonly Host _host;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the host object is
    /// created in it.
    /// </summary>
    public TweenRoutineTests() => _host = new SceneObject("tween host").AddComponent<Host>();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds nothing to Component; it exists to start routines and to be switched off or destroyed.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Starts the routine with a scaled frame time of 0.5 s and notes what each of its steps shows.</summary>
    private List<string> StepTable(Func<List<string>, IEnumerator> start, Func<string>? read, int steps)
    {
        Clock.TimeScale = TABLE_TIME_SCALE;
        // Brings the new time scale into Clock.Delta before the routine starts; otherwise the
        // first step would use the old delta and shift the whole table.
        _world.Frames(1, REAL_FRAME);
        Assert.Equal(0.5f, Clock.Delta);
        var notes = new List<string>();
        var seen = new List<string>();
        _host.StartRoutine(start(notes));
        // Step 1 has already happened inside StartRoutine, so a frame is advanced only from step 2
        // on. The notes are emptied after each step, which ties every callback to the step it came
        // in.
        for (var step = 1; step <= steps; step++)
        {
            if (step > 1)
                _world.Frames(1, REAL_FRAME);
            var shown = read is null ? "" : read();
            seen.Add($"{step}:{shown}{string.Join("", notes)}");
            notes.Clear();
        }
        return seen;
    }

    public static TheoryData<string, bool> ObjectTweens => new()
    {
        { "MoveTo", true }, { "MoveTo", false },
        { "MoveTo without a curve", true }, { "MoveTo without a curve", false },
        { "ScaleTo", true }, { "ScaleTo", false },
        { "ScaleTo without a curve", true }, { "ScaleTo without a curve", false },
    };

    /// <summary>
    /// Each step adds 0.5 s of 2 s, so 2.5 units. Step 4 reaches exactly 2 s, which does not yet
    /// end the loop; step 5 computes 2.5 / 2 = 1.25, giving 12.5 unless clamped. Step 6 sets the
    /// exact end value and calls back, so the finish comes after the duration has passed, and step
    /// 7 changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObjectTweens))]
    public void Object_tweens_apply_a_quarter_per_half_second_then_snap_to_the_end_one_step_later(string kind, bool clamp)
    {
        var obj = new SceneObject("moved");
        obj.LocalScale = Vector3.Zero;
        Action done(List<string> notes) => () => notes.Add(" done");
        // The casts in the first arm give the tuple its delegate types, which bare lambdas could
        // not supply. The cast null selects the overload with a curve, and the shared expected
        // table shows that a null curve there means linear progress.
        var (start, read) = kind switch
        {
            "MoveTo" => ((Func<List<string>, IEnumerator>)(n => TweenRoutines.MoveTo(obj, Vector3.Zero, new Vector3(10, 0, 0), 2f, done(n), clamp)),
                (Func<string>)(() => F(obj.Position.X))),
            "MoveTo without a curve" => (n => TweenRoutines.MoveTo(obj, Vector3.Zero, new Vector3(10, 0, 0), 2f, (Curve?)null, done(n), clamp),
                () => F(obj.Position.X)),
            "ScaleTo" => (n => TweenRoutines.ScaleTo(obj, Vector3.Zero, new Vector3(10, 10, 10), 2f, done(n), clamp),
                () => F(obj.LocalScale.Y)),
            _ => (n => TweenRoutines.ScaleTo(obj, Vector3.Zero, new Vector3(10, 10, 10), 2f, (Curve?)null, done(n), clamp),
                () => F(obj.LocalScale.Y)),
        };

        var seen = StepTable(start, read, 7);

        var fifth = clamp ? "10" : "12.5";
        Assert.Equal(["1:2.5", "2:5", "3:7.5", "4:10", $"5:{fifth}", "6:10 done", "7:10"], seen);
    }

    /// <summary>
    /// The step callback does not receive the final 10 from step 6; only the finishing callback
    /// does. Without clamping, a receiver that listens to steps alone is therefore left at 12.5.
    /// </summary>
    [Theory]
    [InlineData("LerpFloat", true)]
    [InlineData("LerpFloat", false)]
    [InlineData("LerpVector", true)]
    [InlineData("LerpVector", false)]
    public void Value_tweens_hand_the_end_value_to_the_finishing_callback_only(string kind, bool clamp)
    {
        IEnumerator start(List<string> n) => kind == "LerpFloat"
            ? TweenRoutines.LerpFloat(0f, 10f, 2f, v => n.Add(" value " + F(v)), v => n.Add(" finished " + F(v)), clamp)
            : TweenRoutines.LerpVector(Vector3.Zero, new Vector3(0, 10, 0), 2f, v => n.Add(" value " + F(v.Y)), v => n.Add(" finished " + F(v.Y)), clamp);

        var seen = StepTable(start, null, 7);

        var fifth = clamp ? "10" : "12.5";
        Assert.Equal(["1: value 2.5", "2: value 5", "3: value 7.5", "4: value 10", $"5: value {fifth}", "6: finished 10", "7:"], seen);
    }

    /// <summary>
    /// The first step is 0.5 s of 2 s, exactly on the key at 0.25. The curve gives 1.5 there, so
    /// the value is 15, or 10 when clamped.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 15f)]
    public void An_overshooting_curve_passes_the_end_only_when_unclamped(bool clamp, float expected)
    {
        // The curve reaches 1.5 at a quarter of the way, where the first step lands.
        var overshoot = new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1.5f), new Keyframe(1f, 1f));
        var values = new List<float>();
        var obj = new SceneObject("moved");

        StepTable(_ => TweenRoutines.LerpFloat(0f, 10f, 2f, overshoot, values.Add, null, clamp), null, 1);
        StepTable(_ => TweenRoutines.MoveTo(obj, Vector3.Zero, new Vector3(10, 0, 0), 2f, overshoot, null, clamp), null, 1);

        // The first tween is still running while the second table advances its frame and may add
        // further values, so only the first entry belongs to the step under test.
        Assert.Equal(expected, values[0]);
        Assert.Equal(expected, obj.Position.X);
    }

    [Fact]
    public void At_time_scale_zero_tweens_freeze_while_a_delay_ends_on_real_time()
    {
        Clock.TimeScale = 0f;
        // Lets the zero time scale reach the clock before the routines take their first step.
        _world.Frames(1, REAL_FRAME);
        var moved = new SceneObject("moved");
        var turned = new SceneObject("turned");
        var delays = 0;
        var moves = 0;
        _host.StartRoutine(TweenRoutines.Delay(() => delays++, 1f));
        _host.StartRoutine(TweenRoutines.MoveTo(moved, Vector3.Zero, new Vector3(10, 0, 0), 0.5f, () => moves++));
        _host.StartRoutine(TweenRoutines.Rotate(turned, new Vector3(0, 90, 0), 4f));

        // 0.9 s of real time, short of the 1 s delay. The three frames after it bring 1.2 s, which
        // leaves room for rounding and is also well past the move's 0.5 s, had that run on real
        // time.
        _world.Frames(9, REAL_FRAME);
        Assert.Equal(0, delays);

        _world.Frames(3, REAL_FRAME);
        Assert.Equal(1, delays);
        Assert.Equal(Vector3.Zero, moved.Position);
        Assert.Equal(0, moves);
        Assert.Equal(Quaternion.Identity, turned.Rotation);

        // Two more seconds show that the delay fires once and does not repeat.
        _world.Frames(20, REAL_FRAME);
        Assert.Equal(1, delays);
    }

    /// <summary>
    /// The third argument acts as a speed: 2 means the turn takes 1 / 2 = 0.5 s. The first step
    /// leaves the rotation unchanged, and four frames later 0.4 s have passed, about 72 of 90
    /// degrees. The fifth frame completes the turn and calls back in that same step, without the
    /// extra step the move and scale tweens take.
    /// </summary>
    [Fact]
    public void Rotate_lands_exactly_on_the_target_in_the_step_where_the_turn_completes()
    {
        var turned = new SceneObject("turned");
        var target = Rotations.Euler(0f, 90f, 0f);
        var done = 0;
        _world.Frames(1, REAL_FRAME);
        _host.StartRoutine(TweenRoutines.Rotate(turned, new Vector3(0, 90, 0), 2f, () => done++));
        Assert.Equal(Quaternion.Identity, turned.Rotation);

        _world.Frames(4, REAL_FRAME); // 0.4 s of a 0.5 s turn
        Assert.Equal(0, done);
        Assert.InRange(Rotations.Angle(Quaternion.Identity, turned.Rotation), 60f, 80f);

        _world.Frames(1, REAL_FRAME);
        Assert.Equal(1, done);
        Assert.True(Rotations.Angle(target, turned.Rotation) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_running_object_halfway_leaves_the_value_and_never_calls_back(bool destroy)
    {
        var moved = new SceneObject("moved");
        var calls = 0;
        _world.Frames(1, REAL_FRAME);
        _host.StartRoutine(TweenRoutines.MoveTo(moved, Vector3.Zero, new Vector3(10, 0, 0), 1f, () => calls++));
        // The first step ran at the start, so these four make 0.5 s of 1 s and x is 5.
        _world.Frames(4, REAL_FRAME);
        var halfway = moved.Position;

        if (destroy)
            SceneObject.DestroyImmediate(_host.SceneObject);
        else
            _host.SceneObject.SetActive(false);
        // Two seconds, far more than the remaining half second, so a routine that survived would
        // have finished and called back.
        _world.Frames(20, REAL_FRAME);

        Assert.Equal(5f, halfway.X, 3);
        Assert.Equal(halfway, moved.Position);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The routines are never started, so the exception must come from the call itself. An iterator
    /// method runs none of its body until the first step; checks moved into one would make these
    /// assertions fail. The casts on null pick the overload with a curve.
    /// </summary>
    [Fact]
    public void Required_arguments_are_checked_at_the_call()
    {
        var obj = new SceneObject("moved");
        Assert.Throws<ArgumentNullException>(() => TweenRoutines.Delay(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => TweenRoutines.Rotate(obj, Vector3.One, 1f, (Curve)null!));
        Assert.Throws<ArgumentNullException>(() => TweenRoutines.LerpFloat(0f, 1f, 1f, (Curve)null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => TweenRoutines.LerpVector(Vector3.Zero, Vector3.One, 1f, null!));
        Assert.Throws<ArgumentNullException>(() => TweenRoutines.MoveTo(null!, Vector3.Zero, Vector3.One, 1f));
    }
}
