using System.Collections.Generic;
using System.Globalization;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore;

namespace TRGameplay;

/// <summary>
/// Shows the score manager's score, all-time best and best since launch on the start screen, the in-game HUD or the
/// game-over screen. On the game-over screen it also shows the record tags for the finished run, plays the
/// new-record sound and commits the run, while its labels keep the records as they stood before the run.
/// </summary>
public class ScoreWidget : Component
{
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    public TYPE m_where = TYPE.START;
    /// <summary>Not consulted.</summary>
    public bool m_tallyScore = true;
    public TextLabel? m_score;
    public TextLabel? m_bestScore;
    public TextLabel? m_sessionBestScore;
    public string? m_suffix;
    /// <summary>Not consulted.</summary>
    public bool m_tallyBests = true;
    /// <summary>Commit the run before the labels are written instead of after (the labels show the same values either way).</summary>
    public bool m_useUpdatedRecords;
    public SceneObject? m_bestTag;
    public SceneObject? m_dailyBestTag;
    public List<SceneObject> m_toDisableOnBest = new();
    public List<SceneObject> m_toDisableOnSessionBest = new();
    public bool m_started;

    private bool m_listensToScore;
    private bool m_listensToPlacement;

    protected override void OnFirstFrame()
    {
        if (m_where == TYPE.GAME)
        {
            ScoreManager.ScoreChanged += ScoreManager_ScoreChanged;
            m_listensToScore = true;
        }
        ScoreManager.PlacementChanged += ScoreManager_PlacementChanged;
        m_listensToPlacement = true;
        InternalInit();
        m_started = true;
    }

    protected override void OnSwitchedOn()
    {
        if (m_started)
            InternalInit();
    }

    protected override void OnDestroyed()
    {
        if (m_listensToScore)
            ScoreManager.ScoreChanged -= ScoreManager_ScoreChanged;
        if (m_listensToPlacement)
            ScoreManager.PlacementChanged -= ScoreManager_PlacementChanged;
    }

    public void InternalInit()
    {
        switch (m_where)
        {
            case TYPE.START:
                StartAsStartScreen();
                break;
            case TYPE.GAME:
                StartAsGameScreen();
                break;
            case TYPE.GAMEOVER:
                StartAsGameOverScreen();
                break;
        }
    }

    public void StartAsStartScreen() => ShowRecords();

    public void StartAsGameScreen() => ShowRecords();

    /// <summary>Judges the finished run against the records read once, shows the tags, then commits the run.</summary>
    public void StartAsGameOverScreen()
    {
        var manager = ScoreManager.Instance;
        if (manager is null)
            return;
        var s = manager.Score;
        var b = manager.BestScore;
        var d = manager.BestSessionScore;
        var best = s > b;
        if (m_bestTag is not null)
        {
            m_bestTag.SetActive(best);
            if (best && Umbrella.Instance.Audio is { } audio)
                audio.PlaySFX(audio.AudioSoundList.NewRecord, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        }
        m_dailyBestTag?.SetActive(!best && s > d);
        foreach (var o in m_toDisableOnBest)
            o.SetActive(!best);
        foreach (var o in m_toDisableOnSessionBest)
            o.SetActive(s <= d);
        if (m_useUpdatedRecords)
            manager.UpdateScores();
        SetScore(s);
        SetBestScore(b);
        SetSessionScore(d);
        if (!m_useUpdatedRecords)
            manager.UpdateScores();
    }

    public void SetScore(int value) => Write(m_score, value);

    public void SetBestScore(int value) => Write(m_bestScore, value);

    public void SetSessionScore(int value) => Write(m_sessionBestScore, value);

    private void ShowRecords()
    {
        var manager = ScoreManager.Instance;
        SetScore(0);
        SetBestScore(manager?.BestScore ?? 0);
        SetSessionScore(manager?.BestSessionScore ?? 0);
    }

    private void ScoreManager_ScoreChanged(int newScore) => SetScore(newScore);

    private void ScoreManager_PlacementChanged() => InternalInit();

    private void Write(TextLabel? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture) + m_suffix;
    }
}
