using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class PatternMovementTests : IDisposable
{
    // Binary fractions, so frame times add up exactly and a pass ends on the frame the table says.
    private const float FRAME = 1f / 16f;

    private readonly GameWorld _world = new();
    private readonly List<float> _leftovers = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A position movement from (0,0,0) to (0,2,0) over 2 s, linear, started at once with a recording callback.</summary>
    private PatternMovement Rise(int loops = 0, bool pingpong = false, bool reversed = false, float initialTime = 0f, Curve? curve = null,
        PatternMovement.TYPE type = PatternMovement.TYPE.POSITION)
    {
        var m = new SceneObject("prop").AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_initial = Vector3.Zero;
        m.m_end = new Vector3(0f, 2f, 0f);
        m.m_duration = 2f;
        m.m_loops = loops;
        m.m_pingpong = pingpong;
        m.m_reversed = reversed;
        m.m_initialTime = initialTime;
        if (curve is not null)
            m.m_curve = curve;
        m.Play(_leftovers.Add, 0f, 1f);
        return m;
    }

    private static float Y(PatternMovement m) => m.SceneObject.LocalPosition.Y;

    /// <summary>The height after each listed frame (counted from the start, 1/16 s each), and whether the movement still runs then.</summary>
    private static List<string> Heights(GameWorld world, PatternMovement m, params int[] atFrames)
    {
        var seen = new List<string>();
        var done = 0;
        foreach (var f in atFrames)
        {
            world.Frames(f - done, FRAME);
            done = f;
            seen.Add($"f{f} y={Y(m).ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)}{(m.IsPlaying ? "" : " done")}");
        }
        return seen;
    }

    [Fact]
    public void A_pass_reaches_half_way_at_half_time_and_ends_on_its_end_value_calling_back_once()
    {
        var m = Rise();

        var seen = Heights(_world, m, 16, 31, 32, 48);

        Assert.Equal(["f16 y=1", "f31 y=1.9375", "f32 y=2 done", "f48 y=2 done"], seen);
        Assert.Equal([0f], _leftovers);
    }

    [Fact]
    public void The_callback_receives_what_the_last_frame_overshot_the_pass()
    {
        var m = Rise();

        _world.Frames(21, 0.09375f); // 1.96875 s: still running
        Assert.True(m.IsPlaying);
        _world.Frames(1, 0.09375f); // 2.0625 s

        Assert.Equal(new Vector3(0f, 2f, 0f), m.SceneObject.LocalPosition);
        Assert.Equal([0.0625f], _leftovers);
    }

    public static TheoryData<string, int, bool, bool, float, int[], string[]> Passes => new()
    {
        // A ping-pong loop goes up and comes back down, finishing after two passes.
        { "ping-pong", 1, true, false, 0f, [32, 48, 63, 64], ["f32 y=2", "f48 y=1", "f63 y=0.0625", "f64 y=0 done"] },
        // Without ping-pong every pass starts again from the start.
        { "loops", 2, false, false, 0f, [16, 33, 96], ["f16 y=1", "f33 y=0.0625", "f96 y=2 done"] },
        // A negative loop count never runs out.
        { "endless", -1, true, false, 0f, [16, 48, 1600], ["f16 y=1", "f48 y=1", "f1600 y=0"] },
        // Reversed plays from the end to the start.
        { "reversed", 0, false, true, 0f, [16, 32], ["f16 y=1", "f32 y=0 done"] },
        // A start phase of 1 s: the pass runs from half way to the end, then the first half, and lasts 2 s.
        { "start phase", 0, false, false, 1f, [8, 16, 24, 32], ["f8 y=1.5", "f16 y=2", "f24 y=0.5", "f32 y=1 done"] },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Repeated_reversed_and_phased_passes_keep_their_timing(string kind, int loops, bool pingpong, bool reversed, float initialTime,
        int[] atFrames, string[] expected)
    {
        var m = Rise(loops, pingpong, reversed, initialTime);

        var seen = Heights(_world, m, atFrames);

        Assert.True(expected.SequenceEqual(seen), $"{kind}: {string.Join(" | ", seen)}");
        Assert.Equal(seen[^1].EndsWith(" done") ? 1 : 0, _leftovers.Count);
    }

    [Fact]
    public void The_overshoot_of_a_pass_carries_into_the_next_one()
    {
        // 0.375 s frames over 1 s passes: the first pass ends 0.125 s late, and the second starts 0.125 s in.
        Clock.TimeScale = 4f;
        var m = Rise(loops: 2);
        m.m_duration = 1f;

        _world.Frames(4, 0.09375f); // 1.5 s

        Assert.Equal(1f, Y(m), 4); // half of the second pass, not 0.375 s of it
        _world.Frames(4, 0.09375f); // 3 s: three passes exactly
        Assert.False(m.IsPlaying);
        Assert.Equal([0f], _leftovers);
    }

    [Fact]
    public void Curve_overshoot_is_cut_at_the_end_value()
    {
        var overshooting = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.5f, 1.5f, 0f, 0f), new Keyframe(1f, 1f, -1f, 0f));
        var m = Rise(curve: overshooting);

        _world.Frames(16, FRAME);

        Assert.Equal(2f, Y(m), 4);
    }

    [Fact]
    public void Halving_the_time_scale_halves_the_speed()
    {
        Clock.TimeScale = 0.5f;
        var m = Rise();

        _world.Frames(32, FRAME);

        Assert.Equal(1f, Y(m), 4);
        Assert.True(m.IsPlaying);
    }

    [Fact]
    public void A_delay_moves_nothing_but_takes_its_time_and_calls_back()
    {
        var m = Rise(type: PatternMovement.TYPE.DELAY);
        m.SceneObject.LocalPosition = new Vector3(5f, 5f, 5f);

        _world.Frames(31, FRAME);
        Assert.Empty(_leftovers);
        _world.Frames(1, FRAME);

        Assert.Equal(new Vector3(5f, 5f, 5f), m.SceneObject.LocalPosition);
        Assert.Equal([0f], _leftovers);
    }

    [Fact]
    public void Stop_with_reset_puts_the_object_back_and_a_paused_movement_stays_where_it_is()
    {
        var m = Rise();
        _world.Frames(16, FRAME);

        m.Pause();
        _world.Frames(16, FRAME);
        Assert.Equal(1f, Y(m), 4);

        m.Stop(reset: true);
        Assert.Equal(Vector3.Zero, m.SceneObject.LocalPosition);
        Assert.Empty(_leftovers);
    }
}
