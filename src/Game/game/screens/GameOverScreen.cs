using System.Collections;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using UI;

/// <summary>
/// The game-over screen: respawns the same level at once and returns to the start screen after a moment. It says what
/// ended the round: the clock ("Time's up!", the stopwatch) or a fall into a drop or hazard (its own line and sign).
/// </summary>
public class GameOverScreen : Screen
{
    public const float DELAY = 1.5f;
    public const string TIME_UP_TITLE = "Time's up!";
    public const string TIME_UP_HINT = "Same level, fresh start.";
    public const string FELL_TITLE = "Wipeout!";
    public const string FELL_HINT = "Mind the drops and hazards.";

    public TextLabel? m_title;
    public TextLabel? m_hint;
    public SceneObject? m_timeIcon;
    public SceneObject? m_fallIcon;

    protected override void OnCreate()
    {
        ShowCause(GameOverCause.Last);
        LevelManager.Instance!.Restart();
        StartRoutine(WaitThenReset());
    }

    private void ShowCause(GameOverCause.Kind cause)
    {
        var fell = cause == GameOverCause.Kind.FELL;
        if (m_title is not null)
            m_title.Text = fell ? FELL_TITLE : TIME_UP_TITLE;
        if (m_hint is not null)
            m_hint.Text = fell ? FELL_HINT : TIME_UP_HINT;
        m_timeIcon?.SetActive(!fell);
        m_fallIcon?.SetActive(fell);
    }

    private IEnumerator WaitThenReset()
    {
        yield return Wait.ForSeconds(DELAY);
        ResetGame();
    }

    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
