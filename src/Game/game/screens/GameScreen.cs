using System.Collections;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore.UI;
using UI;

/// <summary>
/// The screen of a level in play: it introduces the level's objective in a pop-up, then starts the count-down and
/// shows the first-play hint for two real seconds.
/// </summary>
public class GameScreen : Screen
{
    public const string ANIM_OBJECTIVEPOPUP_INTRO = "ObjectivePopup-Intro";
    public const string ANIM_OBJECTIVEPOPUP_OUTRO = "ObjectivePopup-Outro";

    public UIAnimator? m_objectivePopUp;
    public TextLabel? m_objectiveText;
    public SceneObject? m_ftue;

    protected override void OnCreate() => m_ftue?.SetActive(false);

    protected override void OnFirstFrame()
    {
        if (m_objectiveText is not null)
            m_objectiveText.Text = LevelManager.Instance!.GetLevelDescLong();
        if (m_objectivePopUp is null)
        {
            OutroFinished();
            return;
        }
        m_objectivePopUp.SceneObject.SetActive(true);
        m_objectivePopUp.PlayAnimation(ANIM_OBJECTIVEPOPUP_INTRO, IntroFinished, 0f, false);
    }

    private void IntroFinished() => StartRoutine(WaitThenOutro());

    private IEnumerator WaitThenOutro()
    {
        yield return Wait.ForSeconds(1f);
        m_objectivePopUp?.PlayAnimation(ANIM_OBJECTIVEPOPUP_OUTRO, OutroFinished, 0f, false);
    }

    private void OutroFinished()
    {
        TimeManager.Instance!.StartTimer();
        m_ftue?.SetActive(true);
        m_objectivePopUp?.SceneObject.SetActive(false);
        StartRoutine(TweenRoutines.Delay(() => m_ftue?.SetActive(false), 2f));
    }
}
