/*
 * Plays whole rounds of the shipped game through its real screens and checks what the player and
 * the stored progress end up with. Each test boots a world on the test's own temporary folder,
 * taps the start screen's button, then runs frames until an expected screen or event turns up
 * within a time limit. A pilot plays the levels that must be completed; the timed level is left
 * alone so that its clock runs out. Progress is a zero-based level index kept in that folder,
 * which is how a second boot can pick up where the first left off.
 */
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.EndToEnd;

/// <summary>Whole rounds of the shipped game, headless: the first scene, its screens, levels and the pilot.</summary>
public sealed class RoundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so progress is shared between boots of one test
    /// but not between tests.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// With no stored level the boot uses whatever progress the folder already holds; a number
    /// starts at that zero-based index, so 2 gives the third level.
    /// </summary>
    private GameWorld Boot(int? storedLevel = null)
    {
        var world = Framework.Launch.Boot(_data, storedLevel: storedLevel);
        world.Frames(2);
        return world;
    }

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>Presses and releases the pointer over the screen's button, through the UI event system.</summary>
    private static void PressButton(GameWorld world, Screen screen) => world.Tap(screen.SceneObject.GetComponentInChildren<Button>()!.SceneObject);

    [Fact]
    public void The_start_control_starts_the_round_the_pilot_completes_it_and_continue_spawns_the_next_level()
    {
        using var world = Boot();
        Assert.IsType<StartScreen>(Current);
        Assert.Equal("Level01", LevelManager.Instance!.m_currentLevel!.SceneObject.Name);
        var started = 0;
        var completedAt = -1f;
        // Subscribed before the button is pressed, or the start event would be missed.
        GameplayEvents.GameStarted += () => started++;
        GameplayEvents.LevelComplete += () => completedAt = world.Runtime.Clock.RealTime;

        PressButton(world, Current!);
        Assert.Equal(1, started);
        Assert.IsType<GameScreen>(Current);

        var pilot = GameHost.StartPilot(world.Input);
        world.RunUntil(() => completedAt >= 0f, 60f, "level 1 complete");
        Assert.True(world.Runtime.Clock.TimeScale < 1f); // the slow-motion finish has begun
        world.RunUntil(() => Current is LevelCompleteScreen, 5f, "the level-complete screen");
        // Measured on the real-time clock, because game time is slowed during the finish and would
        // give a shorter span.
        Assert.InRange(world.Runtime.Clock.RealTime - completedAt, 1.95f, 2.1f);
        Assert.Equal(1, GameProgressManager.Level);

        // The test presses nothing here; the round has to get back to the start screen with only
        // the pilot at the input.
        world.RunUntil(() => Current is StartScreen, 5f, "continue back to the start screen");
        world.Frames(2);
        Assert.Equal("Level02", LevelManager.Instance!.m_currentLevel!.SceneObject.Name);
        Assert.Single(pilot.Rounds);
        Assert.True(pilot.Rounds[0].Completed);
    }

    [Fact]
    public void A_timed_level_that_runs_out_gives_game_over_and_the_same_level_again()
    {
        using var world = Boot(storedLevel: 2);
        // Kept from before the round so that the end can tell a fresh copy of the level from the
        // same object.
        var level = LevelManager.Instance!.m_currentLevel!;
        Assert.True(level.m_levelTime > 0f, "the third shipped level is timed");
        var gameOvers = 0;
        GameplayEvents.GameOver += () => gameOvers++;

        PressButton(world, Current!);
        world.RunUntil(() => Current is GameOverScreen, level.m_levelTime + 10f, "game over");
        Assert.Equal(1, gameOvers);
        var over = (GameOverScreen)Current!;
        Assert.Equal(GameOverScreen.TIME_UP_TITLE, over.m_title!.Text);
        Assert.True(over.m_timeIcon!.ActiveSelf && !over.m_fallIcon!.ActiveSelf, "the stopwatch says the clock ran out");
        Assert.Equal(level.SceneObject.Name, LevelManager.Instance.m_currentLevel!.SceneObject.Name);
        // The name matches but the object differs: the level was spawned anew, not carried on.
        Assert.NotSame(level, LevelManager.Instance.m_currentLevel);

        world.RunUntil(() => Current is StartScreen, 3f, "the start screen after game over");
        Assert.Equal(2, GameProgressManager.Level);
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        // The first world must be gone before the second boots on the same folder, hence the inner
        // block.
        using (var world = Boot())
        {
            PressButton(world, Current!);
            GameHost.StartPilot(world.Input);
            world.RunUntil(() => Current is LevelCompleteScreen, 60f, "the level-complete screen");
            GameHost.Shutdown(world.Runtime);
        }

        using var again = Boot();
        Assert.Equal(1, GameProgressManager.Level);
        Assert.Equal("Level02", LevelManager.Instance!.m_currentLevel!.SceneObject.Name);
        var labels = Current!.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text);
        // The stored index is 1 but the player counts from one, so a label must contain a 2.
        Assert.Contains(labels, t => t.Contains('2'));
    }
}
