using System.Globalization;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

/// <summary>
/// The level-complete screen: counts the level as completed when it comes up, pays the level's reward on its first
/// frame (after its money and experience counters have shown the old amounts, so they count up to the new ones),
/// and types its message out. Its continue control restarts.
/// </summary>
/// <remarks>
/// The screen comes up during the slow-motion finish, so its counters, writer and animations run on real time.
/// </remarks>
public class LevelCompleteScreen : Screen
{
    /// <summary>Types <see cref="m_message"/> out; none shows nothing.</summary>
    public TextWriter? m_messageWriter;
    public string m_message = "What a mess. Well done!";
    /// <summary>Added on a second line when the reward reached a new player level: {0} the level (from 1), {1} its bonus.</summary>
    public string m_levelUpMessage = "Level {0}! Bonus ${1}";
    /// <summary>Shows the money paid, e.g. "+$150".</summary>
    public TextLabel? m_moneyGainText;
    /// <summary>Shows the experience given, e.g. "+60 XP".</summary>
    public TextLabel? m_xpGainText;

    private bool m_rewardShown;

    protected override void OnCreate() => LevelManager.Instance!.LevelComplete();

    protected override void OnFirstFrame() => PayReward();

    /// <summary>Bound to the continue control: back to the start screen, and the next level is spawned.</summary>
    public void ResetGame()
    {
        PayReward(); // a level left before its screen's first frame is still paid
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        LevelManager.Instance!.Restart();
    }

    private void PayReward()
    {
        if (m_rewardShown)
            return;
        m_rewardShown = true;
        var reward = LevelManager.Instance!.m_currentLevel?.GetComponent<LevelReward>();
        if (reward is null || !reward.Pay())
        {
            ShowMessage(m_message);
            return;
        }
        if (m_moneyGainText is not null)
            m_moneyGainText.Text = "+$" + reward.PaidMoney.ToString("n0", CultureInfo.CurrentCulture);
        if (m_xpGainText is not null)
            m_xpGainText.Text = "+" + reward.m_xp.ToString(CultureInfo.CurrentCulture) + " XP";
        var message = m_message;
        if (reward.LevelsGained > 0)
        {
            var level = (ExperienceManager.Instance?.Level ?? 0) + 1;
            message += "\n" + string.Format(CultureInfo.CurrentCulture, m_levelUpMessage, level, reward.LevelUpBonus.ToString("n0", CultureInfo.CurrentCulture));
        }
        ShowMessage(message);
    }

    private void ShowMessage(string message) => m_messageWriter?.SetText(message);
}
