/*
 * Checks how round times turn into stars and stored records, then drives the level select and
 * whole pilot rounds to see which level is played, recorded and logged. Boot starts a game on the
 * test's own temporary folder, so a second Boot in the same test reads what the first one stored.
 * Tests that play a round subscribe to RoundEnded first, then hand the input to the pilot and step
 * frames until the round is over. Screens, level manager and recorder are reached through static
 * instances, which are read only once a world has been booted.
 */
using Swivel.Engine.Scene;
using Swivel.Game.Tests.Debugging;
using TRCore.SaveData;
using TRGameplay;
using Swivel.Game.Tests.Framework;
using UI;

namespace Swivel.Game.Tests.Replays;

/// <summary>Level records and stars, and the level-select screen that shows them and lets earlier levels be played again.</summary>
public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts from an empty
    /// folder and no record leaks from one case into the next.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-records-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Two frames run before the world is handed over, because the tests expect the start screen to
    /// be current straight away. The caller disposes the world.
    /// </summary>
    private GameWorld Boot(int storedLevel = 0)
    {
        var world = Launch.Boot(_data, storedLevel: storedLevel);
        world.Frames(2);
        return world;
    }

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>
    /// The limits are inclusive: exactly 10 s still earns three stars and exactly 20 s two. Derived
    /// limits follow the same rule: 10 x 1.6 = 16, so 15.9 s earns two stars and 16.1 s one; of the
    /// 40 s fallback, four fifths are 32, so 32.5 s earns one.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 60f, 9.9f, 3)]
    [InlineData(10f, 20f, 60f, 10f, 3)]
    [InlineData(10f, 20f, 60f, 15f, 2)]
    [InlineData(10f, 20f, 60f, 20f, 2)]
    [InlineData(10f, 20f, 60f, 20.1f, 1)]
    [InlineData(10f, 0f, 0f, 15.9f, 2)] // two-star time derived from the three-star one (x1.6)
    [InlineData(10f, 0f, 0f, 16.1f, 1)]
    [InlineData(0f, 0f, 30f, 15f, 3)] // nothing authored: half and four fifths of the time limit
    [InlineData(0f, 0f, 30f, 24f, 2)]
    [InlineData(0f, 0f, 30f, 24.1f, 1)]
    [InlineData(0f, 0f, 0f, 20f, 3)] // no time limit either: of 40 s
    [InlineData(0f, 0f, 0f, 32.5f, 1)]
    public void Stars_follow_the_levels_authored_times_or_its_time_limit(float three, float two, float limit, float seconds, int stars)
    {
        using var world = new GameWorld();
        var level = new SceneObject("Level").AddComponent<Level>();
        level.m_threeStarTime = three;
        level.m_twoStarTime = two;
        level.m_levelTime = limit;
        Assert.Equal(stars, LevelRecords.StarsFor(level, seconds));
    }

    [Fact]
    public void A_record_is_written_and_saved_once_for_each_improvement_and_never_otherwise()
    {
        using (var world = Boot())
        {
            Assert.False(LevelRecords.Get("Level02").Exists);
            SubmitRounds(world);
            // The first game is shut down and disposed before the second boots, so the final
            // record can only come from the folder.
            GameHost.Shutdown(world.Runtime);
        }
        using var again = Boot();
        Assert.Equal(new LevelRecords.Record(3.9f, 3), LevelRecords.Get("Level02"));
    }

    private static void SubmitRounds(GameWorld world)
    {
        // The raw text of the whole bucket is compared around each submit, which shows a write
        // even if the record read back looks the same. An equal time, the second 4 s, is no
        // improvement.
        string Stored() => world.Runtime.Preferences.GetString(BucketRecords.BUCKET_KEY, "");
        (float Seconds, int Stars, bool NewBest)[] rounds = [(5f, 2, true), (6f, 1, false), (4f, 3, true), (4f, 3, false), (3.9f, 3, true)];
        foreach (var (seconds, stars, newBest) in rounds)
        {
            var before = Stored();
            var outcome = LevelRecords.Submit("Level02", seconds, stars);
            Assert.Equal(newBest, outcome.NewBest);
            Assert.Equal(newBest, Stored() != before);
        }
        Assert.Equal(new LevelRecords.Record(3.9f, 3), LevelRecords.Get("Level02"));
        Assert.False(LevelRecords.Get("Level01").Exists);
    }

    [Fact]
    public void The_level_select_plays_an_earlier_level_without_moving_the_progress_and_locks_the_unplayed_ones()
    {
        using var world = Boot(storedLevel: 3);
        Assert.IsType<StartScreen>(Current);
        ((StartScreen)Current!).OpenLevelSelect();
        world.Frames(1);
        var select = Assert.IsType<LevelSelectScreen>(Current);
        var count = LevelManager.Instance!.m_levelData.Count;
        Assert.Equal(count, select.Tiles.Count);
        // The stored level is a zero-based index: with 3 stored, tiles 0 to 3 are playable and the
        // later ones locked.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i <= 3), select.Tiles.Select(t => t.Playable));
        Assert.Equal(3, select.Focus);

        select.Play(5); // locked
        world.Frames(1);
        Assert.IsType<LevelSelectScreen>(Current);

        var ended = new List<RoundRecord>();
        RoundRecorder.Current!.RoundEnded += (line, _) => ended.Add(line);
        select.Play(1);
        world.Frames(1);
        Assert.IsType<GameScreen>(Current);
        Assert.Equal(LevelManager.Instance.m_levelData[1].RootName, LevelManager.Instance.m_currentLevel!.SceneObject.Name);
        GameHost.StartPilot(world.Input);
        // The pilot gets at most 3600 frames; if the round hangs, the loop ends and the next
        // assertion fails instead of the test running forever.
        for (var i = 0; i < 60 * 60 && Current is not StartScreen; i++)
            world.Frames(1);
        Assert.IsType<StartScreen>(Current);
        Assert.True(Assert.Single(ended).Completed);
        // Round lines count levels from one, so index 1 is reported as level 2.
        Assert.Equal(2, ended[0].LevelNumber);
        // Replaying level index 1 must leave the progress at 3, and the level loaded behind the
        // start screen must be the progress's own again.
        Assert.Equal(3, GameProgressManager.Level);
        Assert.Equal(LevelManager.Instance.m_levelData[3].RootName, LevelManager.Instance.m_currentLevel!.SceneObject.Name);
        Assert.True(LevelRecords.Get(ended[0].Template).Exists);
    }

    /// <summary>
    /// The expected number is the played index plus one; a chosen value of -1 skips the level
    /// select.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]   // an earlier level chosen on the level select
    [InlineData(3, 3, 4)]   // the progress's own level chosen there
    [InlineData(3, -1, 4)]  // started from the start screen: the progress's level
    public void The_round_line_and_the_session_log_name_the_level_played(int storedLevel, int chosen, int number)
    {
        using var world = Boot(storedLevel);
        var ended = new List<RoundRecord>();
        RoundRecorder.Current!.RoundEnded += (line, _) => ended.Add(line);
        if (chosen >= 0)
        {
            ((StartScreen)Current!).OpenLevelSelect();
            world.Frames(1);
            Assert.IsType<LevelSelectScreen>(Current).Play(chosen);
        }
        else
        {
            ((StartScreen)Current!).StartGame();
        }
        world.Frames(1);
        var template = LevelManager.Instance!.m_currentLevel!.SceneObject.Name;
        GameHost.StartPilot(world.Input);
        world.RunUntil(() => ended.Count > 0, 60f, "the round");

        var line = Assert.Single(ended);
        Assert.True(line.Completed, line.ToString());
        Assert.Equal((number, template), (line.LevelNumber, line.Template));
        var log = LogFile.FlushedLines(_data);
        // The start line ends with the template, while the completion line goes on with the time,
        // so only its fixed part is compared.
        Assert.Contains(log, l => l.EndsWith($"round started: level {number} ({template})", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains($"round completed: level {number} ({template}) after ", StringComparison.Ordinal));
    }
}
