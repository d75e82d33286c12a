using System;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// The player's level and XP against one <see cref="ExpData"/> table. In accumulative mode XP is a running total
/// compared with each row's target; otherwise XP counts within the level and the surplus carries into the next.
/// A call completes at most one level; a surplus that covers the next target completes it on the next call.
/// </summary>
/// <remarks>
/// The level never passes the last row. Reaching the last row's target finishes the table: from then on XP is
/// refused, no more level-ups are announced and the progress reads 1. Progress is always a finite number, also
/// for rows whose target is 0 or equal to the previous one. A level outside the table (an old stored value) is
/// brought to the nearest row.
/// </remarks>
public class Experience : Component, IContentValidation
{
    public ExpData? m_xpData;
    public bool m_accumulativeXP = true;

    private bool m_initialized;
    private int m_level;
    private int m_currentXP;
    private int m_currentXPTarget;
    private int m_lastXPTarget;
    private int m_maxLevel;

    public int Level => m_level;
    public int CurrentXP => m_currentXP;
    public int MaxLevel => m_maxLevel;

    /// <summary>True once the last row's target is reached.</summary>
    public bool IsComplete => m_maxLevel > 0 && m_level == m_maxLevel - 1 && m_currentXP >= m_currentXPTarget;

    /// <summary>The progress through the current level (1 once the table is complete).</summary>
    public float CurrentXPNormalized
    {
        get
        {
            if (IsComplete)
                return 1f;
            var done = m_accumulativeXP ? (float)m_currentXP - m_lastXPTarget : m_currentXP;
            var span = m_accumulativeXP ? (float)m_currentXPTarget - m_lastXPTarget : m_currentXPTarget;
            if (span <= 0f)
                return done >= 0f ? 1f : 0f;
            return done / span;
        }
    }

    private LevelData[] Rows => m_xpData?.levelData ?? [];

    public void Init(int level, int currentXP)
    {
        var rows = Rows;
        m_maxLevel = rows.Length;
        m_level = rows.Length == 0 ? 0 : Math.Clamp(level, 0, rows.Length - 1);
        m_currentXP = currentXP;
        m_currentXPTarget = TargetOf(m_level);
        m_lastXPTarget = m_level > 0 ? TargetOf(m_level - 1) : 0;
        m_initialized = true;
    }

    protected override void OnCreate()
    {
        if (!m_initialized)
            Init(0, 0);
    }

    /// <summary>Adds XP; true when it completed a level.</summary>
    public bool GiveXP(int xp)
    {
        if (m_level >= m_maxLevel || IsComplete)
            return false;
        m_currentXP = Saturating.Add(m_currentXP, xp);
        if (m_currentXP < m_currentXPTarget)
            return false;
        if (m_level == m_maxLevel - 1)
            return false; // the last row's target: the table is complete, there is no level to arrive at
        if (!m_accumulativeXP)
            m_currentXP -= m_currentXPTarget;
        m_level = Math.Min(m_level + 1, m_maxLevel - 1);
        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = TargetOf(m_level);
        return true;
    }

    /// <summary>The reward of the current level's row (the argument is not consulted).</summary>
    public int GetReward(int level) => m_level < Rows.Length ? Rows[m_level].reward : 0;

    public string? ValidateContent() => m_xpData is null ? "m_xpData needs an experience table" : null;

    private int TargetOf(int level) => level >= 0 && level < Rows.Length ? Rows[level].nextLevelXP : 0;
}
