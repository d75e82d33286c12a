using System;
using Swivel.Engine.Timing;
using TRCore.Utils;

/// <summary>Counts a level's time limit down in scaled time and raises game over when it runs out before the level is complete.</summary>
public class TimeManager : MonoSingleton<TimeManager>
{
    public bool m_countDown;
    public float m_currentTimer;
    public float m_gameLength;

    /// <summary>
    /// A restart stops and clears the count-down before the next level is spawned: that level loads its own limit, and a
    /// level without one gets none, so a count left running can never end a later round on the start screen.
    /// </summary>
    public override void Init() => GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;

    private void GameplayEvents_RestartedGame()
    {
        m_countDown = false;
        m_currentTimer = 0f;
        m_gameLength = 0f;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        base.OnDestroyed();
    }

    protected override void OnEveryFrame()
    {
        if (!m_countDown)
            return;
        m_currentTimer -= Clock.Delta;
        if (m_currentTimer < 0f)
        {
            m_countDown = false;
            m_currentTimer = 0f;
            if (!LevelManager.Instance!.m_levelComplete)
            {
                TRCore.Debugging.SessionLog.Note(TRCore.Debugging.SharedSystems.Systems.PLAYER, $"the time ran out ({m_gameLength:0.#} s)");
                GameOverCause.Raise(GameOverCause.Kind.TIME_UP);
            }
        }
    }

    public void SetGameLength(float gameLength)
    {
        m_currentTimer = gameLength;
        m_gameLength = gameLength;
    }

    public void StartTimer()
    {
        if (m_currentTimer <= 0f)
            return;
        m_countDown = true;
        GameplayEvents.SendTimeStarted();
    }

    public void Reset()
    {
        m_countDown = false;
        m_currentTimer = m_gameLength;
    }

    public bool HasStarted() => m_countDown;

    public float GetElapsedTime() => m_gameLength - m_currentTimer;

    public float GetGameLength() => m_gameLength;

    public float GetTimeLength() => m_currentTimer;

    /// <summary>The seconds part of the remaining time, two digits: minutes are not shown.</summary>
    public string GetFormattedTimeRemaining() => TwoDigits(GetSecondsRemainingShown());

    /// <summary>The seconds of the remaining time that <see cref="GetFormattedTimeRemaining"/> shows.</summary>
    public int GetSecondsRemainingShown() => ToDuration(m_currentTimer).Seconds;

    /// <summary><paramref name="seconds"/> as two digits; the texts for 0 to 59 are made once, so the read-out never makes one in play.</summary>
    public static string TwoDigits(int seconds) =>
        (uint)seconds < (uint)s_twoDigits.Length ? s_twoDigits[seconds] : string.Format("{0:D2}", seconds);

    private static readonly string[] s_twoDigits = MakeTwoDigits();

    private static string[] MakeTwoDigits()
    {
        var texts = new string[60];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = string.Format("{0:D2}", i);
        return texts;
    }

    /// <summary>The level length as minutes and seconds.</summary>
    public string GetFormattedGameLength()
    {
        var d = ToDuration(m_gameLength);
        return string.Format("{0:D2}:{1:D2}", d.Minutes, d.Seconds);
    }

    private static TimeSpan ToDuration(float seconds) =>
        TimeSpan.FromMilliseconds(Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero));
}
