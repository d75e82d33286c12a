/*
 * Drives the level countdown kept by the TimeManager singleton, which is reached once a GameWorld
 * exists. A count gets its length from SetGameLength or from the time of a loaded level, runs
 * after StartTimer, and moves only as the test advances the world's clock. Its outcome is read
 * from the timer and from the static GameOver event, which the constructor counts in _gameOvers.
 */
using static Swivel.Game.Tests.Flow.LevelFixture;

namespace Swivel.Game.Tests.Flow;

public sealed class TimerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private int _gameOvers;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists here, and xUnit's new
    /// instance per test starts the count at zero.
    /// </summary>
    public TimerTests() => GameplayEvents.GameOver += () => _gameOvers++;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(125f, "05", "02:05")]
    [InlineData(75f, "15", "01:15")]
    [InlineData(9.4f, "09", "00:09")]
    [InlineData(0.3f, "00", "00:00")]
    [InlineData(59.9996f, "00", "01:00")]
    public void Formats_seconds_remaining_and_the_length(float seconds, string remaining, string length)
    {
        var timer = TimeManager.Instance!;
        // 125 s is 2 × 60 + 5: the remaining text shows only the 05, the length shows 02:05.
        // 59.9996 carries into a full minute, giving 00 and 01:00.
        timer.SetGameLength(seconds);
        Assert.Equal(remaining, timer.GetFormattedTimeRemaining());
        Assert.Equal(length, timer.GetFormattedGameLength());
    }

    [Fact]
    public void Start_with_no_time_left_starts_nothing()
    {
        var started = 0;
        GameplayEvents.TimeStarted += () => started++;
        TimeManager.Instance!.StartTimer();
        Assert.False(TimeManager.Instance.HasStarted());
        Assert.Equal(0, started);
    }

    [Fact]
    public void Running_out_raises_game_over_unless_the_level_is_complete()
    {
        _world.WriteContent("Levels/L0", Level(Smash("A"), true, time: 1f));
        _world.WriteContent("Levels/L1", Level("", true, name: "L1"));
        var m = StartManager(_world, 2);
        var timer = TimeManager.Instance!;
        timer.StartTimer();
        _world.Seconds(1.1f);
        Assert.Equal(1, _gameOvers);
        Assert.False(timer.HasStarted());

        // The first count is spent, so a new one is set. Hitting A completes the level before the
        // 0.5 s pass, and the total must stay at 1.
        timer.SetGameLength(0.5f);
        timer.StartTimer();
        m.OnHitCollider(m.Col("A"), false);
        _world.Seconds(4f);
        Assert.Equal(1, _gameOvers);
    }

    [Fact]
    public void Slow_motion_slows_the_count()
    {
        var timer = TimeManager.Instance!;
        timer.SetGameLength(10f);
        timer.StartTimer();
        _world.Runtime.Clock.TimeScale = 0.5f;
        _world.Seconds(2f);
        // Two seconds at half speed use up one second of the ten, leaving about 9; the margin
        // allows for frame steps.
        Assert.InRange(timer.GetTimeLength(), 8.95f, 9.05f);
    }

    [Fact]
    public void A_restart_stops_and_clears_the_count_so_an_untimed_level_after_a_timed_one_has_none()
    {
        _world.WriteContent("Levels/L0", Level(Smash("A"), true, time: 2f));
        _world.WriteContent("Levels/L1", Level("", true, name: "Untimed"));
        _world.WriteContent("Levels/L2", Level("", true, name: "Unplayed"));
        var m = StartManager(_world, 3);
        var timer = TimeManager.Instance!;
        timer.StartTimer();
        m.OnHitCollider(m.Col("A"), false);
        m.LevelComplete();
        m.Restart();

        Assert.Equal("Untimed", m.m_currentLevel!.SceneObject.Name);
        Assert.False(timer.HasStarted());
        Assert.Equal(0f, timer.GetGameLength());
        // Three seconds outlast the 2 s of the first level, so a count left running would show up
        // in _gameOvers.
        _world.Seconds(3f);
        timer.StartTimer();
        Assert.False(timer.HasStarted());
        Assert.Equal(0, _gameOvers);
    }
}
