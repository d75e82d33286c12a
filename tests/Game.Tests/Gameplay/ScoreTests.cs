/*
 * Checks ScoreManager's rules for the running score, the stored best and the best since launch. A
 * run is built with AddScore or SetScore; UpdateScores then compares it with both records, stores
 * a new best in Prefs under "bestScore" plus the placement, and resets the score to 0.
 * ChangePlacement switches to another pair of records. Listen turns both static events into
 * strings in m_heard, so the order and absence of events can be asserted, and Launches.Relaunch
 * drops what was held in memory.
 */
using Swivel.Engine.Storage;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ScoreTests : IDisposable
{
    private readonly Launches m_launches = new();
    private readonly List<string> m_heard = new();

    public ScoreTests() => Listen();

    public void Dispose() => m_launches.Dispose();

    private void Listen()
    {
        ScoreManager.ScoreChanged += v => m_heard.Add($"score {v}");
        ScoreManager.PlacementChanged += () => m_heard.Add("placement");
    }

    /// <summary>
    /// Gathers the three values into one tuple, so a single assertion also catches a change in a
    /// value the test did not mean to touch.
    /// </summary>
    private static (int Score, int Best, int Session) Records(ScoreManager s) => (s.Score, s.BestScore, s.BestSessionScore);

    [Fact]
    public void A_committed_first_run_becomes_both_records_and_is_stored_under_the_default_placement()
    {
        var scores = ScoreManager.Instance!;
        Assert.Equal((0, 0, 0), Records(scores));

        scores.AddScore(100);
        scores.AddScore(20);
        scores.UpdateScores();

        Assert.Equal((0, 120, 120), Records(scores));
        // The key is spelled out instead of built from the constants, so changing either constant,
        // which would orphan stored records, fails here. The default of -1 tells a missing key
        // from a stored 0.
        Assert.Equal(120, Prefs.GetInt("bestScoreDetaulf", -1));
        Assert.Equal(["score 100", "score 120"], m_heard); // the commit's reset to 0 is silent
    }

    [Fact]
    public void A_lower_run_changes_no_record_and_after_a_restart_only_the_all_time_best_remains()
    {
        var scores = ScoreManager.Instance!;
        scores.SetScore(120);
        scores.UpdateScores();
        scores.SetScore(80);
        scores.UpdateScores();
        Assert.Equal((0, 120, 120), Records(scores));

        // The best since launch lives in memory, so it returns to 0 while the stored 120 is read
        // back.
        m_launches.Relaunch();

        Assert.Equal((0, 120, 0), Records(ScoreManager.Instance!));
    }

    /// <summary>
    /// The first commit makes both records 50, so 49, 50 and 51 test just below, at and just above
    /// them.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 50)]   // equal to a record: nothing changes
    [InlineData(49, 50, 50)]
    [InlineData(51, 51, 51)]
    public void Only_a_run_strictly_above_a_record_replaces_it(int run, int best, int session)
    {
        var scores = ScoreManager.Instance!;
        scores.SetScore(50);
        scores.UpdateScores();

        scores.SetScore(run);
        scores.UpdateScores();

        Assert.Equal((0, best, session), Records(scores));
        Assert.Equal(best, Prefs.GetInt("bestScoreDetaulf"));
    }

    [Fact]
    public void Negative_runs_never_become_records()
    {
        var scores = ScoreManager.Instance!;
        scores.AddScore(-5);
        scores.UpdateScores();

        Assert.Equal((0, 0, 0), Records(scores));
        // The records start at 0 and -5 does not beat that, so nothing is written, not even a 0.
        Assert.False(Prefs.HasKey("bestScoreDetaulf"));
    }

    [Fact]
    public void Each_placement_keeps_its_own_stored_best_and_its_own_since_launch_best()
    {
        var scores = ScoreManager.Instance!;
        scores.SetScore(120);
        scores.UpdateScores();
        scores.SetScore(7);
        // Clears the events of the setup, including "score 7", so the list below holds what the
        // placement change raised.
        m_heard.Clear();

        scores.ChangePlacement("Arcade");

        Assert.Equal((0, 0, 0), Records(scores));   // the run's 7 is dropped
        Assert.Equal(["placement"], m_heard);        // once, and no score event for the drop

        scores.SetScore(300);
        scores.UpdateScores();
        Assert.Equal(300, Prefs.GetInt("bestScoreArcade"));
        Assert.Equal(120, Prefs.GetInt("bestScoreDetaulf"));

        scores.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal((0, 120, 120), Records(scores)); // since-launch best restored from memory
        Assert.Equal(300, scores.GetBestScore("Arcade"));

        m_launches.Relaunch();
        var again = ScoreManager.Instance!;
        // A new manager starts on the default placement, so Arcade has to be chosen again before
        // its stored 300 appears as BestScore.
        again.ChangePlacement("Arcade");
        Assert.Equal((0, 300, 0), Records(again));
        Assert.Equal(120, again.GetBestScore(ScoreManager.DEFAULT));
    }

    [Fact]
    public void Changing_to_the_same_placement_keeps_the_run()
    {
        var scores = ScoreManager.Instance!;
        scores.SetScore(9);
        m_heard.Clear();

        // This is the placement a new manager already has, so the call does nothing: no event is
        // raised and the unfinished run of 9 is kept.
        scores.ChangePlacement("Detaulf");

        Assert.Equal(9, scores.Score);
        Assert.Empty(m_heard);
    }

    [Fact]
    public void Best_score_of_another_placement_is_read_from_the_store_each_time()
    {
        var scores = ScoreManager.Instance!;
        Assert.Equal(0, scores.GetBestScore("Bonus"));

        // Written straight to Prefs after the first read. A manager that remembered the earlier 0
        // would miss the 44.
        Prefs.SetInt("bestScoreBonus", 44);

        Assert.Equal(44, scores.GetBestScore("Bonus"));
        Assert.Equal(scores.BestScore, scores.GetBestScore());
        Assert.Equal(scores.BestScore, scores.GetBestScore(ScoreManager.DEFAULT));
    }

    [Fact]
    public void Adding_nothing_is_announced_but_setting_the_same_score_is_not()
    {
        var scores = ScoreManager.Instance!;
        // AddScore raises the event even for 0, while SetScore compares first: setting 3 over 3 is
        // silent, and setting 4 is heard.
        scores.AddScore(3);
        scores.AddScore(0);
        scores.SetScore(3);
        scores.SetScore(4);

        Assert.Equal(["score 3", "score 3", "score 4"], m_heard);
    }
}
