/*
 * Drives a UiNavigator with simulated keys, gamepad buttons and pointer presses, and checks which
 * control holds the focus, whether the focus ring shows and what gets clicked. The constructor
 * builds the screen and runs one frame, so each test starts with A focused. Tests then queue input
 * on the shared TestWorld and run frames, since the navigator reacts only when a frame runs. Press
 * wraps that cycle for keys and gamepad buttons, while pointer tests set the input and step the
 * frames themselves.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.UserInterface;

/// <summary>
/// Keyboard and gamepad navigation over a small screen: a two-by-two grid of buttons (A B over C D) and a slider S
/// below them, on a 540 x 960 screen whose canvas is 1080 x 1920 units.
/// </summary>
public sealed class UiNavigatorTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Canvas _canvas;
    private readonly UiNavigator _navigator;
    /// <summary>
    /// Clicks per button name, raised by the handlers that AddButton attaches. The slider has no
    /// entry, and the overlay test adds its own "X".
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();
    private readonly Slider _slider;

    public UiNavigatorTests()
    {
        var system = UiBuild.EventSystem();
        _navigator = system.SceneObject.AddComponent<UiNavigator>();
        _canvas = UiBuild.Canvas();
        AddButton("A", 100, 1500);
        AddButton("B", 600, 1500);
        AddButton("C", 100, 1000);
        AddButton("D", 600, 1000);
        var s = UiBuild.Box(_canvas.SceneObject, "S", 100, 500, 800, 100);
        s.SceneObject.AddComponent<TouchTarget>();
        _slider = s.SceneObject.AddComponent<Slider>();
        // The navigator picks its first focus during a frame; without this one the empty row of
        // Moves would find nothing focused instead of A.
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Position is the lower left corner in canvas units with y pointing up, so A at y 1500 lies
    /// above C at y 1000.
    /// </summary>
    private void AddButton(string name, float x, float y)
    {
        var button = UiBuild.Button(_canvas.SceneObject, name, x, y, 300, 200);
        _clicks[name] = 0;
        button.Clicked += () => _clicks[name]++;
    }

    private string? Focused => _navigator.Focused?.SceneObject.Name;

    /// <summary>"Tab", "ShiftTab", a key name, or "Pad:" and a gamepad button name; one frame each.</summary>
    private void Press(string what)
    {
        if (what == "ShiftTab")
        {
            // Shift has to stay down through the frame that handles Tab, or the step would go
            // forwards.
            _world.Input.HoldKey(Key.Shift, true);
            _world.Input.PressKey(Key.Tab);
            _world.Frames(1);
            _world.Input.HoldKey(Key.Shift, false);
        }
        else if (what.StartsWith("Pad:", StringComparison.Ordinal))
        {
            var button = Enum.Parse<GamepadButton>(what[4..]);
            _world.Input.HoldButton(button, true);
            _world.Frames(1);
            _world.Input.HoldButton(button, false);
        }
        else
        {
            _world.Input.PressKey(Enum.Parse<Key>(what));
            _world.Frames(1);
        }
        // A second frame runs with the input released. A held gamepad button counts once, so
        // without this gap two DpadDown presses in a row could pass for one long hold.
        _world.Frames(1);
    }

    /// <summary>
    /// Every row starts from A. Tab walks A, B, C, D, S and wraps, so the fifth Tab is back on A
    /// and ShiftTab from A lands on S. Directions do not wrap: a second Right stays on B, and Up
    /// from A stays on A.
    /// </summary>
    public static TheoryData<string, string> Moves => new()
    {
        { "", "A" },
        { "Tab", "B" },
        { "Tab Tab", "C" },
        { "Tab Tab Tab Tab", "S" },
        { "Tab Tab Tab Tab Tab", "A" },
        { "ShiftTab", "S" },
        { "Right", "B" },
        { "Down", "C" },
        { "Right Down", "D" },
        { "Down Down", "S" },
        { "Right Right", "B" },
        { "Up", "A" },
        { "Pad:DpadRight Pad:DpadDown", "D" },
        { "Pad:DpadDown Pad:DpadDown Pad:DpadUp", "C" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Keys_and_the_dpad_move_the_focus_in_reading_order_and_by_direction(string keys, string expected)
    {
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Press(key);
        Assert.Equal(expected, Focused);
        Assert.True(_navigator.RingVisible);
        // Moving the focus must not count as pressing the buttons it passes.
        Assert.All(_clicks.Values, c => Assert.Equal(0, c));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Pad:South")]
    public void A_press_clicks_the_focused_button_once(string key)
    {
        Press("Right");
        Press(key);
        Assert.Equal(1, _clicks["B"]);
        Assert.Equal(0, _clicks["A"]);
    }

    [Fact]
    public void A_held_gamepad_button_presses_once()
    {
        _world.Input.HoldButton(GamepadButton.South, true);
        // Ten frames with the button down must still give one click, on A, which has the focus
        // from the start.
        _world.Frames(10);
        _world.Input.HoldButton(GamepadButton.South, false);
        _world.Frames(1);
        Assert.Equal(1, _clicks["A"]);
    }

    [Fact]
    public void The_focused_slider_takes_left_and_right_and_lets_up_move_on()
    {
        var changes = new List<float>();
        _slider.ValueChanged += changes.Add;
        // ShiftTab wraps from A straight to S. The slider starts at 1 and a key moves it by 0.1,
        // so Left, Left, Right gives 0.9, 0.8, 0.9 while the focus stays put.
        Press("ShiftTab");
        Press("Left");
        Press("Left");
        Press("Right");
        Assert.Equal("S", Focused);
        Assert.Equal(0.9f, _slider.Value, 3);
        Assert.Equal(new[] { 0.9f, 0.8f, 0.9f }, changes.Select(v => MathF.Round(v, 3)));
        // Up is not used by the slider, so it moves the focus. C (centre x 250) and D (centre x
        // 750) are equally far from the slider's centre at 500, and C wins.
        Press("Up");
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void The_default_focus_marker_picks_the_first_focus()
    {
        _canvas.SceneObject.Find("D")!.AddComponent<DefaultFocus>();
        // A already has the focus, and the marker counts only when a focus is chosen afresh.
        // Clearing it makes the next frame choose again.
        _navigator.Focus(null);
        _world.Frames(1);
        Assert.Equal("D", Focused);
    }

    [Fact]
    public void An_overlay_with_a_backdrop_takes_the_navigation_until_it_goes()
    {
        // Moves off the default A first, so that the return to C at the end proves the old focus
        // was remembered and not chosen anew.
        Press("Down");
        var overlay = UiBuild.Canvas("Overlay", sortOrder: 10);
        // Anchors from zero to one stretch the image over the whole overlay canvas, which covers
        // the buttons below.
        UiBuild.Rect(overlay.SceneObject, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<UiImage>();
        UiBuild.Button(overlay.SceneObject, "X", 400, 800, 300, 200).Clicked += () => _clicks["X"] = _clicks.GetValueOrDefault("X") + 1;
        _world.Frames(1);
        Assert.Equal("X", Focused);
        // X is the only control on the overlay, so both Tab and Down have to leave the focus there
        // instead of reaching the grid.
        Press("Tab");
        Press("Down");
        Assert.Equal("X", Focused);
        Press("Enter");
        Assert.Equal(1, _clicks["X"]);
        Assert.Equal(0, _clicks["C"]);

        SceneObject.Destroy(overlay.SceneObject);
        _world.Frames(2);
        Assert.Equal("C", Focused); // back where it was before the overlay came
    }

    [Fact]
    public void The_slider_follows_a_pointer_drag_and_commits_once_at_the_release()
    {
        var commits = new List<float>();
        _slider.Committed += commits.Add;
        var box = _slider.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        _world.Input.Press(new Vector2(box.X + box.Width * 0.25f, box.Centre.Y));
        _world.Frames(1);
        Assert.Equal(0.25f, _slider.Value, 2);
        // The pointer is now 300 pixels above the slider's centre line, well off its box, yet the
        // slider keeps following x until the release.
        _world.Input.MoveTo(new Vector2(box.X + box.Width * 0.75f, box.Centre.Y + 300f));
        _world.Frames(1);
        Assert.Equal(0.75f, _slider.Value, 2);
        Assert.Empty(commits);
        _world.Input.Release();
        _world.Frames(1);
        Assert.Equal(new[] { 0.75f }, commits.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_and_hides_the_ring_until_the_next_key_which_only_shows_it()
    {
        var d = _canvas.SceneObject.Find("D")!.GetComponent<UiRect>()!.ScreenRect.Centre;
        _world.Input.Press(d);
        _world.Frames(1);
        _world.Input.Release();
        _world.Frames(1);
        Assert.Equal("D", Focused);
        Assert.False(_navigator.RingVisible);

        // With the ring hidden the first key only brings it back on D; the second Up makes the
        // move to B.
        Press("Up");
        Assert.Equal("D", Focused);
        Assert.True(_navigator.RingVisible);
        Press("Up");
        Assert.Equal("B", Focused);
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("Escape")]
    [InlineData("Pad:Start")]
    public void A_key_used_while_nothing_can_be_focused_shows_the_ring_on_the_next_screen_at_once(string key)
    {
        // Collects FocusMoved. The list ends with B alone, so neither the pointer press on D nor
        // the focus returning with the canvas raises the event.
        var moves = new List<string>();
        _navigator.FocusMoved += c => moves.Add(c.SceneObject.Name);
        _world.Input.Press(_canvas.SceneObject.Find("D")!.GetComponent<UiRect>()!.ScreenRect.Centre);
        _world.Frames(1);
        _world.Input.Release();
        _world.Frames(1);
        _canvas.SceneObject.SetActive(false);
        _world.Frames(1);
        Assert.Null(_navigator.Focused);

        // This key arrives while the focus is null. It still switches to key use, so the ring
        // shows as soon as the canvas returns, and the next Up moves from D to B instead of being
        // spent on showing the ring.
        Press(key);
        _canvas.SceneObject.SetActive(true);
        _world.Frames(1);
        Assert.True(_navigator.RingVisible);
        Press("Up");

        Assert.Equal("B", Focused);
        Assert.Equal(new[] { "B" }, moves);
    }
}
