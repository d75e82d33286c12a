using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

/// <summary>
/// The level-complete screen: counts the level as completed when it comes up, pays the level's reward on its first
/// frame (after its money and experience counters have shown the old amounts, so they count up to the new ones),
/// and types its message out. It shows the round's time and stars and whether that is the level's new best. Its
/// continue control restarts.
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

    /// <summary>The three stars' filled faces, in order; the earned ones pop in one after another.</summary>
    public List<SceneObject> m_starFills = new();
    /// <summary>Shows the round's time, e.g. "12.3 s".</summary>
    public TextLabel? m_timeText;
    /// <summary>Shown when the round beat the level's record ("New best!").</summary>
    public SceneObject? m_newBest;
    /// <summary>Shows the standing record when the round did not beat it, e.g. "Best 10.1 s".</summary>
    public TextLabel? m_bestText;
    /// <summary>Real seconds before the first star, and between stars.</summary>
    public float m_starDelay = 0.3f;
    public float m_starInterval = 0.25f;

    private bool m_rewardShown;

    protected override void OnCreate() => LevelManager.Instance!.LevelComplete();

    protected override void OnFirstFrame()
    {
        PayReward();
        ShowResult();
    }

    /// <summary>The round's time, its stars (popping in on real time, as the finish runs slowly) and whether it is a new best.</summary>
    private void ShowResult()
    {
        foreach (var fill in m_starFills)
            fill.SetActive(false);
        m_newBest?.SetActive(false);
        var outcome = RoundRecorder.Current?.LastOutcome;
        if (outcome is not { } o)
        {
            if (m_timeText is not null)
                m_timeText.Text = "";
            if (m_bestText is not null)
                m_bestText.Text = "";
            return;
        }
        if (m_timeText is not null)
            m_timeText.Text = LevelRecords.FormatTime(o.Seconds);
        if (m_bestText is not null)
            m_bestText.Text = o.NewBest ? "" : "Best " + LevelRecords.FormatTime(o.Previous.Seconds);
        StartRoutine(PopStars(o.Stars, o.NewBest));
    }

    private IEnumerator PopStars(int stars, bool newBest)
    {
        yield return Wait.ForRealSeconds(m_starDelay);
        for (var i = 0; i < stars && i < m_starFills.Count; i++)
        {
            StartRoutine(Pop(m_starFills[i]));
            yield return Wait.ForRealSeconds(m_starInterval);
        }
        if (newBest && m_newBest is not null)
            yield return Pop(m_newBest);
    }

    /// <summary>Shows an object growing from nothing past its size and back, in real time.</summary>
    private static IEnumerator Pop(SceneObject target)
    {
        target.LocalScale = Vector3.Zero;
        target.SetActive(true);
        const float grow = 0.18f, settle = 0.12f, overshoot = 1.25f;
        for (var t = 0f; t < grow + settle; t += Clock.UnscaledDelta)
        {
            var s = t < grow ? overshoot * EaseOut(t / grow) : overshoot + (1f - overshoot) * EaseOut((t - grow) / settle);
            target.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        target.LocalScale = Vector3.One;
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    /// <summary>Bound to the continue control: back to the start screen, and the next level is spawned.</summary>
    public void ResetGame()
    {
        PayReward(); // a level left before its screen's first frame is still paid
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        // A level chosen on the level-select screen was played; the next one is the progress's again.
        LevelManager.Instance!.ChooseLevel(-1);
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
