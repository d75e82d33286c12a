/*
 * Runs the shipped screen content inside a temporary game world and checks it by layout, label
 * text and recorded events. The constructor runs before each test: it copies the content, writes
 * two levels, starts the manager, then adds the event system and root canvas. Tests push a screen,
 * advance time so its animations settle, and tap at positions read from the laid-out rectangles.
 * Game and touch events land in one shared list, so an exact comparison also proves that nothing
 * else fired.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using Swivel.Game.Tests.Flow;
using UI;

namespace Swivel.Game.Tests.UI;

/// <summary>
/// The five shipped screen templates, over a copy of the shipped screens, clips and fonts and a small level: they come
/// up under the root canvas, stay on the portrait screen, and their controls work when pressed through the UI.
/// </summary>
public sealed class ScreenContentTests : IDisposable
{
    /// <summary>
    /// Built by its initializer before the constructor body, which already needs its content folder
    /// and creates scene objects.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly Canvas _canvas;
    private readonly List<string> _events = new();

    public ScreenContentTests()
    {
        foreach (var dir in new[] { "Prefabs/Screens", "Prefabs/Widgets", "Animations/Screens", "Fonts" })
            CopyShipped(dir);
        // Writes L0 and L1, matching the count of 2 passed to the manager. The target of 100 and
        // the 30 seconds reappear in the label checks as "0/100" and "30s".
        for (var i = 0; i < 2; i++)
            _world.WriteContent($"Levels/L{i}", LevelFixture.Level(LevelFixture.Damage(100), sequential: false, time: 30f));
        LevelFixture.StartManager(_world, 2);
        new SceneObject("EventSystem").AddComponent<UiEventSystem>();
        _canvas = new SceneObject("RootCanvas").AddComponent<Canvas>();
        // The screen manager instance must exist by now, and the canvas must be set before any
        // test pushes a screen, since screens are expected to be parented to it.
        ScreenManager.Instance!.SetRootCanvas(_canvas);
        GameplayEvents.GameStarted += () => _events.Add("GameStarted");
        GameplayEvents.TimeStarted += () => _events.Add("TimeStarted");
        GameplayEvents.RestartedGame += () => _events.Add("RestartedGame");
        // Touches share the list with game events, so a tap that reaches the touch area shows up
        // in any exact comparison of the list.
        TouchArea.Input += press => _events.Add($"Touch.{press}");
    }

    public void Dispose() => _world.Dispose();

    private void CopyShipped(string dir)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Content", dir);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_world.ContentRoot, dir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copying without overwrite throws if the target exists, so the copied folders must
            // not overlap.
            File.Copy(file, to);
        }
    }

    public static TheoryData<GameScreenManager.ScreenID, Type> Screens() => new()
    {
        { GameScreenManager.ScreenID.START_SCREEN, typeof(StartScreen) },
        { GameScreenManager.ScreenID.GAMEPLAY_SCREEN, typeof(GameScreen) },
        { GameScreenManager.ScreenID.LEVEL_COMPLETE, typeof(LevelCompleteScreen) },
        { GameScreenManager.ScreenID.GAME_OVER, typeof(GameOverScreen) },
        { GameScreenManager.ScreenID.LEVEL_SELECT, typeof(LevelSelectScreen) },
    };

    private Screen Push(GameScreenManager.ScreenID id) => GameScreenManager.PushScreen(id, pushBehind: false);

    /// <summary>
    /// Uses the on-screen rectangle, because taps are given in screen positions. An object without
    /// a UiRect fails here.
    /// </summary>
    private static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<UiRect>()!.ScreenRect.Centre;

    [Theory, MemberData(nameof(Screens))]
    public void A_screen_comes_up_under_the_root_canvas_and_every_part_of_it_lies_on_the_portrait_screen(GameScreenManager.ScreenID id, Type type)
    {
        var screen = Push(id);
        _world.Seconds(0.5f);

        Assert.IsType(type, screen);
        Assert.Same(_canvas.SceneObject, screen.SceneObject.Parent);
        var canvasBox = _canvas.Rect.Rect;
        Assert.Equal(canvasBox, screen.SceneObject.GetComponent<UiRect>()!.Rect);
        // Parts switched off for now (the first-play hint, a finished pop-up) count too; poses mid-animation do not.
        foreach (var rect in screen.SceneObject.GetComponentsInChildren<UiRect>(includeInactive: true))
        {
            var box = rect.Rect;
            var where = $"'{rect.SceneObject.Name}' at {box}";
            // Half a unit of slack absorbs rounding; the text names the part and its box when the
            // check fails.
            Assert.True(box.Min.X >= canvasBox.Min.X - 0.5f && box.Min.Y >= canvasBox.Min.Y - 0.5f, where);
            Assert.True(box.Max.X <= canvasBox.Max.X + 0.5f && box.Max.Y <= canvasBox.Max.Y + 0.5f, where);
        }
    }

    [Fact]
    public void Pressing_start_through_the_ui_opens_the_game_screen_and_starts_the_game()
    {
        var start = Push(GameScreenManager.ScreenID.START_SCREEN);
        _world.Seconds(0.5f);

        _world.Tap(CentreOf(start.SceneObject.Find("StartButton")!));

        Assert.Equal(new[] { "GameStarted" }, _events);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    [Fact]
    public void A_press_beside_the_start_button_starts_nothing()
    {
        var start = Push(GameScreenManager.ScreenID.START_SCREEN);
        _world.Seconds(0.5f);
        var button = start.SceneObject.Find("StartButton")!.GetComponent<UiRect>()!.ScreenRect;

        // Keeps the button's own X and goes 40 past its Max.Y edge, so the press misses on one
        // axis only.
        _world.Tap(new Vector2(button.Centre.X, button.Max.Y + 40f));

        Assert.Empty(_events);
        Assert.Same(start, ScreenManager.Instance!.GetCurrentScreen());
    }

    [Fact]
    public void The_game_screen_holds_the_objective_pop_up_about_three_seconds_then_starts_the_count_down_and_shows_the_hint_until_the_chair_is_steered()
    {
        var screen = Push(GameScreenManager.ScreenID.GAMEPLAY_SCREEN).SceneObject;
        var popUp = screen.Find("ObjectivePopUp")!;
        var hint = screen.Find("Ftue")!;
        _world.Frames(2);

        Assert.True(popUp.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        Assert.Equal("long Level", screen.Find("ObjectivePopUp/Panel/Body")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("short Level", screen.Find("Hud/ObjectivePill/Label")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("0/100", screen.Find("Hud/ObjectivePill/TallyHolder/Tally")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Level 1", screen.Find("Hud/LevelPill/Label")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("30s", screen.Find("Hud/TimerPill/Label")!.GetComponent<TextLabel>()!.Text);

        // Intro (0.4 s), the hold (2.4 s), outro (0.3 s): long enough to read.
        _world.Seconds(2.9f);
        Assert.Empty(_events);
        Assert.True(popUp.ActiveSelf);
        // The three phases add up to 3.1 s. The first wait ends at about 2.9 s, inside the outro
        // with the pop-up still active; this one reaches about 3.3 s, past its end.
        _world.Seconds(0.4f);

        Assert.Equal(new[] { "TimeStarted" }, _events);
        Assert.False(popUp.ActiveSelf);
        Assert.True(hint.ActiveSelf);
        // No device used yet: the hint names the drag and the keys both, with the drag gesture.
        Assert.Equal("Drag or arrow keys to steer!", screen.Find("Ftue/Bubble/Label")!.GetComponent<TextLabel>()!.Text);
        Assert.True(screen.Find("Ftue/Gesture")!.ActiveSelf);
        _world.Seconds(5f);
        Assert.True(hint.ActiveSelf); // a player who has not steered yet keeps the hint

        SteerOnce();
        Assert.False(hint.ActiveSelf);
        // Steering must also store the flag, as hiding the hint alone would not carry over to the
        // next round.
        Assert.Equal(1, _world.Runtime.Preferences.GetInt(GameScreen.STEERED_KEY, 0));

        // The next round, and any later session reading the stored flag, shows no hint.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        // Four seconds outlasts the 3.1 s pop-up, so the hint would be visible by now if the flag
        // were ignored.
        _world.Seconds(4f);
        Assert.False(ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.Find("Ftue")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_or_a_steer_during_the_objective_pop_up_sends_it_away_at_once(bool press)
    {
        var screen = Push(GameScreenManager.ScreenID.GAMEPLAY_SCREEN).SceneObject;
        // Past the 0.4 s intro and early in the hold, so the pop-up would stay for about two more
        // seconds if left alone.
        _world.Seconds(0.6f);

        if (press)
            _world.Tap(new Vector2(270, 300));
        else
            SteerOnce(); // keys or a stick set the chair's way without a press
        // Covers the 0.3 s outro. Only about 1 s has passed in total, so the pop-up cannot have
        // run out by itself.
        _world.Seconds(0.4f);

        Assert.False(screen.Find("ObjectivePopUp")!.ActiveSelf);
        // Checks for containment because the press case also records touch events, while the
        // steering case does not.
        Assert.Contains("TimeStarted", _events);
    }

    /// <summary>Gives the level a chair that is being steered, as a drag past the dead zone leaves it.</summary>
    private void SteerOnce()
    {
        var level = LevelManager.Instance!.m_currentLevel!;
        var obj = new SceneObject("Chair");
        obj.AddComponent<RigidBody>();
        level.m_currentChair = obj.AddComponent<OfficeChair>();
        // A non-zero direction is what marks the chair as steered; the single frame that follows
        // lets the per-frame code notice it.
        level.m_currentChair.m_directionVec = Vector3.UnitX;
        _world.Frames(1);
    }

    [Fact]
    public void A_finished_objective_shows_its_final_count_for_a_moment_before_the_tally_hides()
    {
        var screen = Push(GameScreenManager.ScreenID.GAMEPLAY_SCREEN).SceneObject;
        var tally = screen.Find("Hud/ObjectivePill/TallyHolder/Tally")!;
        _world.Frames(2);
        var level = LevelManager.Instance!.m_currentLevel!;

        // Together the three hits bring the tally to 120 against a target of 100, which completes
        // the level and shows that the final count is not cut down to the target.
        foreach (var prop in new[] { "Prop1", "Prop2", "Prop3" })
            level.OnHitCollider(LevelManager.Instance.Col(prop), false);
        _world.Frames(1);

        Assert.True(level.m_levelComplete);
        Assert.True(tally.ActiveInHierarchy);
        Assert.Equal("120/100", tally.GetComponent<TextLabel>()!.Text);
        // Waits just beyond the hold, taking its length from the display's own constant so the
        // test follows a change to it.
        _world.Seconds(ObjectiveDisplay.FINAL_COUNT_HOLD + 0.1f);
        Assert.False(tally.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hud/LevelPill")]
    [InlineData("Hud/TimerPill")]
    [InlineData("Hud/ObjectivePill")]
    [InlineData("Hud/ObjectivePill/TallyHolder")]
    [InlineData("ObjectivePopUp/Panel")]
    public void A_steering_press_anywhere_on_the_game_screen_reaches_the_touch_area(string over)
    {
        var screen = Push(GameScreenManager.ScreenID.GAMEPLAY_SCREEN).SceneObject;
        _world.Seconds(0.6f); // the pop-up is up and at rest
        // The empty case taps a fixed point on the screen; the others tap the centre of the named
        // part, which would swallow the press if it blocked input.
        var at = over.Length == 0 ? new Vector2(270, 480) : CentreOf(screen.Find(over)!);

        _world.Tap(at);

        // Exactly one down and one up: the press got through the part on top and was not delivered
        // twice.
        Assert.Equal(new[] { "Touch.DOWN", "Touch.UP" }, _events);
    }

    [Fact]
    public void The_level_complete_panel_pops_in_real_time_during_slow_motion_and_continue_returns_to_the_start_screen()
    {
        var manager = LevelManager.Instance!;
        manager.targetTimeScale = 0.2f;
        Clock.TimeScale = 0.2f;
        var screen = Push(GameScreenManager.ScreenID.LEVEL_COMPLETE).SceneObject;
        var panel = screen.Find("Panel")!;
        _world.Frames(1);
        // Seen after one frame, the panel must still be small; otherwise the full-size check below
        // would pass without any animation.
        Assert.True(panel.LocalScale.X < 0.9f);

        // At a scale of 0.2, 0.3 s of real time is only 0.06 s of game time, so a panel animated
        // on game time would still be growing.
        _world.Seconds(0.3f);
        Assert.Equal(1f, panel.LocalScale.X, 0.001f);
        Assert.Equal("Level 1", screen.Find("Panel/LevelPill/Label")!.GetComponent<TextLabel>()!.Text);

        _world.Tap(CentreOf(screen.Find("Panel/ContinueButton")!));

        Assert.Equal(new[] { "RestartedGame" }, _events);
        Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }
}
