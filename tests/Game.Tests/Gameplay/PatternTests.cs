/*
 * Drives Pattern, which plays the PatternMovement components of one object in sequence, and checks
 * order, exact timing and time offsets by stepping the world in frames of 1/16 s. Move and AThenB
 * put the movements on the shared prop, whose height shows where the sequence stands. The two
 * spline tests leave Pattern out: they load a single movement from a template, once to run it and
 * once to see it refused.
 */
using System.Numerics;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class PatternTests : IDisposable
{
    /// <summary>
    /// A binary fraction, so frame times add up without rounding: 16 frames are exactly 1 s and
    /// steps end on exact frames.
    /// </summary>
    private const float FRAME = 1f / 16f;

    private readonly GameWorld _world = new();
    private readonly SceneObject _prop = new("prop");

    public void Dispose() => _world.Dispose();

    /// <summary>A position movement on the prop, authored to start, repeat and offset itself (which a pattern must override).</summary>
    private PatternMovement Move(float fromY, float toY, float duration)
    {
        var m = _prop.AddComponent<PatternMovement>();
        m.m_type = PatternMovement.TYPE.POSITION;
        m.m_initial = new Vector3(0f, fromY, 0f);
        m.m_end = new Vector3(0f, toY, 0f);
        m.m_duration = duration;
        m.m_playAtStart = true;
        m.m_loops = 2;
        m.m_timeOffset = 0.5f;
        return m;
    }

    /// <summary>A (0 to 1 in 1 s) and B (1 to 3 in 2 s), then the pattern.</summary>
    private (PatternMovement A, PatternMovement B, Pattern Pattern) AThenB(bool pingpong, float timeOffset = 0f)
    {
        var a = Move(0f, 1f, 1f);
        var b = Move(1f, 3f, 2f);
        var pattern = _prop.AddComponent<Pattern>();
        // These fields are set after AddComponent has returned, so the pattern must read them
        // later than its creation, when the first frame runs.
        pattern.m_pingpong = pingpong;
        pattern.m_timeOffset = timeOffset;
        return (a, b, pattern);
    }

    private float Y => _prop.LocalPosition.Y;

    [Theory]
    [InlineData(true, "A> B> B< A< A> B> B<")]
    [InlineData(false, "A> B> A> B> A> B> A>")]
    public void Movements_play_in_order_wrapping_or_walking_back(bool pingpong, string expected)
    {
        var (a, _, pattern) = AThenB(pingpong);
        var walk = new List<string>();
        // 150 frames are 9.375 s. With ping-pong the steps change at 1, 3, 5, 6, 7 and 9 s, and
        // when wrapping at 1, 3, 4, 6, 7 and 9 s, which makes seven entries either way.
        for (var frame = 0; frame < 150; frame++)
        {
            _world.Frames(1, FRAME);
            // The direction is part of the label because at a turn Current stays the same
            // movement: B> to B< would otherwise look like one step.
            var step = (pattern.Current == a ? "A" : "B") + (pattern.IsWalkingBackwards ? "<" : ">");
            if (walk.Count == 0 || walk[^1] != step)
                walk.Add(step);
        }

        Assert.Equal(expected, string.Join(" ", walk));
    }

    /// <summary>
    /// Both movements cover one unit per second. A rises until 1 s, B until 3 s, B falls until 5 s,
    /// A until 6 s, and A rises again until 7 s. At 3.5 s B has come down from 3 to 2.5.
    /// </summary>
    [Theory]
    [InlineData(56, 2.5f)]  // 3.5 s: B backwards, half a second in
    [InlineData(88, 0.5f)]  // 5.5 s: A backwards, half way
    [InlineData(120, 1.5f)] // 7.5 s: B forwards again, half a second in
    public void The_sequence_keeps_exact_time_across_its_movements(int frames, float expectedY)
    {
        AThenB(pingpong: true);

        _world.Frames(frames, FRAME);

        Assert.Equal(expectedY, Y, 4);
    }

    [Fact]
    public void A_time_offset_skips_whole_movements_and_starts_the_next_part_way()
    {
        // The offset of 2.5 s uses up A (1 s) and leaves 1.5 s inside B. The first frame adds 1/16
        // s, so the height is 1 + 1.5625 = 2.5625.
        var (a, b, pattern) = AThenB(pingpong: false, timeOffset: 2.5f);

        _world.Frames(1, FRAME);
        Assert.Same(b, pattern.Current);
        Assert.Equal(1f + 2f * (1.5f + FRAME) / 2f, Y, 4);

        _world.Frames(15, FRAME); // B ended at 0.5 s, then half of A
        Assert.Same(a, pattern.Current);
        Assert.Equal(0.5f, Y, 4);
    }

    [Fact]
    public void Movements_without_duration_snap_to_their_end_and_no_offset_loops_for_ever()
    {
        var snap = Move(0f, 5f, 0f);
        Move(0f, 1f, 1f);
        var pattern = _prop.AddComponent<Pattern>();
        // Only the 1 s movement takes anything off the offset, so 3 s are three full rounds, and
        // the sequence lands on the snap again.
        pattern.m_timeOffset = 3f;

        _world.Frames(1, FRAME);
        // The snap is still current after the first frame, but that frame's 0.0625 s is not lost:
        // it counts towards the next movement.
        Assert.Same(snap, pattern.Current);
        Assert.Equal(5f, Y);

        _world.Frames(4, FRAME); // 3 s of offset and 5 frames: 0.3125 s into the 1 s movement
        Assert.Equal(0.3125f, Y, 4);
    }

    [Fact]
    public void A_spline_trip_authored_in_a_template_moves_its_target_along_the_path_and_turns_it_along_the_way()
    {
        // The movement sits on the root but names Body as the object to move. The curve has slope
        // 1 at both ends and the points lie evenly on the X axis, so 0.5 s of the 1 s trip gives x
        // = 1.5, facing +X.
        _world.WriteContent("Prefabs/Trip", """
        { "name": "Prop", "components": [
            { "type": "PatternMovement", "m_type": "SPLINE", "m_duration": 1, "m_spline": "Path", "m_playAtStart": true,
              "m_orientateToSplineDirection": true, "m_MovementTransform": "Body", "m_curve": [[0, 0, 1, 1], [1, 1, 1, 1]] } ],
          "children": [
            { "name": "Path", "components": [ { "type": "Spline", "m_points": [[0, 0, 0], [1, 0, 0], [2, 0, 0], [3, 0, 0]] } ] },
            { "name": "Body" } ] }
        """);
        var prop = Swivel.Engine.Runtime.Current.Content.LoadTemplate("Prefabs/Trip").Copy();
        var body = prop.Find("Body")!;

        _world.Frames(8, FRAME);

        Assert.Equal(1.5f, body.LocalPosition.X, 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, body.Forward) < 1e-4f, $"forward {body.Forward}");
    }

    [Fact]
    public void A_spline_trip_without_a_spline_is_refused_at_load_naming_the_field()
    {
        _world.WriteContent("Prefabs/Broken", """{ "name": "Prop", "components": [ { "type": "PatternMovement", "m_type": "SPLINE" } ] }""");

        // ThrowsAny also accepts derived exception types, so the test depends on the message
        // rather than on the exact class.
        var error = Assert.ThrowsAny<Exception>(() => Swivel.Engine.Runtime.Current.Content.LoadTemplate("Prefabs/Broken"));

        Assert.Contains("m_spline", error.Message);
        Assert.Contains("Broken", error.Message);
    }
}
