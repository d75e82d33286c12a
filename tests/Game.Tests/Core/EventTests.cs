using TRCore.Events;

namespace Swivel.Game.Tests.Core;

public sealed class EventTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Raising_events_without_listeners_does_nothing()
    {
        GameplayEvents.SendDummyEvent();
        GameplayEvents.SendObjectiveComplete();
        GameplayEvents.SendTimeUp();
        GameplayEvents.SendTimeStarted();
        GameplayEvents.SendLevelCompleteEvent();
        GameplayEvents.SendGameOverEvent();
        GameplayEvents.SendRestartGameEvent();
        GameplayEvents.SendGameStartedEvent();
        CoreEvents.SendSystemBackPressedEvent();
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(true);
        CoreEvents.SendLowPriorityOnApplicationQuitEvent();
        UIEvents.SendPopUpShownEvent(1);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_twice_if_subscribed_twice_and_unsubscribe_removes_one()
    {
        var log = new List<string>();
        void A() => log.Add("a");
        void B() => log.Add("b");
        GameplayEvents.LevelComplete += A;
        GameplayEvents.LevelComplete += B;
        GameplayEvents.LevelComplete += A;

        GameplayEvents.SendLevelCompleteEvent();
        GameplayEvents.LevelComplete -= A;
        GameplayEvents.SendLevelCompleteEvent();

        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, log);
    }

    [Fact]
    public void A_handler_subscribing_during_a_raise_does_not_run_in_that_raise()
    {
        var log = new List<string>();
        void Late() => log.Add("late");
        void First()
        {
            log.Add("first");
            GameplayEvents.GameOver += Late;
        }
        GameplayEvents.GameOver += First;
        GameplayEvents.SendGameOverEvent();
        Assert.Equal(new[] { "first" }, log);
        GameplayEvents.SendGameOverEvent();
        Assert.Equal(new[] { "first", "first", "late" }, log);
    }

    [Fact]
    public void Handler_lists_are_empty_in_a_fresh_runtime()
    {
        var calls = 0;
        GameplayEvents.GameStarted += () => calls++;
        CoreEvents.highPriorityOnApplicationPause += _ => calls++;
        _world.Dispose();
        using var next = new GameWorld();
        GameplayEvents.SendGameStartedEvent();
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(true);
        Assert.Equal(0, calls);
    }
}
