/*
 * Drives the chair of a shipped level through simulated keys, pad buttons, stick and pointer, and
 * reads the result from its rigid body and direction vector. The constructor boots the game to the
 * start screen; tests that need a round call StartRound or start it with another device. Input
 * that is held stays held until it is let go, so the tests run frames between changes to let the
 * game react. The later tests check that the session log and the first-play hint follow the device
 * last used.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Physics;
using Swivel.Engine.UserInterface;
using Swivel.Game.Tests.Debugging;
using UI;

namespace Swivel.Game.Tests.EndToEnd;

/// <summary>Keys, the D-pad and the left stick steer the chair of a round in the shipped game as the drag does.</summary>
public sealed class SteeringTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-steer-").FullName;
    private readonly GameWorld _world;

    public SteeringTests()
    {
        _world = Framework.Launch.Boot(_data);
        _world.Frames(2);
    }

    public void Dispose()
    {
        // The world goes first, since it works on the folder that is deleted next.
        _world.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Looked up on each use, so it follows the level manager if the level is replaced.
    /// </summary>
    private OfficeChair Chair => LevelManager.Instance!.m_currentLevel!.m_currentChair!;

    private Vector3 Velocity => Chair.SceneObject.GetComponent<RigidBody>()!.Velocity;

    /// <summary>
    /// Taps the start button and checks that the game screen came up, so a failed start is reported
    /// here and not as a chair that will not move.
    /// </summary>
    private void StartRound()
    {
        _world.Tap(ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentInChildren<Button>()!.SceneObject);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    /// <summary>
    /// Right on a device is +X in the world and up is +Z. Two keys at once must push no harder than
    /// one, so Up with Right expects the unit vector of about (0.71, 0, 0.71).
    /// </summary>
    public static TheoryData<string, Vector3> Steers => new()
    {
        { "key Right", Vector3.UnitX },
        { "key D", Vector3.UnitX },
        { "key Up", Vector3.UnitZ },
        { "key W", Vector3.UnitZ },
        { "key Left", -Vector3.UnitX },
        { "key S", -Vector3.UnitZ },
        { "keys Up Right", Vector3.Normalize(new Vector3(1f, 0f, 1f)) },
        { "pad DpadRight", Vector3.UnitX },
        { "pad DpadUp", Vector3.UnitZ },
        { "stick 0 1", Vector3.UnitZ },
        { "stick -1 0", -Vector3.UnitX },
    };

    /// <summary>
    /// The first word picks the device and the rest are its arguments: "keys Up Right" holds both
    /// keys, "stick -1 0" tilts fully left. Letting go of the stick ignores the numbers and centres
    /// it.
    /// </summary>
    private void Hold(string how, bool held)
    {
        var parts = how.Split(' ');
        switch (parts[0])
        {
            case "key" or "keys":
                foreach (var key in parts[1..])
                    _world.Input.HoldKey(Enum.Parse<Key>(key), held);
                break;
            case "pad":
                _world.Input.HoldButton(Enum.Parse<GamepadButton>(parts[1]), held);
                break;
            default:
                _world.Input.SetLeftStick(held ? new Vector2(float.Parse(parts[1]), float.Parse(parts[2])) : Vector2.Zero);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Steers))]
    public void Holding_a_direction_pushes_and_turns_the_chair_that_way_and_letting_go_stops_the_push(string how, Vector3 expected)
    {
        StartRound();
        Hold(how, true);
        _world.Seconds(0.5f);

        // Splits the velocity into the part along the expected direction and the rest. For +X, a
        // velocity of (5, 0, 0.3) gives 5 along, within 3 to 7, and 0.3 sideways, below the 0.4
        // allowed.
        var along = Vector3.Dot(Velocity, expected);
        Assert.InRange(along, 3f, 7f);
        Assert.True((Velocity - along * expected).Length() < 0.4f, $"drifts sideways: {Velocity}");
        Assert.True(Vector3.Dot(Chair.SceneObject.Forward, expected) > 0.9f, $"faces {Chair.SceneObject.Forward}");
        // A particle system passes if it is emitting or has nothing alive; one that is alive but
        // no longer emitting fails.
        Assert.True(Chair.m_ps.All(ps => !ps.IsAlive || ps.Emitting), "no spray while steering");

        Hold(how, false);
        _world.Frames(1);
        // The push must be exactly zero one frame after letting go, while the chair itself gets
        // two seconds to roll to a stop.
        Assert.Equal(Vector3.Zero, Chair.m_directionVec);
        _world.Seconds(2f);
        Assert.True(Velocity.Length() < 0.1f, $"still pushed: {Velocity}");
    }

    [Fact]
    public void Keys_do_not_move_the_chair_before_the_round_and_the_drag_wins_over_them_while_the_pointer_is_down()
    {
        var start = Chair.SceneObject.Position;
        _world.Input.HoldKey(Key.Right, true);
        _world.Seconds(0.5f);
        Assert.True(Vector3.Distance(start, Chair.SceneObject.Position) < 0.01f, "the chair rolled on the start screen");
        // Let go before the round starts, so the second half begins with no key down.
        _world.Input.HoldKey(Key.Right, false);

        StartRound();
        // The objective pop-up takes the first press; let it go by itself.
        _world.Seconds(4f);
        _world.Input.HoldKey(Key.Right, true);
        var centre = new Vector2(270, 480);
        _world.Input.Press(centre);
        _world.Frames(1);
        // The drag goes 300 up from where the pointer was pressed, which should push along +Z
        // while the held key asks for +X.
        _world.Input.MoveTo(centre + new Vector2(0f, 300f));
        _world.Seconds(0.5f);
        Assert.True(Velocity.Z > 3f && MathF.Abs(Velocity.X) < 0.4f, $"the drag up lost to the key right: {Velocity}");

        // Only the pointer is let go. The key has been down all along and must take over without a
        // new press.
        _world.Input.Release();
        _world.Seconds(0.5f);
        Assert.True(Velocity.X > 1.5f, $"the held key did not take over after the release: {Velocity}");
    }

    [Fact]
    public void A_gentle_tilt_of_the_stick_pushes_less_than_full_tilt_and_a_tilt_in_its_dead_zone_not_at_all()
    {
        StartRound();
        // The push follows the tilt in three steps: 0.2 gives exactly nothing, 0.6 gives between
        // 0.4 and 0.6, and 1 gives the full 1.
        _world.Input.SetLeftStick(new Vector2(0.2f, 0f));
        _world.Frames(1);
        Assert.Equal(Vector3.Zero, Chair.m_directionVec);
        _world.Input.SetLeftStick(new Vector2(0.6f, 0f));
        _world.Frames(1);
        Assert.InRange(Chair.m_directionVec.X, 0.4f, 0.6f);
        _world.Input.SetLeftStick(new Vector2(1f, 0f));
        _world.Frames(1);
        Assert.Equal(1f, Chair.m_directionVec.X, 3);
    }

    [Fact]
    public void The_session_log_names_each_device_when_the_player_switches_to_it()
    {
        // A single jump of the pointer (the window learning where it rests) is not the mouse in use; moving on is.
        _world.Input.MoveTo(new Vector2(100, 100));
        // Waits past the window in which two moves count as a pair, so the first jump cannot be
        // paired with the next move.
        _world.Frames(InputDeviceLog.MOVE_PAIR_FRAMES + 5);
        Assert.DoesNotContain(LogFile.FlushedLines(_data), l => l.Contains("input device: "));
        _world.Input.MoveTo(new Vector2(150, 200));
        _world.Frames(6);
        // The second move comes six frames after the one before it, close enough for the pair to
        // count as the mouse in use.
        _world.Input.MoveTo(new Vector2(200, 300));
        _world.Frames(2);
        _world.Input.PressKey(Key.Tab);
        _world.Frames(1);
        // A second key on the same device must add no line: the log records switches, not presses.
        _world.Input.PressKey(Key.Down);
        _world.Frames(1);
        _world.Input.PressButton(GamepadButton.South);
        _world.Frames(1);
        _world.Input.Press(new Vector2(200, 300));
        _world.Input.Release();
        _world.Frames(1);

        // The marker text is 14 characters long, so the slice keeps only the device name after it.
        var devices = LogFile.FlushedLines(_data).Where(l => l.Contains("input device: ")).Select(l => l[(l.IndexOf("input device: ") + 14)..].Trim());
        Assert.Equal(["mouse", "keyboard", "gamepad", "mouse"], devices);
    }

    [Theory]
    [InlineData("mouse", "Drag anywhere to steer!", true)]
    [InlineData("key", "Arrow keys or WASD to steer!", false)]
    [InlineData("pad", "Left stick or D-pad to steer!", false)]
    public void The_first_play_hint_names_what_steers_with_the_device_that_started_the_round(string device, string text, bool gesture)
    {
        // Each case starts the round with the device under test, since that choice decides the
        // hint's wording. Enter and South act on the start screen without a pointer.
        switch (device)
        {
            case "mouse":
                StartRound();
                break;
            case "key":
                _world.Input.PressKey(Key.Enter);
                break;
            default:
                _world.Input.PressButton(GamepadButton.South);
                break;
        }
        _world.Frames(1);
        var screen = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen()).SceneObject;
        // The hint is not there at once; the wait lets it come up before it is read.
        _world.Seconds(3.5f);
        var hint = screen.Find("Ftue")!;

        Assert.True(hint.ActiveSelf);
        Assert.Equal(text, screen.Find("Ftue/Bubble/Label")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(gesture, screen.Find("Ftue/Gesture")!.ActiveSelf);
    }

    [Fact]
    public void The_hint_follows_a_switch_of_device_while_it_shows()
    {
        StartRound();
        _world.Seconds(3.5f);
        var screen = ScreenManager.Instance!.GetCurrentScreen()!.SceneObject;
        // The label is fetched once and read after each switch, so the text has to change in place
        // on the same component.
        var label = screen.Find("Ftue/Bubble/Label")!.GetComponent<TextLabel>()!;
        Assert.Equal("Drag anywhere to steer!", label.Text);

        // Tab steers nothing in a round and North is no command: the device switches, the hint stays.
        _world.Input.PressKey(Key.Tab);
        _world.Frames(1);
        Assert.Equal("Arrow keys or WASD to steer!", label.Text);
        _world.Input.PressButton(GamepadButton.North);
        _world.Frames(1);
        Assert.Equal("Left stick or D-pad to steer!", label.Text);
        Assert.False(screen.Find("Ftue/Gesture")!.ActiveSelf);
        Assert.True(screen.Find("Ftue")!.ActiveSelf);
    }
}
