using Swivel.Engine.Scene;
using TRCore;

namespace TRGameplay;

/// <summary>
/// One on/off button for all game audio: a press sets music and effects both to the opposite of the music switch,
/// and one object shows while audio is on, another while it is off.
/// </summary>
public class SoundToggleWidget : Component
{
    public SceneObject? m_on;
    public SceneObject? m_off;

    protected override void OnFirstFrame() => UpdateVisuals();

    /// <summary>Shows the on or off object by the music switch; without the audio service both stay as they are.</summary>
    public void UpdateVisuals()
    {
        if (Umbrella.Instance.Audio is not { } audio)
            return;
        var on = audio.MusicEnabled;
        m_on?.SetActive(on);
        m_off?.SetActive(!on);
    }

    /// <summary>The button's handler: music first, then effects, both to the new state.</summary>
    public void OnMusicTooglePressed()
    {
        if (Umbrella.Instance.Audio is not { } audio)
            return;
        var newState = !audio.MusicEnabled;
        audio.MusicEnabled = newState;
        audio.SFXEnabled = newState;
        UpdateVisuals();
    }
}
