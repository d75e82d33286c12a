using System;
using System.Collections.Generic;
using Swivel.Engine;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>
/// The shared leaderboard of every <see cref="RankedPlayer"/>, best first. Point changes only mark it; the end-of-
/// frame step sorts once and raises <see cref="RankingChanged"/> once, however many changes the frame had.
/// </summary>
/// <remarks>
/// Order: more points first; among equal points the local player first, then names in reverse order of the
/// current culture's comparison ("Zoe" above "Aiden"). The sort is not stable. Marking needs a live instance:
/// without one, <see cref="ScoreChanged"/> does nothing (it never creates the manager), and an instance that
/// comes to life while participants wait sorts them at the end of its first frame.
/// </remarks>
public class Ranking : MonoSingleton<Ranking>
{
    public delegate void BasicDelegate();

    public static event BasicDelegate? RankingChanged;

    private static readonly List<RankedPlayer> s_ranking = new();
    private static readonly Comparison<RankedPlayer> s_compare = CompareParticipants;
    private static Ranking? s_live;

    private bool m_scoreChanged;

    static Ranking() => StaticState.OnReset(() =>
    {
        RankingChanged = null;
        s_ranking.Clear();
        s_live = null;
    });

    /// <summary>The shared list itself (not a copy), best first as of the last re-sort.</summary>
    public static List<RankedPlayer> RankedPlayers => s_ranking;

    public static void RegisterElement(RankedPlayer rankedElement)
    {
        if (s_ranking.Contains(rankedElement))
            return;
        s_ranking.Add(rankedElement);
        ScoreChanged();
    }

    /// <summary>Removes the participant at once; nothing is marked or raised.</summary>
    public static void DeregisterElement(RankedPlayer rankedElement) => s_ranking.Remove(rankedElement);

    public static void Clear() => s_ranking.Clear();

    /// <summary>Asks the live instance for a re-sort at the end of this frame.</summary>
    public static void ScoreChanged()
    {
        if (s_live is { IsAlive: true } live)
            live.m_scoreChanged = true;
    }

    public static void SendRankingChangedEvent() => RankingChanged?.Invoke();

    /// <summary>Negative when <paramref name="x"/> ranks above <paramref name="y"/>.</summary>
    public int Compare(RankedPlayer x, RankedPlayer y) => CompareParticipants(x, y);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsAlive)
            return; // a second instance, removed by the base step
        s_live = this;
        // Participants that joined before any instance lived could not mark it: sort them at this frame's end.
        m_scoreChanged |= s_ranking.Count > 0;
    }

    protected override void OnDestroyed()
    {
        if (s_live == this)
            s_live = null;
        base.OnDestroyed();
    }

    protected override void OnAfterUpdates()
    {
        if (!m_scoreChanged)
            return;
        // Cleared before the event, so a listener that changes points again gets its own re-sort next frame.
        m_scoreChanged = false;
        s_ranking.Sort(s_compare);
        SendRankingChangedEvent();
    }

    private static int CompareParticipants(RankedPlayer x, RankedPlayer y)
    {
        var byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0)
            return byPoints;
        if (ReferenceEquals(x, y))
            return 0;
        if (x.IsLocalPlayer)
            return -1;
        if (y.IsLocalPlayer)
            return 1;
        return string.Compare(y.Name, x.Name, StringComparison.CurrentCulture);
    }
}
