/*
 * Checks that each raise operation of the gameplay, core and UI event buses reaches its own event
 * and no other, and pins down how handlers behave: call order, double subscription, removal, and
 * subscribing in the middle of a raise. The events are static, so handlers outlive the test object
 * that added them; the tests count on a new GameWorld starting with empty handler lists. A name
 * links the parts: Raisers maps it to a raise, ListenToAll logs it when heard, and the theory
 * compares the two.
 */
using TRCore.Events;

namespace Swivel.Game.Tests.Core;

public sealed class EventTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Every event of the three buses, by name, with its raise operation.</summary>
    public static TheoryData<string> Events => new(Raisers.Keys);

    /// <summary>
    /// Each key must match the text ListenToAll logs for that event, and the fixed arguments, true
    /// and 3, must match the suffix the theory expects. A new event needs an entry here and a
    /// listener in ListenToAll; with only the listener, no case would raise it.
    /// </summary>
    private static readonly Dictionary<string, Action> Raisers = new()
    {
        ["DummyEvent"] = GameplayEvents.SendDummyEvent,
        ["ObjectiveComplete"] = GameplayEvents.SendObjectiveComplete,
        ["TimeUp"] = GameplayEvents.SendTimeUp,
        ["TimeStarted"] = GameplayEvents.SendTimeStarted,
        ["LevelComplete"] = GameplayEvents.SendLevelCompleteEvent,
        ["GameOver"] = GameplayEvents.SendGameOverEvent,
        ["RestartedGame"] = GameplayEvents.SendRestartGameEvent,
        ["GameStarted"] = GameplayEvents.SendGameStartedEvent,
        ["SystemBackPressed"] = CoreEvents.SendSystemBackPressedEvent,
        ["highPriorityOnApplicationPause"] = () => CoreEvents.SendHighPriorityOnApplicationPauseEvent(true),
        ["lowPriorityOnApplicationPause"] = () => CoreEvents.SendLowPriorityOnApplicationPauseEvent(true),
        ["highPriorityOnApplicationQuit"] = CoreEvents.SendHighPriorityOnApplicationQuitEvent,
        ["lowPriorityOnApplicationQuit"] = CoreEvents.SendLowPriorityOnApplicationQuitEvent,
        ["PopUpShown"] = () => UIEvents.SendPopUpShownEvent(3),
        ["PopUpClosed"] = () => UIEvents.SendPopUpClosedEvent(3),
    };

    /// <summary>Listens to every event, writing each one heard (with its argument) into <paramref name="heard"/>.</summary>
    private static void ListenToAll(List<string> heard)
    {
        GameplayEvents.DummyEvent += () => heard.Add("DummyEvent");
        GameplayEvents.ObjectiveComplete += () => heard.Add("ObjectiveComplete");
        GameplayEvents.TimeUp += () => heard.Add("TimeUp");
        GameplayEvents.TimeStarted += () => heard.Add("TimeStarted");
        GameplayEvents.LevelComplete += () => heard.Add("LevelComplete");
        GameplayEvents.GameOver += () => heard.Add("GameOver");
        GameplayEvents.RestartedGame += () => heard.Add("RestartedGame");
        GameplayEvents.GameStarted += () => heard.Add("GameStarted");
        CoreEvents.SystemBackPressed += () => heard.Add("SystemBackPressed");
        // The argument goes into the log too, so a raise that lost or changed its value would
        // fail; a bool prints as "True", with a capital.
        CoreEvents.highPriorityOnApplicationPause += p => heard.Add($"highPriorityOnApplicationPause {p}");
        CoreEvents.lowPriorityOnApplicationPause += p => heard.Add($"lowPriorityOnApplicationPause {p}");
        CoreEvents.highPriorityOnApplicationQuit += () => heard.Add("highPriorityOnApplicationQuit");
        CoreEvents.lowPriorityOnApplicationQuit += () => heard.Add("lowPriorityOnApplicationQuit");
        UIEvents.PopUpShown += n => heard.Add($"PopUpShown {n}");
        UIEvents.PopUpClosed += n => heard.Add($"PopUpClosed {n}");
    }

    [Theory, MemberData(nameof(Events))]
    public void Each_raise_reaches_its_own_event_only_and_without_listeners_does_nothing(string name)
    {
        Raisers[name](); // no listeners yet: nothing to call, nothing thrown
        var heard = new List<string>();
        ListenToAll(heard);

        Raisers[name]();

        // Rebuilds the logged text from the name alone: "Pause" occurs in both pause events,
        // giving "lowPriorityOnApplicationPause True", and "PopUpShown" becomes "PopUpShown 3". A
        // new event with an argument needs its own case here.
        var argument = name.Contains("Pause") ? " True" : name.StartsWith("PopUp") ? " 3" : "";
        // Comparing the whole list also catches a raise that sets off a second event or calls its
        // handler twice.
        Assert.Equal([name + argument], heard);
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
        // Removal takes away the last matching subscription, so a, b, a becomes a, b. Had it taken
        // the first, the second raise would log b, a.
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
            // The raise under way keeps the handler list it started with, so Late waits for the
            // next one. The second raise subscribes Late once more, yet logs "late" once, as that
            // extra copy would first run in a third raise.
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
        // The old world must go before the next is made, since only one runtime may run at a time.
        // The test class disposes it again afterwards, so GameWorld.Dispose has to bear a second
        // call.
        _world.Dispose();
        using var next = new GameWorld();
        GameplayEvents.SendGameStartedEvent();
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(true);
        Assert.Equal(0, calls);
    }
}
