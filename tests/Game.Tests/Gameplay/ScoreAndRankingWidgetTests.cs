/*
 * Runs the score and ranking widgets inside a GameWorld and compares what their labels, active
 * flags and colours show. A test builds the scene objects, fills the widget fields, then calls
 * Frames(1), during which the widgets start and Ranking sorts its players. Score tests go through
 * the ScoreManager singleton, and ranking tests join RankedPlayer components that Ranking orders
 * by points. Fields have to be set before that frame, because the widgets read them while it runs.
 */
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Storage;
using Swivel.Engine.UserInterface;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ScoreAndRankingWidgetTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts the label on an object of its own, so labels for different fields do not share a
    /// SceneObject.
    /// </summary>
    private static TextLabel Label(string name) => new SceneObject(name).AddComponent<TextLabel>();

    /// <summary>
    /// Wires up the fields the tests read and leaves the widget unstarted; the caller's first frame
    /// makes it draw. The tags and the "on best" objects start out active, so a hidden one shows
    /// that the widget acted.
    /// </summary>
    private static ScoreWidget ScoreWidgetFor(ScoreWidget.TYPE where)
    {
        var widget = new SceneObject("score").AddComponent<ScoreWidget>();
        widget.m_where = where;
        widget.m_score = Label("score");
        widget.m_bestScore = Label("best");
        widget.m_sessionBestScore = Label("session");
        widget.m_suffix = "p";
        widget.m_bestTag = new SceneObject("best tag");
        widget.m_dailyBestTag = new SceneObject("daily tag");
        widget.m_toDisableOnBest.Add(new SceneObject("on best"));
        widget.m_toDisableOnSessionBest.Add(new SceneObject("on session best"));
        return widget;
    }

    /// <summary>
    /// Packs the visible state into one string: run, best and session best, then a word for each
    /// active tag and a minus word for each object switched off. "30p 40p 0p; daily -onSession"
    /// means the daily tag is on and the session-best object is off.
    /// </summary>
    private static string Shown(ScoreWidget w) =>
        $"{w.m_score!.Text} {w.m_bestScore!.Text} {w.m_sessionBestScore!.Text};" +
        (w.m_bestTag!.ActiveSelf ? " best" : "") + (w.m_dailyBestTag!.ActiveSelf ? " daily" : "") +
        (w.m_toDisableOnBest[0].ActiveSelf ? "" : " -onBest") + (w.m_toDisableOnSessionBest[0].ActiveSelf ? "" : " -onSession");

    /// <summary>
    /// With 40 stored and nothing played since launch, a run of 30 is below the best but above the
    /// session best of 0, so only the daily tag shows and the session best becomes 30. A run of 55
    /// beats both, yet the labels still read 40, the records as they stood before the commit.
    /// </summary>
    [Theory]
    [InlineData(0, false, 40, "40p 0p 0p; best -onBest -onSession", 40, 40)]
    [InlineData(40, true, 30, "30p 40p 40p;", 40, 40)]
    [InlineData(40, false, 30, "30p 40p 0p; daily -onSession", 40, 30)]   // after a restart: a best since launch only
    [InlineData(40, true, 40, "40p 40p 40p;", 40, 40)]                    // equal to the record is no record
    [InlineData(40, true, 55, "55p 40p 40p; best -onBest -onSession", 55, 55)]
    public void The_game_over_widget_shows_the_run_against_the_records_before_it_then_commits_it(
        int storedBest, bool bestThisLaunch, int run, string expected, int bestAfter, int sessionBestAfter)
    {
        // Written before the manager is first used, so it starts with this best. When the best
        // belongs to this launch, the store starts at 0 and the record is made by committing a run
        // below, which sets the session best too.
        Prefs.SetInt(ScoreManager.BEST_SCORE + ScoreManager.DEFAULT, bestThisLaunch ? 0 : storedBest);
        var manager = ScoreManager.Instance!;
        if (bestThisLaunch)
        {
            manager.SetScore(storedBest);
            manager.UpdateScores();
        }
        manager.SetScore(run);
        var widget = ScoreWidgetFor(ScoreWidget.TYPE.GAMEOVER);

        // The widget draws and then commits the run within this frame, which is why Score reads 0
        // afterwards while the label still shows the run.
        _world.Frames(1);

        Assert.Equal(expected, Shown(widget));
        Assert.Equal((bestAfter, sessionBestAfter, 0), (manager.BestScore, manager.BestSessionScore, manager.Score));
    }

    /// <summary>
    /// Both widgets draw 0p in the first frame. The later AddScore reaches the GAME widget through
    /// the live score, while the START widget keeps what it drew.
    /// </summary>
    [Theory]
    [InlineData(ScoreWidget.TYPE.GAME, "7p")]
    [InlineData(ScoreWidget.TYPE.START, "0p")]
    public void Only_the_in_game_widget_follows_the_live_score(ScoreWidget.TYPE where, string expected)
    {
        var widget = ScoreWidgetFor(where);
        // Starts the widget before the score changes; otherwise its first draw could already
        // contain the 7 and the test would not tell following from drawing once.
        _world.Frames(1);

        ScoreManager.Instance!.AddScore(7);

        Assert.Equal(expected, widget.m_score!.Text);
    }

    /// <summary>
    /// Sets the name and local flag before the points. The new place is not settled here, as
    /// sorting waits for the end of the frame.
    /// </summary>
    private static RankedPlayer Join(string name, int points, bool local = false)
    {
        var player = new SceneObject(name).AddComponent<RankedPlayer>();
        player.Init(name, local);
        player.SetPoints(points);
        return player;
    }

    /// <summary>
    /// Points fall by 10 per place from 50. A local player in fourth place has 20 and falls outside
    /// the three rows, so the extra row shows "Me:20pts #4". In second place the player is already
    /// in a row and the extra one is hidden. With two participants the third row is inactive,
    /// printed as "-".
    /// </summary>
    [Theory]
    [InlineData(5, 4, "A:50 B:40 C:30 | Me:20pts #4")]
    [InlineData(5, 2, "A:50 Me:40 C:30 | hidden")]
    [InlineData(2, 1, "Me:50 B:40 - | hidden")]
    public void The_live_board_shows_the_top_rows_and_the_local_player_below_them_in_an_extra_row(int participants, int localPlace, string expected)
    {
        Ranking.Instance!.Touch();
        var names = new[] { "A", "B", "C", "D", "E" };
        // The local player replaces the letter of that place, so place 2 gives A, Me, C and the
        // letter B is skipped.
        for (var i = 0; i < participants; i++)
            Join(i + 1 == localPlace ? "Me" : names[i], 50 - 10 * i, local: i + 1 == localPlace);
        var board = new SceneObject("board").AddComponent<RealTimeRankingWidget>();
        board.m_elements = [new SceneObject("row 0"), new SceneObject("row 1"), new SceneObject("row 2")];
        // Name labels and images sit on the row objects themselves. The points labels need objects
        // of their own, as each row object already carries a TextLabel.
        board.m_rankingNames = board.m_elements.Select(e => e.AddComponent<TextLabel>()).ToArray();
        board.m_rankingPoints = board.m_elements.Select(_ => Label("points")).ToArray();
        board.m_rankingRenderers = board.m_elements.Select(e => e.AddComponent<UiImage>()).ToArray();
        board.m_extraElement = new SceneObject("extra");
        board.m_rankingExtraName = Label("extra name");
        board.m_rankingExtraPoints = Label("extra points");
        board.m_extraRank = Label("extra rank");

        _world.Frames(1); // the end-of-frame sort raises the change the board refreshes on

        // This query is lazy and runs inside string.Join below; no frame passes in between, so it
        // reads the same state as the extra row.
        var rows = Enumerable.Range(0, 3).Select(i => board.m_elements[i].ActiveSelf
            ? $"{board.m_rankingNames[i].Text}:{board.m_rankingPoints[i].Text.Replace("pts", "")}" : "-");
        var extra = board.m_extraElement.ActiveSelf
            ? $"{board.m_rankingExtraName.Text}:{board.m_rankingExtraPoints.Text} #{board.m_extraRank.Text}" : "hidden";
        Assert.Equal(expected, string.Join(" ", rows) + " | " + extra);
        // Stops at the number of participants, because RankedPlayers has no entry for an empty
        // row.
        for (var i = 0; i < Math.Min(3, participants); i++)
            Assert.Equal(Ranking.RankedPlayers[i].IsLocalPlayer ? board.m_playerColor : board.m_otherColor, board.m_rankingRenderers[i].Colour);
    }

    [Fact]
    public void The_results_table_has_one_row_per_participant_with_podium_colours()
    {
        Ranking.Instance!.Touch();
        Join("A", 40);
        Join("B", 30, local: true);
        Join("C", 20);
        Join("D", 10);
        // Lets the ranking sort its players before the table is built from it.
        _world.Frames(1);
        _world.WriteContent("Prefabs/Row", """
        { "name": "Row", "components": [ { "type": "RankingCell", "m_name": "Name", "m_points": "Points", "m_position": "Place" } ],
          "children": [ { "name": "Name", "components": [ { "type": "TextLabel" } ] },
                        { "name": "Points", "components": [ { "type": "TextLabel" } ] },
                        { "name": "Place", "components": [ { "type": "TextLabel" } ] } ] }
        """);
        var layout = new SceneObject("layout").AddComponent<VerticalLayout>();
        var table = new SceneObject("table");
        // Keeps the table inactive while the component is added, so the template and layout are in
        // place before the widget is activated.
        table.SetActive(false);
        var widget = table.AddComponent<RankingWidget>();
        widget.m_cellModel = Swivel.Engine.Runtime.Current.Content.LoadTemplate("Prefabs/Row");
        widget.m_layout = layout;
        table.SetActive(true);

        _world.Frames(1);

        var cells = layout.SceneObject.Children.Select(c => c.GetComponent<RankingCell>()!).ToList();
        // Rows follow the ranking order, and the table's points carry a leading "$" that the live
        // board does not use.
        Assert.Equal(["1 A $40pts", "2 B $30pts", "3 C $20pts", "4 D $10pts"], cells.Select(c => $"{c.m_position!.Text} {c.m_name!.Text} {c.m_points!.Text}"));
        // Places one to three have their own colours and the fourth is black. The colour is
        // checked on the position label, not on the name or points.
        Assert.Equal([c(1f, 0.92156863f, 0.015686275f), c(0.5f, 0.5f, 0.5f), c(1f, 0f, 1f), c(0f, 0f, 0f)], cells.Select(x => x.m_position!.Colour));

        static Rgba c(float r, float g, float b) => new(r, g, b, 1f);
    }
}
