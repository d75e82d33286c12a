using System.Globalization;
using TRGameplay;
using Xunit.Abstractions;

namespace Swivel.Game.Tests.Content;

/// <summary>
/// Every listed level played by the pilot through the player's input path (the start control pressed, the chair
/// steered by drags on the touch area), each in a fresh game, once for the whole class.
/// </summary>
public sealed class PilotRuns
{
    /// <summary>One level's run: where it sits, its floor (by its look), what it asks, its limit and the pilot's time.</summary>
    public sealed record Run(int Index, string Template, string Floor, string Kinds, float Limit, bool Completed, float Seconds, float ThreeStars)
    {
        /// <summary>The time limit over the pilot's time; 0 for an untimed level.</summary>
        public float Margin => Limit > 0f && Seconds > 0f ? Limit / Seconds : 0f;
    }

    private List<Run>? _runs;

    public IReadOnlyList<Run> Runs => _runs ??= PlayAll();

    private static List<Run> PlayAll()
    {
        var list = ShippedLevels.List(out _);
        var runs = new List<Run>();
        for (var i = 0; i < list.Count - 1; i++)
            runs.Add(Play(i));
        return runs;
    }

    private static Run Play(int index)
    {
        var data = Directory.CreateTempSubdirectory("swivel-pilot-").FullName;
        try
        {
            using var world = Framework.Launch.Boot(data, storedLevel: index);
            world.Frames(2);
            var level = LevelManager.Instance!.m_currentLevel!;
            var look = level.GetComponent<LevelLook>()?.m_palette?.ResourcePath ?? "Open plan";
            var template = level.SceneObject.Name;
            var kinds = string.Join("+", level.m_objectives.Select(o => o.m_levelObjective));
            var limit = level.m_levelTime;
            var three = LevelRecords.StarTimes(level).Three;
            var pilot = GameHost.StartPilot(world.Input);
            world.RunUntil(() => pilot.Rounds.Count > 0, 150f, $"the pilot's round in {template}");
            var round = pilot.Rounds[0];
            return new Run(index, template, look.Split('/')[^1], kinds, limit, round.Completed, round.Seconds, three);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>
/// Difficulty measured, not guessed: the pilot completes every listed level through the player's input path, timed
/// levels leave a person at least 1.6 times the pilot's time, and the floors of the building grow longer from one to
/// the next and within each. The table of every level (pilot's time, limit, margin, three-star time) is printed.
/// </summary>
public sealed class LevelDifficultyTests(PilotRuns pilot, ITestOutputHelper output) : IClassFixture<PilotRuns>
{
    /// <summary>The least a timed level allows over the pilot's time: a person steers slower than the pilot.</summary>
    public const float HUMAN_MARGIN = 1.6f;

    /// <summary>Three stars ask no more than a good run: at least this much over the pilot's time.</summary>
    public const float STAR_REACH = 1.3f;

    public static TheoryData<string> ListedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in ShippedLevels.List(out _).SkipLast(1))
            data.Add(path.Split('/')[^1]);
        return data;
    }

    [Theory, MemberData(nameof(ListedLevels))]
    public void The_pilot_completes_the_level_through_the_players_input_with_a_human_margin_left(string template)
    {
        var run = pilot.Runs.Single(r => r.Template == template);

        Assert.True(run.Completed, $"{template}: not completed ({run.Seconds:0.0} s)");
        if (run.Limit > 0f)
            Assert.True(run.Limit >= HUMAN_MARGIN * run.Seconds, $"{template}: limit {run.Limit} s leaves x{run.Margin:0.00} over the pilot's {run.Seconds:0.0} s");
        Assert.True(run.ThreeStars >= STAR_REACH * run.Seconds, $"{template}: three stars at {run.ThreeStars} s, out of a good player's reach against the pilot's {run.Seconds:0.0} s");
    }

    [Fact]
    public void The_floors_grow_longer_one_after_the_other_and_within_each_the_last_level_is_the_longest()
    {
        var runs = pilot.Runs;
        PrintTable(runs);
        var floors = new List<List<PilotRuns.Run>>();
        foreach (var run in runs)
        {
            if (floors.Count == 0 || floors[^1][0].Floor != run.Floor)
                floors.Add(new List<PilotRuns.Run>());
            floors[^1].Add(run);
        }

        Assert.Equal(3, floors.Count);
        Assert.Equal(floors.Count, floors.Select(f => f[0].Floor).Distinct().Count()); // each floor in one stretch
        for (var f = 0; f < floors.Count; f++)
        {
            var floor = floors[f];
            var name = floor[0].Floor;
            Assert.True(floor[^1].Seconds >= floor.Max(r => r.Seconds), $"{name}: its last level is not its longest");
            var half = floor.Count / 2;
            Assert.True(floor.Skip(floor.Count - half).Average(r => r.Seconds) > floor.Take(half).Average(r => r.Seconds), $"{name}: its second half is not longer than its first");
            if (f > 0)
                Assert.True(floor.Average(r => r.Seconds) > floors[f - 1].Average(r => r.Seconds), $"{name} is not longer on average than {floors[f - 1][0].Floor}");
        }
    }

    private void PrintTable(IReadOnlyList<PilotRuns.Run> runs)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("  #  level     floor      objectives                                        pilot   limit  margin  3 stars");
        foreach (var r in runs)
            output.WriteLine(string.Format(c, "{0,3}  {1,-9} {2,-10} {3,-48} {4,5:0.0} s {5,6} {6,7} {7,6:0.0} s",
                r.Index + 1, r.Template, r.Floor, r.Kinds, r.Seconds, r.Limit > 0f ? $"{r.Limit:0} s" : "-", r.Limit > 0f ? $"x{r.Margin:0.0}" : "-", r.ThreeStars));
    }
}
