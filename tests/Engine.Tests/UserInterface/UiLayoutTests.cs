/*
 * Checks how rectangles under a canvas get their place on screen: from anchors and canvas scale,
 * through poses and safe area, to the drawing walk. Tests set the fake device's screen size, build
 * a small tree with UiBuild, and compare boxes in canvas units (Rect) or in pixels (ScreenRect).
 * Positions count from the lower-left corner with y upwards, and the reference size is 1080 x
 * 1920. Many tests change a setting after a first read and read again without calling
 * UpdateLayout, because a read has to bring a stale rectangle up to date by itself.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.UserInterface;

public sealed class UiLayoutTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private FakeDevice Device => _world.Device;

    /// <summary>
    /// Compares side by side to three decimals, since scaling leaves small rounding differences
    /// that an exact comparison of the boxes would reject.
    /// </summary>
    private static void AssertBox(UiBox expected, UiBox actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Match 1 scales by height and match 0 by width. Second row: 2400 / 1920 = 1.25, so the canvas
    /// is 1080 / 1.25 = 864 units wide; the box starts at 864 - 20 - 200 = 644 units, which is 805
    /// pixels. Third row: the scale is 1, so it starts at 1080 - 220 = 860. A size on stretched
    /// anchors is added to the anchored span: the band is 1080 - 40 = 1040 units wide, or 520
    /// pixels at scale 0.5.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[]> AnchoredRects => new()
    {
        // screen w, h, match; rect: anchorMin x y, anchorMax x y, pivot x y, position x y, size x y; expected screen box x y w h
        // A 200 x 100 box hanging 20 left of and 30 below the top-right corner (reference 1080 x 1920).
        { 540, 960, 1f, [1, 1, 1, 1, 1, 1, -20, -30, 200, 100], [430, 895, 100, 50] },
        { 1080, 2400, 1f, [1, 1, 1, 1, 1, 1, -20, -30, 200, 100], [805, 2237.5f, 250, 125] },
        { 1080, 2400, 0f, [1, 1, 1, 1, 1, 1, -20, -30, 200, 100], [860, 2270, 200, 100] },
        // A band over the bottom quarter with a margin of 20 units on each side.
        { 540, 960, 1f, [0, 0, 1, 0.25f, 0.5f, 0.5f, 0, 0, -40, 0], [10, 0, 520, 240] },
        { 1080, 2400, 1f, [0, 0, 1, 0.25f, 0.5f, 0.5f, 0, 0, -40, 0], [25, 0, 1030, 600] },
    };

    [Theory]
    [MemberData(nameof(AnchoredRects))]
    public void Anchored_rectangle_lands_where_its_anchors_put_it_for_each_screen_size(int width, int height, float match, float[] r, float[] expected)
    {
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        var canvas = UiBuild.Canvas(match: match);
        // The ten numbers are five x, y pairs in the order of the arguments: lower anchor, upper
        // anchor, pivot, position, size.
        var rect = UiBuild.Rect(canvas.SceneObject, "Box", new(r[0], r[1]), new(r[2], r[3]), new(r[4], r[5]), new(r[6], r[7]), new(r[8], r[9]));

        AssertBox(new UiBox(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    [Fact]
    public void Resizing_the_screen_moves_rectangles_that_were_already_laid_out()
    {
        var canvas = UiBuild.Canvas(match: 1f);
        var rect = UiBuild.Rect(canvas.SceneObject, "Corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100));
        AssertBox(new UiBox(430, 895, 100, 50), rect.ScreenRect);
        // Taken after the first read, so the version belongs to the layout for the old screen
        // size.
        var versionBefore = rect.LayoutVersion;

        Device.ScreenWidth = 1080;
        Device.ScreenHeight = 2400;

        // Only the device has changed and no layout pass is asked for; reading the rectangle must
        // notice the new screen size.
        AssertBox(new UiBox(805, 2237.5f, 250, 125), rect.ScreenRect);
        Assert.NotEqual(versionBefore, rect.LayoutVersion);
        // In canvas units the height stays at the reference and the width gives way: 1080 / 1.25 =
        // 864.
        Assert.Equal(new Vector2(864, 1920), canvas.Rect.Rect.Size);
    }

    [Fact]
    public void Unchanged_layout_keeps_its_version_and_a_changed_setting_bumps_it()
    {
        var canvas = UiBuild.Canvas();
        var parent = UiBuild.Box(canvas.SceneObject, "Parent", 100, 100, 400, 400);
        var child = UiBuild.Box(parent.SceneObject, "Child", 10, 10, 50, 50);
        var version = child.LayoutVersion;
        // A pass over an unchanged tree must not count as a change, or whatever compares versions
        // would redo its work for nothing.
        canvas.UpdateLayout();
        Assert.Equal(version, child.LayoutVersion);

        // Only the parent is touched, yet the child's version must move too, because its place
        // derives from the parent's.
        parent.AnchoredPosition = new Vector2(200, 100);

        Assert.NotEqual(version, child.LayoutVersion);
        // Parent and child offsets add up to (210, 110) units, and the canvas scale of 0.5 halves
        // them and the size of 50.
        AssertBox(new UiBox(105, 55, 25, 25), child.ScreenRect);
    }

    [Fact]
    public void Pose_moves_and_scales_the_subtree_about_the_pivot_without_changing_its_layout()
    {
        // The screen equals the reference size, so one unit is one pixel and the expected boxes
        // can be read in either.
        Device.ScreenWidth = 1080;
        Device.ScreenHeight = 1920;
        var canvas = UiBuild.Canvas();
        // A 200 x 200 panel centred at (540, 960) with a 100 x 100 child in its lower-left quarter.
        var panel = UiBuild.Rect(canvas.SceneObject, "Panel", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        var child = UiBuild.Box(panel.SceneObject, "Child", 0, 0, 100, 100);
        var layoutBefore = child.Rect;

        panel.SceneObject.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        panel.SceneObject.LocalPosition = new Vector3(0f, 100f, 0f);

        // The panel shrinks about its centre, which moves up by 100.
        AssertBox(new UiBox(490, 1010, 100, 100), panel.ScreenRect);
        // The child's corner lies 100 left of and 100 below the panel's centre. Halved, that is 50
        // each way from the moved centre (540, 1060), giving (490, 1010).
        AssertBox(new UiBox(490, 1010, 50, 50), child.ScreenRect);
        // Rect holds the layout alone; scale and position of the scene object show up only in
        // ScreenRect.
        Assert.Equal(layoutBefore, child.Rect);
    }

    [Fact]
    public void Moving_a_rectangle_to_another_parent_lays_it_out_inside_the_new_one()
    {
        var canvas = UiBuild.Canvas();
        var left = UiBuild.Box(canvas.SceneObject, "Left", 0, 0, 100, 100);
        var right = UiBuild.Box(canvas.SceneObject, "Right", 500, 0, 100, 100);
        var item = UiBuild.Rect(left.SceneObject, "Item", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        // The item hangs from its parent's upper-right corner at (100, 100), so its lower-left
        // corner is 10 units back on each axis.
        Assert.Equal(new Vector2(90, 90), item.Rect.Min);

        // The anchors are kept and applied to the new parent, whose corner is at (600, 100); hence
        // 590 below.
        item.SceneObject.SetParent(right.SceneObject, keepWorldPlacement: false);

        Assert.Equal(new Vector2(590, 90), item.Rect.Min);
    }

    [Fact]
    public void Offsets_set_one_corner_and_keep_the_other()
    {
        var canvas = UiBuild.Canvas();
        // Anchors at opposite corners with zero size make the panel fill the canvas, so each
        // offset is the distance from the canvas edge.
        var rect = UiBuild.Rect(canvas.SceneObject, "Panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);

        rect.OffsetMin = new Vector2(0, 72);
        rect.OffsetMax = new Vector2(0, -48);

        // Read back only after both are set: with a central pivot, moving one corner changes
        // position and size together, so the second assignment could disturb the first.
        Assert.Equal(new Vector2(0, 72), rect.OffsetMin);
        Assert.Equal(new Vector2(0, -48), rect.OffsetMax);
        var box = rect.Rect;
        Assert.Equal(72f, box.Y, 3);
        Assert.Equal(1920f - 48f, box.YMax, 3);
    }

    /// <summary>
    /// The safe area's top is y + h: 90 + 2310 = 2400 touches the screen's edge, while 90 + 2250 =
    /// 2340 leaves 60 pixels free. An edge that is not applied stays at the screen's own, 0 or
    /// 2400.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 1080f, 2310f, true, true, 90f, 2400f)]
    [InlineData(0f, 90f, 1080f, 2250f, true, true, 90f, 2340f)]
    [InlineData(0f, 90f, 1080f, 2250f, true, false, 90f, 2400f)]
    [InlineData(0f, 90f, 1080f, 2250f, false, true, 0f, 2340f)]
    public void Safe_area_fitter_keeps_its_panel_inside_the_safe_area(float x, float y, float w, float h, bool bottom, bool top, float expectedBottom, float expectedTop)
    {
        Device.ScreenWidth = 1080;
        Device.ScreenHeight = 2400;
        Device.SafeAreaOverride = new SafeArea(x, y, w, h);
        var canvas = UiBuild.Canvas();
        // The starting size is deliberately unlike the result, so the full width asserted at the
        // end can only come from the fitter.
        var panel = UiBuild.Box(canvas.SceneObject, "Safe", 0, 0, 10, 10);
        var fitter = panel.SceneObject.AddComponent<SafeAreaFitter>();
        fitter.ApplyBottom = bottom;
        fitter.ApplyTop = top;

        canvas.UpdateLayout();

        var screen = panel.ScreenRect;
        Assert.Equal(expectedBottom, screen.Y, 2);
        Assert.Equal(expectedTop, screen.YMax, 2);
        Assert.Equal(0f, screen.X, 2);
        Assert.Equal(1080f, screen.Width, 2);
    }

    [Fact]
    public void Safe_area_fitter_refits_when_the_safe_area_changes()
    {
        Device.ScreenWidth = 1080;
        Device.ScreenHeight = 2400;
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Box(canvas.SceneObject, "Safe", 0, 0, 10, 10);
        panel.SceneObject.AddComponent<SafeAreaFitter>();
        // Without an override the safe area is the whole screen, and the fitter has already
        // stretched the 10 x 10 panel over it.
        Assert.Equal(new UiBox(0, 0, 1080, 2400), panel.ScreenRect);

        // Nothing on the canvas is touched after this; the next read of ScreenRect must pick up
        // the new area and refit.
        Device.SafeAreaOverride = new SafeArea(0, 90, 1080, 2250);

        Assert.Equal(90f, panel.ScreenRect.Y, 2);
        Assert.Equal(2340f, panel.ScreenRect.YMax, 2);
    }

    private struct DrawRecorder : IUiGraphicVisitor
    {
        /// <summary>
        /// Must be assigned before a walk: a default struct leaves it null and the first Visit
        /// would throw.
        /// </summary>
        public List<(string Name, UiBox Screen, float Alpha, float Scale)> Items;

        public void Visit(in UiDrawItem item) => Items.Add((item.Graphic.Name, item.ScreenRect, item.Alpha, item.Scale));
    }

    [Fact]
    public void Walk_hands_out_graphics_in_drawing_order_with_group_alpha_and_pressed_squeeze()
    {
        Device.ScreenWidth = 540;
        Device.ScreenHeight = 960;
        var canvas = UiBuild.Canvas();
        var back = UiBuild.Box(canvas.SceneObject, "Back", 0, 0, 1080, 1920);
        back.SceneObject.AddComponent<UiImage>();
        var panel = UiBuild.Box(canvas.SceneObject, "Panel", 0, 0, 1080, 1920);
        // Group alpha multiplies down the tree: the button gets 0.5, and the label with its own
        // 0.8 gets 0.4.
        panel.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f;
        var button = UiBuild.Button(panel.SceneObject, "Button", 100, 100, 200, 100);
        var label = UiBuild.Box(button.SceneObject, "Label", 0, 0, 200, 100).SceneObject.AddComponent<TextLabel>();
        label.Colour = label.Colour.WithAlpha(0.8f);
        var hidden = UiBuild.Box(canvas.SceneObject, "Hidden", 0, 0, 10, 10);
        hidden.SceneObject.AddComponent<UiImage>();
        // Alpha zero drops the image from the walk altogether; it is not handed out as an
        // invisible item.
        hidden.SceneObject.AddComponent<UiGroup>().Alpha = 0f;
        // Covers the whole canvas but draws nothing, so it must be missing from the recorded
        // items.
        UiBuild.Box(canvas.SceneObject, "Touch", 0, 0, 1080, 1920).SceneObject.AddComponent<TouchTarget>();
        // Called directly, with no input and no frame run, so the button is still held down when
        // the walk takes place.
        button.HandlePointerDown(default);

        var recorder = new DrawRecorder { Items = new() };
        canvas.Walk(ref recorder);

        Assert.Equal(new[] { "Back", "Button", "Label" }, recorder.Items.Select(i => i.Name));
        Assert.Equal(1f, recorder.Items[0].Alpha, 4);
        Assert.Equal(0.5f, recorder.Items[1].Alpha, 4);
        Assert.Equal(0.4f, recorder.Items[2].Alpha, 4);
        // The pressed button (100 x 50 pixels at (50, 50)) and its label shrink to 95 % about the button's centre (100, 75).
        var squeezed = new UiBox(52.5f, 51.25f, 95f, 47.5f);
        Assert.Equal(squeezed.X, recorder.Items[1].Screen.X, 3);
        Assert.Equal(squeezed.Y, recorder.Items[1].Screen.Y, 3);
        // The label fills the button, so the squeeze must give it the same width of 95 pixels.
        Assert.Equal(squeezed.Width, recorder.Items[2].Screen.Width, 3);
        // The scale handed out combines the canvas scale, 960 / 1920 = 0.5, with the squeeze of
        // 0.95.
        Assert.Equal(0.5f * 0.95f, recorder.Items[2].Scale, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Drawing_walk_and_layout_pass_each_lay_out_every_switched_on_rectangle_hidden_parts_included(bool drawingWalk, bool rootHidden)
    {
        Device.ScreenWidth = 540;
        Device.ScreenHeight = 960;
        var canvas = UiBuild.Canvas();
        // Hiding the root leaves nothing to draw at all, the case where a walk would be most
        // tempted to skip the layout as well.
        if (rootHidden)
            canvas.SceneObject.AddComponent<UiGroup>().Alpha = 0f;
        var panel = UiBuild.Box(canvas.SceneObject, "Panel", 100, 200, 600, 400);
        UiBuild.Box(panel.SceneObject, "Item", 10, 10, 100, 50).SceneObject.AddComponent<UiImage>();
        var hidden = UiBuild.Box(canvas.SceneObject, "Hidden", 300, 900, 400, 300);
        hidden.SceneObject.AddComponent<UiGroup>().Alpha = 0f;
        var inner = UiBuild.Box(hidden.SceneObject, "Inner", 20, 20, 200, 100);
        UiBuild.Box(inner.SceneObject, "Deep", 5, 5, 50, 40).SceneObject.AddComponent<UiImage>();
        // An object without a rectangle of its own: its children are laid out inside the panel.
        var holder = new SceneObject("Holder");
        holder.SetParent(panel.SceneObject, keepWorldPlacement: false);
        UiBuild.Box(holder, "Held", 50, 60, 70, 80).SceneObject.AddComponent<TextLabel>();
        // Fills the cached placements for the small screen, so that the changes below make them
        // out of date and a rectangle the second pass skips will show.
        canvas.UpdateLayout();

        Device.ScreenWidth = 1080;
        Device.ScreenHeight = 2400;
        panel.AnchoredPosition = new Vector2(120f, 240f);
        if (drawingWalk)
        {
            var recorder = new DrawRecorder { Items = new() };
            canvas.Walk(ref recorder);
        }
        else
        {
            canvas.UpdateLayout();
        }

        var rects = canvas.SceneObject.GetComponentsInChildren<UiRect>(includeInactive: false);
        // The canvas, Panel, Item, Hidden, Inner, Deep and Held; Holder has no rectangle. The
        // count guards against the loop below passing on too few.
        Assert.Equal(7, rects.Count);
        // The placements the walk left, all read before the lazy reads below bring any rectangle up to date themselves.
        var walked = rects.Select(r => r.CachedScreenRect).ToList();
        // ScreenRect is up to date whatever the pass did, so a cached box that differs from it
        // belongs to a rectangle the pass left stale.
        for (var i = 0; i < rects.Count; i++)
            AssertBox(rects[i].ScreenRect, walked[i]);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_leave_when_switched_off()
    {
        // Created first but with the highest order, so it must come last. Screens and Hud share
        // order 0 and keep the order in which they were created.
        var top = UiBuild.Canvas("Popups", sortOrder: 10);
        var screens = UiBuild.Canvas("Screens", sortOrder: 0);
        var hud = UiBuild.Canvas("Hud", sortOrder: 0);
        Assert.Equal(new[] { "Screens", "Hud", "Popups" }, Canvas.Active.Select(c => c.Name));

        // Both changes must show in the static Active list at once, without a frame: Popups moves
        // from last to first, and Hud drops out.
        top.SortOrder = -1;
        hud.SceneObject.SetActive(false);

        Assert.Equal(new[] { "Popups", "Screens" }, Canvas.Active.Select(c => c.Name));
        Assert.Same(screens, Canvas.Active[1]);
    }
}
