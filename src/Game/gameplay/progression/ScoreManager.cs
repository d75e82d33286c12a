using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Storage;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>
/// The score of the current run and two records per score placement: the all-time best, stored under
/// "bestScore" + the placement's name, and the best since launch, kept in memory. A run counts towards the
/// records only when it is committed with <see cref="UpdateScores"/>.
/// </summary>
public class ScoreManager : MonoSingleton<ScoreManager>
{
    public const string DEFAULT = "Detaulf";
    public const string BEST_SCORE = "bestScore";

    public delegate void IntDelegate(int value);
    public delegate void BasicDelegate();

    public static event IntDelegate? ScoreChanged;
    public static event BasicDelegate? PlacementChanged;

    private int m_score;
    private int m_bestScore;
    private int m_bestSessionScore;
    private string m_scorePlacement = DEFAULT;
    private readonly Dictionary<string, int> m_sessionScoreSave = new(StringComparer.Ordinal);

    static ScoreManager() => StaticState.OnReset(() =>
    {
        ScoreChanged = null;
        PlacementChanged = null;
    });

    public int Score => m_score;
    public int BestScore => m_bestScore;
    public int BestSessionScore => m_bestSessionScore;

    /// <summary>The placement whose records are in use.</summary>
    public string ScorePlacement => m_scorePlacement;

    public override void Init() => InternalInit();

    /// <summary>Starts a run from 0 and loads both records of the current placement, without an event.</summary>
    public void InternalInit()
    {
        m_score = 0;
        m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out var session) ? session : 0;
        m_bestScore = Prefs.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }

    /// <summary>Switches to another placement (dropping the current run's score); the same name changes nothing.</summary>
    public void ChangePlacement(string newPlacement)
    {
        ArgumentNullException.ThrowIfNull(newPlacement);
        if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal))
            return;
        m_scorePlacement = newPlacement;
        InternalInit();
        SendPlacementChangedChangedEvent();
    }

    /// <summary>Adds to the run's score and announces the total, also when nothing is added.</summary>
    public void AddScore(int addScore)
    {
        m_score = Saturating.Add(m_score, addScore);
        SendScoreChangedEvent(m_score);
    }

    /// <summary>Sets the run's score and announces it, only when it changes.</summary>
    public void SetScore(int newScore)
    {
        if (newScore == m_score)
            return;
        m_score = newScore;
        SendScoreChangedEvent(m_score);
    }

    /// <summary>Commits the run: a score above a record replaces it (the all-time one is stored), then the run restarts at 0 silently.</summary>
    public void UpdateScores()
    {
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            Prefs.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }
        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            m_sessionScoreSave[m_scorePlacement] = m_score;
        }
        m_score = 0;
    }

    /// <summary>The all-time best of <paramref name="placement"/> (none: the current one); other placements are read from the store.</summary>
    public int GetBestScore(string? placement = null)
    {
        if (placement is null || string.Equals(placement, m_scorePlacement, StringComparison.Ordinal))
            return m_bestScore;
        return Prefs.GetInt(BEST_SCORE + placement, 0);
    }

    public static void SendScoreChangedEvent(int newValue) => ScoreChanged?.Invoke(newValue);

    public static void SendPlacementChangedChangedEvent() => PlacementChanged?.Invoke();
}
