using System.Numerics;
using Swivel.Engine.UserInterface;

namespace Swivel.Engine.Tests.UserInterface;

public sealed class CanvasScaleTests
{
    private static readonly Vector2 Portrait = new(1080, 1920);

    [Theory]
    // The reference's own shape: expanding and matching agree.
    [InlineData(540, 960, 0.5f, 0.5f)]
    // Wide windows: expanding fits the reference's height, matching would cut it off at top and bottom.
    [InlineData(1280, 720, 0.375f, 0.6667f)]
    [InlineData(1920, 1080, 0.5625f, 1f)]
    // A taller phone: expanding keeps the whole reference width.
    [InlineData(1080, 2340, 1f, 1.1040f)]
    public void Expanding_fits_the_whole_reference_on_any_window_where_matching_does_not(int width, int height, float expand, float match)
    {
        var screen = new Vector2(width, height);
        Assert.Equal(expand, Canvas.ExpandScaleFor(screen, Portrait), 3);
        Assert.Equal(match, Canvas.ScaleFactorFor(screen, Portrait, 0.5f), 3);
        var units = screen / Canvas.ExpandScaleFor(screen, Portrait);
        Assert.True(units.X >= Portrait.X - 0.5f && units.Y >= Portrait.Y - 0.5f, $"canvas of {units} units is smaller than the reference");
    }
}
