using System;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using TRCore.Events;
using TRCore.Utils;

namespace TRCore.UI;

/// <summary>
/// Base of every modal pop-up on the pop-up canvas. It counts the pop-ups alive, announces openings and closings on
/// the UI event bus, plays the close sound and the "Outro" state when it closes, and closes on the back button when
/// it is the only pop-up open.
/// </summary>
public class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    private static int s_popupsActive;

    protected Action? m_closedcallback;
    protected UIAnimator? m_uiAnimator;

    [NotContent] private bool m_counted;
    [NotContent] private bool m_closing;

    static PopUpBase() => StaticState.OnReset(() => s_popupsActive = 0);

    /// <summary>Copies <paramref name="template"/> and shows the copy; null when there is no pop-up canvas or the copy has no <typeparamref name="T"/>.</summary>
    public static T? ShowPopup<T>(Template template, Action? closedCallback = null) where T : PopUpBase
    {
        ArgumentNullException.ThrowIfNull(template);
        return InitialisePopup<T>(template.Copy(), closedCallback);
    }

    /// <summary>Loads the template at <paramref name="resourcePath"/> and shows a copy of it.</summary>
    public static T? ShowPopup<T>(string resourcePath, Action? closedCallback = null) where T : PopUpBase =>
        ShowPopup<T>(Runtime.Current.Content.LoadTemplate(resourcePath), closedCallback);

    /// <summary>
    /// Puts <paramref name="model"/> on top of the pop-up canvas, keeping its local layout, and initialises its
    /// <typeparamref name="T"/>. Without a live canvas (or a model) nothing happens and the answer is null.
    /// </summary>
    public static T? InitialisePopup<T>(SceneObject? model, Action? closedCallback = null) where T : PopUpBase
    {
        var canvas = Umbrella.Instance.Core?.GetCanvas();
        if (canvas is not { IsAlive: true } || model is null)
            return null;
        model.SetParent(canvas.SceneObject, keepWorldPlacement: false);
        model.SetAsLastSibling();
        var popUp = model.GetComponent<T>();
        popUp?.InitialiseBase(closedCallback);
        return popUp;
    }

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    public void InitialiseBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        if (!m_counted)
        {
            m_counted = true;
            s_popupsActive++;
            CoreEvents.SystemBackPressed += HandleBackPressed;
        }
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
    }

    /// <summary>For the pop-up's close control.</summary>
    public void OnClosedPopUpPressed() => Close();

    /// <summary>
    /// Plays the negative-button sound, then the "Outro" state if the pop-up has one, and when that has played (at
    /// once without one) calls the closed callback and removes the pop-up. A pop-up closes once: later calls do nothing.
    /// </summary>
    public void Close()
    {
        if (m_closing || !IsAlive)
            return;
        m_closing = true;
        var audio = Umbrella.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList.ButtonNegative, 0, true, false, null, TRAudio.AudioManager.CHANNEL_SFX, 1f);
        if (CanPlayOutro())
            m_uiAnimator!.PlayAnimation(ANIM_OUTRO, Finish, 0f, false);
        else
            Finish();
    }

    // The animator must know the state and its controller must be able to play it, or the closing would never end.
    private bool CanPlayOutro() =>
        m_uiAnimator is { IsAlive: true } animator
        && animator.HasAnimationStateWithName(ANIM_OUTRO)
        && animator.GetAnimator() is { IsEnabled: true } controller
        && controller.HasState(ANIM_OUTRO)
        && SceneObject.ActiveInHierarchy;

    private void Finish()
    {
        m_closedcallback?.Invoke();
        if (IsAlive)
            SceneObject.Destroy(SceneObject);
    }

    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>The back button closes a pop-up only when it is the only one open and allows it.</summary>
    public void HandleBackPressed()
    {
        if (NumPopupsActive() == 1 && AllowHardBackButtonPress())
            Close();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!m_counted)
            return;
        m_counted = false;
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
        CoreEvents.SystemBackPressed -= HandleBackPressed;
    }
}
