/*
 * Checks how Ranking orders RankedPlayer components, and when it sorts again and raises
 * RankingChanged. A change of points only marks the ranking; the sort and its single event follow
 * at the end of the frame. Tests therefore touch Instance to bring the ranking to life, join
 * players, step frames, and compare Order with the event count in m_changes. Where only later
 * events matter, the count is zeroed after a first frame has dealt with the joins.
 */
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class RankingTests : IDisposable
{
    private readonly GameWorld m_world = new();
    private int m_changes;

    public RankingTests() => Ranking.RankingChanged += () => m_changes++;

    public void Dispose() => m_world.Dispose();

    private static RankedPlayer Join(string name, int points = 0, bool local = false)
    {
        var player = new SceneObject("Player " + name).AddComponent<RankedPlayer>();
        player.Init(name, local);
        // Points are set last, so they stand whatever Init does to them.
        player.SetPoints(points);
        return player;
    }

    /// <summary>
    /// Lists the names in the order the ranking holds at this moment; it does not cause a sort.
    /// </summary>
    private static string Order() => string.Join(" ", Ranking.RankedPlayers.Select(p => p.Name));

    public static TheoryData<string, string> Ties => new()
    {
        // name:points, "*" marks the local player; expected order best first
        { "Aiden:10 Zoe:10*", "Zoe Aiden" },
        { "Zoe:10 Aiden:10*", "Aiden Zoe" },           // the local player first whatever the names
        { "Aiden:5 Zoe:5", "Zoe Aiden" },              // equal points: reverse name order
        { "Bob:5 Amy:5* Cid:7", "Cid Amy Bob" },        // points before the local player
        { "Amy:3* Bob:5", "Bob Amy" },
        { "Al:1 Cy:1 Bo:1 Di:1 Ed:2", "Ed Di Cy Bo Al" },
        { "Amy:-1 Bob:0", "Bob Amy" },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public void Participants_rank_by_points_then_the_local_player_then_reverse_name(string players, string expected)
    {
        Ranking.Instance!.Touch();
        foreach (var entry in players.Split(' '))
        {
            // The star is read first and then trimmed, because int.Parse would reject "10*".
            var local = entry.EndsWith('*');
            var parts = entry.TrimEnd('*').Split(':');
            Join(parts[0], int.Parse(parts[1]), local);
        }

        m_world.Frames(1);

        Assert.Equal(expected, Order());
    }

    [Fact]
    public void Any_number_of_changes_in_a_frame_cause_one_sort_and_one_event_at_its_end()
    {
        Ranking.Instance!.Touch();
        var a = Join("A");
        var b = Join("B");
        m_world.Frames(1);
        m_changes = 0;

        // The totals become B 3 and A 2. The tie at 0 had already put B first, so the order stays
        // the same and the event still comes: it reports a sort, not a changed order.
        b.AddPoints(1);
        a.AddPoints(2);
        b.AddPoints(2);
        Assert.Equal("B A", Order()); // nothing moves before the end of the frame
        Assert.Equal(0, m_changes);

        m_world.Frames(1);
        Assert.Equal("B A", Order());
        Assert.Equal(1, m_changes);

        a.AddPoints(5);
        // Three frames but one more event, because frames without a change neither sort nor
        // notify.
        m_world.Frames(3);
        Assert.Equal("A B", Order());
        Assert.Equal(2, m_changes);
    }

    [Fact]
    public void Reset_and_init_change_points_without_a_resort_until_the_next_marked_frame()
    {
        Ranking.Instance!.Touch();
        var a = Join("A", 10);
        var b = Join("B", 5);
        m_world.Frames(1);
        m_changes = 0;

        a.Reset();
        b.Init("B");
        // The new name shows in Order at once, since names are read from the players, while the
        // positions stay as they were.
        b.ChangeName("Bee");
        m_world.Frames(2);
        Assert.Equal("A Bee", Order());
        Assert.Equal(0, m_changes);

        // This mark makes the earlier reset count as well: A no longer has its 10 points, so Bee
        // moves ahead.
        b.AddPoints(1);
        m_world.Frames(1);
        Assert.Equal("Bee A", Order());
        Assert.Equal(1, m_changes);
    }

    [Fact]
    public void A_destroyed_participant_leaves_at_once_but_nobody_hears_until_the_next_change()
    {
        Ranking.Instance!.Touch();
        var a = Join("A", 3);
        var b = Join("B", 2);
        var c = Join("C", 1);
        m_world.Frames(1);
        m_changes = 0;

        SceneObject.DestroyImmediate(b.SceneObject);

        // Removal closes the gap without marking the ranking, as the two quiet frames below
        // confirm.
        Assert.Equal("A C", Order());
        m_world.Frames(2);
        Assert.Equal(0, m_changes);

        // C goes from 1 to 6 and passes A with 3; listeners get their first event since the
        // removal here.
        c.AddPoints(5);
        m_world.Frames(1);
        Assert.Equal("C A", Order());
        Assert.Equal(1, m_changes);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Joining_twice_keeps_one_entry_and_a_new_participant_marks_the_ranking()
    {
        Ranking.Instance!.Touch();
        var a = Join("A", 1);
        m_world.Frames(1);
        m_changes = 0;

        // Join has already registered A, so this second registration must not add another entry.
        Ranking.RegisterElement(a);
        Join("Z", 0);
        m_world.Frames(1);

        Assert.Equal("A Z", Order());
        Assert.Equal(1, m_changes);
    }

    [Fact]
    public void Participants_that_joined_before_the_ranking_lived_are_sorted_at_its_first_frame()
    {
        Join("A", 1);
        Join("B", 9);
        // Until the ranking lives, entries keep the order of joining, even with 9 points behind 1.
        Assert.Equal("A B", Order());

        Ranking.Instance!.Touch();
        m_world.Frames(1);

        Assert.Equal("B A", Order());
        Assert.Equal(1, m_changes);
    }

    [Fact]
    public void A_listener_that_changes_points_gets_its_own_resort_next_frame()
    {
        Ranking.Instance!.Touch();
        var a = Join("A", 1);
        Join("B", 2);
        var once = false;
        Ranking.RankingChanged += () =>
        {
            // Without this guard each event would add points and mark the ranking again, giving an
            // event in every frame.
            if (once) return;
            once = true;
            a.AddPoints(10);
        };

        m_world.Frames(1);
        // A already has 11 points here, but they were added after this frame's sort, so the order
        // changes one frame later.
        Assert.Equal("B A", Order());
        m_world.Frames(1);

        Assert.Equal("A B", Order());
        Assert.Equal(2, m_changes);
    }
}
