/*
 * Specifies how experience turns into levels, rewards, progress and stored values. Boot writes a
 * level table and a manager prefab into the content folder, and Copy attaches the listeners and
 * places the prefab in the scene. Tests then feed GiveXP and compare the state with m_heard, which
 * records events in the order they were raised and keeps growing across relaunches. Levels are
 * zero-based row indexes, and completing a level pays the reward of the row that is reached. The
 * last tests load broken content directly and expect it to be refused.
 */
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Storage;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ExperienceTests : IDisposable
{
    private Launches? m_launches;
    private readonly List<string> m_heard = new();

    /// <summary>
    /// Stays null in the tests that build their own GameWorld and never call Boot.
    /// </summary>
    public void Dispose() => m_launches?.Dispose();

    /// <summary>Boots a launch whose experience manager uses a table of (target, reward) rows, and copies it into the scene.</summary>
    private ExperienceManager Boot((int Target, int Reward)[] rows, bool accumulative, bool saveBetweenBoots)
    {
        // With the $$ prefix only doubled braces insert a value; single ones remain literal JSON
        // braces.
        var table = string.Join(", ", rows.Select(r => $$"""{ "nextLevelXP": {{r.Target}}, "reward": {{r.Reward}} }"""));
        m_launches = new Launches(world =>
        {
            world.WriteContent("Data/Xp", $$"""{ "assetType": "ExpData", "levelData": [ {{table}} ] }""");
            world.WriteContent("Prefabs/Xp", $$"""
            { "name": "XP", "components": [
                { "type": "ExperienceManager", "m_saveBetweenBoots": {{(saveBetweenBoots ? "true" : "false")}} },
                { "type": "Experience", "m_xpData": "Data/Xp", "m_accumulativeXP": {{(accumulative ? "true" : "false")}} } ] }
            """);
        });
        return Copy();
    }

    private ExperienceManager Relaunch()
    {
        m_launches!.Relaunch();
        return Copy();
    }

    private ExperienceManager Copy()
    {
        // Handlers do not outlive a runtime, so they are attached on each call, before the copy,
        // to hear whatever the new manager raises.
        ExperienceManager.LevelUp += (level, reward) => m_heard.Add($"level {level} reward {reward}");
        ExperienceManager.XPChanged += progress => m_heard.Add($"progress {progress}");
        Runtime.Current.Content.LoadTemplate("Prefabs/Xp").Copy();
        return ExperienceManager.Instance!;
    }

    private static (int Level, int Xp) State(ExperienceManager m) => (m.Level, m.CurrentXP);

    [Fact]
    public void Accumulative_xp_past_a_target_completes_the_level_and_reports_progress_through_the_next()
    {
        var xp = Boot([(100, 0), (250, 10), (500, 20)], accumulative: true, saveBetweenBoots: false);

        // 120 passes the first target of 100. Completing row 0 pays 10, the reward of row 1, and
        // progress runs between the two targets: (120 - 100) / (250 - 100) = 20/150.
        xp.GiveXP(120);

        Assert.Equal((1, 120), State(xp));
        Assert.Equal(["level 1 reward 10", $"progress {20f / 150f}"], m_heard);
        Assert.Equal(0.13333334f, xp.CurrentXPNormalized);
    }

    [Fact]
    public void Xp_covering_several_levels_completes_one_per_call_each_with_its_reward()
    {
        var xp = Boot([(100, 0), (50, 5), (80, 8), (1000, 100)], accumulative: false, saveBetweenBoots: false);

        // Without accumulation a target is subtracted when it is met: 200 - 100 leaves 100 at
        // level 1. That is twice the next target of 50, so progress reads 2 until another call
        // comes.
        xp.GiveXP(200);
        Assert.Equal((1, 100), State(xp));
        Assert.Equal(2f, xp.CurrentXPNormalized);

        // An empty gift still checks the target: 100 - 50 leaves 50 of 80, which is 0.625.
        xp.GiveXP(0);
        Assert.Equal((2, 50), State(xp));
        Assert.Equal(0.625f, xp.CurrentXPNormalized);

        xp.GiveXP(30);
        // The 30 before this filled the level exactly, 80 of 80, leaving 0. This call completes
        // nothing and only repeats the progress event.
        xp.GiveXP(0);

        Assert.Equal((3, 0), State(xp));
        Assert.Equal(
            ["level 1 reward 5", "progress 2", "level 2 reward 8", "progress 0.625", "level 3 reward 100", "progress 0", "progress 0"],
            m_heard);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    public void Progress_is_announced_even_when_nothing_is_added(bool accumulative, float progress)
    {
        var xp = Boot([(100, 0), (200, 0)], accumulative, saveBetweenBoots: false);

        xp.GiveXP(0);

        Assert.Equal([$"progress {progress}"], m_heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reaching_the_last_rows_target_completes_the_table_and_refuses_more(bool accumulative)
    {
        var xp = Boot([(100, 1), (200, 2)], accumulative, saveBetweenBoots: false);
        xp.GiveXP(100);
        m_heard.Clear();

        xp.GiveXP(500);
        // Taken after the gift that completes the table, so the later gifts must leave the
        // experience as it is, whatever that first one left.
        var state = State(xp);
        xp.GiveXP(500);
        xp.GiveXP(0);

        Assert.Equal(1, xp.Level);
        Assert.Equal(state, State(xp));
        Assert.Equal(["progress 1", "progress 1", "progress 1"], m_heard); // no repeated level-up, finite progress
    }

    [Fact]
    public void Saved_level_and_xp_come_back_after_a_restart()
    {
        var xp = Boot([(100, 0), (250, 10), (500, 20)], accumulative: true, saveBetweenBoots: true);
        xp.GiveXP(120);
        xp.GiveXP(40);
        // The level key holds the row index and the other key the running total, 120 + 40.
        // Progress after the restart is (160 - 100) / 150.
        Assert.Equal((1, 160), (Prefs.GetInt("current_level"), Prefs.GetInt("current_xp")));

        var again = Relaunch();

        Assert.Equal((1, 160), State(again));
        Assert.Equal(60f / 150f, again.CurrentXPNormalized);
        Assert.Equal(3, again.MaxLevel);
    }

    [Fact]
    public void Without_saving_every_launch_starts_at_zero_and_writes_nothing()
    {
        var xp = Boot([(100, 0), (250, 10)], accumulative: true, saveBetweenBoots: false);
        xp.GiveXP(120);

        Assert.False(Prefs.HasKey("current_level"));
        Assert.False(Prefs.HasKey("current_xp"));
        Assert.Equal((0, 0), State(Relaunch()));
    }

    [Theory]
    [InlineData(7, 1)]   // past the table: the last row
    [InlineData(-2, 0)]
    public void A_stored_level_outside_the_table_is_brought_to_the_nearest_row(int stored, int level)
    {
        Boot([(100, 0), (250, 10)], accumulative: true, saveBetweenBoots: true);
        // Written after the first manager has started, so it is the relaunched one that reads
        // these values.
        Prefs.SetInt("current_level", stored);
        Prefs.SetInt("current_xp", 120);

        var again = Relaunch();

        Assert.Equal(level, again.Level);
        Assert.True(float.IsFinite(again.CurrentXPNormalized));
    }

    [Fact]
    public void Level_up_is_heard_before_progress_and_stored_before_the_xp()
    {
        var xp = Boot([(10, 0), (20, 3)], accumulative: true, saveBetweenBoots: true);
        // Added after the handlers from Copy, so for each event its own line comes first and the
        // store check follows.
        ExperienceManager.LevelUp += (_, _) => m_heard.Add($"stored at level-up {Prefs.HasKey("current_level")} {Prefs.HasKey("current_xp")}");
        ExperienceManager.XPChanged += _ => m_heard.Add($"stored at progress {Prefs.HasKey("current_level")} {Prefs.HasKey("current_xp")}");

        xp.GiveXP(15);

        // The level is written between the two events and the experience only after both, so a
        // listener reading the store sees old values. Progress is (15 - 10) / (20 - 10) = 0.5.
        Assert.Equal(["level 1 reward 3", "stored at level-up False False", "progress 0.5", "stored at progress True False"], m_heard);
        Assert.Equal(15, Prefs.GetInt("current_xp"));
    }

    /// <summary>
    /// An empty list and a missing one must give the same message.
    /// </summary>
    [Theory]
    [InlineData("""{ "assetType": "ExpData", "levelData": [] }""", "at least one row")]
    [InlineData("""{ "assetType": "ExpData" }""", "at least one row")]
    public void A_table_without_rows_is_refused_at_load(string json, string message)
    {
        using var world = new GameWorld();
        world.WriteContent("Data/Empty", json);

        var error = Assert.Throws<ContentException>(() => world.Runtime.Content.LoadAsset<ExpData>("Data/Empty"));

        Assert.Contains("Empty.json", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_manager_template_without_its_experience_is_refused_at_load()
    {
        using var world = new GameWorld();
        world.WriteContent("Prefabs/Lonely", """{ "name": "XP", "components": [ { "type": "ExperienceManager" } ] }""");

        // The refusal comes from loading the template, before any copy is made.
        var error = Assert.Throws<ContentException>(() => world.Runtime.Content.LoadTemplate("Prefabs/Lonely"));

        Assert.Contains("Lonely.json", error.Message);
        Assert.Contains("Experience", error.Message);
    }
}
