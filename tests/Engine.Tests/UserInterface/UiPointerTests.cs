/*
 * Checks how UiEventSystem turns pointer input into down, up and click calls, which control
 * receives them and which object ends up selected. Tests build controls with UiBuild, attach
 * PointerLog to those they follow, send a press through the fake input and compare the log with
 * the expected order of "name.event" entries. Input takes effect only when a frame runs, so Tap
 * and Drag step the world after the press and again after the release. The log is static and
 * shared by the tests, which is why the constructor empties it.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.UserInterface;

public sealed class UiPointerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly UiEventSystem _events;

    public UiPointerTests()
    {
        PointerLog.Log.Clear();
        // One canvas unit is one pixel.
        var device = _world.Device;
        // With the screen as large as the 1080 x 1920 canvas, the positions given to UiBuild can
        // be used directly as pointer positions.
        device.ScreenWidth = 1080;
        device.ScreenHeight = 1920;
        _events = UiBuild.EventSystem();
    }

    public void Dispose() => _world.Dispose();

    private void Tap(Vector2 at) => Drag(at, at);

    /// <summary>
    /// The press gets a frame of its own; the move and the release share the next one, so the
    /// release is judged at the new position. Tap is a drag of no length and takes the same two
    /// frames.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _world.Input.Press(from);
        _world.Frames(1);
        _world.Input.MoveTo(to);
        _world.Input.Release();
        _world.Frames(1);
    }

    [Fact]
    public void Event_system_is_the_runtime_stage_while_it_is_switched_on()
    {
        Assert.Same(_events, UiEventSystem.Current);
        Assert.Same(_events, _world.Runtime.UiEvents);

        SceneObject.Destroy(_events.SceneObject);
        // The stage is checked after a frame has run, so that the destruction has taken effect.
        _world.Frames(1);

        Assert.Null(UiEventSystem.Current);
        Assert.Null(_world.Runtime.UiEvents);
    }

    [Theory]
    // Same canvas: the later sibling is drawn on top and takes the press.
    [InlineData(0, 0, "Second")]
    // A higher sort order wins over sibling order: the first button sits on the upper canvas.
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    public void A_press_reaches_only_the_topmost_of_two_overlapping_controls(int firstCanvasOrder, int secondCanvasOrder, string expected)
    {
        // Equal orders put both buttons on one canvas, where only sibling order decides. Otherwise
        // "lower" and "upper" name the order of creation, not of drawing: in the 5, 0 row "lower"
        // is on top.
        var sameCanvas = firstCanvasOrder == secondCanvasOrder;
        var lower = UiBuild.Canvas("A", firstCanvasOrder);
        var upper = sameCanvas ? lower : UiBuild.Canvas("B", secondCanvasOrder);
        var first = UiBuild.Button(lower.SceneObject, "First", 100, 100, 300, 300);
        var second = UiBuild.Button(upper.SceneObject, "Second", 200, 200, 300, 300);
        PointerLog.Watch(first);
        PointerLog.Watch(second);

        // First covers 100 to 400 and Second 200 to 500 on both axes, so (250, 250) lies in both.
        Tap(new Vector2(250, 250));

        Assert.Equal(new[] { $"{expected}.down", $"{expected}.up", $"{expected}.click" }, PointerLog.Log);
        Assert.Equal(expected, _events.CurrentSelected?.Name);
    }

    [Fact]
    public void A_graphic_without_a_handler_still_hides_what_lies_behind_it()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "Button", 0, 0, 500, 500);
        // The panel is a sibling of the button and not its child, so a press on it cannot bubble
        // up to the button.
        UiBuild.Box(canvas.SceneObject, "Panel", 0, 0, 300, 300).SceneObject.AddComponent<UiImage>();
        PointerLog.Watch(button);

        // The first tap lands on the panel and must leave no entry; the second is past its edge at
        // 300 and reaches the button. Two taps therefore log one click.
        Tap(new Vector2(100, 100));
        Tap(new Vector2(400, 400));

        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, PointerLog.Log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        // A quick click can fall between two polls: the press is delivered before the release.
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "Button", 0, 0, 500, 500);
        PointerLog.Watch(button);

        _world.Input.Press(new Vector2(100, 100));
        _world.Input.Release();
        _world.Frames(1);

        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, PointerLog.Log);
        // Both halves were handled in the same frame, so no press may be left open.
        Assert.False(_events.IsPressing);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_hands_the_press_to_what_lies_behind()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "Button", 0, 0, 500, 500);
        var overlay = UiBuild.Box(canvas.SceneObject, "Overlay", 0, 0, 500, 500);
        // The image alone would swallow the tap, as the panel does in the test above; the group's
        // setting is what opens it.
        overlay.SceneObject.AddComponent<UiImage>();
        overlay.SceneObject.AddComponent<UiGroup>().BlocksPointer = false;
        PointerLog.Watch(button);

        Tap(new Vector2(100, 100));

        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, PointerLog.Log);
    }

    [Fact]
    public void A_press_on_empty_space_or_the_touch_area_clears_the_selection()
    {
        var canvas = UiBuild.Canvas();
        // Fills the whole screen but is added before the Start button, so the button is on top
        // where they overlap.
        var touch = UiBuild.Box(canvas.SceneObject, "TouchArea", 0, 0, 1080, 1920);
        touch.SceneObject.AddComponent<TouchTarget>();
        touch.SceneObject.AddComponent<PointerLog>();
        var button = UiBuild.Button(canvas.SceneObject, "Start", 100, 100, 200, 100);
        var other = UiBuild.Canvas("Other");
        // The text covers (600, 550), where the steering press goes. It takes no part in hit
        // testing, so the touch area still gets that press.
        UiBuild.Box(other.SceneObject, "Label", 500, 500, 200, 100).SceneObject.AddComponent<TextLabel>();

        _world.Input.Press(new Vector2(150, 150));
        _world.Frames(1);
        Assert.Same(button.SceneObject, _events.CurrentSelected);
        Assert.True(button.IsPressed);
        _world.Input.Release();
        _world.Frames(1);
        // The release ends the press but leaves the selection as it was.
        Assert.Same(button.SceneObject, _events.CurrentSelected);

        // A steering press: the touch area gets it, and no control is selected.
        _world.Input.Press(new Vector2(600, 550));
        _world.Frames(1);
        Assert.Null(_events.CurrentSelected);
        // Only the touch area carries a PointerLog, so the earlier press on Start left no entry,
        // and the release has not happened yet.
        Assert.Equal(new[] { "TouchArea.down" }, PointerLog.Log);

        _world.Input.Release();
        _world.Frames(1);
        // Selects Start again, so that the last check sees a selection being cleared. With the
        // touch area off, (900, 1800) hits nothing at all.
        Tap(new Vector2(150, 150));
        touch.SceneObject.SetActive(false);
        Tap(new Vector2(900, 1800));
        Assert.Null(_events.CurrentSelected);
    }

    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 200, so (290, 190) is still inside. At (450, 150)
    /// the pointer is over the neighbour, which gets no entry either, because it was never pressed.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, true)]   // released where it was pressed
    [InlineData(290f, 190f, true)]   // moved, but still over the button
    [InlineData(600f, 600f, false)]  // dragged off the button
    [InlineData(450f, 150f, false)]  // released over another button
    public void Click_only_when_released_over_the_same_control(float releaseX, float releaseY, bool clicks)
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "Button", 100, 100, 200, 100);
        var neighbour = UiBuild.Button(canvas.SceneObject, "Neighbour", 400, 100, 200, 100);
        PointerLog.Watch(button);
        PointerLog.Watch(neighbour);
        var wired = 0;
        button.ClickCallbacks.Add(() => wired++);

        Drag(new Vector2(150, 150), new Vector2(releaseX, releaseY));

        // The up call comes in each case, wherever the pointer is let go; only the click depends
        // on the place.
        var expected = clicks ? new[] { "Button.down", "Button.up", "Button.click" } : new[] { "Button.down", "Button.up" };
        Assert.Equal(expected, PointerLog.Log);
        Assert.Equal(clicks ? 1 : 0, wired);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Presses_bubble_to_the_nearest_handler_above_the_graphic_hit()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "Button", 100, 100, 400, 200);
        // Placed relative to the button, so it covers 110 to 160 and the tap at (120, 120) hits
        // the icon first. The icon has no handler, so its parent gets the press and also becomes
        // the selected object.
        var icon = UiBuild.Box(button.SceneObject, "Icon", 10, 10, 50, 50);
        icon.SceneObject.AddComponent<UiImage>();
        PointerLog.Watch(button);

        Tap(new Vector2(120, 120));

        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, PointerLog.Log);
        Assert.Same(button.SceneObject, _events.CurrentSelected);
    }

    /// <summary>
    /// A control can be switched off by its own flag or by a group on an ancestor. Either way it
    /// must get neither the down nor the up call.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_control_that_is_not_interactable_ignores_presses_and_is_not_selected(string switchedOff)
    {
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Box(canvas.SceneObject, "Panel", 0, 0, 1080, 1920);
        var button = UiBuild.Button(panel.SceneObject, "Button", 100, 100, 200, 100);
        PointerLog.Watch(button);
        if (switchedOff == "button")
            button.Interactable = false;
        else
            panel.SceneObject.AddComponent<UiGroup>().Interactable = false;

        Tap(new Vector2(150, 150));

        Assert.Empty(PointerLog.Log);
        Assert.Null(_events.CurrentSelected);
    }

    [Fact]
    public void Release_goes_to_the_pressed_handler_even_off_its_rectangle_but_not_after_it_is_gone()
    {
        var canvas = UiBuild.Canvas();
        var area = UiBuild.Box(canvas.SceneObject, "Area", 0, 0, 500, 500);
        area.SceneObject.AddComponent<TouchTarget>();
        area.SceneObject.AddComponent<PointerLog>();

        // Released far outside the 500 x 500 area: the handler that took the press still gets the
        // up call.
        Drag(new Vector2(100, 100), new Vector2(900, 1500));
        Assert.Equal(new[] { "Area.down", "Area.up" }, PointerLog.Log);

        PointerLog.Log.Clear();
        _world.Input.Press(new Vector2(100, 100));
        _world.Frames(1);
        // Destroyed while the pointer is held. The release that follows has no receiver, so the
        // log stops at the down entry.
        SceneObject.Destroy(area.SceneObject);
        _world.Frames(1);
        _world.Input.Release();
        _world.Frames(1);
        Assert.Equal(new[] { "Area.down" }, PointerLog.Log);
    }

    [Fact]
    public void Hit_testing_follows_the_pose_of_an_animated_panel()
    {
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Box(canvas.SceneObject, "Panel", 0, 0, 200, 200);
        var button = UiBuild.Button(panel.SceneObject, "Button", 0, 0, 200, 200);
        PointerLog.Watch(button);
        // Moves the panel by its transform after layout, and the button goes along as its child.
        // The old spot at (100, 100) must now miss and (600, 100) must hit.
        panel.SceneObject.LocalPosition = new Vector3(500, 0, 0);

        Tap(new Vector2(100, 100));
        Assert.Empty(PointerLog.Log);

        Tap(new Vector2(600, 100));
        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, PointerLog.Log);
    }
}
