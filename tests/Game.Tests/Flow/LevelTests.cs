/*
 * Checks the rules of a level by reporting contacts straight to the level manager, with no chair
 * or physics collision involved. Start writes two levels with the same objectives and starts a
 * manager, and the tests then pass colliders to OnHitCollider. The constructor records objective
 * and level completions in one list, so both their order and their number can be compared. The
 * later tests cover which template is played for a stored index, the slow-motion finish and the
 * restart.
 */
using Swivel.Engine.Physics;
using TRGameplay;
using static Swivel.Game.Tests.Flow.LevelFixture;

namespace Swivel.Game.Tests.Flow;

public sealed class LevelTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _events = new();

    public LevelTests()
    {
        GameplayEvents.ObjectiveComplete += () => _events.Add("objective");
        GameplayEvents.LevelComplete += () => _events.Add("level");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The second level is never played here; it is listed because a loop of 1 needs at least two
    /// levels.
    /// </summary>
    private LevelManager Start(string objectives, bool sequential, float time = 0f)
    {
        _world.WriteContent("Levels/L0", Level(objectives, sequential, time));
        _world.WriteContent("Levels/L1", Level(objectives, sequential, time, "Unplayed"));
        return StartManager(_world, 2);
    }

    [Fact]
    public void A_sequential_level_counts_contacts_only_for_its_current_objective()
    {
        var m = Start($"{Smash("A")}, {Exit}, {Damage(40)}", sequential: true);

        m.OnHitCollider(m.Col("Exit"), true); // not current yet
        m.OnHitCollider(m.Col("Prop1"), false);
        Assert.Empty(_events);
        // Neither contact matched the smash objective, so nothing advanced and it is still the
        // current one.
        Assert.Equal(Objective.ObjectiveType.SMASH_OBJECTS, m.GetObjectiveType());

        m.OnHitCollider(m.Col("A"), false);
        Assert.Equal(Objective.ObjectiveType.HIT_COLLIDER, m.GetObjectiveType());
        m.OnHitCollider(m.Col("Exit"), true);
        Assert.Equal(Objective.ObjectiveType.DO_DAMAGE, m.GetObjectiveType());
        Assert.False(m.m_levelComplete);
        m.OnHitCollider(m.Col("Prop1"), false); // Prop1 paid nothing before: its first counted hit is now

        Assert.Equal(new[] { "objective", "objective", "objective", "level" }, _events);
        Assert.True(m.m_levelComplete);
        // NUM is what the manager reports once no objective is left.
        Assert.Equal(Objective.ObjectiveType.NUM, m.GetObjectiveType());

        m.m_currentLevel!.CheckForLevelComplete();
        m.OnHitCollider(m.Col("B"), false);
        Assert.Equal(4, _events.Count); // no second completion
    }

    [Fact]
    public void Prop_hit_before_its_objective_in_a_sequential_level_pays_nothing_later()
    {
        // The damage query is asked only of the current objective, so an early hit on a prop is simply ignored.
        var m = Start($"{Smash("A")}, {Damage(80)}", sequential: true);
        m.OnHitCollider(m.Col("Prop1"), false);
        m.OnHitCollider(m.Col("A"), false);
        // The early hit did not use up the prop's value: 40 now and 40 from Prop2 reach the target
        // of 80. Had it been spent, the total would stop at 40.
        m.OnHitCollider(m.Col("Prop1"), false);
        m.OnHitCollider(m.Col("Prop2"), false);
        Assert.True(m.m_levelComplete);
    }

    [Fact]
    public void In_any_order_one_contact_can_complete_several_objectives()
    {
        var m = Start($"{Smash("A", "B")}, {Smash("A")}, {Exit}", sequential: false);
        // A finishes the second objective and half of the first, which still needs B. So one event
        // fires, and the tally shown is the first objective's 1 of 2.
        m.OnHitCollider(m.Col("A"), false);
        Assert.Equal(new[] { "objective" }, _events);
        // The shown objective is the first one still open, not the one at the advanced index.
        Assert.Same(m.m_currentLevel!.m_objectives[0], m.m_currentLevel.GetCurrentObjective());
        Assert.Equal((1, 2), m.GetTally());

        m.OnHitCollider(m.Col("Exit"), true);
        m.OnHitCollider(m.Col("B"), false);
        Assert.Equal(new[] { "objective", "objective", "objective", "level" }, _events);
    }

    [Fact]
    public void Hit_people_counts_only_listed_employees_once_each()
    {
        var m = Start(People("E1", "E2"), sequential: true);
        m.OnHitCollider(m.Col("A"), false);      // not an employee
        m.OnHitCollider(m.Col("E1"), false);
        m.OnHitCollider(m.Col("E1"), false);     // twice removes once
        Assert.Equal((1, 2), m.GetTally());
        Assert.Empty(_events);
        m.OnHitCollider(m.Col("E2"), false);
        Assert.Equal(new[] { "objective", "level" }, _events);
    }

    [Fact]
    public void Damage_adds_each_props_value_once_and_shows_the_tally()
    {
        var m = Start(Damage(100), sequential: true);
        m.OnHitCollider(m.Col("Prop1"), false);
        m.OnHitCollider(m.Col("Prop1"), false);
        m.OnHitCollider(m.Col("Prop2"), false);
        m.OnHitCollider(m.Col("Free"), false);
        // Two props at 40 make 80; the repeated hit and the prop worth nothing add none. Prop3
        // then brings the total to 120, past the target of 100.
        Assert.Equal((80, 100), m.GetTally());
        Assert.Empty(_events);
        m.OnHitCollider(m.Col("Prop3"), false);
        Assert.Equal(new[] { "objective", "level" }, _events);
    }

    [Fact]
    public void A_sequential_level_without_objectives_completes_on_its_first_contact()
    {
        var m = Start("", sequential: true);
        // With no objectives there is nothing to finish, so only the level event fires, and it
        // takes a contact to set it off.
        m.OnHitCollider(m.Col("A"), false);
        Assert.Equal(new[] { "level" }, _events);
        Assert.Equal(Objective.ObjectiveType.NUM, m.GetObjectiveType());
    }

    /// <summary>
    /// With ten templates and a loop of 3, indexes 0 to 8 play as they are, and from 9 on they step
    /// back by 3 until below 9. So 9 plays 6, 12 goes through 9 to 6, and the largest int lands on
    /// 7, which has the same remainder by 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 8)]
    [InlineData(9, 6)]
    [InlineData(10, 7)]
    [InlineData(11, 8)]
    [InlineData(12, 6)]
    [InlineData(13, 7)]
    [InlineData(int.MaxValue, 7)] // worked out at once, not stepped back two billion times
    public void The_loop_steps_back_past_the_second_to_last_template(int stored, int played)
    {
        for (var i = 0; i < 10; i++)
            _world.WriteContent($"Levels/L{i}", Level("", true, name: $"L{i}"));
        // Stored before the manager starts, because starting it already spawns the level.
        _world.Runtime.Preferences.SetInt(GameProgressManager.LEVEL_KEY, stored);
        var m = StartManager(_world, 10, loop: 3);
        Assert.Equal(played, m.GetLoopedLevel());
        Assert.Equal($"L{played}", m.m_currentLevel!.SceneObject.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(10)] // past the count less one: the loop would step before the first template
    public void A_loop_count_out_of_range_is_a_content_error_naming_the_file_and_the_field(int loop)
    {
        for (var i = 0; i < 10; i++)
            _world.WriteContent($"Levels/L{i}", Level("", true, name: $"L{i}"));

        var e = Assert.Throws<Swivel.Engine.Content.ContentException>(() => StartManager(_world, 10, loop));

        Assert.EndsWith("Managers.json", e.File);
        Assert.Contains($"m_loopLastXLevels must be from 1 to 9 (the number of levels listed less one), not {loop}", e.Message);
    }

    [Fact]
    public void Debug_level_is_played_whatever_the_progress()
    {
        _world.WriteContent("Levels/L0", Level("", true));
        _world.WriteContent("Levels/L1", Level("", true, name: "L1"));
        _world.WriteContent("Levels/Debug", Level("", true, name: "Debug"));
        var m = StartManager(_world, 2, debugLevel: "Levels/Debug");
        Assert.Equal("Debug", m.m_currentLevel!.SceneObject.Name);
        // Restarting must come back to the debug level too, and not to the listed ones.
        m.Restart();
        Assert.Equal("Debug", m.m_currentLevel!.SceneObject.Name);
    }

    [Fact]
    public void Level_complete_eases_into_slow_motion_and_the_physics_step_follows()
    {
        var m = Start(Smash("A"), sequential: true);
        _world.Frames(1);
        m.OnHitCollider(m.Col("A"), false);
        _world.Seconds(0.4f);
        // The scale falls by 1 each second: 0.4 seconds take it from 1 to 0.6. It would reach the
        // floor of 0.2 after 0.8, so the 0.85 seconds in all are enough to see it stop there.
        Assert.InRange(_world.Runtime.Clock.TimeScale, 0.58f, 0.62f);
        _world.Seconds(0.45f);
        Assert.Equal(0.2f, _world.Runtime.Clock.TimeScale, 4);
        // The physics step shrinks with the time scale: 0.004 is 0.2 of a full-speed step of 0.02.
        Assert.Equal(0.004f, _world.Runtime.Clock.PhysicsStepLength, 5);

        m.Restart();
        // The way back from 0.2 to 1 also takes 0.8 seconds, so 0.85 covers it.
        _world.Seconds(0.85f);
        Assert.Equal(1f, _world.Runtime.Clock.TimeScale, 4);
        Assert.False(m.m_levelComplete);
    }

    [Fact]
    public void Restart_destroys_the_old_level_at_the_end_of_the_frame_and_spawns_the_next()
    {
        var m = Start(Smash("A"), sequential: true);
        var old = m.m_currentLevel!;
        // Advances the stored index from 0 to 1 first, since the restart picks the level from it.
        GameProgressManager.Instance!.LevelCompleted();
        m.Restart();
        // No frame runs between the restart and these checks: the old level is already marked
        // destroyed and the new one is in place.
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.NotSame(old, m.m_currentLevel);
        Assert.Equal(1, _world.Runtime.Preferences.GetInt(GameProgressManager.LEVEL_KEY));
    }
}
