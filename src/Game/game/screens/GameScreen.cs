using System.Collections;
using Swivel.Engine.Input;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.Storage;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRCore.UI;
using UI;

/// <summary>
/// The screen of a level in play: it introduces the level's objective in a pop-up that stays until the player's first
/// press or steer, or about three seconds, then starts the count-down. The steering hint then shows until the player
/// has steered once; that is stored, so the hint stays away in every later round and session. The hint names what
/// steers with the device the player is using (the drag gesture only for the mouse), and follows a switch of device.
/// </summary>
public class GameScreen : Screen
{
    public const string ANIM_OBJECTIVEPOPUP_INTRO = "ObjectivePopup-Intro";
    public const string ANIM_OBJECTIVEPOPUP_OUTRO = "ObjectivePopup-Outro";

    /// <summary>Game seconds the pop-up holds between its intro and its outro when nobody presses.</summary>
    public const float POPUP_HOLD = 2.4f;

    /// <summary>Preference entry set (to 1) once the player has steered the chair.</summary>
    public const string STEERED_KEY = "ftue_steered";

    public UIAnimator? m_objectivePopUp;
    public TextLabel? m_objectiveText;
    public SceneObject? m_ftue;
    public TextLabel? m_ftueText;
    public SceneObject? m_ftueGesture;

    private InputDeviceLog? _devices;

    private bool _pressed;
    private bool _outroStarted;

    /// <summary>True once the player has steered in any round (stored).</summary>
    public static bool HasSteered => Prefs.GetInt(STEERED_KEY, 0) == 1;

    protected override void OnCreate()
    {
        m_ftue?.SetActive(false);
        TouchArea.Input += TouchArea_Input;
    }

    protected override void OnDestroyed()
    {
        TouchArea.Input -= TouchArea_Input;
        base.OnDestroyed();
    }

    /// <summary>The hint's words for a device; before any device is known it names the drag and the keys both.</summary>
    public static string SteerHint(InputDevice? device) => device switch
    {
        InputDevice.Mouse => "Drag anywhere to steer!",
        InputDevice.Keyboard => "Arrow keys or WASD to steer!",
        InputDevice.Gamepad => "Left stick or D-pad to steer!",
        _ => "Drag or arrow keys to steer!",
    };

    protected override void OnFirstFrame()
    {
        _devices = Find.First<InputDeviceLog>();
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

    protected override void OnEveryFrame()
    {
        var steering = LevelManager.Instance?.m_currentLevel?.m_currentChair is { } chair && chair.m_directionVec.LengthSquared() > 0f;
        // Steering by keys or a stick sends the pop-up away as a press does.
        if (steering)
            _pressed = true;
        // The hint goes as soon as the chair is steered, and never comes back.
        if (m_ftue is { ActiveSelf: true } && steering)
        {
            Prefs.SetInt(STEERED_KEY, 1);
            m_ftue.SetActive(false);
        }
        if (m_ftue is { ActiveSelf: true })
            ShowHintFor(_devices?.Current);
    }

    private void ShowHintFor(InputDevice? device)
    {
        if (m_ftueText is not null)
            m_ftueText.Text = SteerHint(device);
        m_ftueGesture?.SetActive(device is null or InputDevice.Mouse);
    }

    private void TouchArea_Input(TouchArea.PressType pressType)
    {
        if (pressType != TouchArea.PressType.DOWN)
            return;
        _pressed = true;
    }

    private void IntroFinished() => StartRoutine(WaitThenOutro());

    private IEnumerator WaitThenOutro()
    {
        for (var waited = 0f; waited < POPUP_HOLD && !_pressed; waited += Clock.Delta)
            yield return null;
        PlayOutro();
    }

    private void PlayOutro()
    {
        if (_outroStarted)
            return;
        _outroStarted = true;
        m_objectivePopUp?.PlayAnimation(ANIM_OBJECTIVEPOPUP_OUTRO, OutroFinished, 0f, false);
    }

    private void OutroFinished()
    {
        TimeManager.Instance!.StartTimer();
        m_objectivePopUp?.SceneObject.SetActive(false);
        if (HasSteered || m_ftue is null)
            return;
        ShowHintFor(_devices?.Current);
        m_ftue.SetActive(true);
    }
}
