using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Engine.Tests.Timing;

/// <summary>The frame's clock as the stages see it: the length a frame may have, scaled time, and time inside a physics step.</summary>
public sealed class ClockTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private FrameClock Clock => _world.Runtime.Clock;

    // A frame longer than a tenth of a second counts as a tenth; a broken one (negative, not a number) as none.
    [Theory]
    [InlineData(0.05f, 1f, 0.05f, 0.05f, 2)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f, 5)]
    [InlineData(3f, 0.5f, 0.1f, 0.05f, 2)]
    [InlineData(-1f, 1f, 0f, 0f, 0)]
    [InlineData(float.NaN, 1f, 0f, 0f, 0)]
    public void A_frame_is_clamped_then_scaled_and_drives_physics_by_its_scaled_length(float real, float scale, float unscaled, float scaled, int steps)
    {
        Clock.TimeScale = scale;
        _world.Frames(1, real);
        Assert.Equal((unscaled, scaled), (Clock.UnscaledDelta, Clock.Delta));
        Assert.Equal((unscaled, scaled), (Clock.RealTime, Clock.Time));
        Assert.Equal(steps, _world.Runtime.PhysicsStepsLastFrame);
    }

    private sealed class DeltaProbe : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnPhysicsStep() => Seen.Add($"physics {Swivel.Engine.Timing.Clock.Delta}");
        protected override void OnEveryFrame() => Seen.Add($"frame {Swivel.Engine.Timing.Clock.Delta}");
    }

    [Fact]
    public void Inside_a_physics_step_the_frame_time_is_the_step_length()
    {
        var probe = new SceneObject("Probe").AddComponent<DeltaProbe>();
        Clock.PhysicsStepLength = 0.025f;
        _world.Frames(1, 0.05f);
        Assert.Equal(["physics 0.025", "physics 0.025", "frame 0.05"], probe.Seen);
    }

    [Fact]
    public void Drawing_between_steps_stays_between_them_when_the_step_length_shrinks_mid_frame()
    {
        _world.Frames(1, 0.015f); // no step due: three quarters of the way to the next
        Assert.Equal(0.75f, _world.Runtime.PhysicsInterpolation, 4);
        Clock.PhysicsStepLength = 0.004f; // slow motion starts after the physics stage
        Assert.Equal(1f, _world.Runtime.PhysicsInterpolation);
    }
}
