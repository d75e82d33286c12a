/*
 * Checks the pixel arithmetic behind screen drawing: partly filled images, rounded corners, camera
 * viewports and the flip from bottom-left to top-left rectangles. The tests call static methods of
 * ScreenDrawer and WorldPass with plain numbers and share no state, so they need no open window.
 */
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class ScreenGeometryTests
{
    // A 200 x 100 image at (10, 20), window pixels with y down, filled to a quarter.
    [Theory]
    [InlineData(FillOrigin.Left, 10f, 20f, 50f, 100f)]
    [InlineData(FillOrigin.Right, 160f, 20f, 50f, 100f)]
    [InlineData(FillOrigin.Bottom, 10f, 95f, 200f, 25f)]
    [InlineData(FillOrigin.Top, 10f, 20f, 200f, 25f)]
    public void Fill_amount_keeps_the_part_next_to_its_origin_edge(FillOrigin origin, float x, float y, float width, float height)
    {
        // A quarter of the 200 px width is 50, so a right-hand fill starts at 10 + 150 = 160; a
        // bottom fill starts at 20 + 75 = 95.
        Rectangle shown = ScreenDrawer.FilledPart(new Rectangle(10f, 20f, 200f, 100f), 0.25f, origin);
        Assert.Equal(new Rectangle(x, y, width, height), shown);
    }

    [Theory]
    [InlineData(24f, 0.48f)]
    [InlineData(50f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(0f, 0f)]
    public void Corner_radius_in_pixels_becomes_raylib_roundness_capped_at_a_pill(float radius, float roundness)
    {
        // Roundness is the radius over half the shorter side: 24 / 50 = 0.48.
        Assert.Equal(roundness, ScreenDrawer.Roundness(new Rectangle(0f, 0f, 300f, 100f), radius), 4);
    }

    // Normalized camera viewports have their origin at the bottom-left; pixels are whole and clamped to the surface.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 540, 960)]
    [InlineData(0.5f, 0f, 0.5f, 0.25f, 270, 0, 270, 240)]
    [InlineData(0.75f, 0.9f, 0.5f, 0.5f, 405, 864, 135, 96)]
    [InlineData(-1f, -1f, 0.5f, 0.5f, 0, 0, 0, 0)]
    public void Normalized_viewport_maps_to_whole_pixels_inside_the_window(float x, float y, float width, float height, int px, int py, int pWidth, int pHeight)
    {
        // In the third row 0.75 * 540 = 405 leaves 135 of the 270 px asked for.
        Assert.Equal((px, py, pWidth, pHeight), WorldPass.ScreenArea(new Rectangle(x, y, width, height), 540, 960));
    }

    [Fact]
    public void Bottom_left_rectangles_flip_into_window_space()
    {
        // The new top edge is 960 - 20 - 80 = 860.
        Assert.Equal(new Rectangle(10f, 860f, 200f, 80f), ScreenDrawer.FromBottomLeft(10f, 20f, 200f, 80f, 960f));
    }
}
