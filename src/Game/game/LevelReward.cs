using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using TRGameplay;

/// <summary>
/// What a level pays once it is completed: money into the bank and experience. The money of every player level
/// that the experience completes is paid in the same deposit, so a money counter counts the whole sum in one go.
/// </summary>
/// <remarks>
/// A level is paid once, however often it is asked. Only level rewards give experience in the game, so the
/// level-up rewards are paid here rather than by a separate listener (which would make the counter jump).
/// </remarks>
public class LevelReward : Component, IContentValidation
{
    /// <summary>Money paid into the bank.</summary>
    public long m_money;
    /// <summary>Experience given.</summary>
    public int m_xp;

    private bool m_paid;

    public bool IsPaid => m_paid;

    /// <summary>Money of the player levels reached by the last payment (0 when none was reached).</summary>
    public long LevelUpBonus { get; private set; }

    /// <summary>Player levels reached by the last payment.</summary>
    public int LevelsGained { get; private set; }

    /// <summary>Everything the payment put into the bank: the level's money and the level-up bonus.</summary>
    public long PaidMoney => m_money + LevelUpBonus;

    /// <summary>Gives the experience, then pays the money with any level-up rewards; false when already paid.</summary>
    public bool Pay()
    {
        if (m_paid)
            return false;
        m_paid = true;
        GiveExperience();
        SimpleBank.Instance?.AddMoney(PaidMoney);
        // What a level paid is progress as much as the level itself: on disk at the end of this frame.
        Swivel.Engine.Storage.Prefs.SaveNow();
        return true;
    }

    public string? ValidateContent()
    {
        if (m_money < 0)
            return $"LevelReward: m_money must be 0 or more, not {m_money}";
        if (m_xp < 0)
            return $"LevelReward: m_xp must be 0 or more, not {m_xp}";
        return null;
    }

    private void GiveExperience()
    {
        var experience = ExperienceManager.Instance;
        if (experience is null)
            return;
        long bonus = 0;
        var levels = 0;
        void Collect(int level, int reward)
        {
            bonus += reward;
            levels++;
        }
        ExperienceManager.LevelUp += Collect;
        try
        {
            experience.GiveXP(m_xp);
            // One call completes at most one player level; a surplus that covers the next target completes it on a
            // further call with no XP. The table's last row bounds the loop.
            for (var seen = 0; levels > seen && levels < experience.MaxLevel;)
            {
                seen = levels;
                experience.GiveXP(0);
            }
        }
        finally
        {
            ExperienceManager.LevelUp -= Collect;
        }
        LevelUpBonus = bonus;
        LevelsGained = levels;
    }
}
