using Swivel.Engine.Animation;

namespace Swivel.Engine.Tests.Timing;

public sealed class CurveTests
{
    [Theory]
    [InlineData(CurveWrap.Clamp, 1.5f, 1f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    public void Linear_curve_wraps_outside_its_keys(CurveWrap wrap, float t, float expected)
    {
        var curve = Curve.Linear();
        curve.PreWrap = wrap;
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_half_way_at_the_middle()
    {
        var c = Curve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f * 5f);
        Assert.Equal(10f, c.Evaluate(2f), 4);
    }

    [Fact]
    public void Hermite_segments_use_the_key_tangents()
    {
        // From (0, 0) leaving with slope 2 to (1, 1) arriving flat: h10(0.5) * 2 + h01(0.5) * 1 = 0.25 + 0.5
        var c = new Curve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0.75f, c.Evaluate(0.5f), 4);
    }

    // Segments that are not one unit long: tangents are slopes per second, so they scale with the segment's length.
    // Values from h00 v0 + h10 dt m0 + h01 v1 + h11 dt m1; the slopes at the ends must come out as the tangents.
    [Theory]
    [InlineData(2f, 1f, 0.5f, 6f, 3f, -0.25f, 4f, 2.375f)]
    [InlineData(2f, 1f, 0.5f, 6f, 3f, -0.25f, 3f, 1.640625f)]
    [InlineData(0f, 0f, 4f, 0.5f, 1f, 0f, 0.25f, 0.75f)]
    public void Hermite_tangents_are_slopes_per_unit_of_time_on_segments_of_any_length(
        float t0, float v0, float m0, float t1, float v1, float m1, float at, float expected)
    {
        var c = new Curve(new Keyframe(t0, v0, 0, m0), new Keyframe(t1, v1, m1, 0));
        Assert.Equal(expected, c.Evaluate(at), 4);
        const float h = 1e-3f;
        Assert.Equal(m0, (c.Evaluate(t0 + h) - c.Evaluate(t0)) / h, 1);
        Assert.Equal(m1, (c.Evaluate(t1) - c.Evaluate(t1 - h)) / h, 1);
    }

    // A curve remembers its last answer (a crowd playing one clip in step asks for the same time over and over): asked
    // again at the same time after its keys or its wrapping changed, it must answer anew, exactly as a fresh curve would.
    [Theory]
    [InlineData("add key", 1.5f)]
    [InlineData("pre wrap", -0.25f)]
    [InlineData("post wrap", 1.25f)]
    public void A_curve_asked_again_after_a_change_answers_as_a_fresh_curve_would(string change, float t)
    {
        var curve = Curve.Linear();
        var before = curve.Evaluate(t);
        Assert.Equal(before, curve.Evaluate(t));
        Action<Curve> apply = change switch
        {
            "add key" => c => c.AddKey(new Keyframe(2f, 5f)),
            "pre wrap" => c => c.PreWrap = CurveWrap.Loop,
            _ => c => c.PostWrap = CurveWrap.PingPong,
        };
        apply(curve);
        var fresh = Curve.Linear();
        apply(fresh);
        Assert.NotEqual(before, fresh.Evaluate(t));
        Assert.Equal(fresh.Evaluate(t), curve.Evaluate(t));
    }
}
