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
}
