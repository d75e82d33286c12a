/*
 * Checks where VerticalLayout places the children of a list and that it places them again after
 * each kind of change. The constructor sets up one padded list, Item adds children to it, and Rows
 * reads back their edges for comparison. Reading a Rect gives the current layout without running a
 * frame, so most checks follow the change directly.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.UserInterface;

public sealed class VerticalLayoutTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly UiRect _list;
    private readonly VerticalLayout _layout;

    public VerticalLayoutTests()
    {
        var device = _world.Device;
        device.ScreenWidth = 1080;
        device.ScreenHeight = 1920;
        var canvas = UiBuild.Canvas();
        // A 600 x 1000 list whose top edge is at y = 1500.
        _list = UiBuild.Box(canvas.SceneObject, "List", 100, 500, 600, 1000);
        _layout = _list.SceneObject.AddComponent<VerticalLayout>();
        _layout.Spacing = 10;
        _layout.PaddingTop = 20;
        _layout.PaddingLeft = 30;
        _layout.PaddingRight = 10;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position does not matter, since the layout sets it. The width counts only when
    /// StretchWidth is off.
    /// </summary>
    private UiRect Item(string name, float height, float width = 100) => UiBuild.Box(_list.SceneObject, name, 0, 0, width, height);

    /// <summary>Each child's (top edge, bottom edge) in canvas units.</summary>
    private float[][] Rows() =>
        _list.SceneObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.GetComponent<UiRect>()!.Rect).Select(r => new[] { r.YMax, r.Y }).ToArray();

    [Fact]
    public void Children_stack_from_the_top_in_child_order_with_padding_and_spacing()
    {
        var a = Item("A", 100);
        Item("B", 50);
        Item("C", 80);

        // From the top at 1500, less 20 padding, A runs from 1480 to 1380. After a gap of 10, B
        // starts at 1370, and C at 1310.
        Assert.Equal(new[] { new[] { 1480f, 1380f }, [1370f, 1320f], [1310f, 1230f] }, Rows());
        // Stretched across the padded width.
        Assert.Equal(130f, a.Rect.X);
        // The list's 600 less 30 left and 10 right. The left edge is 100 + 30 = 130.
        Assert.Equal(560f, a.Rect.Width);
        // Spacing counts only between children, so three of them add two gaps: 270 in all.
        Assert.Equal(20f + 100 + 10 + 50 + 10 + 80, _layout.ContentHeight);
    }

    [Fact]
    public void The_stack_is_laid_out_again_when_its_children_change()
    {
        var a = Item("A", 100);
        var b = Item("B", 50);
        var c = Item("C", 80);
        // Reading a Rect forces a first layout, so the steps below test a repeated one.
        _ = c.Rect;

        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { new[] { 1480f, 1380f }, [1370f, 1290f] }, Rows());

        b.SceneObject.SetActive(true);
        // B moves to the front, which pushes A down by 50 + 10, from 1480 to 1420.
        b.SceneObject.SiblingIndex = 0;
        Assert.Equal(new[] { new[] { 1480f, 1430f }, [1420f, 1320f], [1310f, 1230f] }, Rows());
        Assert.Equal(1420f, a.Rect.YMax);

        SceneObject.Destroy(b.SceneObject);
        _world.Frames(1);
        Assert.Equal(new[] { new[] { 1480f, 1380f }, [1370f, 1290f] }, Rows());

        var late = Item("Late", 40);
        // C ends at 1290, so the new last child starts 10 lower.
        Assert.Equal(1280f, late.Rect.YMax);

        a.SizeDelta = new Vector2(a.SizeDelta.X, 200);
        Assert.Equal(new[] { new[] { 1480f, 1280f }, [1270f, 1190f], [1180f, 1140f] }, Rows());
    }

    /// <summary>
    /// The padded space runs from 130 to 690. An item 100 wide therefore starts at 130, at 130 +
    /// (560 - 100) / 2 = 360, or at 690 - 100 = 590.
    /// </summary>
    [Theory]
    [InlineData(HorizontalPlacement.Left, 130f)]
    [InlineData(HorizontalPlacement.Centre, 360f)]
    [InlineData(HorizontalPlacement.Right, 590f)]
    public void Children_that_keep_their_width_sit_where_the_alignment_says(HorizontalPlacement alignment, float expectedX)
    {
        _layout.StretchWidth = false;
        _layout.ChildAlignment = alignment;
        var item = Item("A", 100, width: 100);

        Assert.Equal(expectedX, item.Rect.X);
        Assert.Equal(100f, item.Rect.Width);
    }
}
