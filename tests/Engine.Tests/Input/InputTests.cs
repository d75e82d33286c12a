/*
 * Checks how input that arrives between frames turns into the state a single frame sees. The latch
 * tests drive PressLatch directly, with events written as a string. The scripted tests queue input
 * on the test world, run frames and then read the runtime's InputState, which shows the new input
 * only once a frame has run. The last two tests need no running frames and look at InputFrame and
 * FlagSet values alone.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;

namespace Swivel.Engine.Tests.Input;

public sealed class PressLatchTests
{
    /// <summary>Events between frames as a string ('d' down, 'u' up, '|' a frame is taken) and the frames seen ("P" pressed, "R" released, "H" held at the end, "-" none).</summary>
    [Theory]
    [InlineData("du|", "PR")]
    [InlineData("d|u|", "PH R")]
    // A release and a new press before one frame: the release comes first, the press waits for the next frame.
    [InlineData("d|ud|u|", "PH R PR")]
    // Two whole clicks before one frame are two clicks, one frame each.
    [InlineData("dudu||", "PR PR")]
    [InlineData("dudud|||", "PR PR PH")]
    // A press while held (a second pointer, a repeat) is nothing new.
    [InlineData("d|d|u|", "PH H R")]
    [InlineData("u||", "- -")]
    public void Presses_and_releases_between_frames_each_reach_a_frame_in_order(string events, string expected)
    {
        // "dudud|||" shows the queue at work: the first two frames each take one press with its
        // release, and the third takes the last press, which is still down. Its output is "PR PR
        // PH".
        var latch = new PressLatch();
        var seen = new List<string>();
        foreach (var e in events)
        {
            if (e == '|')
            {
                // Held is the state at the end of the frame, so a press and release taken together
                // give "PR" with no H.
                var (held, pressed, released) = latch.TakeFrame();
                var text = (pressed ? "P" : "") + (released ? "R" : "") + (held ? "H" : "");
                seen.Add(text.Length == 0 ? "-" : text);
            }
            else
            {
                // Any character other than 'd' and '|' is recorded as a release.
                latch.Record(e == 'd');
            }
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // Each row needs enough '|' to drain the latch. A repeated press must not stay queued
        // either, or "d|d|u|" would fail here.
        Assert.Equal(0, latch.Pending);
    }
}

public sealed class ScriptedInputTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private InputState State => _world.Runtime.Input;

    [Fact]
    public void A_tap_inside_one_frame_counts_as_a_press_of_pointer_key_and_button_without_being_held()
    {
        // No frame runs between press and release, so a state that only sampled the pointer once
        // per frame would miss the click. PressKey and PressButton are whole taps in one call, in
        // contrast to HoldKey and HoldButton.
        _world.Input.Press(new Vector2(10, 20));
        _world.Input.Release();
        _world.Input.PressKey(Key.F11);
        _world.Input.PressButton(GamepadButton.South);
        _world.Frames(1);

        Assert.True(State.PrimaryPressed && State.PrimaryReleased && !State.PrimaryHeld);
        Assert.True(State.WasKeyPressed(Key.F11) && !State.IsKeyHeld(Key.F11));
        Assert.True(State.WasButtonPressed(GamepadButton.South) && !State.IsButtonHeld(GamepadButton.South));

        // A frame without new input must clear the press and release flags, which last for one
        // frame only.
        _world.Frames(1);
        Assert.False(State.PrimaryPressed || State.PrimaryReleased);
        Assert.False(State.WasKeyPressed(Key.F11) || State.WasButtonPressed(GamepadButton.South));
    }

    [Fact]
    public void Held_keys_buttons_and_the_stick_stay_until_let_go_and_are_pressed_only_in_their_first_frame()
    {
        _world.Input.HoldKey(Key.Right, true);
        _world.Input.HoldButton(GamepadButton.DpadUp, true);
        // Each axis is limited to 1 by itself: 2 becomes 1 while -0.5 stays. Scaling the whole
        // vector down to length 1 would have changed the second axis too.
        _world.Input.SetLeftStick(new Vector2(2f, -0.5f));
        _world.Frames(1);
        Assert.True(State.WasKeyPressed(Key.Right) && State.IsKeyHeld(Key.Right));
        Assert.True(State.WasButtonPressed(GamepadButton.DpadUp) && State.IsButtonHeld(GamepadButton.DpadUp));
        Assert.Equal(new Vector2(1f, -0.5f), State.LeftStick);

        _world.Frames(3);
        Assert.True(State.IsKeyHeld(Key.Right) && !State.WasKeyPressed(Key.Right));
        Assert.True(State.IsButtonHeld(GamepadButton.DpadUp) && !State.WasButtonPressed(GamepadButton.DpadUp));
        Assert.Equal(new Vector2(1f, -0.5f), State.LeftStick);

        _world.Input.HoldKey(Key.Right, false);
        _world.Input.HoldButton(GamepadButton.DpadUp, false);
        _world.Input.SetLeftStick(Vector2.Zero);
        _world.Frames(1);
        Assert.False(State.IsKeyHeld(Key.Right) || State.IsButtonHeld(GamepadButton.DpadUp));
        Assert.Equal(Vector2.Zero, State.LeftStick);
    }

    [Fact]
    public void Recorded_frames_play_back_exactly_one_per_frame_and_scripting_continues_from_the_last()
    {
        var recording = new List<InputFrame>();
        _world.Input.Press(new Vector2(100, 200));
        _world.Input.HoldKey(Key.W, true);
        _world.Input.SetLeftStick(new Vector2(0.5f, 0.5f));
        _world.Frames(1);
        // Has to be read after its own frame and before the next one, since State.Frame shows the
        // latest frame.
        recording.Add(State.Frame);
        _world.Input.MoveTo(new Vector2(140, 260));
        _world.Input.PressButton(GamepadButton.Start);
        _world.Frames(1);
        recording.Add(State.Frame);
        _world.Input.Release();
        _world.Input.PressKey(Key.Escape);
        _world.Frames(1);
        recording.Add(State.Frame);

        // The recorded frames are all queued before any of them runs. Each Frames(1) below then
        // uses up one, so a frame skipped or merged would make the two lists differ.
        foreach (var frame in recording)
            _world.Input.Play(frame);
        var played = new List<InputFrame>();
        for (var i = 0; i < recording.Count; i++)
        {
            _world.Frames(1);
            played.Add(State.Frame);
        }

        Assert.Equal(recording, played);
        // The queue is empty now, so this frame carries on from the last recorded one with only
        // what was held. W stays down, while the Escape tap and the pointer's release are not
        // repeated.
        _world.Frames(1);
        Assert.Equal(recording[^1].HeldOnly(), State.Frame);
        Assert.True(State.IsKeyHeld(Key.W) && !State.PrimaryHeld);
    }

    [Theory]
    [InlineData("stick", InputDevice.Gamepad)]
    [InlineData("button", InputDevice.Gamepad)]
    [InlineData("key", InputDevice.Keyboard)]
    [InlineData("click", InputDevice.Mouse)]
    [InlineData("move", InputDevice.Mouse)]
    [InlineData("jitter", null)]
    [InlineData("nothing", null)]
    public void A_frame_names_the_device_it_shows_in_use(string action, InputDevice? expected)
    {
        // Starts at the same point as previousPointer below, so the untouched frame of the
        // "nothing" row shows no movement.
        var frame = new InputFrame { PointerPosition = new Vector2(300, 300) };
        switch (action)
        {
            case "stick": frame.LeftStick = new Vector2(0f, 0.6f); break;
            case "button": frame.ButtonsPressed = frame.ButtonsPressed.With(GamepadButton.East); break;
            case "key": frame.KeysPressed = frame.KeysPressed.With(Key.Tab); break;
            case "click": frame.PrimaryPressed = true; break;
            case "move": frame.PointerPosition += new Vector2(30, 0); break;
            // Small movement must not switch devices. A pointer shift of about 1.4 and a stick at
            // 0.1 count as noise, whereas a shift of 30 or a stick at 0.6 counts as use.
            case "jitter": frame.PointerPosition += new Vector2(1, 1); frame.LeftStick = new Vector2(0.1f, 0f); break;
        }
        Assert.Equal(expected, frame.DeviceInUse(previousPointer: new Vector2(300, 300)));
    }

    [Fact]
    public void Every_key_and_button_fits_a_frame()
    {
        // Sets every value and then counts the bits. If two keys landed on the same bit, the count
        // would fall below the number of enum names, so this test guards additions to Key and
        // GamepadButton.
        var keys = default(FlagSet<Key>);
        foreach (var key in Enum.GetValues<Key>())
            keys = keys.With(key);
        var buttons = default(FlagSet<GamepadButton>);
        foreach (var button in Enum.GetValues<GamepadButton>())
            buttons = buttons.With(button);
        Assert.Equal(Enum.GetValues<Key>().Length, System.Numerics.BitOperations.PopCount(keys.Bits));
        Assert.Equal(Enum.GetValues<GamepadButton>().Length, System.Numerics.BitOperations.PopCount(buttons.Bits));
        Assert.True(keys.Without(Key.Tab).Contains(Key.Escape) && !keys.Without(Key.Tab).Contains(Key.Tab));
    }
}
