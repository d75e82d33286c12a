using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore;

namespace TRAudio;

/// <summary>Plays the sound list's click sound whenever the player presses a selectable UI control, unless the control's object opts out by its tag.</summary>
public class AudioAutoButton : Component
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    // After all per-frame updates, so the event system has settled this frame's selection.
    protected override void OnAfterUpdates()
    {
        // A key or gamepad press of the focused control clicks as a pointer press does.
        var navigator = UiNavigator.Current;
        var submitted = navigator is not null && navigator.SubmittedFrame == Swivel.Engine.Timing.Clock.FrameCount;
        if (!PointerInput.Pressed && !submitted)
            return;
        var audio = Umbrella.Instance.Audio;
        if (audio is null || !audio.SFXEnabled || audio.AudioSoundList.AutoButton is not { } click)
            return;
        var selected = submitted ? navigator!.Focused?.SceneObject : UiEventSystem.Current?.CurrentSelected;
        if (selected is null || selected.GetComponent<Selectable>() is null || selected.Tag == DONT_TRIGGER_AUTO_SOUND_TAG)
            return;
        audio.PlayOneShotSFX(click, 1f, AudioManager.CHANNEL_SFX, 1f);
    }
}
