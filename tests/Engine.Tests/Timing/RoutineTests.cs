/*
 * Checks how routines started on a component wait, nest, stop and wait for one another, and how
 * physics steps follow the clock. The tests start iterators on a Host, which writes a line to its
 * Log on either side of a yield, then move time on with Frames or Seconds and compare the Log. A
 * routine runs up to its first yield inside StartRoutine, so the start lines are there before any
 * frame has passed.
 */
using System.Collections;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no clock setting or routine
    /// carries over from one case to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Host : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// The end line appears only if the routine is resumed after the wait, so its absence shows
        /// a wait that is still running or was cut off.
        /// </summary>
        public IEnumerator Waits(Wait wait, string name)
        {
            Log.Add(name + ":start");
            yield return wait;
            Log.Add(name + ":end");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer:start");
            yield return Inner();
            Log.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner:start");
            yield return null;
            Log.Add("inner:end");
        }
    }

    /// <summary>
    /// At scale zero a whole second passes and only the real wait of 0.5 s ends. With the scale
    /// back at 1, 0.55 s covers the scaled wait in full, with 0.05 s to spare for frame lengths.
    /// </summary>
    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        _world.Runtime.Clock.TimeScale = 0f;
        host.StartRoutine(host.Waits(Wait.ForSeconds(0.5f), "scaled"));
        host.StartRoutine(host.Waits(Wait.ForRealSeconds(0.5f), "real"));

        _world.Seconds(1f);
        Assert.Equal(new[] { "scaled:start", "real:start", "real:end" }, host.Log);

        _world.Runtime.Clock.TimeScale = 1f;
        _world.Seconds(0.55f);
        Assert.Equal("scaled:end", host.Log[^1]);
    }

    [Fact]
    public void Waits_of_many_lengths_each_end_after_their_own_length()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        var expected = new List<string>();
        for (var k = 1; k <= 40; k++)
        {
            // Scaled and real waits of the same few lengths, and lengths that differ in their last bits.
            var seconds = k * 0.05f + (k % 3 == 0 ? 1e-6f : 0f);
            var wait = k % 2 == 0 ? Wait.ForSeconds(seconds) : Wait.ForRealSeconds(seconds);
            // The wait must hand back the exact length, so 0.15 s and 0.15 s plus a millionth may
            // not be merged into one.
            Assert.Equal(seconds, wait.Seconds);
            host.StartRoutine(host.Waits(wait, "w" + k));
            expected.Add("w" + k + ":end");
        }

        _world.Seconds(2.2f);

        // Lengths grow with k, so the end lines must come in starting order, real and scaled
        // mixed. The longest wait is 2 s, inside the 2.2 s run.
        Assert.Equal(expected, host.Log.Where(e => e.EndsWith(":end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_caller_resumes()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        var handle = host.StartRoutine(host.Outer());
        Assert.Equal(new[] { "outer:start", "inner:start" }, host.Log);
        // One frame ends both routines: the caller resumes in the frame in which the inner one
        // finishes, not one later.
        _world.Frames(1);
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:end", "outer:end" }, host.Log);
        Assert.True(handle.IsDone);
    }

    [Theory]
    [InlineData("switch-off")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_end_silently_with_their_object_or_handle(string how)
    {
        var obj = new SceneObject("H");
        var host = obj.AddComponent<Host>();
        var handle = host.StartRoutine(host.Waits(Wait.ForSeconds(0.1f), "r"));
        switch (how)
        {
            case "switch-off": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            default: host.StopRoutine(handle); break;
        }
        // Half a second is well past the 0.1 s wait, so a routine that was still alive would have
        // logged its end by now.
        _world.Seconds(0.5f);
        Assert.Equal(new[] { "r:start" }, host.Log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_after_that_routine_ends()
    {
        var host = new SceneObject("H").AddComponent<Host>();
        var first = host.StartRoutine(host.Waits(Wait.ForSeconds(0.2f), "first"));
        host.StartRoutine(WaitFor(first, host.Log));
        _world.Seconds(0.3f);
        Assert.Equal(new[] { "first:start", "first:end", "after-first" }, host.Log);

        static IEnumerator WaitFor(RoutineHandle other, List<string> log)
        {
            yield return other;
            log.Add("after-first");
        }
    }

    [Fact]
    public void Physics_steps_follow_the_step_length_under_slow_motion()
    {
        _world.Runtime.Clock.TimeScale = 0.2f;
        // The step shrinks with the time scale: a second of real time is 0.2 s scaled, and 0.2 /
        // 0.004 gives 50 steps, with one either way for rounding.
        _world.Runtime.Clock.PhysicsStepLength = 0.02f * 0.2f;
        var before = _world.Runtime.PhysicsStepCount;
        _world.Frames(60);
        Assert.InRange(_world.Runtime.PhysicsStepCount - before, 49, 51);
    }

    [Fact]
    public void A_long_stall_runs_at_most_eight_steps()
    {
        _world.Runtime.Clock.PhysicsStepLength = 0.001f;
        _world.Frames(1, 0.5f); // clamped to 0.1 s = 100 steps due
        Assert.Equal(Runtime.MaxPhysicsStepsPerFrame, _world.Runtime.PhysicsStepsLastFrame);
        _world.Frames(1, 0.001f);
        Assert.InRange(_world.Runtime.PhysicsStepsLastFrame, 0, 2); // the dropped time does not carry over
    }
}
