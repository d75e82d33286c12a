/*
 * Guards the rule that static gameplay events are emptied between runtimes. For each event name
 * the theory runs two worlds in turn: a handler attached in the first must count there, then stay
 * silent while the second raises the same event. Subscribe and Raise translate the name into the
 * matching event and trigger.
 */
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

/// <summary>Handlers subscribed in one runtime must not hear the next one (tests and relaunches start clean).</summary>
public sealed class EventResetTests
{
    /// <summary>
    /// Each name needs a case in both switches below; a name missing from either does nothing
    /// there, and the check in the first world then fails.
    /// </summary>
    public static TheoryData<string> Events => new() { "money", "resource", "score", "placement", "xp", "levelup", "ranking" };

    private static void Subscribe(string name, Action heard)
    {
        switch (name)
        {
            case "money": SimpleBank.MoneyValueChanged += _ => heard(); break;
            case "resource": ResourcesManager.ResourceValueChanged += (_, _) => heard(); break;
            case "score": ScoreManager.ScoreChanged += _ => heard(); break;
            case "placement": ScoreManager.PlacementChanged += () => heard(); break;
            case "xp": ExperienceManager.XPChanged += _ => heard(); break;
            case "levelup": ExperienceManager.LevelUp += (_, _) => heard(); break;
            case "ranking": Ranking.RankingChanged += () => heard(); break;
        }
    }

    private static void Raise(string name, GameWorld world)
    {
        switch (name)
        {
            case "money": SimpleBank.Instance!.AddMoney(1); break;
            case "resource": ResourcesManager.Instance!.RegisterResource("r"); break;
            case "score": ScoreManager.Instance!.AddScore(1); break;
            case "placement": ScoreManager.Instance!.ChangePlacement("other"); break;
            case "xp": ExperienceManager.Instance!.GiveXP(1); break;
            case "levelup": ExperienceManager.SendLevelUpEvent(1, 1); break;
            case "ranking":
                // This event needs a player in the scene and a frame to run, which is the reason
                // Raise takes the world.
                Ranking.Instance!.Touch();
                new SceneObject("P").AddComponent<RankedPlayer>();
                world.Frames(1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void A_handler_of_an_earlier_runtime_hears_nothing(string name)
    {
        var stale = 0;
        using (var first = new GameWorld())
        {
            Subscribe(name, () => stale++);
            Raise(name, first);
            // Proves the handler was attached and the trigger works; otherwise the later zero
            // would mean nothing.
            Assert.True(stale > 0);
        }
        // Reset after the first world is disposed, so anything raised during its shutdown is not
        // counted.
        stale = 0;

        using var second = new GameWorld();
        var fresh = 0;
        Subscribe(name, () => fresh++);
        Raise(name, second);

        Assert.Equal(0, stale);
        Assert.True(fresh > 0);
    }
}
