/*
 * Feeds pointer moves and touch-area presses into a world with a fake screen and checks the
 * steering calls, swipe lists, scaled position and press events that come out. The controller
 * tests press through the static TouchArea event, while the swipe tests press the input device
 * itself. Pointer input takes effect only when a frame runs, so the tests step the world between
 * moving the pointer and asserting; a touch-area event reaches its listeners at once. Steered
 * stands at the far end of the controller and records what it is told.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Game.Tests.Actors;

/// <summary>The drag controller, the swipe detector, the width-normalised pointer and the second touch area.</summary>
public sealed class InputFamilyTests : IDisposable
{
    /// <summary>
    /// The expected numbers rest on this width: 15 percent of 1080 is the 162 pixel dead zone, and
    /// x = 540 scales to 0.5.
    /// </summary>
    private readonly GameWorld _world = new(device: new FakeDevice { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => _world.Dispose();

    /// <summary>Writes down what a controller asks of the thing it steers.</summary>
    private sealed class Steered : IControllable
    {
        /// <summary>
        /// A change adds to both lists, a start or stop only to this one, so the indexes are not
        /// aligned: after one start, Directions[0] belongs to Calls[1].
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Vector3> Directions = new();

        public void ControlChanged(float angle, Vector3 direction)
        {
            Calls.Add($"Changed({angle})");
            Directions.Add(direction);
        }

        public void ControlStop() => Calls.Add("Stop");

        public void ControlStart() => Calls.Add("Start");
    }

    private (Controller Controller, Steered Steered) NewController()
    {
        var controller = new SceneObject("Controller").AddComponent<Controller>();
        var steered = new Steered();
        controller.RegisterControllable(steered);
        return (controller, steered);
    }

    /// <summary>Puts the pointer at <paramref name="pixel"/>, then the press goes out on the global touch area.</summary>
    private void PressAt(Vector2 pixel)
    {
        // The move needs its frame before the press goes out, because the controller takes its
        // anchor from the pointer position at that moment.
        _world.Input.MoveTo(pixel);
        _world.Frames(1);
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
    }

    /// <summary>
    /// Runs exactly one frame, so while the press is held each call yields one direction.
    /// </summary>
    private void DragTo(Vector2 pixel)
    {
        _world.Input.MoveTo(pixel);
        _world.Frames(1);
    }

    /// <summary>
    /// The last row shows the truncation: 15 percent of 1001 is 150.15, which becomes 150.
    /// </summary>
    [Theory]
    [InlineData(1080, 162)]
    [InlineData(540, 81)]
    [InlineData(1001, 150)]
    public void The_dead_zone_is_fifteen_percent_of_the_screen_width_truncated(int width, int deadZone)
    {
        // The width must be set before the controller is made, since the dead zone is read
        // straight after creation with no frame in between.
        _world.Device.ScreenWidth = width;
        Assert.Equal(deadZone, NewController().Controller.m_deadZone);
    }

    [Fact]
    public void A_long_drag_pulls_the_anchor_to_the_dead_zone_behind_the_finger_and_a_step_back_keeps_the_direction()
    {
        var (controller, steered) = NewController();
        PressAt(new Vector2(300f, 500f));
        Assert.Equal(["Start"], steered.Calls);
        Assert.Equal(new Vector3(300f, 500f, 0f), controller.m_initialMousePress);

        // The finger is 300 pixels from the anchor, beyond the 162 allowed, so the anchor is
        // dragged along to x = 438.
        DragTo(new Vector2(600f, 500f));
        Assert.Equal(new Vector3(600f - 162f, 500f, 0f), controller.m_initialMousePress);
        Assert.Equal(Vector3.UnitX, steered.Directions[^1]);

        // Now 590 - 438 = 152 pixels, inside the dead zone, so the anchor stays. Had it followed
        // right up to the finger, this step back would have turned the direction round.
        DragTo(new Vector2(590f, 500f));
        Assert.Equal(Vector3.UnitX, steered.Directions[^1]);
        Assert.Equal(new Vector3(438f, 500f, 0f), controller.m_initialMousePress);
        Assert.All(steered.Calls.Skip(1), call => Assert.Equal("Changed(0)", call));
    }

    [Fact]
    public void Inside_the_dead_zone_a_unit_direction_goes_out_every_frame_and_a_still_finger_gives_zero()
    {
        var (controller, steered) = NewController();
        PressAt(new Vector2(300f, 500f));
        // Pointer and anchor coincide here; normalising that zero offset without a check would
        // give NaN instead of zero.
        _world.Frames(2);
        Assert.Equal([Vector3.Zero, Vector3.Zero], steered.Directions);

        // Offsets of 50 and 60 pixels both give length 1, so distance does not scale the steering,
        // and neither is far enough to move the anchor.
        DragTo(new Vector2(300f, 550f));
        DragTo(new Vector2(300f, 560f));
        Assert.Equal([Vector3.UnitY, Vector3.UnitY], steered.Directions.Skip(2));
        Assert.Equal(new Vector3(300f, 500f, 0f), controller.m_initialMousePress);
    }

    [Fact]
    public void A_release_stops_the_steering_and_a_destroyed_controller_hears_no_more_presses()
    {
        var (controller, steered) = NewController();
        PressAt(new Vector2(300f, 500f));
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        // A 400 pixel move with a frame after the release must add no change call.
        DragTo(new Vector2(700f, 500f));
        Assert.Equal(["Start", "Stop"], steered.Calls);
        Assert.False(controller.m_mouseDown);

        // The second touch area is not the controller's.
        TRGameplay.TouchArea.SendInputEvent(TRGameplay.TouchArea.PressType.DOWN);
        Assert.False(controller.m_mouseDown);

        // The touch area's event is static and outlives the controller, so the controller has to
        // unsubscribe when it is destroyed.
        SceneObject.DestroyImmediate(controller.SceneObject);
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        Assert.Equal(["Start", "Stop"], steered.Calls);
    }

    // Swipes from (500, 800), released one frame of `seconds` after the press frame. Screen-left fires the right list and
    // screen-right the left one; up and down are as they read.
    [Theory]
    [InlineData(-100f, 0f, 0.05f, "Right")]
    [InlineData(100f, 0f, 0.05f, "Left")]
    [InlineData(0f, 100f, 0.05f, "Up")]
    [InlineData(0f, -100f, 0.05f, "Down")]
    [InlineData(86.6f, 50f, 0.05f, "Left")] // 30 degrees above screen-right: still horizontal
    [InlineData(50f, 86.6f, 0.05f, "Up")] // 30 degrees right of screen-up
    [InlineData(100f, 100f, 0.05f, "")] // exactly diagonal: neither pair is within 45 degrees
    [InlineData(100f, 0f, 0.1f, "")] // 1000 pixels a second is too slow
    [InlineData(59f, 0f, 0.01f, "")] // fast but too short
    [InlineData(0f, 0f, 0.05f, "")]
    public void A_fast_long_swipe_fires_one_list_by_its_direction(float dx, float dy, float seconds, string fired)
    {
        // One list for all four directions, so a swipe that fired two of them would show both and
        // fail.
        var heard = new List<string>();
        var swipe = new SceneObject("Swipe").AddComponent<SwipeDetector>();
        swipe.m_onSwipeUp.Add(() => heard.Add("Up"));
        swipe.m_onSwipeDown.Add(() => heard.Add("Down"));
        swipe.m_onSwipeLeft.Add(() => heard.Add("Left"));
        swipe.m_onSwipeRight.Add(() => heard.Add("Right"));
        var start = new Vector2(500f, 800f);

        _world.Input.Press(start);
        _world.Frames(1);
        _world.Input.MoveTo(start + new Vector2(dx, dy));
        _world.Input.Release();
        // Only this frame's length counts as the swipe's time: 100 pixels in 0.05 s is 2000 pixels
        // a second and fires, in 0.1 s only 1000 and does not.
        _world.Frames(1, seconds);

        Assert.Equal(fired.Length == 0 ? [] : new[] { fired }, heard);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_no_swipe_and_a_release_measures_from_its_own_press()
    {
        var heard = new List<string>();
        var swipe = new SceneObject("Swipe").AddComponent<SwipeDetector>();
        swipe.m_onSwipeLeft.Add(() => heard.Add("Left"));

        _world.Input.Press(new Vector2(100f, 800f));
        _world.Input.MoveTo(new Vector2(400f, 800f));
        _world.Input.Release();
        _world.Frames(1);
        Assert.Empty(heard);
        // The press is handled when the frame runs, so the start is where the pointer stood by
        // then, 400, not the 100 it was pressed at.
        Assert.Equal(new Vector2(400f, 800f), swipe.m_startPos);

        // A later press starts afresh: the slow first press does not count against the quick second one.
        _world.Input.Press(new Vector2(100f, 800f));
        _world.Frames(1);
        _world.Input.MoveTo(new Vector2(300f, 800f));
        _world.Input.Release();
        // Measured from its own press this is 200 pixels to screen-right in 0.05 s. From the stale
        // start at 400 it would run 100 pixels the other way and Left would stay silent.
        _world.Frames(1, 0.05f);
        Assert.Equal(["Left"], heard);
    }

    /// <summary>
    /// With the width dividing both axes, y goes past 1 on a tall screen: 1920 / 1080 is about 1.78
    /// at the far edge.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 960f / 1080f)]
    [InlineData(1080f, 1920f, 1f, 1920f / 1080f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_unscaled_pointer_divides_both_coordinates_by_the_screen_width(float x, float y, float nx, float ny)
    {
        _world.Input.MoveTo(new Vector2(x, y));
        _world.Frames(1);
        Assert.Equal(new Vector2(nx, ny), InputExtension.unescaledMousePosition);
    }

    [Fact]
    public void The_second_touch_area_announces_presses_on_its_own_event_only()
    {
        UiBuild.EventSystem();
        var area = UiBuild.Fill(UiBuild.Canvas().SceneObject, "Area").SceneObject;
        area.AddComponent<TouchTarget>();
        area.AddComponent<TRGameplay.TouchArea>();
        var heard = new List<string>();
        TRGameplay.TouchArea.Input += press => heard.Add($"second {press}");
        TouchArea.Input += press => heard.Add($"global {press}");

        // The middle of the 1080 by 1920 screen, which the filling area covers.
        _world.Tap(new Vector2(540f, 960f));
        // Raised by hand to show that the global listener does work, so its silence during the tap
        // means the two events are separate.
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);

        Assert.Equal(["second DOWN", "second UP", "global DOWN"], heard);
    }
}
